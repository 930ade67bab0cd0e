/*
 * Builds the hunt's user interface from code and hands back the objects that other code has to
 * drive. Build creates one Parts, passes it through four steps that each make a canvas and store
 * their references in it, then adds the results panel and calls HuntPops. The steps read nothing
 * from one another; the links are made by component fields set here and by click handlers that
 * look up PlayAreaManager or GameManager when pressed. Several elements start hidden, disabled or
 * inactive and wait for other code to show them.
 */
namespace Saurian.Game.Content;

/// <summary>Builds the hunt display, the minimap, the tutorial and the objective canvas (1280×720 reference).</summary>
public static class HuntHud
{
    /// <summary>
    /// The fields are empty until the Build steps assign them; all of them have been assigned by
    /// the time Build returns.
    /// </summary>
    public sealed class Parts
    {
        public GameObject PlayArea, Map, Tutorial, Objective, ScopeOverlay;
        public Transform ObjectiveList;
        public PlayAreaManager Manager;
        public TimerScript Timer;
        /// <summary>The warning while poachers' shots cost time.</summary>
        public GameObject UnderFire;
        public Slider ZoomSlider;
        public ShowZoomValue ZoomLabel;
        public Button FireButton, ZoomButton, TargetButton, InfraredButton, PauseButton, HuntButton;
        public Help_Handler Help;
        public UI_Handler Results;
        public HitFeedback HitFeedback;
    }

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets must point inwards: from
    /// TopRight both x and y are negative, as in (-60, -60) for the target button.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomRight = new(1f, 0f), Right = new(1f, 0.5f), Top = new(0.5f, 1f);
    static readonly Color Panel = new(0.05f, 0.07f, 0.06f, 0.72f);
    static readonly Color Gold = new(1f, 0.82f, 0.3f);

