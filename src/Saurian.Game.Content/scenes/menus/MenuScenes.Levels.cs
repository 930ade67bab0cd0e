/*
 * Builds the menu's theme cards and its level screen, which has a swipe carousel and pages of
 * level buttons. BuildThemes and BuildLevels each make a screen that starts switched off and
 * record in the MenuParts passed in the objects the rest of the menu needs. Card and Wide crop the
 * painted backdrops, TopBarBack makes the corner buttons, and BuildPages makes one theme's pages
 * and locks. Unlocked levels are read from the stored preferences while building, so the progress
 * bars, rings and ticks show the state at that moment.
 */
using K = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game.Content;

public static partial class MenuScenes
{
    /// <summary>Reference pixels per carousel unit: the layout works in small units round a point.</summary>
    const float CarouselScale = 22f;
    /// <summary>
    /// In carousel units: times 22 it is about 163 by 211 reference pixels. Its shape, 7.4 / 9.6 =
    /// 0.77, is the one Card crops to, so a change here needs the same change there to keep the
    /// picture undistorted.
    /// </summary>
    static readonly Vector2 CardSize = new(7.4f, 9.6f);

    /// <summary>A portrait slice of a painted backdrop, for cards.</summary>
    static Sprite Card(Backdrops.Kind kind)
    {
        var full = Backdrops.Get(kind);
        var t = full.texture;
        // Takes the full height and 0.77 of it as width, with 55% of the spare width left of the
        // cut, slightly right of centre. A 1000 by 500 picture gives w = 385 and x = 338. The
        // texture must be at least 0.77 times as wide as it is high, or x turns negative.
        float w = t.height * 0.77f;
        return new Sprite(t, new Rect((t.width - w) * 0.55f, 0, w, t.height)) { name = "card-" + kind };
    }

    static Sprite Wide(Backdrops.Kind kind)
    {
        var full = Backdrops.Get(kind);
        var t = full.texture;
        // The height that matches the 440 by 300 theme button at full width. 880 by 800 gives h =
        // 600, cut 100 from the edge; 1024 by 512 would need 698, so the Min keeps the whole 512
        // and the offset becomes 0.
        float h = t.width * 300f / 440f;
        return new Sprite(t, new Rect(0, (t.height - MathF.Min(h, t.height)) * 0.5f, t.width, MathF.Min(h, t.height))) { name = "wide-" + kind };
    }

    static void TopBarBack(Transform root, Action back, Action home)
    {
        var b = MenuUi.IconButton("Btn_Back", root, new Vector2(60, -52), 64, UiArt.Icon.ArrowLeft, MenuUi.Slate, back, null, new Vector2(0, 1));
        MenuUi.Pop(b, 0.05f);
        // A null home leaves the second button out, and back keeps its place.
        if (home != null)
        {
            var h = MenuUi.IconButton("Btn_Home", root, new Vector2(140, -52), 64, UiArt.Icon.Home, MenuUi.Slate, home, null, new Vector2(0, 1));
            MenuUi.Pop(h, 0.1f);
        }
    }

    // --- theme cards ----------------------------------------------------------------------------

