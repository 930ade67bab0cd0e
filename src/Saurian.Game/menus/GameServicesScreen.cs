/*
 * Draws the leaderboard or the achievement list from rows the caller passes in; nothing is fetched
 * here. ShowLeaderboard and ShowAchievements both begin with Open, which removes the previous
 * screen, builds the shade, panel, title and close button, and records the new screen in Current.
 * They then place rows from the top down by lowering y. Each text row is also added to lines in
 * the same order, so a change to what is drawn needs the matching change there.
 */
using System.Globalization;

namespace Saurian.Game;

/// <summary>
/// The leaderboard and achievements screens, drawn over the menu with the host's data. One screen at
/// a time; the shade takes every click so the menu waits until it is closed.
/// </summary>
public class GameServicesScreen : Behaviour
{
    public readonly record struct ScoreRow(long rank, string name, long score);
    /// <summary>
    /// progress is a percentage from 0 to 100. steps is shown only for a locked achievement whose
    /// totalSteps is above 0.
    /// </summary>
    public readonly record struct AchievementRow(GameServicesCatalog.Achievement achievement, bool unlocked, double progress, int steps);

    /// <summary>
    /// The open screen of this thread, or null. Open sets it; Close and OnDestroy clear it, but
    /// only while it still points at the screen being removed.
    /// </summary>
    [ThreadStatic] public static GameServicesScreen? Current;
    static GameServicesScreen() => RuntimeStatics.Register(() => { Current = null!; });
    public string kind = "";
    /// <summary>The texts shown, top to bottom (tests read the screen through these).</summary>
    public readonly List<string> lines = new();

    static readonly Color Panel = new(0.09f, 0.1f, 0.13f, 1f), Shade = new(0f, 0f, 0f, 0.6f), Gold = Color.Hex("#f2c14e"),
        Row = new(1f, 1f, 1f, 0.06f), Mine = new(0.95f, 0.76f, 0.3f, 0.18f), LockedGrey = new(0.4f, 0.42f, 0.46f, 1f);

    public override void OnDestroy()
    {
        // Open may already have put a newer screen here by the time the old one's OnDestroy runs,
        // hence the comparison.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    public void Close()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        Destroy(gameObject);
        // Cleared here as well as in OnDestroy, so Current is already null when Close returns,
        // whenever the object itself goes.
        if (ReferenceEquals(Current, this)) Current = null;
    }

    static (GameServicesScreen screen, Transform panel) Open(string kind, string title)
    {
        // The old screen is removed before Current is overwritten below, since that is the
        // reference used to find it.
        if (Current != null) Destroy(Current.gameObject);
        var canvas = UIFactory.CreateCanvas("Canvas_" + kind, 880);
        UIFactory.CreateImage("Shade", canvas.transform, Vector2.Zero, Vector2.Zero, Shade).rectTransform?.StretchToParent();
        var screen = canvas.gameObject.AddComponent<GameServicesScreen>();
        screen.kind = kind;
        Current = screen;
        var panel = UIFactory.CreateImage("Panel", canvas.transform, Vector2.Zero, new Vector2(820, 620), Panel).transform;
        UIFactory.CreateImage("TitleBar", panel, new Vector2(0, 270), new Vector2(820, 80), new Color(0.14f, 0.16f, 0.22f, 1f));
        UIFactory.CreateText("Title", panel, new Vector2(0, 270), new Vector2(700, 70), title.ToUpperInvariant(), 40, Gold);
        // The title goes in first and in its own casing; only the drawn text is in capitals.
        screen.lines.Add(title);
        var close = UIFactory.CreateButton("Btn_Close", panel, new Vector2(0, -265), new Vector2(240, 64), GameServicesCatalog.Text(GameServicesCatalog.Close), Color.Hex("#5a2a2a"), 26);
        close.onClick.AddListener(screen.Close);
        return (screen, panel);
    }

    public static GameServicesScreen ShowLeaderboard(IReadOnlyList<ScoreRow> top, ScoreRow? me)
    {
        var (screen, panel) = Open("Leaderboard", GameServicesCatalog.Text(GameServicesCatalog.LeaderboardTitle));
        float y = 195;
        // An empty list gets a message instead of rows. The player's own row can still follow,
        // because the test further down then compares the rank with 0.
        if (top.Count == 0)
        {
            var t = GameServicesCatalog.Text(GameServicesCatalog.NoScores);
            UIFactory.CreateText("Empty", panel, new Vector2(0, 60), new Vector2(700, 60), t, 28, new Color(1f, 1f, 1f, 0.7f));
            screen.lines.Add(t);
        }
        // At most eight rows are drawn, however many are passed in, each 50 below the last: y runs
        // 195, 145, 95 and so on.
        foreach (var r in top.Take(8))
        {
            // The player's row is recognised by rank, not by name, and gets the gold tint. With no
            // score of their own, me is null and no row is tinted.
            bool mine = me is { } m && m.rank == r.rank;
            screen.AddScore(panel, y, r, mine);
            y -= 50;
        }
        // Adds the player's row only when it is not among those drawn, which relies on top
        // starting at rank 1 and running in order. With 20 rows, rank 12 is above 8 and is added,
        // while rank 5 is not; with 3 rows, rank 4 is added.
        if (me is { } own && own.rank > Math.Min(8, top.Count))
        {
            var caption = GameServicesCatalog.Text(GameServicesCatalog.YourRank);
            UIFactory.CreateText("YourRank", panel, new Vector2(0, y - 5), new Vector2(700, 34), caption, 22, Gold);
            screen.lines.Add(caption);
            screen.AddScore(panel, y - 45, own, true);
        }
        // the account page: a name and password to play the same account elsewhere
        var account = UIFactory.CreateButton("Btn_Account", panel, new Vector2(300, 270), new Vector2(170, 52), "Account", Color.Hex("#2f4f6b"), 22);
        // The leaderboard is left open, so closing the account page returns to it.
        account.onClick.AddListener(() => GameServicesAccountScreen.Show());
        return screen;
    }

