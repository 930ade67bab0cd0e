/*
 * Plays short hunts against a raptor and up to two standing poachers, and reads what the display
 * says about them: the tally row on the targets panel, and the name and health under the
 * cross-hair. Most tests go through Hunt, which starts the level and zooms in, then aim at a
 * collider picked by its hit-zone tag and fire. The camp is reached through a static instance, so
 * its helpers work once a hunt is running. The second class measures garbage instead, comparing
 * the thread's allocation counter before and after a run of frames.
 */
using Saurian.Game;
using Saurian.Game.Content;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Hunt;

/// <summary>Poachers on the display: their row on the targets panel and their name under the cross-hair.</summary>
public class PoacherHudTests
{
    /// <summary>The raptor level with poachers standing still 25 m ahead, each with a cover beside him.</summary>
    static LevelDef[] WithPoachers(int n) => HuntFixture.OneRaptorLevels((d, _) =>
    {
        // Each further poacher is shifted 5 to the right: the first starts at x = -6 and the
        // second at x = -1, each with his cover 3 to the left of his start. A count of zero leaves
        // the level's list untouched.
        for (int i = 0; i < n; i++)
            d.Poachers.Add(new PoacherPlacement
            {
                Start = new Vector3(-6f + 5f * i, 0f, 25f), End = new Vector3(-2f + 5f * i, 0f, 25f), Covers = new[] { new Vector3(-9f + 5f * i, 0f, 27f) },
                AnimationCount = 0, Speed = 1.5f, Starting_Time = 60, ShootDelay = 2,
            });
    });