    static void BuildThemes(MenuParts p)
    {
        var scr = MenuUi.Screen("Canvas_ThemeSel", 10, enabled: false);
        p.themes = scr;
        var root = scr.transform;
        // The shade only darkens; as a raycast target it could catch presses meant for what lies
        // behind it.
        MenuUi.Shade(root, 0.35f).raycastTarget = false;
        var title = MenuUi.Keyed(K.SelectTheme, root, new Vector2(0, 280), new Vector2(700, 60), 44, MenuUi.Gold, bold: true);
        MenuUi.Shadowed(title);
        MenuUi.Pop(title);
        var home = MenuUi.IconButton("Btn_Home", root, new Vector2(60, -52), 64, UiArt.Icon.Home, MenuUi.Slate, () => H(p).Btn_TSHomeClick(), null, new Vector2(0, 1));
        MenuUi.Pop(home, 0.05f);
        MenuUi.Pop(MenuUi.Coins(root, new Vector2(-130, -44), new Vector2(1, 1)), 0.1f);

        // The runtime must already be set when this is built. The stored progress is read here
        // once, for both cards.
        var prefs = Runtime.Current!.prefs;
        // Makes one card and returns its button. The theme number, 1 or 2, is both what a press
        // passes on and the multiplier of the pop-in delay, so the second card follows 0.1 after
        // the first.
        Button ThemeCard(string name, float x, Backdrops.Kind kind, string key, int theme, int unlocked)
        {
            var frame = MenuUi.Panel(name + "Frame", root, new Vector2(x, -10), new Vector2(470, 360), new Color(0.05f, 0.06f, 0.08f, 0.9f), 22);
            var b = UIFactory.CreateButton(name, frame.transform, new Vector2(0, 16), new Vector2(440, 300), null, Color.white, 20, Wide(kind));
            b.onClick.AddListener(() => H(p).Btn_ThemeClick(theme));
            var band = UIFactory.CreateImage("Band", b.transform, new Vector2(0, -120), new Vector2(440, 60), new Color(0, 0, 0, 0.55f), UiArt.White);
            band.raycastTarget = false;
            var word = MenuUi.Keyed(key, band.transform, new Vector2(-60, 0), new Vector2(300, 50), 32, Color.white, TextAnchor.MiddleLeft, true);
            MenuUi.Shadowed(word);
            // unlocked is the highest open level, so the levels done are one fewer: 4 gives 3. The
            // clamp turns 0 into 0 instead of -1 and stops a value past the last level from
            // showing more than the full count.
            int done = Math.Clamp(unlocked - 1, 0, Menu_Handler.LevelsPerTheme);
            MenuUi.Label("Progress", band.transform, new Vector2(150, 0), new Vector2(120, 50), done + " / " + Menu_Handler.LevelsPerTheme, 26, MenuUi.Gold, TextAnchor.MiddleRight, true);
            var bar = MenuUi.Bar("ProgressBar", frame.transform, new Vector2(0, -160), new Vector2(440, 12), MenuUi.Gold);
            // The cast keeps this from being an integer division: 3 of 15 gives 0.2, where whole
            // numbers would give 0 until the theme is complete.
            bar.fillAmount = done / (float)Menu_Handler.LevelsPerTheme;
            MenuUi.Pop(frame, theme * 0.1f, 0.5f, 0.8f);
            return b;
        }
        ThemeCard("Btn_Forest", -260, Backdrops.Kind.Forest, K.Forest, 1, StoredValues.Unlocked(prefs, 1));
        var desert = ThemeCard("Btn_Desert", 260, Backdrops.Kind.Desert, K.Desert, 2, StoredValues.Unlocked(prefs, 2));
        desert.enabled = false; // the menu switches it on once the desert is open
        p.theme2Button = desert.gameObject;

        // As large as the card and made after its band, so it covers picture, name and progress
        // alike. It stays a raycast target, which is what lets it take the press.
        var lockImg = UIFactory.CreateImage("im_Lock", desert.transform, Vector2.Zero, new Vector2(440, 300), new Color(0.02f, 0.02f, 0.03f, 0.72f), UiArt.White);
        var lockIcon = MenuUi.Icon("Lock", lockImg.transform, new Vector2(0, 40), 96, UiArt.Icon.Lock, MenuUi.Gold);
        // the card's own button is off while it is locked: the lock takes the press and says why
        var lockedCard = lockImg.gameObject.AddComponent<LockedThemeCard>();
        lockedCard.icon = lockIcon.transform;
        var refuseTheme = lockImg.gameObject.AddComponent<Button>();
        refuseTheme.targetGraphic = lockImg;
        refuseTheme.onClick.AddListener(lockedCard.Refuse);
        var lt = MenuUi.Keyed(K.ThemeLockedText, lockImg.transform, new Vector2(0, -45), new Vector2(400, 70), 22, Color.white);
        MenuUi.Shadowed(lt);
        p.desertLock = lockImg;

        // the theme-unlocked pop-up and the opened lock shown with it
        var openLock = MenuUi.Icon("lockimg", desert.transform, new Vector2(0, 40), 110, UiArt.Icon.Lock, MenuUi.Gold);
        openLock.gameObject.SetActive(false);
        p.themePopLock = openLock.gameObject;
        var pop = UIFactory.CreateStretched("ThemeUnlckPop", root);
        // Unlike the screen's own shade, this one stays a raycast target, so presses don't reach
        // the cards while the pop-up is open.
        MenuUi.Shade(pop, 0.5f);
        var box = MenuUi.Panel("Box", pop, new Vector2(0, -20), new Vector2(680, 340), new Color(0.07f, 0.09f, 0.12f, 0.97f));
        MenuUi.Icon("Star", box.transform, new Vector2(0, 175), 70, UiArt.Icon.Star, MenuUi.Gold);
        MenuUi.Keyed(K.ThemeUnlockedTitle, box.transform, new Vector2(0, 100), new Vector2(640, 56), 38, MenuUi.Gold, bold: true);
        MenuUi.Keyed(K.ThemeUnlockedText, box.transform, new Vector2(0, 15), new Vector2(600, 90), 24, MenuUi.Text);
        MenuUi.Button("Btn_Continue", box.transform, new Vector2(0, -105), new Vector2(260, 70), MenuUi.Green, () =>
        {
            Sound_Manager.PlayIfPresent(s => s.Sound_Button);
            H(p).countiBtn_themeunlck();
        }, K.Continue);
        pop.gameObject.SetActive(false);
        p.themePop = pop.gameObject;
        // Placed on the screen's object, not on the pop-up, which starts inactive.
        scr.gameObject.AddComponent<ThemeUnlockNotice>().themeScreen = scr.GetComponent<Canvas>()!;
    }

