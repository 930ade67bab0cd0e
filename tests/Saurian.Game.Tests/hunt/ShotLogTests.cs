/*
 * Checks the shot log from the single shot up to the result cards that print it. Two tests play
 * real hunts: shots go through the fixture's rifle, the measured ranges are kept, and the rows of
 * the complete or failed card are compared with them. The other two write to the log directly, one
 * to test its capacity and order, the other to fill the cards so their layout can be measured at
 * several screen sizes. The hunts all start from the same saved level and coins, which the payout
 * sum relies on.
 */
using Saurian.Game;
using Saurian.Game.Content;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Hunt;

public class ShotLogTests
{
    const int Level = 4, Start = 1000;

    static HuntFixture NewHunt(LevelDef[]? levels = null, string language = "English") =>
        // no kill camera: the view stays where the shots are aimed
        new(level: Level, levels: levels, prefs: p =>
        {
            p.SetInt(MyGamePrefs.KillCamMode, 2);
            p.SetInt(MyGamePrefs.Unlocked_Levels, Level);
            p.SetInt(MyGamePrefs.TotalScore, Start);
            // The language is stored with the other preferences, so it is already set when the
            // hunt is built and its cards take their texts.
            p.SetString(GlobalVariables.selectedLanguage, language);
        });

    /// <summary>Waits until the rifle can shoot (recoil over, magazine full again), fires, and returns the range to what the ray met.</summary>
    static float FireWhenReady(HuntFixture f)
    {
        f.Until(() => !f.Shooter.isreloading && f.Shooter.canfire && f.Shooter.currentammo > 0 && !f.Shooter.GetComponent<Animation>()!.isPlaying, 10f);
        // The count must rise by exactly one, so a trigger pull that fires nothing, or is logged
        // twice, fails here and not later as a shifted row.
        int before = ShotLog.myScript!.Count;
        f.Fire();
        Assert.Equal(before + 1, ShotLog.myScript.Count);
        var ray = raycastfire.myscript;
        // The range is taken after the shot from the camera's position, so it matches the logged
        // one only while the camera stays where it fired from; the kill camera setting in NewHunt
        // matters for this.
        return Vector3.Distance(Camera.main!.transform.position, ray.hit.point);
    }

    /// <summary>
    /// The order here, species, zone, distance, coins, is the order every expected array in these
    /// tests must follow.
    /// </summary>
    static string[] Row(ShotLogCard card, int i) => new[] { card.Species[i].text, card.Zone[i].text, card.Distance[i].text, card.Coins[i].text };

    [Fact]
    public void The_complete_card_lists_the_last_shots_in_order_with_species_zone_range_and_coins()
    {
        using var f = NewHunt();
        f.Hunt();
        var raptor = f.Info.Targets[0];
        f.ZoomTo(3f);
        // six shots into the ground in front of the raptor, at two ranges
        var misses = new List<float>();
        foreach (var at in new[] { new Vector3(-6f, 0f, 18f), new Vector3(5f, 0f, 24f) })
        {
            f.AimAt(at, 1f);
            for (int i = 0; i < 3; i++) misses.Add(FireWhenReady(f));
        }
        // then a wound and the kill
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(raptor, head: false).bounds.center, 1f);
        float body = FireWhenReady(f);
        // The body shot must leave the raptor alive, or the hunt would end before the head shot
        // that the last row expects.
        Assert.True(f.Creature().mf_Health > 0f);
        f.AimAt(HuntFixture.Part(raptor, head: true).bounds.center, 1f);
        float head = FireWhenReady(f);
        Assert.Equal(GameState.Level_Complete, f.gm.m_CurrentGameState);
        f.Seconds(3.5f);

