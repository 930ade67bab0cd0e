/*
 * Builds the hunt's screen panels in code: one objective row per level, and the complete, failed,
 * pause, quit and extra-life panels. Results creates the UI_Handler first, since the buttons are
 * wired to its methods, then stores each panel and each text to be filled later in its fields.
 * Panel makes the shared frame, while Label, Btn and RewardRow fill it. Captions are written in
 * English and then tied to a text key through HuntText.Observe. Positions are measured from the
 * centre of the parent, with y pointing up.
 */
namespace Saurian.Game.Content;

/// <summary>The objective line of each level and the result, pause and extra-life panels.</summary>
public static class HuntPanels
{
    static readonly Color Gold = new(1f, 0.82f, 0.3f);
    static readonly Color Card = new(0.07f, 0.09f, 0.08f, 0.94f);

    /// <summary>
    /// The dark outline keeps the text readable on any background. The Text is returned so that the
    /// caller can tie it to a key or keep it for later values.
    /// </summary>
    static Text Label(Transform p, string name, Vector2 pos, Vector2 size, string s, int fs, Color c, TextAnchor a = TextAnchor.MiddleCenter, bool bold = true)
    {
        var t = UIFactory.CreateText(name, p, pos, size, s, fs, c, a);
        if (bold) t.fontStyle = FontStyle.Bold;
        t.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.7f);
        return t;
    }

    /// <summary>The level's objective object: its reward line; the sentence is typed by the objective canvas.</summary>
    public static GameObject Objective(Transform list, int number, LevelDef def)
    {
        var r = UIFactory.CreateRect("Level_Objective_" + number, list, Vector2.Zero, new Vector2(600f, 60f));
        var m = r.gameObject.AddComponent<LevelObjective_Manager>();
        // A missing poacher list counts as none. This must be set before the sentence below, which
        // reads the number back.
        m.Objective_Poachers = def.Poachers?.Count ?? 0;
        m.Objective_Text = ObjectiveSentence.WithPoachersInEnglish(def.Objective_Text ?? "", m.Objective_Poachers);
        (m.Objective_Species, m.Objective_Counts) = ObjectiveOrder(def);
        m.Is_SafariLevel = def.Is_SafariLevel;
        m.Is_SafariMovement = def.Is_SafariMovement;
        // The number is passed as a suffix, so the key stands for the word alone and one key
        // serves all the levels.
        HuntText.Observe(Label(r, "Level", new Vector2(-190f, 0f), new Vector2(200f, 40f), "LEVEL " + number, 26, Color.white), ObserverTextKeys.Level, suffix: " " + number);
        HuntText.Observe(Label(r, "RewardCaption", new Vector2(40f, 0f), new Vector2(160f, 40f), "REWARD", 24, new Color(1f, 1f, 1f, 0.8f), TextAnchor.MiddleRight), ObserverTextKeys.ObjectiveReward);
        UIFactory.CreateImage("Coin", r, new Vector2(150f, 0f), new Vector2(34f, 34f), Gold, UiArt.IconSprite(UiArt.Icon.Coin)).raycastTarget = false;
        m.m_LevelReward = Label(r, "m_LevelReward", new Vector2(230f, 0f), new Vector2(130f, 40f), "0", 28, Gold, TextAnchor.MiddleLeft);
        // The row starts hidden; whoever shows the level's objective must activate it.
        r.gameObject.SetActive(false);
        return r.gameObject;
    }

    /// <summary>The level's species in the order its English sentence names them (table order for any it does not name).</summary>
    internal static (int[] species, int[] counts) ObjectiveOrder(LevelDef def)
    {
        // Works on the raw table sentence, without the poacher wording. If it is missing, no name
        // is found and table order decides alone.
        var text = def.Objective_Text ?? "";
        var counts = def.Counts ?? Array.Empty<int>();
        // Keeps species with a count above zero. The range stops at the shorter of the two
        // lengths, so a short table is not read past its end.
        var wanted = Enumerable.Range(0, Math.Min(Species.Count, counts.Length)).Where(s => counts[s] > 0).ToList();
        // Finds the earliest place where any of the species' three names occurs. A species that is
        // not named returns int.MaxValue and so sorts last.
        int Position(int s)
        {
            var row = SpeciesTable.Of(s);
            int best = int.MaxValue;
            foreach (var name in new[] { row.DisplayName, row.OneName, row.ManyName })
            {
                if (string.IsNullOrEmpty(name)) continue;
                // The ordinal search respects case, so the names must be spelt in the sentence
                // just as they are in the species table.
                int at = text.IndexOf(name, StringComparison.Ordinal);
                if (at >= 0) best = Math.Min(best, at);
            }
            return best;
        }
        // If species 0 is found at 21, species 3 at 7 and species 5 not at all, the order is 3, 0,
        // 5. The second key settles ties, such as several unnamed species sharing int.MaxValue.
        var ordered = wanted.OrderBy(Position).ThenBy(s => s).ToArray();
        // Both arrays share one index: counts[i] belongs to species[i].
        return (ordered, ordered.Select(s => counts[s]).ToArray());
    }

    /// <summary>
    /// Makes the frame the panels share: canvas, dark shade and titled card. The ButtonAnims on the
    /// canvas goes into the UI_Handler, and the card is the parent for the content. The canvas is
    /// not hidden here.
    /// </summary>
    static (ButtonAnims panel, Transform card) Panel(string name, int order, Vector2 size, string title, string titleKey, Color titleColor)
    {
        var canvas = UIFactory.CreateCanvas(name, order);
        var shade = UIFactory.CreateImage("Shade", canvas.transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.55f));
        ((RectTransform)shade.transform).StretchToParent();
        var card = UIFactory.CreateImage("Card", canvas.transform, Vector2.Zero, size, Card, UiArt.RoundedRect(18));
        // The title's centre lies 45 below the top edge: on a card 660 high that is 330 - 45 =
        // 285. Content must start below it.
        HuntText.Observe(Label(card.transform, "Title", new Vector2(0f, size.Y / 2f - 45f), new Vector2(size.X - 40f, 56f), title, 42, titleColor), titleKey);
        var anims = canvas.gameObject.AddComponent<ButtonAnims>();
        return (anims, card.transform);
    }

    /// <summary>The trophy banner of a region's last level, over the result screen.</summary>
    static void RegionBanner()
    {
        var canvas = UIFactory.CreateCanvas("Canvas_RegionComplete", 34);
        // The component sits on the canvas, outside the Banner it refers to, so switching the
        // banner off does not switch off the component as well.
        var rc = canvas.gameObject.AddComponent<RegionComplete>();
        var banner = UIFactory.CreateRect("Banner", canvas.transform, Vector2.Zero, Vector2.Zero);
        banner.StretchToParent();
        var shade = UIFactory.CreateImage("Shade", banner, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.7f));
        ((RectTransform)shade.transform).StretchToParent();
        var band = UIFactory.CreateImage("Band", banner, new Vector2(0f, 10f), new Vector2(2000f, 300f), new Color(0.1f, 0.08f, 0.03f, 0.9f));
        // Band and trophy are only decoration and let the pointer through; the shade behind them
        // is left as a pointer target.
        band.raycastTarget = false;
        var trophy = UIFactory.CreateImage("Trophy", banner, new Vector2(0f, 130f), new Vector2(150f, 150f), Gold, UiArt.IconSprite(UiArt.Icon.Trophy, 128));
        trophy.raycastTarget = false;
        rc.Trophy = (RectTransform)trophy.transform;
        rc.Title = Label(banner, "Title", new Vector2(0f, 10f), new Vector2(1100f, 90f), "FOREST CLEARED", 72, Gold);
        rc.Subtitle = Label(banner, "Subtitle", new Vector2(0f, -70f), new Vector2(1000f, 44f), "Every hunt of the region is done", 30, Color.white, TextAnchor.MiddleCenter, false);
        rc.Banner = banner.gameObject;
    }

    /// <summary>
    /// The default width of 190 suits three buttons set 205 apart, which leaves 15 between them.
    /// </summary>
    static Button Btn(Transform p, string name, Vector2 pos, string caption, string captionKey, Color bg, Action click, float w = 190f)
    {
        var b = UIFactory.CreateButton(name, p, pos, new Vector2(w, 64f), caption, bg, 26, UiArt.RoundedRect(14));
        b.onClick.AddListener(click);
        return HuntText.Observe(b, captionKey);
    }

    /// <summary>
    /// Returns only the value text, which the caller stores to fill in later. The caption spans
    /// -240 to 70, the coin 75 to 105, and the value starts at 113, so widening one part means
    /// moving the next.
    /// </summary>
    static Text RewardRow(Transform card, string caption, string captionKey, float y)
    {
        // as wide as the coin beside it allows: "Körpertreffer-Bonus" and the like fit whole
        HuntText.Observe(Label(card, caption.Replace(" ", ""), new Vector2(-85f, y), new Vector2(310f, 40f), caption, 26, Color.white, TextAnchor.MiddleLeft), captionKey, upperCase: false);
        UIFactory.CreateImage("Coin", card, new Vector2(90f, y), new Vector2(30f, 30f), Gold, UiArt.IconSprite(UiArt.Icon.Coin)).raycastTarget = false;
        return Label(card, "Value", new Vector2(188f, y), new Vector2(150f, 40f), "0", 28, Gold, TextAnchor.MiddleLeft); // a gap after the coin
    }

    public static UI_Handler Results()
    {
        var go = new GameObject("UI_Handler");
        var ui = go.AddComponent<UI_Handler>();
        var orange = new Color(0.85f, 0.45f, 0.1f);
        var grey = new Color(0.3f, 0.33f, 0.3f);

        // both result cards are as tall as a 720-high screen allows: the rewards above, the shot log below
        var resultCard = new Vector2(640f, ResultCardHeight);
        // Gives -330 + 55 = -275. With buttons 64 high, that leaves 23 between them and the card's
        // lower edge.
        float buttons = -ResultCardHeight / 2f + 55f;
        go.AddComponent<ShotLog>();

        // The canvas order decides what covers what: results at 30, pause at 31, quit and extra
        // life at 32, and the region banner at 34.
        var (lc, lcCard) = Panel("Canvas_LC", 30, resultCard, "LEVEL COMPLETE", ObserverTextKeys.LevelCompleteTitle, Gold);
        ui.Canvas_LC = lc;
        // the shade lets a drag through to the view of the last kill; only the card holds the pointer
        if (lcCard.parent?.Find("Shade")?.GetComponent<Image>() is { } lcShade) lcShade.raycastTarget = false;
        ui.Text_ObjectiveReward = RewardRow(lcCard, "Objective", ObserverTextKeys.RewardObjective, 220f);
        ui.Text_HeadShotReward = RewardRow(lcCard, "Head shots", ObserverTextKeys.RewardHeadShot, 180f);
        ui.Text_BodyShotReward = RewardRow(lcCard, "Body shots", ObserverTextKeys.RewardBodyShot, 140f);
        ui.Text_TotalReward = RewardRow(lcCard, "Total", ObserverTextKeys.RewardTotal, 95f);
        HuntText.Observe(Label(lcCard, "Coins", new Vector2(-100f, 55f), new Vector2(220f, 36f), "Your coins", 22, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleRight, false), ObserverTextKeys.Coins, upperCase: false);
        // This line ends at 55 - 18 = 37, just above the shot log, whose top is at 30. Another row
        // here would need the log moved down.
        ui.Text_TotalGainCash = Label(lcCard, "Text_TotalGainCash", new Vector2(120f, 55f), new Vector2(200f, 36f), "0", 26, Gold, TextAnchor.MiddleLeft);
        ui.ShotLogLC = ShotLogBlock(lcCard, ShotLogTop);
        Btn(lcCard, "Btn_Home", new Vector2(-205f, buttons), "HOME", ObserverTextKeys.Home, grey, ui.Btn_HomeClick);
        Btn(lcCard, "Btn_Retry", new Vector2(0f, buttons), "RETRY", ObserverTextKeys.Retry, grey, ui.Btn_RetryClick);
        Btn(lcCard, "Btn_Next", new Vector2(205f, buttons), "NEXT", ObserverTextKeys.Next, orange, ui.Btn_NextLevClick);

        RegionBanner();

        var (lf, lfCard) = Panel("Canvas_LF", 30, resultCard, "LEVEL FAILED", ObserverTextKeys.LevelFailedTitle, new Color(1f, 0.35f, 0.25f));
        ui.Canvas_LF = lf;
        // Starts empty, because the reason is known only when the level fails. It takes the space
        // under the title, so the reward rows begin lower than on the complete card.
        ui.Text_FailReason = Label(lfCard, "FailReason", new Vector2(0f, 238f), new Vector2(600f, 40f), "", 28, Color.white, TextAnchor.MiddleCenter, false);
        ui.Text_ObjectiveRewardLF = RewardRow(lfCard, "Consolation", ObserverTextKeys.RewardConsolation, 185f);
        ui.Text_HeadShotRewardLF = RewardRow(lfCard, "Head shots", ObserverTextKeys.RewardHeadShot, 145f);
        ui.Text_BodyShotRewardLF = RewardRow(lfCard, "Body shots", ObserverTextKeys.RewardBodyShot, 105f);
        ui.Text_TotalRewardLF = RewardRow(lfCard, "Total", ObserverTextKeys.RewardTotal, 60f);
        ui.ShotLogLF = ShotLogBlock(lfCard, ShotLogTop);
        // retry comes first: it is what a player who just failed wants
        Btn(lfCard, "Btn_Retry", new Vector2(-110f, buttons), "RETRY", ObserverTextKeys.Retry, orange, ui.Btn_RetryClick);
        // HOME has a separate handler on the complete, failed and pause cards. RETRY is shared by
        // the two result cards, while the pause card has its own.
        Btn(lfCard, "Btn_Home", new Vector2(110f, buttons), "HOME", ObserverTextKeys.Home, grey, ui.Btn_LFHomeClick);

        var (pause, pCard) = Panel("Canvas_Pause", 31, new Vector2(760f, 520f), "PAUSED", ObserverTextKeys.PauseTitle, Color.white);
        ui.Canvas_Pause = pause;
        // The controls box reaches down to 20 - 150 = -130, and the buttons below have their top
        // at -168.
        ControlsCard(pCard);
        Btn(pCard, "Btn_Home", new Vector2(-230f, -200f), "HOME", ObserverTextKeys.Home, grey, ui.Btn_PauseHomeClick);
        Btn(pCard, "Btn_Retry", new Vector2(0f, -200f), "RETRY", ObserverTextKeys.Retry, grey, ui.Btn_PRetry);
        Btn(pCard, "Btn_Resume", new Vector2(230f, -200f), "RESUME", ObserverTextKeys.Resume, orange, ui.Btn_ResumeClick);

        // Drawn one order above the pause panel, so it can open over it.
        var (exit, eCard) = Panel("Canvas_ExitInGame", 32, new Vector2(560f, 300f), "QUIT THE GAME?", ObserverTextKeys.ExitTitle, Color.white);
        ui.Canvas_ExitInGame = exit;
        Btn(eCard, "Btn_Exit", new Vector2(-110f, -80f), "QUIT", ObserverTextKeys.Exit, grey, ui.Btn_ExitClick);
        Btn(eCard, "Btn_PlayOn", new Vector2(110f, -80f), "PLAY ON", ObserverTextKeys.PlayOn, orange, ui.Btn_PlayOnClick);

        var (life, liCard) = Panel("Canvas_Life", 32, new Vector2(600f, 380f), "OUT OF TIME", ObserverTextKeys.LifeTitle, new Color(1f, 0.6f, 0.2f));
        ui.Canvas_Life = life;
        HuntText.Observe(Label(liCard, "Offer", new Vector2(0f, 40f), new Vector2(540f, 90f), "Watch a video to get 15 more seconds", 28, Color.white, TextAnchor.MiddleCenter, false), ObserverTextKeys.LifeText, upperCase: false);
        // Both buttons go through one handler and only the string tells them apart, so it must
        // stay in step with what OnBtn_Click expects.
        Btn(liCard, "Btn_Close", new Vector2(-130f, -110f), "NO THANKS", ObserverTextKeys.NoThanks, grey, () => ui.OnBtn_Click("Close"), 220f);
        Btn(liCard, "Btn_Continue", new Vector2(130f, -110f), "CONTINUE", ObserverTextKeys.Continue, orange, () => ui.OnBtn_Click("Continue"), 220f);
        return ui;
    }

    /// <summary>Height of the complete and failed cards in the 1280×720 reference space.</summary>
    public const float ResultCardHeight = 660f;
    /// <summary>Top of the shot log's box on a result card, in card units from its centre.</summary>
    const float ShotLogTop = 30f;
    /// <summary>Shots listed on a result card; row pitch in reference units.</summary>
    public const int ShotLogRows = 6;
    /// <summary>
    /// Limits how many rows fit. Six rows end the box at 30 - 226 = -196, and the buttons begin at
    /// -243. A seventh row would end at -227 and still fit; an eighth would reach -258 and run into
    /// the buttons.
    /// </summary>
    const float ShotLogPitch = 31f;

    /// <summary>
    /// The shot log under the rewards: a faint box (as the pause card's controls) with a heading, the count
    /// of earlier shots left out, and a row per shot in four columns: species, zone, range, coins.
    /// </summary>
    static ShotLogCard ShotLogBlock(Transform card, float top)
    {
        // 40 for the heading plus 6 × 31 for the rows gives 226. The box is placed by its centre,
        // so half of that is taken off the top: 30 - 113 = -83.
        float height = 40f + ShotLogRows * ShotLogPitch;
        var box = UIFactory.CreateImage("ShotLog", card, new Vector2(0f, top - height / 2f), new Vector2(580f, height), new Color(1f, 1f, 1f, 0.06f), UiArt.RoundedRect(12));
        box.raycastTarget = false;
        var log = box.gameObject.AddComponent<ShotLogCard>();
        // The heading sits at 113 - 18 = 95. The rows hang from it, the first at 63 and the last
        // at -92, inside the box's lower edge at -113.
        float head = height / 2f - 18f;
        HuntText.Observe(Label(box.transform, "Header", new Vector2(-140f, head), new Vector2(270f, 28f), "SHOTS", 20, Gold, TextAnchor.MiddleLeft), ObserverTextKeys.ShotLogTitle);
        log.Earlier = Label(box.transform, "Earlier", new Vector2(140f, head), new Vector2(270f, 28f), "", 18, new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleRight, false);
        // An unused text is disabled, not just left blank, so whoever fills the log must enable it
        // as well. The same goes for the row cells below.
        log.Earlier.enabled = false;
        // Makes one column from top to bottom. The same index in all four arrays is the same shot.
        Text[] Column(string name, float x, float w, TextAnchor a, bool bold)
        {
            var c = new Text[ShotLogRows];
            for (int i = 0; i < ShotLogRows; i++)
            {
                float y = head - 32f - i * ShotLogPitch;
                c[i] = Label(box.transform, name + i, new Vector2(x, y), new Vector2(w, ShotLogPitch - 2f), "", 20, Color.white, a, bold);
                c[i].enabled = false;
            }
            return c;
        }
        // The columns run from -283 to 280 inside a box that reaches 290 to each side, so widening
        // one means narrowing another.
        log.Species = Column("Species", -148f, 270f, TextAnchor.MiddleLeft, true);
        log.Zone = Column("Zone", 60f, 130f, TextAnchor.MiddleLeft, false);
        log.Distance = Column("Distance", 165f, 90f, TextAnchor.MiddleRight, false);
        log.Coins = Column("Coins", 245f, 70f, TextAnchor.MiddleRight, true);
        return log;
    }

    /// <summary>The desktop controls, listed on the pause screen.</summary>
    public static readonly (string key, string action)[] Controls =
    {
        ("Drag mouse", "Look around"),
        ("Right button / M", "Aim with the mouse"),
        ("Mouse wheel", "Zoom the scope"),
        ("Space / Fire button", "Fire"),
        ("Tab", "Targets panel"),
        ("Z", "Quick zoom"),
        ("Esc", "Pause / resume"),
    };

    static void ControlsCard(Transform card)
    {
        var box = UIFactory.CreateImage("ControlsCard", card, new Vector2(0f, 20f), new Vector2(660f, 300f), new Color(1f, 1f, 1f, 0.06f), UiArt.RoundedRect(12));
        HuntText.Observe(Label(box.transform, "Header", new Vector2(0f, 120f), new Vector2(600f, 36f), "CONTROLS", 24, Gold), ObserverTextKeys.PauseControls);
        // Entry i takes its text keys from HuntText.ControlKeys[i], so both lists need the same
        // order, and that one must be at least as long. The seventh row ends at -141 in a box that
        // reaches -150, so an eighth needs a taller box.
        for (int i = 0; i < Controls.Length; i++)
        {
            float y = 80f - i * 34f;
            var key = Label(box.transform, "Key" + i, new Vector2(-165f, y), new Vector2(300f, 34f), Controls[i].key, 22, Color.white, TextAnchor.MiddleRight);
            var action = Label(box.transform, "Action" + i, new Vector2(165f, y), new Vector2(280f, 34f), Controls[i].action, 22, new Color(1f, 1f, 1f, 0.75f), TextAnchor.MiddleLeft, false);
            var (keyKey, actionKey) = HuntText.ControlKeys[i];
            // A null key means the name of the control is shown as written. The action beside it
            // is tied to a key in every row.
            if (keyKey != null) HuntText.Observe(key, keyKey, upperCase: false);
            HuntText.Observe(action, actionKey, upperCase: false);
        }
    }
}