    /// <summary>
    /// Starts level 3 with the kill camera set to never, so a test can read the panel and keep
    /// aiming right after a fatal shot. The caller owns the fixture and disposes it.
    /// </summary>
    static HuntFixture Hunt(int poachers)
    {
        var f = new HuntFixture(level: 3, levels: WithPoachers(poachers), prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, 3);
            p.SetInt(MyGamePrefs.KillCamMode, KillCam.Never);
        });
        f.Hunt();
        f.ZoomTo(6f);
        return f;
    }

    static TargetsPanel Panel(HuntFixture f) => f.parts.Hud.Manager.Obj_ShowTargets.GetComponent<TargetsPanel>()!;
    static EnemyDetails Details(int i) => PoacherCamp._instance!.Enemies[i].Enemy_Char!.GetComponent<EnemyDetails>()!;
    /// <summary>
    /// Looks the collider up afresh on each call, so its bounds give where the zone is now, even
    /// after he has run to cover. First throws if no collider carries the tag.
    /// </summary>
    static Collider Zone(int i, string tag) => PoacherCamp._instance!.Enemies[i].Enemy_Char!.GetComponentsInChildren<Collider>().First(c => c.tag == tag);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_panel_counts_the_poachers_killed_of_asked_beside_the_species(int poachers)
    {
        using var f = Hunt(poachers);
        var rows = Panel(f);
        // The poachers' row is not a species: its entry here stays -1 like an empty slot, and
        // poacherSlot alone tells that slot 1 is taken. With one species in slot 0 the poachers
        // come right after it.
        Assert.Equal(new[] { Species.Rap, -1, -1, -1 }, rows.slotSpecies);
        Assert.Equal(1, rows.poacherSlot);
        Assert.Equal(poachers, rows.poachersAsked);
        Assert.True(rows.SlotNames[1].enabled);
        Assert.Equal("Poachers", rows.SlotNames[1].text);
        Assert.Equal("0/" + poachers, rows.SlotTallies[1].text);
        Assert.Equal("0/1", rows.SlotTallies[0].text);
        Assert.False(rows.SlotNames[2].enabled);

        // a body shot only hurts: nothing counted yet
        f.AimAt(Zone(0, HumanTable.PoacherBody.Tag).bounds.center);
        f.Fire();
        f.Step(2);
        Assert.False(Details(0).Is_Dead);
        Assert.Equal("0/" + poachers, rows.SlotTallies[1].text);
        // The shot sends him running to his cover. The pause lets him get there and the recoil
        // settle before the head is aimed at, at its new place.
        f.Seconds(1.5f);
        f.WaitRecoil();
        f.AimAt(Zone(0, HumanTable.PoacherHead.Tag).bounds.center);
        f.Fire();
        f.Step();
        Assert.True(Details(0).Is_Dead);
        Assert.Equal("1/" + poachers, rows.SlotTallies[1].text);
        // The raptor's tally has to stay put, which shows that a poacher's death is not credited
        // to the species row as well.
        Assert.Equal("0/1", rows.SlotTallies[0].text);
    }

    [Fact]
    public void A_level_without_poachers_gives_them_no_row()
    {
        // No placement is added here, so slot 1 stays free: poacherSlot is -1 and both the name
        // and the tally of that slot are switched off.
        using var f = Hunt(0);
        var rows = Panel(f);
        Assert.Equal(-1, rows.poacherSlot);
        Assert.False(rows.SlotNames[1].enabled);
        Assert.False(rows.SlotTallies[1].enabled);
    }

    [Fact]
    public void Aiming_at_a_poacher_shows_his_name_and_health_as_a_creature_does()
    {
        using var f = Hunt(1);
        var pa = f.parts.Hud.Manager;
        f.AimAt(Zone(0, HumanTable.PoacherBody.Tag).bounds.center);
        Assert.Equal("[Poacher]", pa.DisplayName.text);
        Assert.True(pa.DisplayName.enabled);
        // The bar holds a share from 0 to 1, so an unhurt poacher fills it completely.
        Assert.Equal(1f, pa.Health_Bar.fillAmount, 3);

        f.Fire();
        f.Seconds(1.5f);
        f.WaitRecoil();
        f.AimAt(Zone(0, HumanTable.PoacherHead.Tag).bounds.center);
        Assert.True(pa.DisplayName.enabled);
        // What is left after one body shot, as a share of full health. The cast comes before the
        // division so that the result keeps its fraction.
        Assert.Equal((float)(HumanTable.PoacherHealth - HumanTable.PoacherBody.Damage) / HumanTable.PoacherHealth, pa.Health_Bar.fillAmount, 3);

        // and a creature's name again once the cross-hair is on the raptor
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: false).bounds.center);
        Assert.Equal(SpeciesTable.Of(Species.Rap).AimName, pa.DisplayName.text);
    }

    [Theory]
    [InlineData("French", "Braconniers", "[Braconnier]", "[Raptor]")]
    [InlineData("German", "Wilderer", "[Wilderer]", "[Raptor]")]
    [InlineData("Russian", "Браконьеры", "[Браконьер]", "[Раптор]")]
    [InlineData("Japanese", "密猟者", "[密猟者]", "[ラプトル]")]
    public void The_row_and_the_aim_name_speak_the_players_language(string language, string row, string aim, string creature)
    {
        // The hunt is already running when the language objects are added, so the row and the name
        // have to change on a live display and not just when it is first built.
        using var f = Hunt(1);
        // the text table and the language, as the boot scene leaves them
        new GameObject("TextReader").AddComponent<TextReader>();
        new GameObject("Language").AddComponent<LanguageHandler>();
        f.Step();
        LanguageHandler.Instance!.SetLanguageIndex(language);
        f.Step();
        Assert.Equal(row, Panel(f).SlotNames[1].text);
        f.AimAt(Zone(0, HumanTable.PoacherBody.Tag).bounds.center);
        // The cross-hair now stays on him while the language goes back to English, so the name
        // asserted next can change through the language switch alone, without a new aim.
        Assert.Equal(aim, f.parts.Hud.Manager.DisplayName.text);
        // back in English the name follows at once
        LanguageHandler.Instance.SetLanguageIndex("English");
        f.Step();
        Assert.Equal("[Poacher]", f.parts.Hud.Manager.DisplayName.text);
        Assert.Equal("Poachers", Panel(f).SlotNames[1].text);

        // a creature's name under the cross-hair too; English keeps the hit table's own name
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: false).bounds.center);
        Assert.Equal(SpeciesTable.Of(Species.Rap).AimName, f.parts.Hud.Manager.DisplayName.text);
        LanguageHandler.Instance.SetLanguageIndex(language);
        f.Step();
        // Same pattern as for the poacher: the aim rests on the raptor and just the language
        // changes.
        Assert.Equal(creature, f.parts.Hud.Manager.DisplayName.text);
    }

    [Fact]
    public void Both_poacher_texts_exist_in_every_language()
    {
        // Reads the text table embedded in the game's assembly, with no hunt or runtime started.
        // The count of 12 guards the loop below, which would pass on an empty table.
        var table = ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(ObserverTextTable).Assembly, "MultiLanguageData"));
        Assert.Equal(12, table.Count);
        foreach (var lang in table)
            foreach (var key in new[] { ObserverTextKeys.HudPoacher, ObserverTextKeys.HudPoachers })
                Assert.False(string.IsNullOrWhiteSpace(lang.ValueOfKey(key)), $"{lang.name}: {key}");
        // Having a text is not enough: both keys must also be listed in All.
        Assert.Contains(ObserverTextKeys.HudPoacher, ObserverTextKeys.All);
        Assert.Contains(ObserverTextKeys.HudPoachers, ObserverTextKeys.All);
    }
}