    void AddScore(Transform panel, float y, ScoreRow r, bool mine)
    {
        var bg = UIFactory.CreateImage("Row" + r.rank.ToString(CultureInfo.InvariantCulture), panel, new Vector2(0, y), new Vector2(740, 44), mine ? Mine : Row).transform;
        // The invariant culture keeps the text the same on every machine: 12500 becomes "12,500"
        // whatever the system language.
        string rank = "#" + r.rank.ToString(CultureInfo.InvariantCulture), score = r.score.ToString("N0", CultureInfo.InvariantCulture);
        UIFactory.CreateText("Rank", bg, new Vector2(-310, 0), new Vector2(100, 40), rank, 24, r.rank <= 3 ? Gold : Color.white);
        UIFactory.CreateText("Name", bg, new Vector2(-40, 0), new Vector2(420, 40), r.name, 24, Color.white, TextAnchor.MiddleLeft);
        UIFactory.CreateText("Score", bg, new Vector2(270, 0), new Vector2(180, 40), score, 24, Gold, TextAnchor.MiddleRight);
        // Gives lines such as "#4 Ann 12,500", built from the same strings as the drawn row.
        lines.Add($"{rank} {r.name} {score}");
    }

    public static GameServicesScreen ShowAchievements(IReadOnlyList<AchievementRow> rows)
    {
        var (screen, panel) = Open("Achievements", GameServicesCatalog.Text(GameServicesCatalog.AchievementsTitle));
        // Rows are 80 high and 84 apart, which leaves a gap of 4 between them.
        float y = 168;
        foreach (var r in rows)
        {
            var a = r.achievement;
            var bg = UIFactory.CreateImage("Row_" + a.id, panel, new Vector2(0, y), new Vector2(740, 80), Row).transform;
            // the icon: a medal with the achievement's mark, gold once earned
            var medal = UIFactory.CreateImage("Icon", bg, new Vector2(-325, 0), new Vector2(64, 64), r.unlocked ? Gold : LockedGrey);
            UIFactory.CreateImage("Inner", medal.transform, Vector2.Zero, new Vector2(50, 50), r.unlocked ? Color.Hex("#b8862b") : new Color(0.25f, 0.27f, 0.3f, 1f));
            UIFactory.CreateText("Mark", medal.transform, Vector2.Zero, new Vector2(60, 60), a.mark, 26, r.unlocked ? Color.white : new Color(1f, 1f, 1f, 0.5f));
            string name = GameServicesCatalog.Text(a.nameKey), desc = GameServicesCatalog.Text(a.descriptionKey);
            UIFactory.CreateText("Name", bg, new Vector2(-40, 16), new Vector2(440, 34), name, 24, r.unlocked ? Gold : Color.white, TextAnchor.MiddleLeft);
            UIFactory.CreateText("Description", bg, new Vector2(-40, -17), new Vector2(440, 30), desc, 19, new Color(1f, 1f, 1f, 0.7f), TextAnchor.MiddleLeft);
            // Three cases: the unlocked word, a count such as "3/10" for a locked achievement with
            // steps, or the locked word for one without.
            string state = r.unlocked ? GameServicesCatalog.Text(GameServicesCatalog.Unlocked)
                : a.totalSteps > 0 ? $"{r.steps}/{a.totalSteps}" : GameServicesCatalog.Text(GameServicesCatalog.Locked);
            UIFactory.CreateText("State", bg, new Vector2(280, 14), new Vector2(160, 30), state, 20, r.unlocked ? Gold : new Color(1f, 1f, 1f, 0.6f), TextAnchor.MiddleRight);
            // progress bar under the state
            UIFactory.CreateImage("Track", bg, new Vector2(280, -16), new Vector2(150, 10), new Color(1f, 1f, 1f, 0.15f));
            // Turns the percentage into a share from 0 to 1; the clamp keeps values such as 120
            // from drawing past the track.
            float f = (float)Math.Clamp(r.progress / 100.0, 0, 1);
            // The image is placed by its centre, so the centre moves as the width grows and the
            // left end stays at 205. At 40 percent the width is 60 and the centre 235, covering
            // 205 to 265. At 0 no bar is made.
            if (f > 0) UIFactory.CreateImage("Fill", bg, new Vector2(205 + 75 * f, -16), new Vector2(150 * f, 10), Gold);
            screen.lines.Add($"{name}: {desc} [{state}] {r.progress.ToString("0", CultureInfo.InvariantCulture)}%");
            y -= 84;
        }
        return screen;
    }
}
