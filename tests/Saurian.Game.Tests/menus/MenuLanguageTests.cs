/*
 * Checks which language the menus show and how the choice spreads. Most tests set up a device
 * language or a stored choice, load a scene and compare its labels with texts read separately from
 * the shipped table, so a wrong column shows up as a mismatch. Others cover right-to-left
 * mirroring, the built-in English used when the table can't be read, and whether the table has a
 * text for each key asked for. Static hooks such as the table source have to be set after the
 * runtime is created, which resets them, and before the scene that reads them is loaded. The last
 * class runs the separate observer table on a small runtime of its own.
 */
using Saurian.Game.Content.Localisation;
using System.Reflection;
using Saurian.Game;
using Saurian.Game.Localisation;
using K = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game.Tests.Menus;

public class MenuLanguageTests
{
    /// <summary>
    /// Loads its own copy of the table and applies the same display conversion as the labels need,
    /// so expected values do not depend on the state of the menu under test.
    /// </summary>
    static string Shipped(string language, string key)
    {
        var t = LanguageTable.Load(new StringWriter());
        t.SelectLanguage(LanguageTable.ChooseLanguage(language));
        return LanguageTable.ToDisplayText(t.GetText(key));
    }

    static string PlayLabel(MenuRig r) => r.Find("Canvas_Menu/Btn_Play/Text_Play").GetComponent<Text>()!.text;
    /// <summary>
    /// Inactive objects are included in the search because the theme screen is not open when the
    /// menu has just loaded, and Find would see active ones only.
    /// </summary>
    static string ThemeTitle(MenuRig r) => r.rt.FindObjectsOfType<setLanguageText>(true).First(s => s.txtAttribute == K.SelectTheme).txtRef!.text;

    [Fact]
    public void A_first_run_on_a_German_device_stores_German_and_shows_it()
    {
        var r = new MenuRig(device: "German").Load("Menu");
        Assert.Equal("German", r.prefs.GetString(GlobalVariables.selectedLanguage));
        Assert.Equal(Shipped("German", K.Play), PlayLabel(r));
        Assert.Equal(Shipped("German", K.SelectTheme), ThemeTitle(r));
        // Without this the test would also pass if the German column merely repeated the English
        // word.
        Assert.NotEqual(Shipped("English", K.Play), PlayLabel(r));
    }

    /// <summary>
    /// A language matches when the stored string contains its name: "Portuguese (Brazil)" contains
    /// "Portuguese". When no name matches, the choice falls to English.
    /// </summary>
    [Theory]
    [InlineData("Indonesian", "English")]          // offered by the drop-down list, not in the table
    [InlineData("Portuguese (Brazil)", "Portuguese")]
    [InlineData("french", "English")]              // the search is case-sensitive
    [InlineData("SaudiArabia", "SaudiArabia")]
    public void A_stored_choice_selects_the_first_language_it_contains(string stored, string shown)
    {
        // The device speaks German while no case expects German, so a stored choice that fails to
        // match is shown not to fall back to the device language.
        var r = new MenuRig(device: "German");
        r.prefs.SetString(GlobalVariables.selectedLanguage, stored);
        r.Load("Menu");
        Assert.Equal(shown, languageSetup.mee!.selectedLanguageName);
        Assert.Equal(Shipped(shown, K.Play), PlayLabel(r));
        // The stored string is left as it was, not replaced by the language it matched.
        Assert.Equal(stored, r.prefs.GetString(GlobalVariables.selectedLanguage));
    }

    [Fact]
    public void Picking_Arabic_mirrors_the_open_screens_at_once_and_English_puts_them_back()
    {
        var r = new MenuRig().Quiet().Load("Menu");
        Assert.False(r.rt.ui.rightToLeft);
        var home = (RectTransform)r.Find("Canvas_Settings/Panel/Btn_Home").transform;
        r.Tap("Canvas_Menu/Btn_Settings");
        r.Frames(120); // the panel's entrance has played out
        // Measured only after the entrance has finished, since a rectangle caught in motion would
        // spoil both comparisons below.
        var built = home.GetScreenRect();
        Assert.True(built.center.X < 640f, "the options' home button starts at the top left");

        r.Tap("OptionsPage/Flag_SaudiArabia");
        Assert.True(r.rt.ui.rightToLeft);
        var shown = home.GetScreenRect();
        // Mirroring on the 1280-wide screen turns the old right edge into the new left one: a
        // button spanning 20 to 100 would land on 1180 to 1260. Its height on the screen does not
        // change.
        Assert.Equal(1280f - built.xMax, shown.x, 1);
        Assert.Equal(built.y, shown.y, 1);
        // the flags are mirrored too: the tap lands on English where it is shown now
        r.Tap("OptionsPage/Flag_English");
        Assert.False(r.rt.ui.rightToLeft);
        Assert.Equal("English", r.prefs.GetString(GlobalVariables.selectedLanguage));
        Assert.Equal(built.x, home.GetScreenRect().x, 1);
    }

