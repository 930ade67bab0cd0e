namespace Saurian.Game.Tests.Hunt;

public class HuntedBodyAnimatorTests
{
    /// <summary>
    /// Hunted raptors and ankylosaurs carry their body controllers on the level's own animators, which play
    /// by "AnimCount": the bodies must not ask those animators for the parameters only a driven one has.
    /// </summary>
    [Theory]
    [InlineData(1, 15)] // raptors beside the tyrannosaurus
    [InlineData(2, 3)]  // ankylosaurs
    public void Hunted_bodies_ask_their_animators_only_for_what_they_have(int theme, int level)
    {
        using var f = new HuntFixture(theme: theme, level: level, realWorld: true);
        f.Hunt();
        f.Seconds(20f);
        Assert.DoesNotContain(f.log, l => l.Contains("does not exist") || l.Contains("has no controller"));
    }
}
