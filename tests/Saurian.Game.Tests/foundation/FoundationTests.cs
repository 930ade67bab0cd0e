/*
 * Checks the game's foundations: stored preference keys, the sound manager and settings panel,
 * loading and splash scenes, and interface motion. Tests start from GameRig.New, which gives them
 * a runtime with the boot scenes registered; they load a scene or build small objects by hand,
 * advance time with Step, RunFrames or RunUntil, then read the result. Game objects are often
 * reached through statics such as Sound_Manager._instance and DummyLoading.myScript, so the
 * runtime has to exist and the scene has to be loaded before they are read. Components that act on
 * being enabled are wired while their object is inactive.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Foundation;

/// <summary>A runtime with the game's boot scenes registered and a fresh set of game statics.</summary>
internal static class GameRig
{
    /// <summary>
    /// Exceptions are not caught by the runtime, so a fault in game code fails the test that caused
    /// it. Passing the same dataDir to two successive runtimes lets the second read what the first
    /// stored.
    /// </summary>
    public static Runtime New(string? dataDir = null)
    {
        var rt = new Runtime(new RuntimeOptions { dataDirectory = dataDir, catchExceptions = false });
        GameBoot.Register(rt);
        return rt;
    }
}

public class PreferenceKeyTests
{
    /// <summary>
    /// Writes through the constants and reads through the literal strings, so renaming a stored
    /// key, which would orphan existing saves, fails here.
    /// </summary>
    [Fact]
    public void Holders_write_the_stored_key_strings_exactly()
    {
        var rt = GameRig.New();
        var p = rt.prefs;
        var expected = new Dictionary<string, string>
        {
            [MyGamePrefs.Game1stTime] = "Game1stTime1", [MyGamePrefs.Selected_Theme] = "Selected_Theme1",
            [MyGamePrefs.Selected_Level] = "Selected_LevelA", [MyGamePrefs.Selected_Level2] = "Selected_LevelB",
            [MyGamePrefs.Selected_Gun] = "Selected_GunB", [MyGamePrefs.TotalScore] = "TotalScoreF",
            [MyGamePrefs.TotalHighScore] = "TotalHighScoreA", [MyGamePrefs.MuteState] = "MuteStateC",
            [MyGamePrefs.MusicValue] = "MusicValueD", [MyGamePrefs.SoundValue] = "SoundValueE",
            [MyGamePrefs.Unlocked_Levels] = "Unlocked_LevelsF", [MyGamePrefs.Unlocked_Levels1] = "Unlocked_LevelsG",
            [MyGamePrefs.LF_Count] = "LF_CountA", [GlobalVariables._dailyBonusStrin] = "CheckDailyBonus",
            [GlobalVariables._dailyBonusDaysCount] = "CheckDailyBonusDays", [GlobalVariables._dailyBonusClaimed] = "IsDailyBonusClaimed",
        };
        int n = 0;
        // Each key gets its own number, counted from 1. Two constants sharing a string would
        // overwrite one another and the earlier number would be missed. The read loop depends on
        // Keys and Values enumerating in the same order.
        foreach (var key in expected.Keys) p.SetInt(key, ++n);
        n = 0;
        foreach (var raw in expected.Values) Assert.Equal(++n, p.GetInt(raw));
        // Array indexes start at 0 but the stored names at 1: index 0 is even and writes "true" to
        // UnlckGuns_Sniper1, index 9 is odd and writes "false" to UnlckGuns_Sniper10.
        for (int i = 0; i < 10; i++) p.SetString(MyGamePrefs.UnlckGuns_Sniper[i], i % 2 == 0 ? "true" : "false");
        Assert.Equal("true", p.GetString("UnlckGuns_Sniper1"));
        Assert.Equal("false", p.GetString("UnlckGuns_Sniper10"));
    }

    [Fact]
    public void A_clean_store_reads_zero_and_empty_for_every_key()
    {
        var p = GameRig.New().prefs;
        Assert.Equal(0, p.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(0, p.GetInt(MyGamePrefs.Unlocked_Levels));
        Assert.Equal("", p.GetString(MyGamePrefs.UnlckGuns_Sniper[0]));
        Assert.False(p.HasKey(MyGamePrefs.Game1stTime));
    }
}

public class AudioManagerTests
{
    [Fact]
    public void Stop_all_stops_every_sound_but_the_click_in_the_fixed_order()
    {
        var rt = GameRig.New();
        rt.scenes.LoadSceneImmediate("Boot");
        rt.Step(0.016f);
        var m = Sound_Manager._instance;
        Assert.NotNull(m);
        // The names are compared as a sequence, so a reordered, missing or extra sound fails as
        // well.
        var order = m.StopOrder().Select(o => o.name).ToArray();
        Assert.Equal(new[] { "Sound_Menu", "gunsel", "Sound_LevelSel", "Sound_LeveFail", "Sound_Levelcomplete", "Sound_Forest", "Sound_Desert",
            "Sound_GunUpgrade", "Sound_BeforeFire", "Sound_AfterFire", "Sound_Win", "Sound_DinoAttack", "Sound_DinoWalkGrass", "Sound_DinoWalkMud",
            "Sound_VehicleMovement", "Sound_Brake", "Sound_Carnotaurus", "Sound_Para", "Sound_Steg", "Sound_Tric", "Sound_tirano", "Sound_Zoom",
            "Sound_DinoHurt" }, order);

        Sound_Manager.Play(m.Sound_Menu);
        // The click is started along with the music so that the stop has something it must leave
        // running.
        Sound_Manager.Play(m.Sound_Button);
        m.Stop_AllSounds();
        Assert.False(Sound_Manager.Source(m.Sound_Menu)!.isPlaying);
        rt.Step(0.016f);
        Assert.True(Sound_Manager.Source(m.Sound_Button)!.isPlaying);
        // The 23 sounds in the stop order plus the click make 24 children; a new sound has to be
        // added to the expected list as well as to this count.
        Assert.Equal(24, m.transform.childCount);
    }

    [Fact]
    public void A_second_manager_arriving_with_a_scene_is_discarded()
    {
        var rt = GameRig.New();
        rt.scenes.LoadSceneImmediate("Boot");
        rt.Step(0.016f);
        var first = Sound_Manager._instance!;
        Sound_Manager.Play(first.Sound_Menu);
        // The music is started before the scene change, so its still playing afterwards shows that
        // the first manager survived with its sources, not merely that one manager is left.
        rt.scenes.LoadScene("Menu");
        rt.RunFrames(3);
        Assert.Same(first, Sound_Manager._instance);
        Assert.Single(rt.FindObjectsOfType<Sound_Manager>());
        Assert.True(Sound_Manager.Source(first.Sound_Menu)!.isPlaying);
    }

    static SoundManager Panel(Runtime rt)
    {
        var go = new GameObject("Settings");
        var c = UIFactory.CreateCanvas("c");
        // The object stays inactive until the sliders, labels and knob are assigned, because
        // enabling SoundManager makes it use them.
        go.SetActive(false);
        var sm = go.AddComponent<SoundManager>();
        sm.Slider_Sound = UIFactory.CreateSlider("s", c.transform, Vector2.Zero, new Vector2(200, 20));
        sm.Slider_Music = UIFactory.CreateSlider("m", c.transform, Vector2.Zero, new Vector2(200, 20));
        sm.Text_SoundVol = UIFactory.CreateText("ts", c.transform, Vector2.Zero, new Vector2(80, 20), "", 14, Color.white);
        sm.Text_MusicVol = UIFactory.CreateText("tm", c.transform, Vector2.Zero, new Vector2(80, 20), "", 14, Color.white);
        sm.TargetImage = UIFactory.CreateRect("knob", c.transform, Vector2.Zero, new Vector2(20, 20)).gameObject;
        sm.TargetPosInDir = -28.1f;
        go.SetActive(true);
        return sm;
    }

    [Fact]
    public void First_run_turns_sound_on_and_the_choices_persist_across_runs()
    {
        // A unique directory keeps the run clear of earlier stores and of tests running at the
        // same time.
        var dir = Path.Combine(Path.GetTempPath(), "saurian-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rt = GameRig.New(dir);
            var sm = Panel(rt);
            // Thirty frames give the knob time to reach its "on" place, which is then compared to
            // two decimals.
            rt.RunFrames(30);
            Assert.Equal(1, rt.prefs.GetInt(MyGamePrefs.MuteState));
            Assert.Equal(1f, rt.prefs.GetFloat(MyGamePrefs.MusicValue));
            Assert.Equal(1f, rt.audio.masterVolume);
            Assert.Equal(SoundManager.KnobOnX, sm.TargetImage.transform.localPosition.X, 2);
            Assert.Equal("100%", sm.Text_SoundVol.text);

            // The first run left sound on, so one switch turns it off and the master volume drops
            // to 0. The music slider is independent of that: 0.456 is 45.6 percent, shown as 46%.
            sm.SwitchBtn();
            sm.Slider_Music.value = 0.456f;
            rt.Step(0.016f);
            Assert.Equal("46%", sm.Text_MusicVol.text);
            Assert.Equal(0f, rt.audio.masterVolume);
            sm.gameObject.SetActive(false); // the sliders are stored when the panel goes away
            rt.Shutdown();

            // The first runtime is shut down before this one opens the same directory, so the
            // values seen here came through the files and not from memory.
            var rt2 = GameRig.New(dir);
            Panel(rt2);
            rt2.RunFrames(2);
            Assert.Equal(0f, rt2.audio.masterVolume);
            Assert.Equal(0.456f, rt2.prefs.GetFloat(MyGamePrefs.MusicValue), 3);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Labels are rounded, not cut off: 0.004 is 0.4 percent and shows 0%, while 0.755 is 75.5
    /// percent and shows 76%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.004f, "0%")]
    [InlineData(0.755f, "76%")]
    [InlineData(1f, "100%")]
    public void Volume_labels_are_whole_percentages(float v, string label) => Assert.Equal(label, SoundManager.Percent(v));
}

public class LoadingTests
{
    [Fact]
    public void Loading_shows_zero_then_whole_percentages_and_opens_the_target_after_the_wait()
    {
        var rt = GameRig.New();
        LoadingManager.LoadThroughLoading(rt, "Menu");
        rt.Step(0.016f);
        rt.Step(0.016f);
        var bar = rt.FindObjectOfType<LoadingProgressBar>()!;
        Assert.Equal("Loading 0%", bar.LoadingPer.text);
        var seen = new HashSet<string>();
        // The condition is evaluated frame after frame and doubles as a recorder of the labels
        // shown. The null checks matter because the bar goes away with its scene when the menu
        // opens.
        int frames = rt.RunUntil(() =>
        {
            if (bar != null && bar.LoadingPer != null) seen.Add(bar.LoadingPer.text);
            return rt.scenes.activeScene.name == "Menu";
        }, 600);
        // At 0.016 s a frame, two seconds are 125 frames; the 600-frame cap ends the wait if the
        // menu never opens.
        Assert.True(frames * 0.016f >= 2f, "the loading screen shows for at least two seconds");
        Assert.All(seen, t => Assert.Matches(@"^Loading \d{1,3}%$", t));
        // More than three distinct labels means the percentage climbs in steps instead of jumping
        // from 0 to 100.
        Assert.True(seen.Count > 3);
    }

    [Theory]
    [InlineData("English", "Hint: ", "FOREST")]
    [InlineData("Russian", "Совет: ", "ЛЕС")]
    [InlineData("Japanese", "ヒント：", "森林")]
    public void The_loading_screen_gives_its_region_and_hint_in_the_players_language(string language, string hintStart, string region)
    {
        var rt = GameRig.New();
        rt.prefs.SetString(GlobalVariables.selectedLanguage, language);
        LoadingManager.LoadThroughLoading(rt, "1_Forest_Theme");
        rt.RunFrames(3);
        // ToDictionary throws on a repeated key, so the text objects on this screen need distinct
        // names.
        var texts = rt.FindObjectsOfType<Text>().ToDictionary(t => t.gameObject.name, t => t.text);
        Assert.StartsWith(hintStart, texts["Hint"]);
        Assert.Equal(region, texts["Where"]);
        // every hint the screen can pick has its line in the table
        var table = Saurian.Game.Localisation.ObserverTextTable.Parse(Saurian.Game.Localisation.ObserverTextTable.ReadResource(typeof(TextReader).Assembly, Saurian.Game.Localisation.ObserverTextTable.DefaultResourceFileName, new StringWriter()));
        // One run shows a single hint, so the table is read directly to cover all eight keys, 0 to
        // 7, in the chosen language.
        var column = table[Saurian.Game.Localisation.ObserverTextTable.IndexOfLanguage(table, language)];
        for (int i = 0; i < 8; i++)
            Assert.StartsWith(hintStart, column.ValueOfKey(Saurian.Game.Content.BootScenes.HintKey(i)));
    }

    [Fact]
    public void An_empty_target_leaves_the_loading_screen_waiting_at_zero()
    {
        var rt = GameRig.New();
        // The scene is opened directly, without LoadThroughLoading, so no target is set. The 400
        // frames that follow are over six seconds, well past the two-second wait, and still
        // nothing may be loaded.
        rt.scenes.LoadScene("Loading");
        rt.RunFrames(400);
        Assert.Equal("Loading", rt.scenes.activeScene.name);
        Assert.Equal("Loading 0%", rt.FindObjectOfType<LoadingProgressBar>()!.LoadingPer.text);
        Assert.Null(LoadingManager.myScript.AsyncOp);
    }

    [Fact]
    public void The_splash_shows_once_per_run_and_the_first_start_is_marked()
    {
        var rt = GameRig.New();
        rt.scenes.LoadSceneImmediate("BaseScene");
        rt.Step(0.016f);
        var d = DummyLoading.myScript;
        Assert.True(d.BGSplash.activeSelf);
        Assert.False(d.BG.activeSelf);
        Assert.Equal("true", rt.prefs.GetString(MyGamePrefs.Game1stTime));
        // The same runtime loads the scene a second time, so what was remembered from the first
        // showing selects BG. The static is read again afterwards because the reload brings a new
        // DummyLoading.
        rt.scenes.LoadSceneImmediate("BaseScene");
        rt.Step(0.016f);
        d = DummyLoading.myScript;
        Assert.False(d.BGSplash.activeSelf);
        Assert.True(d.BG.activeSelf);
    }

    [Fact]
    public void The_boot_chain_reaches_the_menu_with_its_music()
    {
        var rt = GameRig.New();
        rt.scenes.LoadSceneImmediate(GameBoot.FirstScene);
        // The test starts only the first scene; the chain has to move on by itself and gets 300
        // frames to reach the menu.
        rt.RunUntil(() => rt.scenes.activeScene.name == "Menu", 300);
        rt.RunFrames(2);
        Assert.True(Sound_Manager.Source(Sound_Manager._instance!.Sound_Menu)!.isPlaying);
        Assert.Equal(0, rt.errorCount);
    }
}

public class InterfaceMotionTests
{
    [Fact]
    public void A_slide_left_at_zero_rests_one_unit_off_and_its_exit_goes_one_past()
    {
        var rt = GameRig.New();
        var c = UIFactory.CreateCanvas("c");
        var r = UIFactory.CreateRect("e", c.transform, new Vector2(100, 0), new Vector2(10, 10));
        r.gameObject.SetActive(false);
        var m = r.gameObject.AddComponent<MoveUIBase>();
        m.xDir = true; m.left = true; m.time = 0.5f;
        // The resting place has to be read before the object is enabled, since enabling moves the
        // element to its start, one unit to the left.
        float rest = r.localPosition.X;
        r.gameObject.SetActive(true);
        Assert.Equal(rest - 1f, r.localPosition.X, 3);
        m.CallStart();
        // Sixty frames are about a second, twice the 0.5 s move, so the element has settled before
        // it is compared.
        rt.RunFrames(60);
        Assert.Equal(rest, r.localPosition.X, 3);
        m.Reverse();
        rt.RunFrames(60);
        Assert.Equal(rest - 1f, r.localPosition.X, 3);
    }

    [Fact]
    public void A_fading_text_starts_clear_and_reaches_its_opacity_just_before_the_time()
    {
        var rt = GameRig.New();
        var c = UIFactory.CreateCanvas("c");
        var t = UIFactory.CreateText("t", c.transform, Vector2.Zero, new Vector2(100, 20), "hi", 20, Color.white);
        t.gameObject.SetActive(false);
        var m = t.gameObject.AddComponent<MoveUIBase>();
        m.IsText = true; m.alphaFade = true; m.time = 1f; m.alphaVal = 0.8f; m.effectType = Ease.Linear;
        t.gameObject.SetActive(true);
        Assert.Equal(0f, t.color.a);
        m.CallStart();
        rt.RunFrames(30); // 0.5 s
        // Halfway through a linear fade to 0.8 the opacity is about 0.4; the wide range leaves
        // room for the fade ending slightly early.
        Assert.InRange(t.color.a, 0.3f, 0.6f);
        rt.RunFrames(26); // 0.93 s
        Assert.Equal(0.8f, t.color.a, 3);
    }

    [Fact]
    public void A_panel_plays_its_elements_and_skips_one_that_was_destroyed()
    {
        var rt = GameRig.New();
        var c = UIFactory.CreateCanvas("c");
        var panel = UIFactory.CreateRect("panel", c.transform, Vector2.Zero, new Vector2(400, 400));
        var anims = panel.gameObject.AddComponent<ButtonAnims>();
        var kids = new List<MoveUIBase>();
        for (int i = 0; i < 3; i++)
        {
            var r = UIFactory.CreateRect("b" + i, panel, new Vector2(0, i * 50), new Vector2(10, 10));
            var m = r.gameObject.AddComponent<MoveUIBase>();
            m.popup = true; m._val = 0.1f; m.time = 0.3f;
            kids.Add(m);
        }
        rt.Step(0.016f);
        // The middle element is destroyed only after a frame with all three present, so playing
        // the panel has to pass over it and still reach the third.
        EngineObject.Destroy(kids[1].gameObject);
        rt.Step(0.016f);
        anims.CallAllAnims();
        Assert.Equal(0.1f, kids[0].transform.localScale.X, 3);
        rt.RunFrames(40);
        Assert.Equal(1f, kids[2].transform.localScale.X, 2);
        Assert.Equal(0, rt.errorCount);
    }

    [Fact]
    public void The_arrow_chase_lights_exactly_one_arrow_at_a_time()
    {
        var rt = GameRig.New();
        var c = UIFactory.CreateCanvas("c");
        var go = new GameObject("arrows");
        var chase = go.AddComponent<PlayBtnAnim>();
        chase.Arrows = Enumerable.Range(0, 3).Select(i => UIFactory.CreateImage("a" + i, c.transform, Vector2.Zero, new Vector2(5, 5), Color.white)).ToArray();
        rt.RunFrames(10); // 0.16 s
        for (int i = 0; i < 60; i++)
        {
            rt.Step(1 / 60f);
            // Single fails on no lit arrow as well as on two. An arrow counts as lit only at full
            // opacity, so the others may be dimmed instead of hidden.
            Assert.Single(chase.Arrows, a => a.color.a == 1f);
        }
    }
}