    [Theory]
    [InlineData("SaudiArabia", true)]
    [InlineData("English", false)]
    [InlineData("Japanese", false)]
    public void A_stored_language_sets_the_direction_of_every_scene_from_the_start(string stored, bool rightToLeft)
    {
        var r = new MenuRig();
        r.prefs.SetString(GlobalVariables.selectedLanguage, stored);
        r.Load("Menu");
        Assert.Equal(rightToLeft, r.rt.ui.rightToLeft);
        // The second scene gets no new choice, so its direction can only come from what was
        // stored.
        r.Load("Gun_Selection");
        Assert.Equal(rightToLeft, r.rt.ui.rightToLeft);
    }

    /// <summary>
    /// The cases are markup that breaks off, well-formed markup under the wrong root, and a
    /// resource that does not exist. The second holds "Jouer" to show that nothing under a wrong
    /// root reaches the labels.
    /// </summary>
    [Theory]
    [InlineData("<choco><English play=\"Play\"", "not readable XML")]
    [InlineData("<menu><English play=\"Jouer\"/></menu>", "instead of <choco>")]
    [InlineData(null, "not found")]
    public void A_broken_or_missing_table_is_logged_and_the_menus_show_the_built_in_English(string? xml, string logged)
    {
        var r = new MenuRig(device: "German");
        // Set after the rig, whose new runtime resets the statics, and before the load that reads
        // the table.
        languageSetup.TableSource = log => xml == null
            ? LanguageTable.LoadResource(typeof(MenuLanguageTests).Assembly, "missing-languageDoc.xml", log)
            : LanguageTable.Parse(xml, "languageDoc", log);
        r.Load("Menu");
        Assert.Contains(r.log, l => l.Contains(logged));
        Assert.True(languageSetup.mee!.table.IsFallback);
        // English appears although the device is German, as the fallback holds that language only.
        Assert.Equal(LanguageFallback.English[K.Play], PlayLabel(r));
        Assert.Equal(LanguageFallback.English[K.SelectTheme], ThemeTitle(r));
    }

