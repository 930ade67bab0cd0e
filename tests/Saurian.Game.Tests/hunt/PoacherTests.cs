/*
 * Covers the poacher from placement to death. Most tests start a hunt on level 3 with one raptor
 * and one poacher, shoot or let time pass, and read his animation value, health and the camp's
 * shot count. He runs for cover at the first shot, crouches there, and fires bursts that cost the
 * hunter time; the level ends when both he and the raptor are down. The remaining tests need no
 * hunt: they check the model's zones and animation states, the objective sentence in each
 * language, and the placements in the level tables.
 */
using Saurian.Game;
using Saurian.Game.Content;
using Saurian.Game.Localisation;
using Xunit;

namespace Saurian.Game.Tests.Hunt;

public class PoacherTests
{
    /// <summary>The raptor level with one poacher patrolling 25 m ahead, a cover beside his path.</summary>
    static LevelDef[] WithPoacher(int animationCount, int startingTime) => HuntFixture.OneRaptorLevels((d, _) =>
    {
        // The covers lie at clearly different distances from his start: about 3.6 to the first and
        // 20.5 to the second. A test below relies on the first being the nearer one.
        d.Poachers.Add(new PoacherPlacement
        {
            Start = new Vector3(-6f, 0f, 25f), End = new Vector3(-2f, 0f, 25f), Covers = new[] { new Vector3(-9f, 0f, 27f), new Vector3(8f, 0f, 40f) },
            AnimationCount = animationCount, Speed = 1.5f, Starting_Time = startingTime, ShootDelay = 2,
        });
    });

