/*
 * Checks how LaunchOptions.autoplaySkill, from 0 to 1, becomes the autoplayer's reaction time and
 * aim spread, and that a real hunt holds its first shot for that long.
 */
using Saurian.Game;
using Saurian.Game.Content;

namespace Saurian.Game.Tests.Hunt;

public class AutoplaySkillTests
{
    [Theory]
    [InlineData(0f, 1.6f, 40f)]
    [InlineData(0.5f, 0.925f, 22f)]
    [InlineData(1f, 0f, 0f)]
    public void LessSkillMeansALaterFirstShotAndAWiderAim(float skill, float reaction, float spread)
    {
        bool was = LaunchOptions.autoplay;
        float before = LaunchOptions.autoplaySkill;
        // Set before the fixture is built, so the autoplayer starts with it; the finally block
        // restores both process-wide options.
        LaunchOptions.autoplaySkill = skill;
        try
        {
            using var f = new HuntFixture(level: 4, autoplay: true);
            var ap = HuntAutoplay.myScript;
            Assert.Equal(skill, ap.skill);
            Assert.Equal(reaction, ap.reactionTime, 3);
            Assert.Equal(spread, ap.aimErrorPixels, 3);
            // Full skill has no delay to measure.
            if (skill >= 1f) return;
            // in play, no shot goes before the reaction time has passed on the first mark
            f.Until(() => HuntBench.InPlay() == true, 10f);
            float start = f.rt.time.time;
            f.Until(() => ap.shotsFired > 0, 30f);
            Assert.True(f.rt.time.time - start >= reaction, $"first shot after {f.rt.time.time - start:0.00} s");
        }
        finally
        {
            LaunchOptions.autoplaySkill = before;
            LaunchOptions.autoplay = was;
        }
    }
}
