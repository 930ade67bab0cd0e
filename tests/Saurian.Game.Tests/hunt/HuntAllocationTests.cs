namespace Saurian.Game.Tests.Hunt;

/// <summary>
/// A hunt in play allocates nothing per frame once it has warmed up, as the engine's animator does:
/// garbage in the frame loop turns into collector pauses in the window.
/// </summary>
[Collection(nameof(HuntAllocationTests))]
public class HuntAllocationTests
{
    [Theory]
    [InlineData(1, 15)]
    [InlineData(2, 15)]
    [InlineData(1, 3)]
    public void A_stepped_real_hunt_allocates_nothing_per_frame_after_warm_up(int theme, int level)
    {
        using var f = new HuntFixture(theme: theme, level: level, realWorld: true);
        f.Hunt();
        // a player who lingers is heard once (an event that sends the level charging), not steady play
        var linger = f.gm.GetComponent<LingerAlert>();
        if (linger != null) linger.enabled = false;
        // the drive and the objective screen are over, and every creature has made its first walk
        // and reached its spot (a first deferred call of a component resolves its method once)
        f.Seconds(30f);
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState); // still hunting: the frames were real play
        Assert.Equal(0, allocated);
    }
}

// Measured alone, after the parallel tests: with other tests' runtimes stepping on other threads
// the thread's count has been seen to jump once (some 7 kB in an animator's pose write, at a random
// frame) where a run on its own counts nothing.
[CollectionDefinition(nameof(HuntAllocationTests), DisableParallelization = true)]
public class HuntAllocationCollection { }