    // --- level screen ---------------------------------------------------------------------------

    static void BuildLevels(MenuParts p, Runtime rt)
    {
        var scr = MenuUi.Screen("Canvas_Theme1Levels", 10, enabled: false);
        p.levels = scr;
        var root = scr.transform;
        var canvas = scr.GetComponent<Canvas>()!;
        // The zero size doesn't matter, since the image is stretched to its parent right after.
        var shade = UIFactory.CreateImage("Shade", root, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f), UiArt.Vignette);
        shade.rectTransform.StretchToParent();
        shade.raycastTarget = false;

        TopBarBack(root, () => H(p).Btn_BackLSClick(), () => H(p).Btn_LSHomeClick());
        var themesBtn = MenuUi.Button("Btn_Themes", root, new Vector2(330, -52), new Vector2(240, 56), MenuUi.Slate, () => H(p).Btn_LSThemesClick(),
            K.SelectTheme, fontSize: 20, icon: UiArt.Icon.Map, anchor: new Vector2(0, 1));
        MenuUi.Pop(themesBtn, 0.12f);
        MenuUi.Pop(MenuUi.Coins(root, new Vector2(-130, -44), new Vector2(1, 1)), 0.1f);
        var title = MenuUi.Keyed(K.SelectLevel, root, new Vector2(0, 310), new Vector2(500, 50), 38, MenuUi.Gold, bold: true);
        MenuUi.Shadowed(title);
        MenuUi.Pop(title);
        var heading = MenuUi.Label("ThemeName", root, new Vector2(0, 268), new Vector2(400, 36), MenuUi.English(K.Forest), 26, Color.white, bold: true);
        MenuUi.Shadowed(heading);

        var content = UIFactory.CreateStretched("m_Theme1Levels", root);
        // The carousel, the play button and the pages of both themes all hang under theme1Root,
        // while theme2Root gets no children here. Switching theme1Root off therefore hides the
        // desert's pages too.
        p.theme1Root = content.gameObject;
        p.theme2Root = UIFactory.CreateStretched("m_Theme2Levels", root).gameObject;

