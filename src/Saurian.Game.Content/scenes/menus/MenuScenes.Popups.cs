/*
 * Builds three popups of the menu scene entirely in code: the daily bonus streak, the welcome gift
 * and the exit confirmation. Each builder creates its own canvas, fills a panel, and then hands
 * the created images, texts and objects to the component that runs the popup or to the shared
 * MenuParts. Button callbacks look up the menu handler through H(p) at the moment of the click, so
 * its own fields may still be empty while the screens are built. BuildExit needs p.exitPage, which
 * BuildMain creates, so it has to run after BuildMain.
 */
using K = Saurian.Game.Localisation.MenuTextKeys;

namespace Saurian.Game.Content;

public static partial class MenuScenes
{
    // --- daily bonus ----------------------------------------------------------------------------

    static void BuildDailyBonus(MenuParts p)
    {
        // The canvas starts disabled, and p.bonus is how BuildMenu later passes it to the handler
        // as Canvas_DB.
        var scr = MenuUi.Screen("Canvas_DB", 30, enabled: false);
        p.bonus = scr;
        var root = scr.transform;
        MenuUi.Shade(root, 0.6f);
        var panel = MenuUi.Panel("Panel", root, new Vector2(0, -10), new Vector2(1060, 580));
        MenuUi.Pop(panel, 0f, 0.45f, 0.8f);
        var pt = panel.transform;
        var gift = UIFactory.CreateImage("_dailyBonus", pt, new Vector2(-460, 250), new Vector2(120, 120), MenuUi.Gold, UiArt.IconSprite(UiArt.Icon.Gift));
        gift.raycastTarget = false;
        gift.transform.localRotation = Quat.Euler(0, 0, 12f);
        var title = MenuUi.Label("Text_DailBonus", pt, new Vector2(0, 240), new Vector2(600, 60), MenuUi.English(K.DailyBonus), 44, MenuUi.Gold, bold: true);
        MenuUi.Shadowed(title);
        p.texts.Text_DailBonus = title;
        MenuUi.Keyed(K.DailyBonusText, pt, new Vector2(0, 180), new Vector2(800, 60), 22, MenuUi.Muted);

        var close = MenuUi.IconButton("Btn_Close", pt, new Vector2(490, 250), 60, UiArt.Icon.Close, MenuUi.Slate, null);
        // Closing disables the canvas within the same click, straight after ReverseAll is called,
        // so it does not wait for anything ReverseAll starts.
        close.onClick.AddListener(() =>
        {
            Sound_Manager.PlayIfPresent(s => s.Sound_Button);
            scr.ReverseAll();
            scr.GetComponent<Canvas>()!.enabled = false;
        });

        // Both components are added before the tiles because each claim callback captures ui;
        // their arrays are assigned only after the loop has filled them.
        var ui = scr.gameObject.AddComponent<DailyBonusUIHandler>();
        var tiles = scr.gameObject.AddComponent<DailyBonusTiles>();
        int days = DailyBonusUIHandler.StreakDays;
        var buttons = new Image[days];
        // Highlights are indexed by day number, 1 to days, so the array has one slot more than the
        // others, which use day - 1. Slot 0 gets an inactive, clear, zero-sized image, so that no
        // entry is null.
        var highlights = new Image[days + 1];
        var marks = new GameObject[days];
        var rewards = new Text[days];
        var claims = new Text[days];
        var none = UIFactory.CreateImage("NoHighlight", pt, Vector2.Zero, Vector2.Zero, Color.clear);
        none.raycastTarget = false;
        none.gameObject.SetActive(false);
        highlights[0] = none;
        for (int i = 0; i < days; i++)
        {
            // Declared inside the loop so that each claim callback keeps its own day; capturing i
            // would make them all see its final value.
            int day = i + 1;
            // Four tiles to a row, 250 apart, with rows 200 apart; i / 4 is integer division. For
            // i = 5 (day 6) the column is 1 and the row is 1, giving x = -125 and y = -160.
            float x = -375 + (i % 4) * 250, y = 40 - (i / 4) * 200;
            // Created before the tile at the same position, so the tile covers its middle. At 236
            // by 186 against 220 by 170, a rim of 8 units shows on each side.
            var glow = UIFactory.CreateImage("HighLight_" + day, pt, new Vector2(x, y), new Vector2(236, 186), MenuUi.Gold, UiArt.RoundedRect(20, 5));
            glow.type = Image.Type.Sliced;
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            glow.transform.DOScale(new Vector3(1.04f, 1.04f, 1f), 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            highlights[day] = glow;
            // The last day of the streak gets its own background colour; the others share the
            // slate one.
            var tile = MenuUi.Panel("Day_" + day, pt, new Vector2(x, y), new Vector2(220, 170), day == days ? Color.Hex("#4a3a1c") : MenuUi.Slate, 18);
            tile.raycastTarget = false;
            MenuUi.Keyed(K.DayLabel(day), tile.transform, new Vector2(0, 62), new Vector2(200, 34), 22, Color.white, bold: true);
            MenuUi.Icon("Coin", tile.transform, new Vector2(-70, 14), 40, UiArt.Icon.Coin, MenuUi.Gold);
            rewards[i] = MenuUi.Label("Reward", tile.transform, new Vector2(22, 14), new Vector2(130, 44), DailyBonusUIHandler.RewardFor(day).ToString(), 30, MenuUi.Gold, TextAnchor.MiddleLeft, true);
            var check = MenuUi.Icon("Done", tile.transform, new Vector2(0, -48), 44, UiArt.Icon.Check, Color.Hex("#7fd07f"));
            check.gameObject.SetActive(false);
            marks[i] = check.gameObject;
            var claim = MenuUi.Button("Btn_Claim" + day, tile.transform, new Vector2(0, -50), new Vector2(180, 52), MenuUi.Green, () =>
            {
                Sound_Manager.PlayIfPresent(s => s.Sound_Button);
                ui.Claim(day);
            }, fontSize: 24);
            // The caption is a separate label rather than a button key, so that it can be
            // collected in claims and handed to the label table as Text_Clime.
            claims[i] = MenuUi.Label("Text_Claim", claim.transform, Vector2.Zero, new Vector2(170, 44), MenuUi.English(K.Claim), 24, Color.white, bold: true);
            // Claim buttons start hidden, as the check marks do. The handler receives the button's
            // image, and through that image's object the button can be shown again.
            claim.image!.gameObject.SetActive(false);
            buttons[i] = claim.image;
            // The value grows by 0.05 per tile, from 0.08 for the first to 0.23 for the fourth, so
            // the tiles do not all pop at once.
            MenuUi.Pop(tile, 0.08f + i * 0.05f);
        }
        ui._ButtonImg = buttons;
        ui._HighLight = highlights;
        ui._dailyBonus = gift;
        tiles.doneMarks = marks;
        tiles.rewards = rewards;
        p.texts.Text_Clime = claims;
    }

    // --- welcome gift ---------------------------------------------------------------------------

    static void BuildWelcome(MenuParts p)
    {
        // This canvas is not recorded in MenuParts: the welcome_Pop component receives the panel
        // and the button itself, and the menu handler is given no reference to it.
        var canvas = UIFactory.CreateCanvas("Canvas_Welcome", 40);
        var popRoot = UIFactory.CreateStretched("welcome_Pop", canvas.transform);
        // The popup is left at a fifth of its size, and so is the collect button below. The scales
        // multiply, so the 280 wide button is first only 280 * 0.2 * 0.2 = 11.2 wide; whatever
        // shows the popup must enlarge both.
        popRoot.localScale = new Vector3(0.2f, 0.2f, 1f);
        var pop = popRoot.gameObject.AddComponent<welcome_Pop>();
        var panel = UIFactory.CreateStretched("panel", popRoot);
        MenuUi.Shade(panel, 0.65f);
        var box = MenuUi.Panel("Box", panel, new Vector2(0, 0), new Vector2(640, 420));
        MenuUi.Icon("Gift", box.transform, new Vector2(0, 150), 130, UiArt.Icon.Gift, MenuUi.Gold);
        MenuUi.Keyed(K.WelcomeTitle, box.transform, new Vector2(0, 62), new Vector2(600, 56), 38, MenuUi.Gold, bold: true);
        MenuUi.Keyed(K.WelcomeText, box.transform, new Vector2(0, -14), new Vector2(560, 80), 24, MenuUi.Text);
        // The amount is read from welcome_Pop.Gift, so the text follows that value when it
        // changes.
        var amount = MenuUi.Label("Amount", box.transform, new Vector2(20, -80), new Vector2(300, 50), "+" + welcome_Pop.Gift, 40, MenuUi.Gold, bold: true);
        MenuUi.Icon("Coin", box.transform, new Vector2(-90, -80), 44, UiArt.Icon.Coin, MenuUi.Gold);
        var collect = MenuUi.Button("continue_Btn", box.transform, new Vector2(0, -160), new Vector2(280, 72), MenuUi.Green, () =>
        {
            Sound_Manager.PlayIfPresent(s => s.Sound_Button);
            pop.continueBtn();
        }, K.Collect);
        collect.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        pop.panel = panel.gameObject;
        pop.continue_Btn = collect.gameObject;
    }

    // --- exit page ------------------------------------------------------------------------------

    static void BuildExit(MenuParts p)
    {
        var scr = MenuUi.Screen("Canvas_Exit", 50, enabled: false);
        p.exit = scr;
        // Joins the page to the ExitPage component that BuildMain created and that the quit button
        // opens. Without this step the component would have no canvas to work on.
        p.exitPage.page = scr;
        var root = scr.transform;
        MenuUi.Shade(root, 0.65f);
        var box = MenuUi.Panel("Box", root, Vector2.Zero, new Vector2(660, 340));
        MenuUi.Pop(box, 0f, 0.35f, 0.8f);
        MenuUi.Keyed(K.ExitTitle, box.transform, new Vector2(0, 110), new Vector2(600, 56), 38, MenuUi.Gold, bold: true);
        MenuUi.Keyed(K.ExitConfirm, box.transform, new Vector2(0, 30), new Vector2(600, 60), 24, MenuUi.Text);
        var exit = MenuUi.Button("Btn_Exit", box.transform, new Vector2(-150, -90), new Vector2(240, 70), MenuUi.Red, () => H(p).Btn_ExitClick(), K.Exit);
        // Playing on tells the handler first and then closes the page, whereas the exit button
        // only calls the handler.
        var on = MenuUi.Button("Btn_PlayOn", box.transform, new Vector2(150, -90), new Vector2(240, 70), MenuUi.Green, () =>
        {
            H(p).Btn_PlayOnClick();
            p.exitPage.Close();
        }, K.PlayOn);
        MenuUi.Pop(exit, 0.1f);
        MenuUi.Pop(on, 0.15f);
    }
}