    [Fact]
    public void Picking_a_flag_switches_the_labels_remembers_the_choice_and_moves_the_observer_texts()
    {
        var r = new MenuRig().Quiet().Load("Menu");
        r.Tap("Canvas_Menu/Btn_Settings");
        r.Frames(60);
        r.Tap("OptionsPage/Flag_French");
        Assert.Equal("French", r.prefs.GetString(GlobalVariables.selectedLanguage));
        Assert.Equal(Shipped("French", K.Play), PlayLabel(r));
        Assert.Equal(Shipped("French", K.SelectTheme), ThemeTitle(r));
        var flags = LanguageScript.myScript.MyFlags.Select(f => f.GetComponent<Image>()!.color.a).ToArray();
        // The flags stand in the same order as the table's languages, so the table's index also
        // finds the flag. The chosen one is opaque and the other eleven are dimmed to a quarter.
        Assert.Equal(1f, flags[LanguageTable.ChooseLanguage("French")]);
        Assert.Equal(11, flags.Count(a => a == 0.25f));
        // the observer table follows: its column of French, and the picture observer shows the French flag
        Assert.Equal(ObserverTextTable.IndexOfLanguage(TextReader.Instance!.allLanguages, "French"), r.prefs.GetInt(GlobalVariables.LanguageIndex));
        Assert.Equal("flag-French", r.Find("CurrentFlag").GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void Every_key_the_menus_ask_for_has_a_text_in_every_language()
    {
        // Keys are gathered from three sides: those looked up while scenes run, those set on label
        // components, and those the label table requests. Each is then tried in each language.
        var asked = new HashSet<string>();
        var r = new MenuRig();
        languageSetup.KeyLookedUp = k => asked.Add(k);
        r.Load("Menu");
        // Collected before the rifle shop loads, because that load replaces the menu's objects.
        foreach (var s in r.rt.FindObjectsOfType<setLanguageText>(true)) asked.Add(s.txtAttribute);
        r.Load("Gun_Selection");
        foreach (var s in r.rt.FindObjectsOfType<setLanguageText>(true)) asked.Add(s.txtAttribute);

        // every label of the menu text table, filled as a scene would wire them all
        var host = new GameObject("labels");
        var all = host.AddComponent<LanguageTextKeys>();
        // Reflection fills each public Text or Text[] field, so a label field of these types added
        // later is covered without touching the test. Fifteen entries per array reach as far as
        // mission name 15.
        foreach (var f in typeof(LanguageTextKeys).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(Text)) f.SetValue(all, host.AddComponent<Text>());
            else if (f.FieldType == typeof(Text[])) f.SetValue(all, Enumerable.Range(0, 15).Select(_ => new GameObject("t").AddComponent<Text>()).ToArray());
        }
        all.LoadText();
        languageSetup.KeyLookedUp = null;
        asked.Remove("");
        // These two guard the final check, which an empty set of keys would pass without testing
        // anything.
        Assert.Contains(K.Play, asked);
        Assert.Contains(K.BaseMissionName(15), asked);

        var table = LanguageTable.Load(new StringWriter());
        var missing = new List<string>();
        for (int i = 0; i < LanguageTable.Languages.Count; i++)
        {
            table.SelectLanguage(i);
            // Each gap is recorded as language, dot, key, so one failure lists them all instead of
            // stopping at the first.
            missing.AddRange(asked.Where(k => string.IsNullOrWhiteSpace(table.GetText(k))).Select(k => LanguageTable.Languages[i] + "." + k));
        }
        Assert.Empty(missing);
    }
}

public class ObserverTextTests
{
    [Fact]
    public void An_observer_enabled_while_a_scene_loads_gets_its_text_once_the_load_is_done()
    {
        // The source is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        var original = TextReader.ResourceSource;
        try
        {
            var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, _) => { } });
            MenuRig.FixOutsideWorld();
            // Tab-separated, with the languages in the header row. Indexes count from the first
            // language after the key column: 0 is English, 1 is German.
            TextReader.ResourceSource = _ => "Key\tEnglish\tGerman\nBtn_Home\tHome\tStart\n";
            rt.prefs.SetInt(GlobalVariables.LanguageIndex, 1);
            // Starts as null so that the later check also fails if the scene's builder never ran.
            string? seenDuringBuild = null;
            UITextObserver obs = null!;
            rt.scenes.Register("Reader", _ =>
            {
                var go = new GameObject("TextReader");
                go.AddComponent<TextReader>();
                go.AddComponent<LanguageHandler>();
            });
            rt.scenes.Register("Screen", _ =>
            {
                var c = UIFactory.CreateCanvas("c");
                var t = UIFactory.CreateText("home", c.transform, Vector2.Zero, new Vector2(100, 30), "", 14, Color.white);
                // The component is added before its key and text holder are set, so it has nothing
                // to look up at that moment and depends on the later notification.
                obs = t.gameObject.AddComponent<UITextObserver>();
                obs.key = "Btn_Home";
                obs.textHolder = t;
                seenDuringBuild = t.text;
            });
            rt.scenes.LoadSceneImmediate("Reader");
            rt.Step(0.016f);
            rt.scenes.LoadSceneImmediate("Screen");
            Assert.Equal("", seenDuringBuild);
            Assert.Equal("Start", obs.textHolder.text); // the loaded notification brought the German text

            // Unlike the menu table's search, this lookup ignores case: "english" finds column 0.
            LanguageHandler.Instance!.SetLanguageIndex("english");
            Assert.Equal("Home", obs.textHolder.text);
            Assert.Equal(0, rt.prefs.GetInt(GlobalVariables.LanguageIndex));
            LanguageHandler.Instance.SetLanguageIndex("Klingon"); // no such column: the index stays
            Assert.Equal(0, rt.prefs.GetInt(GlobalVariables.LanguageIndex));
        }
        finally { TextReader.ResourceSource = original; }
    }
}
