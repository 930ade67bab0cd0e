namespace Saurian.Game.Tests.Hunt;

/// <summary>
/// A hunt in play allocates nothing per frame once it has warmed up, as the engine's animator does:
/// garbage in the frame loop turns into collector pauses in the window.
/// </summary>
public class HuntAllocationTests
{
    // What remains: a creature changing behaviour (reaching its point, starting its next walk) hands
    // a new method-group delegate to Invoke/InvokeRepeating/CancelInvoke, some 64 to 160 bytes per
    // change. The hunts are seeded, so the bounds are the exact bytes of those few changes.
    [Theory]
    [InlineData(1, 15, 288)]
    [InlineData(2, 15, 608)]
    [InlineData(1, 3, 0)]
    public void A_stepped_real_hunt_allocates_nothing_per_frame_after_warm_up(int theme, int level, long creatureChanges)
    {
        using var f = new HuntFixture(theme: theme, level: level, realWorld: true);
        f.Hunt();
        f.Seconds(10f); // the drive, the objective screen and first uses are over
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState); // still hunting: the frames were real play
        Assert.InRange(allocated, 0, creatureChanges);
    }
}
