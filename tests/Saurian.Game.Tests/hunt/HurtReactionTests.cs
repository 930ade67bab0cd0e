/*
 * Checks how a raptor reacts to being shot, by reading its behaviour state, its animator and the
 * hurt sound side by side. A wounding body shot must start the flinch and the cry at once while
 * the behaviour state stays Idle, and the behaviour resumes when HurtTime has passed. A killing
 * head shot must show no flinch at all.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class HurtReactionTests
{
    /// <summary>
    /// The next state counts too, so a clip still being blended in is already seen as playing.
    /// </summary>
    static bool Playing(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state) || a.GetNextAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// With a sound pool the answer is for this creature; without one the single source tells only
    /// that someone cries.
    /// </summary>
    static bool Crying(Transform creature)
    {
        var obj = Sound_Manager._instance!.ObjectNamed("Sound_DinoHurt");
        var pool = obj!.GetComponent<SoundPool>();
        return pool != null ? pool.IsPlayingFor(creature) : Sound_Manager.Source(obj)!.isPlaying;
    }

    /// <summary>
    /// The flag is set as the raptor's Is_RunAway and decides what follows the flinch: Run to the
    /// refuge, or Idle on the spot.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wounding_shot_makes_the_creature_flinch_and_cry_at_once_then_its_behaviour_goes_on(bool flees)
    {
        using var f = new HuntFixture(level: 4, levels: HuntFixture.OneRaptorLevels((_, c) => c.Is_RunAway = flees),
            prefs: p => p.SetInt(MyGamePrefs.KillCamMode, 2));
        // the hunt's voices, each a second of a quiet tone
        Sound_Manager.Create(n => new AudioClip(n, Enumerable.Range(0, 100).Select(i => 0.1f * MathF.Sin(i * 0.3f)).ToArray(), 100), _ => false);
        f.Hunt();
        var raptor = f.Creature();
        var anim = raptor.GetComponent<Animator>()!;
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(raptor.gameObject, head: false).bounds.center);
        Assert.False(Crying(raptor.transform));
        Assert.False(Playing(anim, "Rap|Hurt"));
        var root = raptor.transform.Find("Rap/root")!;
        var before = root.localRotation;
        f.Fire();
        Assert.True(raptor.mf_Health is > 0f and < 100f);
        // the state stays what the behaviour says: standing, wounded
        Assert.Equal(Dinos_Controller.Dino_State.Idle, raptor.m_CurrentDinoState);
        Assert.True(raptor.IsFlinching);
        Assert.True(Playing(anim, "Rap|Hurt"), "the hurt clip starts the frame after the hit");
        Assert.True(Crying(raptor.transform));

        // the jolt has shown well inside the standing time: the body is bent away from its pose
        f.Seconds(Dinos_Controller.HurtTime * 0.6f);
        Assert.True(Playing(anim, "Rap|Hurt"));
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is taken because q and -q are the same rotation, and the clamp keeps
        // rounding above 1 from giving NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, root.localRotation)), 0f, 1f)) * Mathf.Rad2Deg;
        Assert.True(turned > 2f, $"the body moved {turned:0.0} degrees");

        // then the behaviour decides again: off to its refuge, or standing on
        f.Seconds(Dinos_Controller.HurtTime * 0.4f + 0.1f);
        Assert.False(raptor.IsFlinching);
        var want = flees ? Dinos_Controller.Dino_State.Run : Dinos_Controller.Dino_State.Idle;
        Assert.Equal(want, raptor.m_CurrentDinoState);
        // Time for the blend out of the hurt clip to end, since Playing would still report it
        // during the blend.
        f.Seconds(0.3f);
        Assert.False(Playing(anim, "Rap|Hurt"));
        Assert.True(Playing(anim, flees ? "Rap|Run" : "Rap|StandA"), anim.GetCurrentAnimatorStateInfo(0).IsName("Rap|Hurt") ? "still hurt" : "elsewhere");
    }

    [Fact]
    public void A_killing_shot_falls_without_a_flinch()
    {
        using var f = new HuntFixture(level: 4, prefs: p => p.SetInt(MyGamePrefs.KillCamMode, 2));
        f.Hunt();
        var raptor = f.Creature();
        var anim = raptor.GetComponent<Animator>()!;
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(raptor.gameObject, head: true).bounds.center);
        f.Fire();
        Assert.True(raptor.IsDead);
        Assert.False(raptor.IsFlinching);
        // Gives the animator frames in which a wrongly requested hurt clip would show.
        f.Step(2);
        Assert.False(Playing(anim, "Rap|Hurt"));
    }
}
