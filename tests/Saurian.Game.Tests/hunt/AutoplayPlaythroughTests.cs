/*
 * Plays each theme from level 1 to 15 with the autoplayer in the real world, carrying the coins
 * forward by hand from one hunt to the next. A new HuntFixture per level is seeded with those
 * coins and that level's unlock, then run until a result panel appears.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class AutoplayPlaythroughTests
{
    static readonly object[][] Themes = { new object[] { 1 }, new object[] { 2 } };
    public static IEnumerable<object[]> ThemeData => Themes;

    /// <summary>
    /// The demo player clears all fifteen levels of a theme in order, starting from a fresh profile; after
    /// each level the coins grew by the level's payout and the next level is unlocked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ThemeData))]
    public void AutoplayCompletesEveryLevelOfTheTheme(int theme)
    {
        var levels = LevelTable.Get(theme);
        int coins = 0;
        var failures = new List<string>();
        for (int level = 1; level <= 15; level++)
        {
            int unlocked = level;
            // Rifles rotate through 1 to 10, so level 11 uses rifle 1 again.
            var f = new HuntFixture(theme: theme, level: level, gun: 1 + (level - 1) % 10, levels: null, autoplay: true, realWorld: true, prefs: p =>
            {
                p.SetInt(MyGamePrefs.TotalScore, coins);
                p.SetInt(theme == 1 ? MyGamePrefs.Unlocked_Levels : MyGamePrefs.Unlocked_Levels1, unlocked);
                p.SetInt(MyGamePrefs.LF_Count, 0);
            });
            var ui = f.parts.Hud.Results;
            // The level's own time plus a margin, larger on safari levels, bounds the wait; at 30
            // steps a second it becomes a frame count.
            float limit = levels[level - 1].TimeLimit + (levels[level - 1].Is_SafariLevel ? 12f : 2f);
            f.rt.RunUntil(() => UI_Handler.IsPanelOn(ui.Canvas_LC) || UI_Handler.IsPanelOn(ui.Canvas_LF) || UI_Handler.IsPanelOn(ui.Canvas_Life), (int)(limit * 30f), 1f / 30f);
            if (!UI_Handler.IsPanelOn(ui.Canvas_LC))
            {
                failures.Add($"level {level}: state {f.gm.m_CurrentGameState}, left {f.Info?.mi_TotalTargets}, shots {HuntAutoplay.myScript?.shotsFired}");
                // A lost level is noted and the next still runs with its own unlock, so one run
                // reports every failure.
                continue;
            }
            int payout = levels[level - 1].Reward + MyGamePrefs.Count_HeadShot * 100 + MyGamePrefs.Count_BodyShot * 50;
            // The payout reaches the store some time after the panel shows, so allow up to ten
            // seconds.
            f.rt.RunUntil(() => f.rt.prefs.GetInt(MyGamePrefs.TotalScore) != coins, 300, 1f / 30f);
            Assert.Equal(coins + payout, f.rt.prefs.GetInt(MyGamePrefs.TotalScore));
            coins += payout;
            Assert.Equal(level + 1, f.rt.prefs.GetInt(theme == 1 ? MyGamePrefs.Unlocked_Levels : MyGamePrefs.Unlocked_Levels1));
        }
        Assert.Empty(failures);
    }
}
