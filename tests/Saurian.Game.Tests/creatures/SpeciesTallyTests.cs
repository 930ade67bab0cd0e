/*
 * Checks how kills by species are kept in the stored preferences when a hunt ends. Two tests play
 * a hunt through HuntFixture, one won and one lost, and read the count back with
 * SpeciesTally.Taken. The last calls RecordHunt directly on a level built by hand, to reach stored
 * values that play would hardly produce.
 */
using Saurian.Game.Tests.Hunt;

namespace Saurian.Game.Tests.Creatures;

public class SpeciesTallyTests
{
    [Fact]
    public void A_won_hunt_counts_its_dead_targets_by_species_and_adds_to_what_was_stored()
    {
        // The stored 4 is set through the fixture's prefs callback, so that the win can be seen to
        // add to it: 4 + 1 = 5.
        using var f = new HuntFixture(level: 3, prefs: p => p.SetInt(SpeciesTally.Key(Species.Rap), 4));
        f.Hunt();
        // Still 4 here: starting a hunt counts nothing.
        Assert.Equal(4, SpeciesTally.Taken(f.rt.prefs, Species.Rap));
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: true).bounds.center);
        f.Fire();
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        Assert.Equal(5, SpeciesTally.Taken(f.rt.prefs, Species.Rap));
        Assert.Equal(0, SpeciesTally.Taken(f.rt.prefs, Species.Anky));
        // shooting the body left lying after the win counts nothing more
        f.WaitRecoil();
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: false).bounds.center, 1f);
        f.Fire();
        f.Seconds(4f);
        Assert.Equal(5, SpeciesTally.Taken(f.rt.prefs, Species.Rap));
        // The static plugin manager would outlive this fixture, so it is cleared for the next test
        // on the thread.
        PluginManager.Instance = null;
    }

    [Fact]
    public void A_lost_hunt_counts_nothing()
    {
        using var f = new HuntFixture(level: 3);
        f.Hunt();
        // A kill that is not a target must not complete the level.
        f.Creature().ApplyDamageAsShot(101, isTarget: false);
        f.Seconds(1f);
        Assert.NotEqual(GameState.Level_Complete, f.gm.m_CurrentGameState);
        // The key must be absent, not just zero: a lost hunt writes nothing.
        Assert.False(f.rt.prefs.HasKey(SpeciesTally.Key(Species.Rap)));
        PluginManager.Instance = null;
    }

    /// <summary>
    /// A stored -3 reads as 0 and becomes 1 after a kill. A full count stays at int.MaxValue, where
    /// plain addition would wrap round to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_damaged_or_full_count_reads_and_adds_safely(int stored, int after)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        var p = rt.prefs;
        p.SetInt(SpeciesTally.Key(Species.Tric), stored);
        Assert.Equal(Math.Max(0, stored), SpeciesTally.Taken(p, Species.Tric));
        var level = new GameObject("L").AddComponent<Level_Info>();
        var tric = new GameObject("Tric_1");
        new GameObject("Tric").transform.SetParent(tric.transform, false);
        var d = tric.AddComponent<Dinos_Controller>();
        level.Targets = new[] { tric };
        // The target is still alive, so this first record must add nothing; only the second, after
        // the damage, may count it.
        SpeciesTally.RecordHunt(p, level);
        Assert.Equal(Math.Max(0, stored), SpeciesTally.Taken(p, Species.Tric));
        d.ApplyDamage(200, 0);
        SpeciesTally.RecordHunt(p, level);
        Assert.Equal(stored < 0 ? 1 : after, SpeciesTally.Taken(p, Species.Tric));
    }
}