        var ui = f.parts.Hud.Results;
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_LC));
        var card = ui.ShotLogLC!;
        Assert.Equal(HuntPanels.ShotLogRows, card.Rows);
        // eight shots, six rows: the first two are left out and counted
        int skipped = 8 - card.Rows;
        // With two shots skipped, row 0 shows misses[2], the last shot at the nearer spot, and
        // rows 1 to 3 show misses[3] to misses[5] from the farther one. The wound and the kill
        // take the last two rows.
        for (int i = 0; i < card.Rows - 2; i++)
            Assert.Equal(new[] { "—", "Miss", ShotLogCard.DistanceText(misses[skipped + i]), "0" }, Row(card, i));
        Assert.Equal(new[] { "Raptor", "Body", ShotLogCard.DistanceText(body), "0" }, Row(card, card.Rows - 2));
        Assert.Equal(new[] { "Raptor", "Head", ShotLogCard.DistanceText(head), "+" + UI_Handler.HeadShotCoins }, Row(card, card.Rows - 1));
        Assert.Equal(MathF.Round(head).ToString("0") + " m", card.Distance[card.Rows - 1].text);
        Assert.True(card.Earlier!.enabled);
        Assert.Equal("+2 earlier", card.Earlier.text);
        Assert.All(card.Species, t => Assert.True(t.enabled));

        // the log only tells what was paid: the shots' coins are the shot rewards, and the pay is as before
        var all = ShotLog.myScript!.Last(ShotLog.Capacity);
        Assert.Equal(8, all.Length);
        // The misses and the wound carry 0 coins, so the whole sum comes from the head shot.
        Assert.Equal(ui.Reward_HS + ui.Reward_BS, all.Sum(s => s.Coins));
        f.Seconds(2f);
        // 503 is the objective's 500 plus the level's index 3, so the purse ends at 1000 + 503 +
        // the head shot coins; a log that paid a second time would push it higher.
        Assert.Equal(Start + 503 + UI_Handler.HeadShotCoins, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
    }

    [Theory]
    [InlineData("English", "Raptor", "Body", "SHOTS")]
    [InlineData("German", "Raptor", "Körper", "SCHÜSSE")]
    [InlineData("Russian", "Раптор", "Корпус", "ВЫСТРЕЛЫ")]
    public void The_failed_card_lists_a_wound_in_the_players_language_and_leaves_the_other_rows_empty(string language, string species, string zone, string title)
    {
        // Twelve seconds leave time to zoom, aim and land one shot before the clock runs out, and
        // the wait for the life panel below allows up to 20.
        using var f = NewHunt(HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 12), language);
        f.Hunt();
        f.ZoomTo(6f);
        f.AimAt(HuntFixture.Part(f.Info.Targets[0], head: false).bounds.center);
        float body = FireWhenReady(f);
        // Health strictly between 0 and 100 proves a wound: a miss would leave no species to list,
        // and a kill would win the level instead of failing it.
        Assert.True(f.Creature().mf_Health is > 0f and < 100f);
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_Life), 20f);
        ui.OnBtn_Click("Close");
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_LF));
        var card = ui.ShotLogLF!;
        Assert.Equal(new[] { species, zone, ShotLogCard.DistanceText(body), "0" }, Row(card, 0));
        // One shot fills row 0 only, so the later rows must be switched off, and with nothing left
        // out the earlier line is off too.
        for (int i = 1; i < card.Rows; i++) Assert.False(card.Species[i].enabled || card.Zone[i].enabled || card.Coins[i].enabled);
        Assert.False(card.Earlier!.enabled);
        Assert.Equal(title, card.transform.Find("Header")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_log_keeps_the_latest_shots_and_counts_every_one()
    {
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false });
        rt.MakeCurrent();
        var log = new GameObject("Log").AddComponent<ShotLog>();
        Assert.Empty(log.Last(6));
        // Five more shots than the log holds, each with its own number as range, so the ranges
        // read back show which shots were kept and in what order.
        for (int i = 0; i < ShotLog.Capacity + 5; i++) log.Record(Species.Tric, i % 2 == 0 ? ShotZone.Body : ShotZone.Head, i, i);
        Assert.Equal(ShotLog.Capacity + 5, log.Count);
        var last = log.Last(6);
        // The last number written is Capacity + 4, so the latest six run from Capacity - 1 up to
        // it, oldest first.
        Assert.Equal(Enumerable.Range(ShotLog.Capacity - 1, 6).Select(i => (float)i), last.Select(s => s.Metres));
        // Asking for more than is kept returns the full Capacity, although Count goes on counting
        // the dropped shots.
        Assert.Equal(ShotLog.Capacity, log.Last(1000).Length);
        Assert.Empty(log.Last(0));
    }

    /// <summary>
    /// Edges may cross by up to half a pixel before it counts as overlap: a box ending at 100 and
    /// one starting at 99.6 still pass. Inside allows the same slack outwards.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;
    static bool Inside(Rect inner, Rect outer) => inner.xMin >= outer.xMin - 0.5f && inner.xMax <= outer.xMax + 0.5f && inner.yMin >= outer.yMin - 0.5f && inner.yMax <= outer.yMax + 0.5f;
    static Rect R(Component c) => ((RectTransform)c.transform).GetScreenRect();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_log_fits_its_card_beside_the_rewards_and_buttons_on_every_screen(int width, int height)
    {
        using var f = NewHunt();
        f.rt.screen.width = width;
        f.rt.screen.height = height;
        f.Hunt();
        var log = ShotLog.myScript!;
        // Nine shots overfill the six rows, so every row and the earlier line have text to
        // measure. The pattern repeats miss, unpaid head, paid head, and three-digit ranges make
        // the distances wide.
        for (int i = 0; i < 9; i++) log.Record(Species.Rex, i % 3 == 0 ? ShotZone.Miss : ShotZone.Head, 123.4f + i, i % 3 == 2 ? UI_Handler.HeadShotCoins : 0);
        var ui = f.parts.Hud.Results;
        ui.Call_LevelComplete();
        f.Seconds(2f);
        ui.Call_LevelFail(); // a hunt ends once; this only opens the second card to look at it
        f.Step(2);
        foreach (var (panel, card) in new[] { (ui.Canvas_LC, ui.ShotLogLC!), (ui.Canvas_LF, ui.ShotLogLF!) })
        {
            var cardRect = R(panel.transform.Find("Card")!);
            Assert.True(Inside(cardRect, new Rect(0, 0, width, height)), $"the card {cardRect} leaves the {width}x{height} screen");
            var box = R(card);
            Assert.True(Inside(box, cardRect));
            // every text and button of the card outside the log keeps clear of it
            var cardT = panel.transform.Find("Card")!;
            // A label inside a button is left out because the button's own rectangle is measured
            // instead; hidden and empty texts take no visible room.
            var others = cardT.GetComponentsInChildren<Text>()
                .Where(t => t.enabled && t.text.Length > 0 && !t.transform.IsChildOf(card.transform) && t.GetComponentInParent<Button>() == null)
                .Select(t => (t.gameObject.name, rect: R(t)))
                .Concat(cardT.GetComponentsInChildren<Button>().Select(b => (b.gameObject.name, rect: R(b))))
                .ToList();
            // Guards the loop below, which would pass without checking anything if the search
            // found no elements.
            Assert.True(others.Count >= 8, $"{others.Count} elements beside the log");
            foreach (var (name, rect) in others)
                Assert.False(Overlap(rect, box), $"{name} {rect} overlaps the shot log {box} at {width}x{height}");
            // the rows sit inside the log, one under the other
            var rows = card.Species.Concat(card.Zone).Concat(card.Distance).Concat(card.Coins).Append(card.Earlier!).ToList();
            foreach (var t in rows) Assert.True(Inside(R(t), box), $"{t.gameObject.name} {R(t)} outside {box}");
            // Each row is compared with the one before it by its species text, which stands for
            // the row's height.
            for (int i = 1; i < card.Rows; i++) Assert.False(Overlap(R(card.Species[i]), R(card.Species[i - 1])));
            // Within a row, species must end before zone begins, and distance before coins, again
            // with half a pixel of slack.
            for (int i = 0; i < card.Rows; i++)
                Assert.True(R(card.Species[i]).xMax <= R(card.Zone[i]).xMin + 0.5f && R(card.Distance[i]).xMax <= R(card.Coins[i]).xMin + 0.5f);
        }
    }
}