/// <summary>The poachers' row and name cost no garbage per frame, nor does the orbit view of the last kill.</summary>
[Collection(nameof(HuntAllocationTests))]
public class PoacherHudAllocationTests
{
    [Fact]
    public void Aiming_at_a_poacher_with_the_panel_open_allocates_nothing_per_frame()
    {
        // One poacher with a starting time of 600, ten times that of the display tests, so he
        // stays under the cross-hair for the whole measurement.
        var levels = HuntFixture.OneRaptorLevels((d, _) => d.Poachers.Add(new PoacherPlacement
        {
            Start = new Vector3(-6f, 0f, 25f), End = new Vector3(-2f, 0f, 25f), Covers = new[] { new Vector3(-9f, 0f, 27f) },
            AnimationCount = 0, Speed = 1.5f, Starting_Time = 600, ShootDelay = 2,
        }));
        using var f = new HuntFixture(level: 3, levels: levels, prefs: p => p.SetInt(MyGamePrefs.Unlocked_Levels, 3));
        f.Hunt();
        new GameObject("TextReader").AddComponent<TextReader>();
        new GameObject("Language").AddComponent<LanguageHandler>();
        var linger = f.gm.GetComponent<LingerAlert>();
        // An alert during the measured frames would bring in work that has nothing to do with the
        // display, so the component is switched off where the hunt has one.
        if (linger != null) linger.enabled = false;
        f.Tap(KeyCode.Tab);
        f.ZoomTo(6f);
        var zone = PoacherCamp._instance!.Enemies[0].Enemy_Char!.GetComponentsInChildren<Collider>().First(c => c.tag == HumanTable.PoacherBody.Tag);
        f.AimAt(zone.bounds.center);
        // Warms up first: one-time costs such as compiling methods and building the texts must
        // fall before the counter is read.
        f.Seconds(2f);
        Assert.Equal("[Poacher]", f.parts.Hud.Manager.DisplayName.text);
        Assert.Equal("Poachers", f.parts.Hud.Manager.Obj_ShowTargets.GetComponent<TargetsPanel>()!.SlotNames[1].text);
        // The counter covers this thread alone, so work on other threads does not disturb the
        // figure. The difference is taken before the asserts, whose own allocations would
        // otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves that the measured frames did show the poacher's name in a running game; zero
        // bytes from an idle display would mean nothing.
        Assert.Equal("[Poacher]", f.parts.Hud.Manager.DisplayName.text);
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_orbit_view_allocates_nothing_per_frame_while_dragged()
    {
        // The orbit view needs no hunt, just an empty scene and a body with a collider.
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        rt.scenes.Register("S", _ => { });
        rt.scenes.LoadSceneImmediate("S");
        var body = new GameObject("Body");
        body.AddComponent<BoxCollider>();
        var orbit = LastKillView.Open(body, null)!;
        // Half a second of frames, then the button press with one more, keep first-use costs out
        // of the measurement.
        for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
        rt.input.feed.PointerMove(100f, 300f);
        rt.input.feed.MouseButton(0, true);
        rt.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The pointer moves inside the measured loop, one pixel a frame from 100 to 219, so the
        // cost of feeding the input is counted too.
        for (int i = 0; i < 120; i++) { rt.input.feed.PointerMove(100f + i, 300f); rt.Step(1f / 60f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A turned angle shows that the drag reached the view, so the zero below is not that of a
        // view left alone.
        Assert.NotEqual(0f, orbit.xDeg);
        Assert.Equal(0, allocated);
    }
}
