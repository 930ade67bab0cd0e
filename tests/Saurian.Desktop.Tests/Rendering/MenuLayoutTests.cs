/*
 * Checks that menu screens lay out cleanly in each language. A theory starts a Runtime, opens a
 * settings page or the purchase question, and hands it to AssertFitsAtEveryWindow, which resizes
 * the screen, runs frames and gathers what LayoutProblems yields. LayoutProblems first boxes the
 * controls and the texts, then holds them against the panel, against their owners and against each
 * other. One test spoils two labels on purpose, so a checker that had gone blind would fail. A
 * runtime must have its measurer, language and scenes set before a scene is loaded.
 */
using System.Numerics;
using Saurian.Desktop.Rendering;
using Saurian.Desktop.Rendering.Fonts;
using Saurian.Engine;
using Saurian.Game;
using Saurian.Game.Content;
using Saurian.Game.Localisation;

namespace Saurian.Desktop.Tests.Rendering;

/// <summary>
/// Lays the settings' options page and the purchase question out in every language at three window sizes, measured with the
/// installed fonts the game draws with, and looks for texts that run into each other or into a
/// control, texts cut short, and anything outside the settings panel.
/// </summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Built on first use, then shared by the runtime's own layout and by LayoutProblems, so both
    /// measure with the same widths. A null from FontMetrics.For becomes an exception: without a
    /// font the tests fail instead of passing unmeasured.
    /// </summary>
    static readonly Lazy<FontMetrics> Fonts = new(() =>
        FontMetrics.For(UiFonts.Plan(UiFonts.GameTexts())) ?? throw new InvalidOperationException("no TrueType interface font installed"));

    /// <summary>
    /// Two sizes of one shape (16:9) and a narrower one (4:3), so both scaling and a change of
    /// proportions are tried.
    /// </summary>
    static readonly (int w, int h)[] Windows = { (1280, 720), (1920, 1080), (1024, 768) };

    public static IEnumerable<object[]> Languages => LanguageTable.Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void Options_page_fits_without_overlaps(string language)
    {
        var rt = OpenSettings(language);
        AssertFitsAtEveryWindow(rt, language);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void About_page_fits_without_overlaps(string language)
    {
        var rt = OpenSettings(language);
        // The handler is called directly, not through a press. The frames run at each window size
        // then lay the page out before it is measured.
        rt.FindObjectOfType<Settings1>()!.OnAboutBtnClicked();
        AssertFitsAtEveryWindow(rt, language);
    }

    [Fact]
    public void The_check_sees_a_label_that_runs_into_its_neighbour_and_one_cut_short()
    {
        var rt = OpenSettings("English");
        // The label is found by its shown text or by its object name; First throws if neither
        // matches, so a renamed label breaks the test loudly.
        var label = rt.FindObjectsOfType<Text>().First(t => t.text == "Music" || t.gameObject.name == "Text_" + MenuTextKeys.Music);
        label.text = "A very long music label that cannot fit";
        // Overflow keeps the long text on one line that runs out over its neighbour. The quality
        // label keeps its own overflow mode, so there the extra words have to show up as lines
        // that do not fit.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var quality = rt.FindObjectsOfType<Text>().First(t => t.gameObject.name == "Text_" + MenuTextKeys.Quality);
        quality.text = "Quality of the picture on this machine, said at length in many words";
        rt.RunFrames(1, 1f / 60f);
        // LayoutProblems is a lazy iterator: without ToList it would first run inside the
        // assertions, after the runtime has been shut down.
        var problems = LayoutProblems(rt).ToList();
        rt.Shutdown();
        Assert.Contains(problems, p => p.Contains("A very long music label") && p.Contains("overlaps"));
        Assert.Contains(problems, p => p.Contains("Quality of the picture") && p.Contains("cut short"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_purchase_question_fits_its_panel(string language)
    {
        var rt = NewRuntime(language);
        rt.prefs.SetInt(MyGamePrefs.TotalScore, int.MaxValue);
        rt.scenes.LoadSceneImmediate(MenuScenes.GunSelection);
        rt.RunFrames(30, 1f / 60f);
        var shop = GunSel_Handler._instance!;
        // the longest name at the highest price
        int longest = Enumerable.Range(1, RifleTable.Count - 1).OrderByDescending(i => RifleTable.Rifles[i].Name.Length + RifleTable.Rifles[i].Price.ToString().Length).First();
        while (shop.mi_Gunindex < longest) shop.Btn_NextGun();
        // The loop above has stepped the shop to the chosen rifle. Name length and price digits
        // are added up, so a name of 10 letters at 5000 scores 14; index 0 is left out of the
        // search.
        shop.Btn_SelectGun();
        rt.RunFrames(30, 1f / 60f);
        // Inactive texts and controls are skipped by LayoutProblems, so a question that never
        // opened could pass the layout check with nothing measured.
        Assert.True(shop.confirm!.isOpen);
        AssertFitsAtEveryWindow(rt, language, "Canvas_GunSel/BuyConfirm/Box");
    }

    /// <summary>Lays the open screen out at each window size and fails with every problem found; ends the runtime.</summary>
    static void AssertFitsAtEveryWindow(Runtime rt, string language, string panel = "Canvas_Settings/Panel")
    {
        // Problems of all sizes are gathered before failing, so one run shows the whole picture
        // for a language.
        var problems = new List<string>();
        foreach (var (w, h) in Windows)
        {
            rt.screen.width = w;
            rt.screen.height = h;
            // The new size takes effect only as frames run; measuring straight after the
            // assignment would see the old layout.
            rt.RunFrames(2, 1f / 60f);
            foreach (var p in LayoutProblems(rt, panel)) problems.Add($"{w}x{h}: {p}");
        }
        // Shut down before the assertion, so that a failing language also ends its runtime.
        rt.Shutdown();
        Assert.True(problems.Count == 0, language + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The fixed clock and system language keep the result independent of the machine and the day.
    /// Both are static, so they stay set after this runtime ends. The caller loads a scene and
    /// shuts the runtime down.
    /// </summary>
    static Runtime NewRuntime(string language)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        DailyBonusScript.Clock = () => new DateTime(2026, 3, 10, 9, 30, 0);
        languageSetup.SystemLanguage = () => "English";
        rt.ui.textMeasurer = Fonts.Value;
        rt.prefs.SetString(GlobalVariables.selectedLanguage, language);
        BootScenes.Register(rt);
        MenuScenes.Register(rt);
        return rt;
    }

    /// <summary>
    /// Does the setup of NewRuntime, adds the preferences of a returning player, then goes through
    /// the menu to the settings. The runtime comes back still running, and the caller has to end
    /// it.
    /// </summary>
    static Runtime OpenSettings(string language)
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        DailyBonusScript.Clock = () => new DateTime(2026, 3, 10, 9, 30, 0);
        languageSetup.SystemLanguage = () => "English";
        rt.ui.textMeasurer = Fonts.Value;
        var prefs = rt.prefs;
        // a returning player: no pop-up over the menu
        prefs.SetInt(GlobalVariables.welcomeDone, 1);
        prefs.SetString(GlobalVariables._dailyBonusStrin, DailyBonusScript.WriteDate(DailyBonusScript.Today));
        prefs.SetInt(GlobalVariables._dailyBonusDaysCount, 1);
        prefs.SetInt(GlobalVariables._dailyBonusClaimed, 1);
        prefs.SetString(GlobalVariables.selectedLanguage, language);
        BootScenes.Register(rt);
        MenuScenes.Register(rt);
        rt.scenes.LoadSceneImmediate(MenuScenes.Menu);
        // 40 frames of 1/60 s give the menu about 0.67 s before its button is used; the 90 after
        // the click make 1.5 s.
        rt.RunFrames(40, 1f / 60f);
        Menu_Handler._instance!.Btn_SettingsClick();
        rt.RunFrames(90, 1f / 60f); // the panel's entrance has played out
        // Guards the tests against measuring a settings page that did not open.
        Assert.True(Menu_Handler._instance.Canvas_Settings.GetComponent<Canvas>()!.enabled);
        // a right-to-left language is checked as it is shown: mirrored
        Assert.Equal(LanguageTable.IsRightToLeft(LanguageTable.ChooseLanguage(language)), rt.ui.rightToLeft);
        return rt;
    }

    /// <summary>
    /// A named screen rectangle. The owner is set for texts only: the nearest control or picture
    /// that holds the text, or null for a text standing free. Owner and text are not reported as
    /// overlapping.
    /// </summary>
    sealed class Box
    {
        public required string name;
        public required GameObject go;
        public Rect rect;
        public Box? owner;
    }

    /// <summary>Every fault of the settings panel as shown now, one line each.</summary>
    static IEnumerable<string> LayoutProblems(Runtime rt, string panelPath = "Canvas_Settings/Panel")
    {
        var m = Fonts.Value;
        // The path must name an existing object: a wrong one throws here and does not pass as a
        // panel without problems.
        var panel = (RectTransform)rt.Find(panelPath)!.transform;
        var panelRect = panel.GetScreenRect();

        // controls: whatever takes a press, and pictures that stand on their own
        var controls = new List<Box>();
        foreach (var s in panel.GetComponentsInChildren<Selectable>())
        {
            if (!s.isActiveAndEnabled) continue;
            var r = ((RectTransform)s.transform).GetScreenRect();
            // A handle can stick out of the slider's own rectangle, so the control's box is
            // widened to cover both.
            if (s is Slider sl && sl.handleRect != null) r = Union(r, sl.handleRect.GetScreenRect());
            controls.Add(new Box { name = "control " + s.gameObject.name, go = s.gameObject, rect = r });
        }
        foreach (var img in panel.GetComponentsInChildren<Image>())
        {
            // The panel's own background would overlap everything on it, and a nearly invisible
            // picture disturbs nobody.
            if (!img.isActiveAndEnabled || img.gameObject == panel.gameObject || img.color.a < 0.05f) continue;
            var rtf = (RectTransform)img.transform;
            if (rtf.anchorMin != rtf.anchorMax) continue; // stretched over its parent: an edge or a shade
            // Pictures on or below a Selectable are part of that control, which is already in the
            // list.
            if (img.GetComponent<Selectable>() != null || img.GetComponentInParent<Selectable>() != null) continue;
            if (img.GetComponentsInChildren<Text>().Length > 0) continue; // a tab's chosen look carries its label
            controls.Add(new Box { name = "picture " + img.gameObject.name, go = img.gameObject, rect = rtf.GetScreenRect() });
        }

        var texts = new List<Box>();
        foreach (var t in panel.GetComponentsInChildren<Text>())
        {
            if (!t.isActiveAndEnabled || t.text.Trim().Length == 0 || t.color.a < 0.05f) continue;
            var tr = (RectTransform)t.transform;
            var layout = t.GetLayout(m);
            var local = tr.rect;
            var full = new TextLayout();
            // Wraps the text again at the font size the layout settled on, with the box's width
            // but no height given. If that takes 3 lines and the layout kept 2, a line is missing
            // on the screen.
            TextWrapper.Wrap(full, t.text, m, layout.fontSize, t.lineSpacing, t.bold, local.width, t.horizontalOverflow == HorizontalWrapMode.Wrap);
            if (full.lines.Count > layout.lines.Count)
                yield return $"\"{t.text}\" is cut short: {full.lines.Count} lines at {layout.fontSize} px in a box of {local.height:0} for {layout.lines.Count}";
            // The ink, not the text's rectangle, is compared later: a rectangle is often larger
            // than the words in it.
            var ink = Ink(layout, local, t.displayedAlignment, tr.GetScreenMatrix());
            var box = new Box { name = $"\"{t.text.Replace('\n', ' ')}\"", go = t.gameObject, rect = ink };
            // the control or labelled picture the text belongs to
            for (var a = t.transform.parent; a != null && box.owner == null; a = a.parent)
                box.owner = controls.FirstOrDefault(c => c.go.transform == a);
            if (box.owner == null)
            {
                // A parent picture that was left out of the controls, such as a stretched one,
                // still bounds its caption. Its box is made for this text alone and is not in the
                // controls list, so it takes part only in the run-out check below.
                var holder = t.transform.parent?.GetComponent<Image>();
                if (holder != null && holder.transform != panel) box.owner = new Box { name = holder.gameObject.name, go = holder.gameObject, rect = ((RectTransform)holder.transform).GetScreenRect() };
            }
            texts.Add(box);
        }

        foreach (var b in texts.Concat(controls))
            if (!Inside(b.rect, panelRect)) yield return $"{b.name} leaves the panel ({Show(b.rect)} outside {Show(panelRect)})";
        // A text whose own rectangle already reaches outside its owner is passed over; a text
        // without ink counts as inside.
        foreach (var t in texts)
        {
            // a caption laid out within its control stays within it
            if (t.owner != null && Inside(((RectTransform)t.go.transform).GetScreenRect(), t.owner.rect) && !Inside(t.rect, t.owner.rect))
                yield return $"{t.name} runs out of {t.owner.name} ({Show(t.rect)} in {Show(t.owner.rect)})";
        }
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].rect, texts[j].rect)) yield return $"{texts[i].name} overlaps {texts[j].name}";
        // The owner is only the nearest control, so IsUnder also excuses controls further up that
        // contain the text.
        foreach (var t in texts)
            foreach (var c in controls)
                if (!ReferenceEquals(t.owner, c) && !IsUnder(t.go, c.go) && Overlap(t.rect, c.rect)) yield return $"{t.name} overlaps {c.name}";
        // Either control may contain the other, since the list order says nothing about nesting;
        // hence both IsUnder calls.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (!IsUnder(controls[i].go, controls[j].go) && !IsUnder(controls[j].go, controls[i].go) && Overlap(controls[i].rect, controls[j].rect))
                    yield return $"{controls[i].name} overlaps {controls[j].name}";
    }

    /// <summary>The lines' boxes (their width, a line's height each) on the screen.</summary>
    static Rect Ink(TextLayout l, Rect r, TextAnchor align, Matrix4x4 toScreen)
    {
        // The limits start inverted so the first inked line replaces them. If no line has any
        // width, x0 stays above x1 and an empty rectangle is returned, which Overlap and Inside
        // both let pass.
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < l.lines.Count; i++)
        {
            if (l.widths[i] <= 0f) continue;
            var o = l.LineOrigin(i, r, align);
            // y grows upwards here: a line whose top is at 100 with a line height of 20 covers 80
            // to 100.
            float left = r.x + o.X, top = r.y + o.Y;
            x0 = MathF.Min(x0, left); x1 = MathF.Max(x1, left + l.widths[i]);
            y0 = MathF.Min(y0, top - l.lineHeight); y1 = MathF.Max(y1, top);
        }
        if (x0 > x1) return default;
        // Two opposite corners are enough for a matrix that moves, scales or flips; a flip swaps
        // them, so they are sorted again.
        var a = Vector3.Transform(new Vector3(x0, y0, 0), toScreen);
        var b = Vector3.Transform(new Vector3(x1, y1, 0), toScreen);
        return MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// The walk starts at the child itself, so an object counts as being under itself.
    /// </summary>
    static bool IsUnder(GameObject child, GameObject parent)
    {
        for (var t = child.transform; t != null; t = t.parent) if (t == parent.transform) return true;
        return false;
    }

    // half a pixel of slack: boxes that only touch do not overlap
    static bool Overlap(Rect a, Rect b) =>
        a.width > 0 && b.width > 0 && a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    /// <summary>
    /// The slack works outwards here: a box 0.4 px over the edge still passes, one 0.6 px over does
    /// not. An empty box is inside by definition.
    /// </summary>
    static bool Inside(Rect a, Rect outer) =>
        a.width <= 0 || (a.xMin >= outer.xMin - 0.5f && a.xMax <= outer.xMax + 0.5f && a.yMin >= outer.yMin - 0.5f && a.yMax <= outer.yMax + 0.5f);

    static Rect Union(Rect a, Rect b) => MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    /// <summary>
    /// Turns corners into position and size: (10, 20, 50, 60) becomes a rectangle at 10,20 of
    /// 40x40.
    /// </summary>
    static Rect MinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    /// <summary>
    /// Rounded to whole pixels, so the edges in a message can look equal although the check found
    /// them more than half a pixel apart.
    /// </summary>
    static string Show(Rect r) => $"[{r.xMin:0},{r.yMin:0} {r.width:0}x{r.height:0}]";
}
