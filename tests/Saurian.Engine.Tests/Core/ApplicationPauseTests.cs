/*
 * Checks that the runtime passes application pause changes to behaviours that are active and
 * enabled, and drops repeats of the state it is already in. PauseListener records what it hears,
 * and four of them cover an ordinary, a persistent, an inactive and a disabled case.
 */
using Saurian.Engine;

namespace Saurian.Engine.Tests.Core;

public class PauseListener : Behaviour
{
    /// <summary>
    /// Keeps the calls in order, so a repeat or a missing change shows as a different list.
    /// </summary>
    public List<bool> heard = new();
    public override void OnApplicationPause(bool paused) => heard.Add(paused);
}

public class ApplicationPauseTests
{
    [Fact]
    public void Each_change_reaches_active_behaviours_once_and_repeats_are_ignored()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var a = new GameObject("a").AddComponent<PauseListener>();
        var persistent = new GameObject("p").AddComponent<PauseListener>();
        EngineObject.DontDestroyOnLoad(persistent.gameObject);
        var inactive = new GameObject("i");
        inactive.SetActive(false);
        var off = inactive.AddComponent<PauseListener>();
        var disabled = new GameObject("d").AddComponent<PauseListener>();
        disabled.enabled = false;
        rt.Step(1 / 60f);

        rt.SetApplicationPaused(true);
        rt.SetApplicationPaused(true);   // focus lost and then minimised: still one trip to the background
        rt.SetApplicationPaused(false);
        rt.SetApplicationPaused(false);
        rt.SetApplicationPaused(true);

        // Five calls hold three real changes, so three entries are expected.
        Assert.Equal(new[] { true, false, true }, a.heard);
        // An object kept across scene loads must still be reached like any other.
        Assert.Equal(new[] { true, false, true }, persistent.heard);
        Assert.Empty(off.heard);
        Assert.Empty(disabled.heard);
        Assert.True(rt.isApplicationPaused);
    }
}