        // --- the carousel
        // the swipe reads the finger left to right: the cards and the arrows beside them keep that order
        // (a block over the whole screen, so keeping it moves nothing)
        var strip = UIFactory.CreateStretched("CarouselStrip", content);
        strip.mirror = UIMirror.Keep;
        // The row's origin lies far below the screen's centre, at y 130 - 50 * 22 = -970, and one
        // unit to the right. A card at (-1, 50) in row units thus lands at (0, 130), level with
        // the arrow buttons.
        var row = MenuUi.Rect("LevelCarousel", strip, new Vector2(CarouselScale, 130 - 50 * CarouselScale), Vector2.Zero);
        row.localScale = new Vector3(CarouselScale, CarouselScale, 1f);
        var forestCard = Card(Backdrops.Kind.Forest);
        var desertCard = Card(Backdrops.Kind.Desert);
        // items, locks and numbers share one index: slot i belongs to level i + 1.
        var items = new Transform[Menu_Handler.LevelsPerTheme];
        var locks = new GameObject[items.Length];
        var numbers = new GameObject[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var card = UIFactory.CreateImage("Item_" + (i + 1), row, Vector2.Zero, CardSize, Color.white, forestCard);
            card.raycastTarget = false;
            // Undoes the row's scale of 22, so everything inside the card is laid out in reference
            // pixels again and fonts can use normal sizes.
            var inner = MenuUi.Rect("Inner", card.transform, Vector2.Zero, CardSize * CarouselScale);
            inner.localScale = new Vector3(1f / CarouselScale, 1f / CarouselScale, 1f);
            var px = CardSize * CarouselScale;
            var frame = UIFactory.CreateImage("Frame", inner, Vector2.Zero, px, new Color(1, 1, 1, 0.85f), UiArt.RoundedRect(14, 5));
            frame.type = Image.Type.Sliced;
            frame.raycastTarget = false;
            // Its centre is 36 above the lower edge and it is 62 high, which leaves 5 pixels
            // below; the width leaves 5 on each side as well, so the strip stays inside the frame.
            var foot = UIFactory.CreateImage("Foot", inner, new Vector2(0, -px.Y / 2f + 36), new Vector2(px.X - 10, 62), new Color(0, 0, 0, 0.55f), UiArt.White);
            foot.raycastTarget = false;
            var lvl = MenuUi.Keyed(K.Level, foot.transform, Vector2.Zero, new Vector2(px.X - 20, 50), 26, Color.white, bold: true);
            var num = MenuUi.Label("Number", inner, new Vector2(0, 30), new Vector2(px.X, 110), (i + 1).ToString(), 96, Color.white, bold: true);
            num.gameObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.6f);
            MenuUi.Shadowed(num, 4f);
            // Sits on the same spot as the number, so the two would overlap if both were shown.
            // LevelCarouselView receives both arrays.
            var lk = MenuUi.Icon("Lock", inner, new Vector2(0, 30), 90, UiArt.Icon.Lock, Color.white);
            lk.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3, -3);
            locks[i] = lk.gameObject;
            numbers[i] = num.gameObject;
            items[i] = card.transform;
        }
        var swipe = row.gameObject.AddComponent<SwipeControl>();
        // The layout holds the cards and the SwipeControl on the same row object. The swipe is
        // also stored as p.carousel, so the rest of the menu works with this very instance.
        var layout = row.gameObject.AddComponent<Example3DObjectCharacter1>();
        layout.obj = items;
        layout.swipe = swipe;
        p.carousel = swipe;
        var view = row.gameObject.AddComponent<LevelCarouselView>();
        view.carousel = layout;
        view.screen = canvas;
        view.forestCard = forestCard;
        view.desertCard = desertCard;
        view.cardLocks = locks;
        view.cardNumbers = numbers;
        view.heading = heading;

        void Step(int by)
        {
            Sound_Manager.PlayIfPresent(s => s.Sound_GunUpgrade);
            // The arrows move one card at a time and stop at the ends: at 0, a step of -1 stays at
            // 0, though the sound still plays. The result is copied to Levels_sel, so the menu's
            // choice agrees with the card in front.
            swipe.currentValue = Math.Clamp(swipe.currentValue + by, 0, swipe.maxValue);
            H(p).Levels_sel = swipe.currentValue;
        }
        var left = MenuUi.IconButton("Btn_CarouselLeft", strip, new Vector2(-598, 130), 60, UiArt.Icon.ArrowLeft, new Color(0, 0, 0, 0.45f), () => Step(-1));
        var right = MenuUi.IconButton("Btn_CarouselRight", strip, new Vector2(598, 130), 60, UiArt.Icon.ArrowRight, new Color(0, 0, 0, 0.45f), () => Step(1));
        MenuUi.Pop(left, 0.2f);
        MenuUi.Pop(right, 0.2f);

        var caption = MenuUi.Label("LevelCaption", content, new Vector2(0, 14), new Vector2(400, 36), "Level 1", 24, MenuUi.Gold, bold: true);
        MenuUi.Shadowed(caption);
        view.levelCaption = caption;
        var play = MenuUi.Button("Btn_LSPlay", content, new Vector2(0, -42), new Vector2(280, 72), MenuUi.Green, () => H(p).Btn_LSPlayClick(), fontSize: 32, icon: UiArt.Icon.Play);
        var playText = MenuUi.Label("Text_Play", play.transform, new Vector2(24, 0), new Vector2(190, 60), MenuUi.English(K.Play), 32, Color.white, bold: true);
        MenuUi.Shadowed(playText);
        // Append returns a new sequence, so the longer array has to be assigned back. Text_Play
        // must already hold an array, even an empty one, because Append throws on null.
        p.texts.Text_Play = p.texts.Text_Play.Append(playText).ToArray();
        MenuUi.Pop(play, 0.25f);

        // --- pages of three level buttons per theme
        var band = MenuUi.Panel("Pages", content, new Vector2(0, -225), new Vector2(1060, 170), new Color(0.05f, 0.06f, 0.08f, 0.82f), 22);
        MenuUi.Pop(band, 0.2f, 0.45f, 0.9f);
        // Added before the pages, because the level buttons' lambdas capture it. Its page and
        // button fields are filled only after BuildPages returns.
        var sel = band.gameObject.AddComponent<LevelSelection>();
        // BuildPages writes the lock overlays straight into p.forestLocks and p.desertLocks, so
        // both arrays must exist beforehand with a slot for each level.
        var forestPages = BuildPages(band.transform, "Forest", MenuUi.Green, p.forestLocks, StoredValues.Unlocked(rt.prefs, 1), n => sel.ForestlevelsPlay(n), out var forestButtons);
        var desertPages = BuildPages(band.transform, "Desert", MenuUi.Sand, p.desertLocks, StoredValues.Unlocked(rt.prefs, 2), n => sel.DesertlevelsPlay(n), out var desertButtons);
        // The pages are copied into separate fields by number, so LevelSelection.Pages has to be
        // at least 5, and a sixth page would need a field and a line here.
        sel.Forest_LevelSet1 = forestPages[0]; sel.Forest_LevelSet2 = forestPages[1]; sel.Forest_LevelSet3 = forestPages[2];
        sel.Forest_LevelSet4 = forestPages[3]; sel.Forest_LevelSet5 = forestPages[4];
        sel.Desert_LevelSet1 = desertPages[0]; sel.Desert_LevelSet2 = desertPages[1]; sel.Desert_LevelSet3 = desertPages[2];
        sel.Desert_LevelSet4 = desertPages[3]; sel.Desert_LevelSet5 = desertPages[4];
        sel.ForestLevels = forestButtons;
        sel.DesertLevels = desertButtons;
        void Page(int by, bool desertPage)
        {
            Sound_Manager.PlayIfPresent(s => s.Sound_Button);
            // The methods ending in 1 turn the desert's pages, the plain ones the forest's; only
            // the sign of by matters.
            if (desertPage) { if (by > 0) sel.Next_Btnz1(); else sel.Prev_Btnz1(); }
            else if (by > 0) sel.Next_Btnz(); else sel.Prev_Btnz();
        }
        sel.Prev_Btn = MenuUi.IconButton("Prev_Btn", band.transform, new Vector2(-470, 0), 68, UiArt.Icon.ArrowLeft, MenuUi.Slate, () => Page(-1, false)).gameObject;
        sel.Next_Btn = MenuUi.IconButton("Next_Btn", band.transform, new Vector2(470, 0), 68, UiArt.Icon.ArrowRight, MenuUi.Slate, () => Page(1, false)).gameObject;
        sel.Prev_Btn2 = MenuUi.IconButton("Prev_Btn2", band.transform, new Vector2(-470, 0), 68, UiArt.Icon.ArrowLeft, MenuUi.Slate, () => Page(-1, true)).gameObject;
        sel.Next_Btn2 = MenuUi.IconButton("Next_Btn2", band.transform, new Vector2(470, 0), 68, UiArt.Icon.ArrowRight, MenuUi.Slate, () => Page(1, true)).gameObject;
        // Both pairs of arrows stand at the same two places. The forest's pair starts visible,
        // matching the forest page BuildPages leaves on.
        sel.Prev_Btn2.SetActive(false);
        sel.Next_Btn2.SetActive(false);
    }

    /// <summary>Five pages of three level buttons, each with a lock overlay that sits above it and takes the press.</summary>
    static GameObject[] BuildPages(Transform parent, string theme, Color tint, GameObject[] locks, int unlocked, Action<int> play, out GameObject[] buttons)
    {
        var pages = new GameObject[LevelSelection.Pages];
        // Needs room for Pages times LevelsPerPage entries; with more buttons than LevelsPerTheme
        // the write below would run out of range.
        buttons = new GameObject[Menu_Handler.LevelsPerTheme];
        for (int pg = 0; pg < pages.Length; pg++)
        {
            var page = UIFactory.CreateStretched(theme + "_LevelSet" + (pg + 1), parent);
            for (int k = 0; k < LevelSelection.LevelsPerPage; k++)
            {
                // Levels count from 1 across the pages: page 2, button 1 (both from 0) is 2 * 3 +
                // 1 + 1 = 8.
                int n = pg * LevelSelection.LevelsPerPage + k + 1;
                // Gives -280, 0 and 280; with buttons 240 wide that leaves gaps of 40. The factor
                // k - 1 centres the row only for three buttons.
                float x = (k - 1) * 280f;
                // n is declared inside the loop, so each lambda keeps its own number; a variable
                // shared by the loop would make all buttons play the same level.
                var b = MenuUi.Button("Level_" + n, page, new Vector2(x, 0), new Vector2(240, 118), tint, () => play(n));
                var word = MenuUi.Keyed(K.Level, b.transform, new Vector2(0, 32), new Vector2(220, 30), 20, new Color(1, 1, 1, 0.85f));
                var num = MenuUi.Label("Number", b.transform, new Vector2(0, -10), new Vector2(220, 60), n.ToString(), 48, Color.white, bold: true);
                MenuUi.Shadowed(num, 3f);
                // Rings the level to play next and ticks those before it: with unlocked at 4,
                // level 4 gets the ring and 1 to 3 the ticks. The clamp puts the ring on level 1
                // for a stored 0, and on the last level when the value runs past the end; that
                // level then gets no tick, as the ring is tested first.
                if (n == Math.Clamp(unlocked, 1, Menu_Handler.LevelsPerTheme))
                {
                    var ring = UIFactory.CreateImage("Current", b.transform, Vector2.Zero, new Vector2(252, 130), MenuUi.Gold, UiArt.RoundedRect(24, 4));
                    ring.type = Image.Type.Sliced;
                    ring.raycastTarget = false;
                }
                else if (n < unlocked)
                    MenuUi.Icon("Done", b.transform, new Vector2(92, 36), 28, UiArt.Icon.Check, MenuUi.Gold);
                buttons[n - 1] = b.gameObject;

                // the lock comes after the button, so it is drawn over it and hit first
                var lockImg = UIFactory.CreateImage("Lock_" + n, page, new Vector2(x, 0), new Vector2(240, 118), new Color(0.03f, 0.03f, 0.05f, 1f), UiArt.RoundedRect(24)); // opaque: only the lock shows
                lockImg.type = Image.Type.Sliced;
                var icon = MenuUi.Icon("Icon", lockImg.transform, new Vector2(0, 8), 54, UiArt.Icon.Lock, new Color(1, 1, 1, 0.9f));
                var lockedText = MenuUi.Keyed(K.Locked, lockImg.transform, new Vector2(0, -40), new Vector2(220, 26), 18, MenuUi.Muted);
                // The overlay is a button of its own, beside the level's button and not inside it,
                // so a press on a locked level ends in Refuse and never calls play. Hiding the
                // overlay is enough to free the button under it.
                var refuse = lockImg.gameObject.AddComponent<Button>();
                refuse.targetGraphic = lockImg;
                var ll = lockImg.gameObject.AddComponent<LockedLevel>();
                ll.icon = icon.transform;
                ll.level = n;
                refuse.onClick.AddListener(ll.Refuse);
                // level 1 is never locked; the menu opens the others up to the unlocked level
                if (n == 1) lockImg.gameObject.SetActive(false);
                // Stored for level 1 too, although its overlay is already off, so that index n - 1
                // holds for the whole array.
                locks[n - 1] = lockImg.gameObject;
            }
            // Only the first forest page starts visible. The theme name is compared as text, so a
            // caller passing anything other than "Forest" gets all its pages hidden.
            page.gameObject.SetActive(pg == 0 && theme == "Forest");
            pages[pg] = page.gameObject;
        }
        return pages;
    }
}