    /// <summary>By default he stands still for a minute, so he can be aimed at like a grazer.</summary>
    static HuntFixture Hunt(int animationCount = 0, int startingTime = 60)
    {
        var f = new HuntFixture(level: 3, levels: WithPoacher(animationCount, startingTime), prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, 3);
            p.SetInt(MyGamePrefs.KillCamMode, KillCam.Never);
        });
        f.Hunt();
        f.ZoomTo(6f);
        return f;
    }

    /// <summary>
    /// Read from the static camp on each use, so it belongs to the hunt now running and must not be
    /// touched before Hunt has been called.
    /// </summary>
    static EnemyController_New Poacher => PoacherCamp._instance!.Enemies[0];
    static EnemyDetails Details => Poacher.Enemy_Char!.GetComponent<EnemyDetails>()!;

    static Collider Zone(string tag) => Poacher.Enemy_Char!.GetComponentsInChildren<Collider>().First(c => c.tag == tag);

    [Fact]
    public void APoacherIsNeededToFinishTheLevelAndTheObjectiveSaysSo()
    {
        using var f = Hunt();
        // The raptor and the poacher share one counter, and the level completes when it reaches 0.
        Assert.Equal(2, f.Info.mi_TotalTargets);
        // The objectives are indexed from 0, so entry 2 belongs to level 3.
        Assert.Equal("Hunt 1 Raptors, and stop 1 poacher", f.gm.Level_Objectives[2].GetComponent<LevelObjective_Manager>()!.Objective_Text);
        // the raptor alone does not end it
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: true).bounds.center);
        f.Fire();
        Assert.Equal(1, f.Info.mi_TotalTargets);
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        // the shot raised the alarm: he runs for cover, crouches there
        f.Step(2);
        Assert.Equal(1, Poacher.AnimValue);
        f.Seconds(1.5f);
        Assert.Equal(3, Poacher.AnimValue);
        f.WaitRecoil();
        f.AimAt(Zone(HumanTable.PoacherHead.Tag).bounds.center);
        var cam = Camera.main!;
        // Traces the line of sight before the shot, purely for the failure message: if the head
        // shot misses, it names the collider that was in the way.
        bool seen = f.rt.physics.Raycast(cam.transform.position, cam.transform.forward, out var h, 1000f);
        f.Fire();
        Assert.True(Details.Is_Dead, $"hit {(seen ? h.collider.tag + " " + h.collider.name : "nothing")}, head at {Zone(HumanTable.PoacherHead.Tag).bounds.center}, anim {Poacher.AnimValue}");
        Assert.Equal(0, f.Info.mi_TotalTargets);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
    }

    [Fact]
    public void TheFirstShotSendsHimToCoverAndABodyShotHurtsWithoutKilling()
    {
        using var f = Hunt();
        Assert.False(PoacherCamp._instance!.GetComponent<FireStarted>()!.Is_FireStarted);
        f.AimAt(Zone(HumanTable.PoacherBody.Tag).bounds.center);
        f.Fire();
        f.Step(2);
        Assert.True(PoacherCamp._instance!.GetComponent<FireStarted>()!.Is_FireStarted);
        Assert.True(Details.Is_Hurted);
        Assert.False(Details.Is_Dead);
        Assert.Equal(HumanTable.PoacherHealth - HumanTable.PoacherBody.Damage, Details.Enemy_Helath);
        Assert.Equal(1, Poacher.AnimValue);
        // Running for cover replaces the walking speed of 1.5 given in his placement.
        Assert.Equal(EnemyController_New.CoverSpeed, Poacher.speed);
        // the nearer of his two covers
        Assert.Same(Poacher.Points_Crouch[0], Poacher.Point_Target);
        f.Seconds(1.5f);
        // Compared without a tolerance, so he has to end exactly on the cover point and not merely
        // close to it.
        Assert.Equal(Poacher.Points_Crouch[0].transform.localPosition, Poacher.Enemy_Char!.transform.localPosition);
        Assert.Equal(3, Poacher.AnimValue);
    }

    [Fact]
    public void HisShotsCostTimeAndShowTheWarningButADeadManFiresNoMore()
    {
        // With one animation and a starting time of 1 he soon acts on his own, without a shot to
        // alarm him.
        using var f = Hunt(animationCount: 1, startingTime: 1);
        var camp = PoacherCamp._instance!;
        var timer = TimerScript._instance;
        // runs to the end, crouches 2 s, then the burst: its first shot 1 s later
        f.Until(() => Poacher.AnimValue == 5, 20f);
        // The clock runs from the start of the burst: no shot at 0.9 s, one at 1.1 s, three by 2.3
        // s, and the warning gone at 3.3 s. Changing the burst's timing means moving these steps.
        f.Seconds(0.9f);
        Assert.Equal(0, camp.shotsTaken);
        float before = timer.mf_TimerTime;
        f.Seconds(0.2f);
        Assert.Equal(1, camp.shotsTaken);
        Assert.True(camp.Warning!.activeSelf);
        // The level timer also runs down by itself during the 0.2 s between the two readings,
        // hence the 0.25 allowed on top of the penalty.
        Assert.InRange(before - timer.mf_TimerTime, camp.PenaltyPerShot, camp.PenaltyPerShot + 0.25f);
        f.Seconds(1.2f);
        Assert.Equal(3, camp.shotsTaken);
        f.Seconds(1f);
        Assert.False(camp.Warning.activeSelf);

        // Kills him without firing: his health is set to 0 and the death check is called by hand.
        // The 8 s that follow leave time for another burst, so an unchanged count shows he has
        // stopped.
        Details.Enemy_Helath = 0;
        Details.CheckDead();
        f.Seconds(8f);
        Assert.Equal(3, camp.shotsTaken);
    }

    [Fact]
    public void ThePoacherModelCarriesBothZonesAndAStateForEveryValueItIsGiven()
    {
        _ = new Runtime(new RuntimeOptions { catchExceptions = false });
        var parts = PoacherModel.Build("P", null);
        // Several colliders may share a zone, so tags are reduced to distinct ones. They are
        // sorted too, and the expected array therefore depends on the body tag sorting before the
        // head tag.
        var tags = parts.Root.GetComponentsInChildren<Collider>().Select(c => c.tag).Distinct().OrderBy(t => t).ToArray();
        Assert.Equal(new[] { HumanTable.PoacherBody.Tag, HumanTable.PoacherHead.Tag }, tags);
        foreach (var t in tags)
        {
            // Each zone must be found in the general hit table, marked as human and tied to no
            // species.
            Assert.True(HitTable.TryGet(t, out var row));
            Assert.True(row.Human);
            Assert.Equal(HumanTable.NotASpecies, row.Species);
        }
        var c = PoacherModel.Controller();
        foreach (var name in new[] { "Walk", "Run", "Idle", "Crouch", "CrouchFire", "Hurt", "Death" })
        {
            var s = c.FindState("Poacher|" + name);
            // The pattern fails on a missing state, a missing motion and a motion of zero length
            // alike.
            Assert.True(s?.motion is { length: > 0f }, name);
        }
        // every value the controller and the camp write leads to a state
        foreach (int v in new[] { 0, 1, 3, 5, 25 })
            Assert.Contains(c.anyStateTransitions, t => t.conditions.Any(k => k.parameter == PoacherModel.AnimParameter && k.threshold == v));
        foreach (int v in new[] { PoacherModel.ActHurt, PoacherModel.ActDead })
            Assert.Contains(c.anyStateTransitions, t => t.conditions.Any(k => k.parameter == PoacherModel.ActParameter && k.threshold == v));
    }

    [Fact]
    public void EveryLanguageWritesAnObjectiveWithPoachers()
    {
        var table = ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(ObserverTextTable).Assembly, "MultiLanguageData"));
        // The first entry is passed over; the English wording is checked at the end through its
        // own method.
        foreach (var lang in table.Skip(1))
        {
            var s = ObjectiveSentence.Compose(lang, new[] { (Species.Rap, 2) }, 2);
            Assert.False(s == null, lang.name);
            // Both counts are 2, so the search starts at the species name: a raptor count written
            // ahead of it cannot pass for the poachers' count. If the name were missing, the slice
            // itself would throw.
            Assert.Contains("2", s![s.IndexOf(lang.ValueOfKey(ObserverTextKeys.SpeciesName("Rap")), StringComparison.Ordinal)..]);
            Assert.NotEqual(ObjectiveSentence.Compose(lang, new[] { (Species.Rap, 2) }), s);
        }
        // One poacher takes the singular, three the plural, and none leaves the sentence as it
        // was.
        Assert.Equal("Kill 2 Raptors, and stop 1 poacher", ObjectiveSentence.WithPoachersInEnglish("Kill 2 Raptors", 1));
        Assert.Equal("Kill 2 Raptors, and stop 3 poachers", ObjectiveSentence.WithPoachersInEnglish("Kill 2 Raptors", 3));
        Assert.Equal("Kill 2 Raptors", ObjectiveSentence.WithPoachersInEnglish("Kill 2 Raptors", 0));
    }

    /// <summary>
    /// Builds the cases from the level tables of both themes, so a level that gains poachers is
    /// checked without touching the test.
    /// </summary>
    public static IEnumerable<object[]> PoacherLevels() =>
        new[] { 1, 2 }.SelectMany(t => LevelTable.Get(t).Where(l => l.Poachers.Count > 0).Select(l => new object[] { t, l.Level }));

    [Theory]
    [MemberData(nameof(PoacherLevels))]
    public void PoacherLevelsStandOnTheGroundWithCover(int theme, int level)
    {
        // Indexing by level - 1 relies on the table being in level order, starting at 1.
        var d = LevelTable.Get(theme)[level - 1];
        var t = WorldTerrain.Get(theme);
        foreach (var p in d.Poachers)
            foreach (var at in p.Covers.Append(p.Start).Append(p.End))
            {
                Assert.True(WorldTerrain.InPlayable(at.X, at.Z), $"{d}: ({at.X:F0}, {at.Z:F0}) outside");
                // Heights must match the terrain to three decimals, so reshaping the ground means
                // updating the placements on it.
                Assert.Equal(t.Height(at.X, at.Z), at.Y, 3);
            }
        Assert.True(d.Poachers.Count >= 1 && d.Poachers.All(p => p.Covers.Length >= 1));
    }

    [Fact]
    public void BothRegionsHavePoachersInLaterLevelsOnly()
    {
        foreach (int theme in new[] { 1, 2 })
        {
            var with = LevelTable.Get(theme).Where(l => l.Poachers.Count > 0).Select(l => l.Level).ToArray();
            // Needed before the next check, which passes on an empty list.
            Assert.NotEmpty(with);
            Assert.All(with, n => Assert.True(n > 8, $"theme {theme} level {n}"));
        }
    }
}