    static Text Label(string name, Transform p, Vector2 pos, Vector2 size, string s, int fs, Color c, TextAnchor a = TextAnchor.MiddleCenter, Vector2? anchor = null, bool bold = true, bool outline = true)
    {
        var t = UIFactory.CreateText(name, p, pos, size, s, fs, c, a, anchor);
        if (bold) t.fontStyle = FontStyle.Bold;
        // The dark outline keeps light text readable over a bright scene.
        if (outline) t.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.8f);
        return t;
    }

    /// <summary>
    /// Builds a circle with an icon six tenths of its size: 84 gives 50.4. The child must keep the
    /// name "Icon", because BuildPlayArea finds the target button's picture by it.
    /// </summary>
    static Button RoundButton(string name, Transform p, Vector2 pos, float size, UiArt.Icon icon, Color bg, Vector2 anchor, Action? click)
    {
        var b = UIFactory.CreateButton(name, p, pos, new Vector2(size, size), null, bg, 24, UiArt.Circle(96), anchor);
        var ic = UIFactory.CreateImage("Icon", b.transform, Vector2.Zero, new Vector2(size * 0.6f, size * 0.6f), Color.white, UiArt.IconSprite(icon));
        // The icon stays out of hit testing, so the press lands on the round button behind it.
        ic.raycastTarget = false;
        // A null click leaves the button without a listener; the caller then adds its own listener
        // or a component that handles the press.
        if (click != null) b.onClick.AddListener(click);
        return b;
    }

    /// <summary>
    /// Each call makes a new Parts and new canvases and does not look for earlier ones, so calling
    /// it again without removing the first set would leave two displays.
    /// </summary>
    public static Parts Build(Runtime rt, int theme)
    {
        var parts = new Parts();
        BuildPlayArea(parts);
        BuildMap(parts);
        BuildTutorial(parts);
        BuildObjective(parts);
        parts.Results = HuntPanels.Results();
        HuntPops.Build();
        return parts;
    }

    static void BuildPlayArea(Parts parts)
    {
        var canvas = UIFactory.CreateCanvas("Canvas_PlayArea", 10);
        var c = canvas.transform;
        parts.PlayArea = canvas.gameObject;
        // The manager's pictures, texts and sprites are filled in step by step further down, so
        // code that runs at the moment it is added cannot count on them.
        var pa = canvas.gameObject.AddComponent<PlayAreaManager>();
        canvas.gameObject.AddComponent<InfraredView>();
        parts.Manager = pa;

        // scope: the lens picture in a square the screen's height, black beyond it
        var scope = UIFactory.CreateImage("Main_Scope", c, Vector2.Zero, new Vector2(720f, 720f), Color.white, ScopeReticles.Get(ReticleStyle.Duplex));
        scope.raycastTarget = false;
        // Four black blocks close the view round the 720-unit lens. The side ones are 2000 wide
        // and centred at 1360, so they start exactly at the lens edge, 360, and reach 2360; the
        // top and bottom ones are 800 wide and overlap them by 40 on each side. As children of the
        // scope they appear and vanish with it.
        foreach (var (pos, size) in new[] { (new Vector2(-1360f, 0f), new Vector2(2000f, 3000f)), (new Vector2(1360f, 0f), new Vector2(2000f, 3000f)),
                     (new Vector2(0f, 1360f), new Vector2(800f, 2000f)), (new Vector2(0f, -1360f), new Vector2(800f, 2000f)) })
            UIFactory.CreateImage("Housing", scope.transform, pos, size, Color.black).raycastTarget = false;
        scope.gameObject.SetActive(false);
        parts.ScopeOverlay = scope.gameObject;

        var cross = UIFactory.CreateImage("Crosshair", c, Vector2.Zero, new Vector2(44f, 44f), new Color(1f, 1f, 1f, 0.7f), UiArt.IconSprite(UiArt.Icon.Crosshair));
        cross.raycastTarget = false;
        cross.gameObject.AddComponent<ScopeCrosshair>().Scope = scope.gameObject;

        // The zero size is only a start: StretchToParent makes the picture fill the canvas. A
        // picture this large must stay out of hit testing, or it could take presses meant for the
        // buttons.
        pa.im_BloodEffect = UIFactory.CreateImage("BloodEffect", c, Vector2.Zero, Vector2.Zero, Color.white, HuntArt.BloodEdges);
        ((RectTransform)pa.im_BloodEffect.transform).StretchToParent();
        pa.im_BloodEffect.raycastTarget = false;
        // Switched off from the start, so no red edges show until other code enables the image.
        pa.im_BloodEffect.enabled = false;
        pa.im_BloodEffect.gameObject.AddComponent<AlphaScript>();

        // countdown and the aimed creature
        var timerBg = UIFactory.CreateImage("TimerBG", c, new Vector2(0f, -36f), new Vector2(150f, 46f), Panel, UiArt.RoundedRect(), Top);
        timerBg.raycastTarget = false;
        var timer = Label("TimerText", timerBg.transform, Vector2.Zero, new Vector2(150f, 46f), "00:00", 32, Color.white);
        var ts = canvas.gameObject.AddComponent<TimerScript>();
        ts.TimerText = timer;
        parts.Timer = ts;

        pa.DisplayName = Label("DisplayName", c, new Vector2(0f, -78f), new Vector2(420f, 30f), "", 22, Gold, TextAnchor.MiddleCenter, Top);
        pa.HealthBarBG = UIFactory.CreateImage("HealthBarBG", c, new Vector2(0f, -104f), new Vector2(300f, 20f), new Color(0f, 0f, 0f, 0.7f), UiArt.RoundedRect(6), Top);
        // The bar is 8 units smaller than its background each way, which leaves a 4-unit border.
        // As a Filled image it shows health through its fill amount, so its size need not change.
        pa.Health_Bar = UIFactory.CreateImage("Health_Bar", pa.HealthBarBG.transform, Vector2.Zero, new Vector2(292f, 12f), new Color(0.85f, 0.15f, 0.1f), UiArt.White);
        pa.Health_Bar.type = Image.Type.Filled;
        pa.Health_Bar.fillMethod = Image.FillMethod.Horizontal;
        pa.HealthBarBG.raycastTarget = pa.Health_Bar.raycastTarget = false;

        var underFire = Label("UnderFire", c, new Vector2(0f, -140f), new Vector2(520f, 40f), "UNDER FIRE!", 30, new Color(1f, 0.25f, 0.15f), TextAnchor.MiddleCenter, Top);
        // The penalty is read from PoacherCamp, so the caption follows a change of that constant.
        // The invariant culture keeps the number's format the same in every language; a penalty of
        // 5 would give "  -5 s".
        HuntText.Observe(underFire, ObserverTextKeys.HudUnderFire, suffix: "  -" + PoacherCamp.DefaultPenalty.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        underFire.gameObject.SetActive(false);
        parts.UnderFire = underFire.gameObject;

        pa.Shot_Name = Label("Shot_Name", c, new Vector2(0f, 52.2f), new Vector2(400f, 56f), "", 44, Gold);
        // hit marker ticks around the reticle and the kill's range-and-coins line under the caption
        var fbGo = UIFactory.CreateRect("HitFeedback", c, Vector2.Zero, new Vector2(80f, 80f));
        var fb = fbGo.gameObject.AddComponent<HitFeedback>();
        var ticks = new List<Image>();
        // One tick for each diagonal. Centred 17 units out on both axes and 9 wide, it covers 12.5
        // to 21.5, just inside the crosshair's half-width of 22.
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var tick = UIFactory.CreateImage("Tick", fbGo, new Vector2(x * 17f, y * 17f), new Vector2(9f, 9f), Color.white, UiArt.White);
            tick.raycastTarget = false;
            ticks.Add(tick);
        }
        fb.Ticks = ticks.ToArray();
        fb.Detail = Label("Shot_Detail", c, new Vector2(0f, 6f), new Vector2(400f, 34f), "", 26, Color.white);
        fb.Detail.raycastTarget = false;
        // The feedback needs the caption's transform, so Shot_Name has to exist before this point.
        fb.Caption = pa.Shot_Name.transform;
        parts.HitFeedback = fb;
        var fade = pa.Shot_Name.gameObject.AddComponent<AlphaScript>();
        fade.IsText = true;
        fade.AlphaValue = 0f;
        fade.TimeInSec = 1.4f;
        fade.Delay = 0.5f;

        // targets panel: slides in from the right edge. Its x positions (512 shown, 711 hidden) are
        // measured in a frame pinned to the right edge; frame offset and panel width are chosen so the
        // panel stands clear of the edge when shown and is wholly off the screen when hidden.
        // The frame is drawn 1.3 times larger, so the panel has room for names and still travels its own
        // width between the two positions (199 units, 259 pixels).
        const float panelWidth = 190f, frameScale = 1.3f;
        // The frame lands 801.8 units left of the screen's right edge. With the panel shown at x =
        // 512, its right side is at (512 + 95) × 1.3 = 789.1 in the frame, which leaves a gap of
        // 12.7. Changing the width or the scale moves the frame along with it.
        var rightFrame = UIFactory.CreateRect("RightFrame", c, new Vector2(-(711f - panelWidth / 2f) * frameScale - 1f, 0f), Vector2.Zero, Right);
        rightFrame.localScale = new Vector3(frameScale, frameScale, 1f);
        // Starts at 711, the hidden position, so the list is closed when the hunt begins.
        var panel = UIFactory.CreateImage("Obj_ShowTargets", rightFrame, new Vector2(711f, 110f), new Vector2(panelWidth, 290f), Panel, UiArt.RoundedRect());
        pa.Obj_ShowTargets = panel.gameObject;
        // the title keeps to the left, clear of the panel's button in the corner above
        HuntText.Observe(Label("Title", panel.transform, new Vector2(-10f, 120f), new Vector2(panelWidth - 40f, 34f), "TARGETS", 20, Gold, TextAnchor.MiddleLeft), ObserverTextKeys.HudTargets);
        var rows = panel.gameObject.AddComponent<TargetsPanel>();
        // These two arrays are created here, whereas the manager's own arrays are only filled, so
        // they must already exist with room for four slots and for Species.Count pictures.
        rows.SlotNames = new Text[4];
        rows.SlotTallies = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows sit at 70, 12, -46 and -104. A step of 58 with pictures 50 high leaves 8 units
            // between them, and the last one ends at -129, inside the panel's lower edge at -145.
            float y = 70f - i * 58f;
            // each row: the species' own side view, its name and killed/asked
            pa.TargetImages[i] = UIFactory.CreateImage("TargetSlot" + (i + 1), panel.transform, new Vector2(-56f, y), new Vector2(70f, 50f), new Color(1f, 1f, 1f, 0.08f), UiArt.RoundedRect(10));
            pa.TargetImages[i].type = Image.Type.Sliced;
            // CountSlot and TallySlot fill the same rectangle and both start disabled; enabling
            // both for one row would print one text over the other.
            pa.Target_Texts[i] = Label("CountSlot" + (i + 1), panel.transform, new Vector2(36f, y - 11f), new Vector2(106f, 26f), "", 22, Color.white, TextAnchor.MiddleLeft);
            pa.Target_Texts[i].enabled = false;
            rows.SlotNames[i] = Label("NameSlot" + (i + 1), panel.transform, new Vector2(36f, y + 12f), new Vector2(106f, 22f), "", 15, Gold, TextAnchor.MiddleLeft);
            // The name box is only 106 by 22, so long species names are shrunk to fit.
            rows.SlotNames[i].resizeTextForBestFit = true;
            rows.SlotNames[i].enabled = false;
            rows.SlotTallies[i] = Label("TallySlot" + (i + 1), panel.transform, new Vector2(36f, y - 11f), new Vector2(106f, 26f), "", 22, Color.white, TextAnchor.MiddleLeft);
            rows.SlotTallies[i].enabled = false;
        }
        // One picture and one counter are made for every species, indexed by species number. The
        // silhouettes are drawn on the first build and come from HuntArt's cache after that.
        for (int s = 0; s < Species.Count; s++)
        {
            // species not in the level stay parked beyond the panel's edge
            var park = new Vector2(1000f, 0f);
            // The 64 by 43 size keeps close to the 96 by 64 proportions of the silhouette sprite,
            // so the animal is not visibly stretched.
            pa.Main_Images[s] = UIFactory.CreateImage("Pic_" + SpeciesTable.Of(s).Prefix, panel.transform, park, new Vector2(64f, 43f), Color.white, HuntArt.SpeciesSilhouette(s));
            pa.Main_Images[s].raycastTarget = false;
            pa.TotalTargetTexts[s] = Label("Count_" + SpeciesTable.Of(s).Prefix, panel.transform, park, new Vector2(80f, 40f), "0", 28, Color.white);
        }

        // The order counts, because the manager holds these by position: 0 is the target symbol, 1
        // the cross.
        pa.Target_Symbol = new[] { UiArt.IconSprite(UiArt.Icon.Target), UiArt.IconSprite(UiArt.Icon.Close) };
        parts.TargetButton = RoundButton("Btn_Target", c, new Vector2(-60f, -60f), 84f, UiArt.Icon.Target, Panel, TopRight, null);
        // The manager is looked up at each press, not captured here, so the press reaches the
        // instance current at that moment and does nothing if there is none. The pause, zoom and
        // infrared buttons work the same way.
        parts.TargetButton.onClick.AddListener(() => PlayAreaManager._instance?.Btn_TargetClick());
        // RoundButton always gives its button an icon
        pa.Btn_Target = parts.TargetButton.transform.Find("Icon")!.GetComponent<Image>()!;
        parts.PauseButton = RoundButton("Btn_Pause", c, new Vector2(60f, -60f), 76f, UiArt.Icon.Pause, Panel, TopLeft, () => PlayAreaManager._instance?.Btn_PauseClick());

        parts.FireButton = RoundButton("Btn_Fire", c, new Vector2(-115f, 115f), 160f, UiArt.Icon.Bullet, new Color(0.75f, 0.12f, 0.08f, 0.85f), BottomRight, null);
        // No click listener is attached to this button; the FireButton component is there to
        // handle the press.
        parts.FireButton.gameObject.AddComponent<FireButton>();
        // The bottom row is spaced by hand: fire spans 35 to 195 units from the right edge, zoom
        // 252 to 348 and infrared 368 to 452. Check these spans when resizing any of the three.
        parts.ZoomButton = RoundButton("Btn_Zoom", c, new Vector2(-300f, 80f), 96f, UiArt.Icon.Zoom, Panel, BottomRight, () => PlayAreaManager._instance?.ZoomClick());
        // on the bottom row beside the zoom button: higher up it stood over targets on the horizon
        parts.InfraredButton = RoundButton("Btn_Infrared", c, new Vector2(-410f, 70f), 84f, UiArt.Icon.Eye, Panel, BottomRight, () => PlayAreaManager._instance?.Btn_InfraredClick());

        var ammo = Label("Ammo", c, new Vector2(-130f, 250f), new Vector2(200f, 34f), "", 24, Color.white, TextAnchor.MiddleCenter, BottomRight);
        canvas.gameObject.AddComponent<AmmoReadout>().Label = ammo;

        // zoom slider under the left thumb (the right thumb has the fire button): 0 = no scope, 1..10 = scope steps
        var Left = new Vector2(0f, 0.5f);
        // The slider is centred 150 below the middle of the left edge and is 280 high, so it ends
        // 10 below the middle, just under the zoom icon and the value text at y = 15.
        var slider = UIFactory.CreateSlider("ZoomSlider", c, new Vector2(64f, -150f), new Vector2(34f, 280f), Slider.Direction.BottomToTop, 0f, 10f, 0f,
            new Color(0.35f, 0.35f, 0.35f, 0.6f), new Color(1f, 0.78f, 0.25f, 0.9f), Color.white, Left);
        parts.ZoomSlider = slider;
        var zs = slider.gameObject.AddComponent<ZoomSlider>();
        zs.MySlider = slider;
        var lines = UIFactory.CreateImage("SliderLines", slider.transform, Vector2.Zero, new Vector2(10f, 270f), new Color(1f, 1f, 1f, 0.35f), UiArt.White);
        lines.type = Image.Type.Filled;
        lines.fillMethod = Image.FillMethod.Vertical;
        // The lines lie over the slider, so they must not take the drags meant for it.
        lines.raycastTarget = false;
        lines.gameObject.AddComponent<SliderLines>();
        var zl = Label("ZoomValue", c, new Vector2(150f, 15f), new Vector2(110f, 34f), "x 0", 26, Color.white, TextAnchor.MiddleLeft, Left);
        var szv = zl.gameObject.AddComponent<ShowZoomValue>();
        szv.Slider = slider;
        parts.ZoomLabel = szv;
        UIFactory.CreateImage("ZoomIcon", c, new Vector2(64f, 15f), new Vector2(36f, 36f), Color.white, UiArt.IconSprite(UiArt.Icon.Zoom), Left).raycastTarget = false;
        slider.gameObject.AddComponent<SniperSlider>();

        pa.Fail_Scratch = UIFactory.CreateImage("Fail_Scratch", c, Vector2.Zero, Vector2.Zero, Color.white, HuntArt.ClawScratch);
        ((RectTransform)pa.Fail_Scratch.transform).StretchToParent();
        // A Filled image with amount 0 draws nothing; raising the amount wipes the slashes in
        // vertically. It is also disabled, so other code has to both enable it and raise the fill.
        pa.Fail_Scratch.type = Image.Type.Filled;
        pa.Fail_Scratch.fillMethod = Image.FillMethod.Vertical;
        pa.Fail_Scratch.fillOrigin = 1;
        pa.Fail_Scratch.fillAmount = 0f;
        pa.Fail_Scratch.raycastTarget = false;
        pa.Fail_Scratch.enabled = false;
    }

    static void BuildMap(Parts parts)
    {
        var canvas = UIFactory.CreateCanvas("Canvas_Map", 9);
        parts.Map = canvas.gameObject;
        // The map covers 115 to 315 units below the top edge, which keeps it clear of the pause
        // button ending at 98.
        var frame = UIFactory.CreateImage("MapFrame", canvas.transform, new Vector2(130f, -215f), new Vector2(200f, 200f), new Color(0.05f, 0.1f, 0.05f, 0.6f), UiArt.Circle(128), TopLeft);
        frame.raycastTarget = false;
        // a picture of the ground round the player: east stays on the right whatever the language
        frame.rectTransform.mirror = UIMirror.Keep;
        // The ring is 6 units wider than the frame, so it stands out 3 units all round as a rim.
        UIFactory.CreateImage("MapRing", frame.transform, Vector2.Zero, new Vector2(206f, 206f), new Color(1f, 0.85f, 0.4f, 0.9f), UiArt.Ring(128, 5f)).raycastTarget = false;
        var map = frame.gameObject.AddComponent<MapCanvasController>();
        map.radarDistance = 160f;
        // The shape has to agree with the round frame picture above.
        map.mapShape = MapShape.Circle;
    }

    static void BuildTutorial(Parts parts)
    {
        var canvas = UIFactory.CreateCanvas("Canvas_Tuto", 20);
        var c = canvas.transform;
        parts.Tutorial = canvas.gameObject;
        var h = canvas.gameObject.AddComponent<Help_Handler>();
        parts.Help = h;
        var banner = UIFactory.CreateImage("Banner", c, new Vector2(0f, -160f), new Vector2(760f, 60f), Panel, UiArt.RoundedRect(), Top);
        banner.raycastTarget = false;
        h.Text_Help = Label("Text_Help", banner.transform, Vector2.Zero, new Vector2(740f, 56f), "", 28, Color.white);
        // All pointers share one cached hand sprite and stay out of hit testing, so the player can
        // still use the control underneath.
        Image Pointer(string n, Vector2 pos, Vector2 anchor)
        {
            var i = UIFactory.CreateImage(n, c, pos, new Vector2(90f, 90f), Color.white, HuntArt.Pointer, anchor);
            i.raycastTarget = false;
            return i;
        }
        h.im_Swipe = Pointer("im_Swipe", new Vector2(0f, -120f), new Vector2(0.5f, 0.5f));
        // The pointers do not follow the controls; each repeats its control's anchor with a fixed
        // offset. This one covers 105 to 195 below the top edge, just under the target button
        // ending at 102. Moving a control means moving its pointer too.
        h.im_Task = Pointer("im_Task", new Vector2(-70f, -150f), TopRight);
        h.im_Map = Pointer("im_Map", new Vector2(250f, -215f), TopLeft);
        h.im_Zoom = Pointer("im_Zoom", new Vector2(140f, -150f), new Vector2(0f, 0.5f));
        // Spans 225 to 315 above the bottom edge, over the fire button, whose top is at 195.
        h.im_Fire = Pointer("im_Fire", new Vector2(-130f, 270f), BottomRight);
        // The tutorial starts inactive, and whoever needs it activates the canvas through
        // Parts.Tutorial.
        canvas.gameObject.SetActive(false);
    }

    static void BuildObjective(Parts parts)
    {
        var canvas = UIFactory.CreateCanvas("Canvas_Objective", 15);
        var c = canvas.transform;
        parts.Objective = canvas.gameObject;
        var shade = UIFactory.CreateImage("Shade", c, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.45f));
        ((RectTransform)shade.transform).StretchToParent();
        var card = UIFactory.CreateImage("Card", c, new Vector2(0f, 20f), new Vector2(720f, 420f), new Color(0.08f, 0.1f, 0.08f, 0.92f), UiArt.RoundedRect(18));
        // The card reaches 210 units above and below its centre and is stacked by hand: title 145
        // to 195, typed text 10 to 130, objective list -70 to -10, button -185 to -115. A taller
        // block runs into its neighbour.
        HuntText.Observe(Label("Title", card.transform, new Vector2(0f, 170f), new Vector2(600f, 50f), "MISSION OBJECTIVE", 36, Gold), ObserverTextKeys.ObjectiveTitle);
        var typed = Label("Text_Show", card.transform, new Vector2(0f, 70f), new Vector2(620f, 120f), "", 30, Color.white, TextAnchor.MiddleCenter, null, false);
        var tw = canvas.gameObject.AddComponent<TypeWriter_CS>();
        // The text starts empty and belongs to the typewriter component, so anything written to it
        // directly can be overwritten.
        tw.Text_Show = typed;
        tw.LetterToLetterDelay = 0.035f;
        // Only an empty holder is made here; the objective entries are added by whoever uses
        // Parts.ObjectiveList.
        var list = UIFactory.CreateRect("Objectives", card.transform, new Vector2(0f, -40f), new Vector2(600f, 60f));
        parts.ObjectiveList = list;
        // Observe hands back the button it was given, which lets the creation, the translated
        // caption and the stored reference share one statement.
        parts.HuntButton = HuntText.Observe(UIFactory.CreateButton("Btn_Hunt", card.transform, new Vector2(0f, -150f), new Vector2(240f, 70f), "HUNT", new Color(0.8f, 0.45f, 0.1f), 34, UiArt.RoundedRect(16)), ObserverTextKeys.ObjectiveHunt);
        parts.HuntButton.onClick.AddListener(() => GameManager.myScript?.Btn_HuntClick());
        Label("Key", card.transform, new Vector2(200f, -150f), new Vector2(140f, 30f), "[Enter]", 18, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleCenter, null, false, false);
        canvas.gameObject.AddComponent<ObjectiveBackdrop>();
        // The hint hangs from the canvas, not the card, so it stays 40 units above the bottom edge
        // wherever the card is moved.
        var hint = Label("Hint", c, new Vector2(0f, 40f), new Vector2(1100f, 36f), "", 22, Color.yellow, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), false);
        hint.gameObject.AddComponent<HintManager>();
    }
}
