/*
 * Builds the settings screen: a panel with two tabs, an options page (audio, aim, quality, kill
 * camera, language) and an about page. BuildSettings creates the frame and the Settings1
 * component, then lets BuildOptionsPage and BuildAboutPage fill two page rectangles that lie on
 * the same spot. The builders only create and connect objects; behaviour lives in the components
 * they attach, which receive their sliders, texts and markers through fields. Labels are
 * translated in one of two ways: they are stored in a slot of p.texts, or they carry a component
 * or key of their own.
 */
using Saurian.Game.Localisation;
using K = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game.Content;

public static partial class MenuScenes
{
    /// <summary>
    /// Needs p.texts to be set already, since labels are stored in it as they are made. The handler
    /// is only looked up when a button is pressed.
    /// </summary>
    static void BuildSettings(MenuParts p, Runtime rt)
    {
        var scr = MenuUi.Screen("Canvas_Settings", 20, enabled: false);
        p.settings = scr;
        var root = scr.transform;
        MenuUi.Shade(root, 0.55f);
        var panel = MenuUi.Panel("Panel", root, new Vector2(0, -14), new Vector2(1000, 600));
        MenuUi.Pop(panel, 0f, 0.4f, 0.85f);
        var pt = panel.transform;

        var title = MenuUi.Label("Text_TtlOpt", pt, new Vector2(0, 262), new Vector2(600, 56), MenuUi.English(K.Options), 40, MenuUi.Gold, bold: true);
        MenuUi.Shadowed(title);
        p.texts.Text_TtlOpt = title;
        var home = MenuUi.IconButton("Btn_Home", pt, new Vector2(-440, 255), 64, UiArt.Icon.Home, MenuUi.Slate, () => H(p).Btn_SetHomeClick());
        MenuUi.Pop(home, 0.1f);

        // Added before the tabs because their callbacks call it; its fields are filled step by
        // step below.
        var settings = scr.gameObject.AddComponent<Settings1>();

        // tabs: each has a pressable look and a chosen look
        GameObject Tab(string name, float x, string key, Action? press, bool chosen, out Text label)
        {
            // Both looks of a tab are made at the same position and size, so that one can replace
            // the other. The chosen look is a plain panel without a click action, and press is
            // ignored for it; the other is a real button.
            GameObject go;
            if (chosen)
            {
                var img = MenuUi.Panel(name, pt, new Vector2(x, 196), new Vector2(220, 54), MenuUi.Gold, 22);
                go = img.gameObject;
                label = MenuUi.Label("Text", img.transform, Vector2.Zero, new Vector2(200, 44), MenuUi.English(key), 24, MenuUi.Ink, bold: true);
            }
            else
            {
                // The text is passed as a plain caption, not as a key, so the caller must arrange
                // for its translation through the label it gets back.
                var b = MenuUi.Button(name, pt, new Vector2(x, 196), new Vector2(220, 54), MenuUi.Slate, press, caption: MenuUi.English(key), fontSize: 24);
                go = b.gameObject;
                label = b.GetComponentInChildren<Text>()!; // the button was given a caption
            }
            return go;
        }
        void Click() => Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        // Each tab is a pair at one x: the Btn object is pressable, the Dis object is the chosen
        // look. Settings1 holds both, along with the two pages.
        settings.OptionsBtn = Tab("OptionsBtn", -120, K.Options, () => { Click(); settings.OnOptionsBtnClicked(); }, false, out var o1);
        settings.OptionsDis = Tab("OptionsDis", -120, K.Options, null, true, out var o2);
        settings.AboutBtn = Tab("AboutBtn", 120, K.About, () => { Click(); settings.OnAboutBtnClicked(); }, false, out var a1);
        settings.AboutDis = Tab("AboutDis", 120, K.About, null, true, out var a2);
        p.texts.Text_Abt = a1;
        p.texts.Text_TtlAbt = a2;
        // Text_TtlOpt already holds the panel title, so the two Options tab labels get a component
        // with the key instead; the About labels have slots of their own above.
        foreach (var t in new[] { o1, o2 }) t.gameObject.AddComponent<setLanguageText>().txtAttribute = K.Options;

        // The two pages share one rectangle, and neither is hidden here, so showing one at a time
        // is left to the component that holds them.
        var options = MenuUi.Rect("OptionsPage", pt, new Vector2(0, -40), new Vector2(960, 440));
        var about = MenuUi.Rect("AboutPage", pt, new Vector2(0, -40), new Vector2(960, 440));
        settings.OptionsPage = options.gameObject;
        settings.AboutPage = about.gameObject;
        BuildOptionsPage(p, rt, options, settings);
        BuildAboutPage(p, rt, about);
        MenuUi.Label("Version", pt, new Vector2(400, -278), new Vector2(180, 28), "v" + rt.appVersion, 16, MenuUi.Muted, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Fills the options page from top to bottom, one column after the other. Only the quality
    /// buttons are handed to settings; audio, aim, kill camera and language each have components of
    /// their own, created here.
    /// </summary>
    static void BuildOptionsPage(MenuParts p, Runtime rt, RectTransform page, Settings1 settings)
    {
        // --- audio, left column
        var audio = MenuUi.Label("Text_TtlAudio", page, new Vector2(-250, 170), new Vector2(300, 44), MenuUi.English(K.Audio), 30, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        p.texts.Text_TtlAudio = audio;

        var sounds = new GameObject("Sounds");
        sounds.transform.SetParent(page, false);
        sounds.AddComponent<MenuSoundsLink>();
        sounds.AddComponent<Sounds>();

        // Built without a click action because the SoundManager it has to switch does not exist
        // yet; the listener is added further down.
        var track = MenuUi.Button("Btn_Sound", page, new Vector2(-90, 170), new Vector2(112, 50), MenuUi.Green, null);
        // The lookup depends on the button having a child named Gloss; if that child is renamed or
        // dropped, building this page throws.
        Child(track.transform, "Gloss").SetActive(false);
        // The knob starts at KnobOnX, the "on" side, which agrees with the "On" text beside it.
        var knob = UIFactory.CreateImage("Knob", track.transform, new Vector2(SoundManager.KnobOnX, 0), new Vector2(42, 42), Color.white, UiArt.Circle(64));
        knob.raycastTarget = false;
        // ends short of the quality column; a long word ("Activado") is made smaller, not cut
        var state = MenuUi.Label("State", page, new Vector2(8, 170), new Vector2(72, 40), "On", 22, MenuUi.Text, TextAnchor.MiddleLeft);
        MenuUi.ShrinkToFit(state, 13);

        (Slider slider, Text pct) Row(string key, float y, out Text label)
        {
            // One slider row: caption, slider from 0 to 1 and a reading on the right. The key
            // serves both as English caption and as part of the object names. The slider starts at
            // 1 to match the "100%" text, and the label goes out to the caller, which registers it
            // for translation.
            label = MenuUi.Label("Text_" + key, page, new Vector2(-330, y), new Vector2(160, 40), MenuUi.English(key), 24, MenuUi.Text, TextAnchor.MiddleLeft);
            var sl = UIFactory.CreateSlider("Slider_" + key, page, new Vector2(-185, y), new Vector2(190, 16), Slider.Direction.LeftToRight, 0f, 1f, 1f,
                new Color(1, 1, 1, 0.15f), MenuUi.Gold, Color.white);
            sl.handleRect!.GetComponent<Image>()!.sprite = UiArt.Circle(64);
            sl.handleRect.sizeDelta = new Vector2(30, 30);
            // Found by name, so it relies on the slider having a child called Background.
            var bg = sl.transform.Find("Background")!.GetComponent<Image>()!;
            bg.sprite = UiArt.RoundedRect(6); bg.type = Image.Type.Sliced;
            var fill = sl.fillRect!.GetComponent<Image>()!;
            fill.sprite = UiArt.RoundedRect(6); fill.type = Image.Type.Sliced;
            // right-aligned short of the right column, so a long reading never touches its headings
            var pc = MenuUi.Label("Pct_" + key, page, new Vector2(-10, y), new Vector2(90, 40), "100%", 22, MenuUi.Muted, TextAnchor.MiddleRight);
            return (sl, pc);
        }
        var (soundSlider, soundPct) = Row(K.Sound, 90, out var soundLabel);
        var (musicSlider, musicPct) = Row(K.Music, 30, out var musicLabel);
        p.texts.Text_Sound = soundLabel;
        p.texts.Text_Music = musicLabel;

        // Carries both SoundManager and, further down, SoundSwitchLook.
        var mgrGo = new GameObject("SoundManager");
        mgrGo.transform.SetParent(page, false);
        var mgr = mgrGo.AddComponent<SoundManager>();
        mgr.Slider_Sound = soundSlider;
        mgr.Slider_Music = musicSlider;
        mgr.Text_SoundVol = soundPct;
        mgr.Text_MusicVol = musicPct;
        mgr.TargetImage = knob.gameObject;
        // The off position mirrors the on position around the centre of the track, so only KnobOnX
        // has to change if the track is resized.
        mgr.TargetPosInDir = -SoundManager.KnobOnX;
        // The handler is told first, then the switch itself is turned.
        track.onClick.AddListener(() => { H(p).Btn_SoundClick(); mgr.SwitchBtn(); });
        // The new value is dropped because SetVolume_Sound takes no argument. The null check lets
        // the slider move without an error while no Sounds script is registered; the music slider
        // works the same way.
        soundSlider.onValueChanged.AddListener(_ => Sounds.myScript?.SetVolume_Sound());
        musicSlider.onValueChanged.AddListener(_ => Sounds.myScript?.SetVolume_Music());
        // --- aim, under the audio: mouse-look sensitivity and invert-Y
        // the label is longer than the audio ones: it sits over its slider rather than beside it
        var (aimSlider, aimValue) = Row(K.AimSensitivity, -60, out var aimLabel);
        aimLabel.gameObject.AddComponent<setLanguageText>().txtAttribute = K.AimSensitivity;
        // as wide as the column allows, up to the language flags
        var aimRect = (RectTransform)aimLabel.transform;
        aimRect.sizeDelta = new Vector2(460, 34);
        // The position is that of the centre: a left edge at -410 plus half of the 460 width gives
        // -180. The right edge is then at 50, short of the first flag, which starts at 100 - 28 =
        // 72. The y of -22 lifts the label above its slider at -60.
        aimRect.anchoredPosition = new Vector2(-410 + 230, -22);
        MenuUi.ShrinkToFit(aimLabel, 16);
        // Once the pivot is moved to the left edge below, x = -410 means the left end of the row
        // and not its middle, so the toggle lines up with the aim label and also ends at 50.
        var invert = UIFactory.CreateToggle("Toggle_InvertY", page, new Vector2(-410, -105), new Vector2(460, 36), MenuUi.English(K.InvertY), false, 24);
        ((RectTransform)invert.transform).pivot = new Vector2(0f, 0.5f);
        var invertLabel = invert.GetComponentInChildren<Text>()!;
        MenuUi.ShrinkToFit(invertLabel, 16);
        invertLabel.gameObject.AddComponent<setLanguageText>().txtAttribute = K.InvertY;
        invertLabel.raycastTarget = true; // the words toggle it too, not only the box
        var aim = page.gameObject.AddComponent<AimSettings>();
        aim.Slider_Sensitivity = aimSlider;
        aim.Text_Sensitivity = aimValue;
        aim.Toggle_InvertY = invert;

        // Gets the switch, the track image and the state text, so that the look of the track can
        // follow the SoundManager.
        var look = mgrGo.AddComponent<SoundSwitchLook>();
        look.panel = mgr;
        look.track = track.image!;
        look.state = state;

        // --- quality, right column
        MenuUi.Keyed(K.Quality, page, new Vector2(230, 170), new Vector2(360, 44), 30, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        // Makes one quality button with a hidden marker on it. The marker is a frame with a dot as
        // its child, so one SetActive shows both. Neither takes pointer hits, which leaves the
        // button underneath clickable.
        GameObject Choice(string key, float x, Action act, out GameObject marker)
        {
            var b = MenuUi.Button("Btn_" + key, page, new Vector2(x, 112), new Vector2(124, 48), MenuUi.Slate, () => { Sound_Manager.PlayIfPresent(s => s.Sound_Button); act(); }, key, fontSize: 22);
            var m = UIFactory.CreateImage(key + "Dis", b.transform, Vector2.Zero, new Vector2(124, 48), MenuUi.Gold, UiArt.RoundedRect(22, 4));
            m.type = Image.Type.Sliced;
            m.raycastTarget = false;
            var dot = UIFactory.CreateImage("Dot", m.transform, new Vector2(0, -32), new Vector2(12, 12), MenuUi.Gold, UiArt.Circle(32));
            dot.raycastTarget = false;
            m.gameObject.SetActive(false);
            marker = m.gameObject;
            return b.gameObject;
        }
        // The out argument writes the marker straight into the matching Dis field. The buttons
        // stand 140 apart and are 124 wide, which leaves gaps of 16.
        settings.Low = Choice(K.Low, 110, settings.OnLow, out settings.LowDis);
        settings.Medium = Choice(K.Medium, 250, settings.OnMedium, out settings.MediumDis);
        settings.High = Choice(K.High, 390, settings.OnHigh, out settings.HighDis);

        // --- kill camera, left column under the aim rows
        var killCamTitle = MenuUi.Keyed(K.KillCam, page, new Vector2(-180, -152), new Vector2(440, 40), 28, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        MenuUi.ShrinkToFit(killCamTitle, 18);
        var killCam = page.gameObject.AddComponent<KillCamSetting>();
        var chosenMarks = new GameObject[3];
        // The position in this array is the mode number given to Choose and also the index into
        // chosenMarks: 0 is every, 1 is last, 2 is never. Reordering the keys would change what
        // each button selects.
        string[] camKeys = { K.KillCamEvery, K.KillCamLast, K.KillCamNever };
        for (int i = 0; i < 3; i++)
        {
            // A copy for each pass; a callback that captured i would send 3 for every button once
            // the loop has ended.
            int mode = i;
            var b = MenuUi.Button("Btn_" + camKeys[i], page, new Vector2(-330 + i * 140, -200), new Vector2(132, 48), MenuUi.Slate,
                () => { Sound_Manager.PlayIfPresent(s => s.Sound_Button); killCam.Choose(mode); }, camKeys[i], fontSize: 20);
            var m = UIFactory.CreateImage(camKeys[i] + "Dis", b.transform, new Vector2(0, -32), new Vector2(12, 12), MenuUi.Gold, UiArt.Circle(32));
            m.raycastTarget = false;
            m.gameObject.SetActive(false);
            chosenMarks[i] = m.gameObject;
        }
        killCam.Chosen = chosenMarks;

        // --- language, right column
        var lang = MenuUi.Label("Text_TtlLangu", page, new Vector2(230, 40), new Vector2(360, 44), MenuUi.English(K.Language), 30, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        p.texts.Text_TtlLangu = lang;
        var current = UIFactory.CreateImage("CurrentFlag", page, new Vector2(440, 40), new Vector2(54, 36), Color.white, FlagArt.For("English"));
        current.raycastTarget = false;
        // Receives the flag image and all the flag sprites in table order, so the picture can be
        // swapped when the language changes.
        var obs = current.gameObject.AddComponent<ImageObserver>();
        obs.targetImg = current;
        obs.sourceSprites = FlagArt.AllInTableOrder();

        var go = new GameObject("LanguageScript");
        go.transform.SetParent(page, false);
        var flags = go.AddComponent<LanguageScript>();
        // The order of this array numbers the languages: buttons, flagObjects and names all share
        // it.
        var names = LanguageTable.Languages.ToArray();
        var flagObjects = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Sel_Language is given a number counted from 1, while the arrays count from 0. As a
            // local of the loop body, it also stays fixed for its callback.
            int n = i + 1;
            // Six flags to a row, 66 apart, with rows 78 apart. For i = 7 the column is 1 and the
            // row is 1, giving x = 166 and y = -100.
            float fx = 100 + (i % 6) * 66, fy = -22 - (i / 6) * 78;
            var b = UIFactory.CreateButton("Flag_" + names[i], page, new Vector2(fx, fy), new Vector2(56, 38), null, Color.white, 14, FlagArt.For(names[i]));
            b.onClick.AddListener(() => { Sound_Manager.PlayIfPresent(s => s.Sound_Button); flags.Sel_Language(n); });
            var cap = MenuUi.Label("Name", b.transform, new Vector2(0, -30), new Vector2(72, 20), Short(names[i]), 13, MenuUi.Muted);
            flagObjects[i] = b.gameObject;
        }
        flags.MyFlags = flagObjects;
        flags.Languages = names;
        // A saved choice wins; the system language is used only when no key has been stored.
        string chosen = rt.prefs.HasKey(GlobalVariables.selectedLanguage) ? rt.prefs.GetString(GlobalVariables.selectedLanguage) : languageSetup.SystemLanguage();
        // Adding 1 turns the table index into the same numbering the flag buttons use, so index 0
        // selects flag 1.
        flags.SelectedFlag = LanguageTable.ChooseLanguage(chosen) + 1;
        // the chosen flag stays lit when another is picked later: the script dims the others itself
    }

    /// <summary>
    /// Gives the small caption under a flag, which is only 72 wide. It is for display alone: flags
    /// and preferences keep using the table's own names. A name without an entry is returned
    /// unchanged.
    /// </summary>
    static string Short(string language) => language switch
    {
        "SaudiArabia" => "Arabic",
        "Thailand" => "Thai",
        "Portuguese" => "Português",
        "Japanese" => "Japanese",
        _ => language,
    };

    /// <summary>
    /// Finds a child by name and throws if there is none, since the ! only silences the compiler's
    /// null warning.
    /// </summary>
    static GameObject Child(Transform parent, string child) => parent.Find(child)!.gameObject;

    static void BuildAboutPage(MenuParts p, Runtime rt, RectTransform page)
    {
        var head = MenuUi.Label("Text_TtlAbt2", page, new Vector2(-200, 170), new Vector2(520, 44), "SAURIAN SIGHTS", 30, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        var text = MenuUi.Keyed(K.AboutText, page, new Vector2(-150, 80), new Vector2(620, 130), 22, MenuUi.Text, TextAnchor.UpperLeft);
        var ct = MenuUi.Label("Text_TtlCredits", page, new Vector2(-200, -30), new Vector2(520, 40), MenuUi.English(K.Credits), 28, MenuUi.Gold, TextAnchor.MiddleLeft, true);
        p.texts.Text_TtlCredits = ct;
        // The five roles form one label with a line each, so the label table gets them as a single
        // text, Text_Credits, and has to write all the lines together.
        var roles = MenuUi.Label("Text_Credits", page, new Vector2(-300, -130), new Vector2(300, 150),
            string.Join("\n", MenuUi.English(K.GameDeveloper), MenuUi.English(K.GameDesigner), MenuUi.English(K.Sound), MenuUi.English(K.Testing), MenuUi.English(K.Video)),
            20, MenuUi.Text, TextAnchor.UpperLeft);
        roles.lineSpacing = 1.15f;
        p.texts.Text_Credits = roles;
        // one team for every role: named once, beside the middle of the list, after a bracket
        var bracket = MenuUi.Label("CreditBracket", page, new Vector2(-140, -130), new Vector2(30, 150), "}", 96, MenuUi.Muted.WithAlpha(0.5f), TextAnchor.MiddleCenter);
        // Holds both forms of the bracket, so that it can be turned when the text direction
        // changes.
        var turned = bracket.gameObject.AddComponent<DirectionalText>();
        turned.target = bracket;
        turned.leftToRight = "}";
        turned.rightToLeft = "{";
        var names = MenuUi.Label("CreditNames", page, new Vector2(70, -130), new Vector2(300, 150), MenuUi.English(K.Team),
            22, MenuUi.Muted, TextAnchor.MiddleLeft);
        // Keeps the team name tied to its key; with lines set to 1 it stands once, not once per
        // role.
        var rep = names.gameObject.AddComponent<RepeatedKeyText>();
        rep.key = K.Team;
        rep.lines = 1;
        rep.target = names;

        MenuUi.Icon("Logo", page, new Vector2(270, 40), 200, UiArt.Icon.Crosshair, MenuUi.Gold.WithAlpha(0.85f));
        // no quick language list here: the options page's flags choose among every language and keep the choice
    }
}
