/*
 * Pins down how damaged or extreme stored numbers are handled, first in the arithmetic and the
 * readers alone, then in the running game. Saturating keeps sums and products between 0 and
 * int.MaxValue; StoredValues brings preferences into range as they are read and logs an
 * out-of-range one once. The unit tests use a bare store whose log is collected in a list. The
 * play tests put bad values in the store before a menu or hunt loads, then check that a valid
 * level, theme, rifle, purse or volume comes out.
 */
using Saurian.Game;
using Saurian.Game.Tests.Hunt;
using Saurian.Game.Tests.Menus;

namespace Saurian.Game.Tests.Foundation;

public class SaturatingTests
{
    /// <summary>
    /// The count is raised to 0 before the amount is added: -5 plus 3 gives 3, not 0. Sums past the
    /// top stop there: 2147482849 + 800 is two above int.MaxValue and would wrap to a negative in
    /// plain int arithmetic, just as int.MinValue - 1 would wrap to a full purse.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(2147482849, 800, int.MaxValue)]    // a win on a full purse stays full, never negative
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(10, -20, 0)]                        // a spend never goes below nothing
    [InlineData(-5, 3, 3)]                          // a damaged negative count counts from 0
    [InlineData(int.MinValue, -1, 0)]
    [InlineData(100, -100, 0)]
    public void Add_stays_within_zero_and_int_max(int count, int amount, int expected)
        => Assert.Equal(expected, Saturating.Add(count, amount));

    /// <summary>
    /// The middle case would overflow an int before any clamp could see it, so the product has to
    /// be limited by wider arithmetic or an earlier check. A negative count gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 100, 300)]
    [InlineData(int.MaxValue, 100, int.MaxValue)]
    [InlineData(-2, 50, 0)]
    public void Times_stays_within_zero_and_int_max(int count, int each, int expected)
        => Assert.Equal(expected, Saturating.Times(count, each));
}

public class StoredValuesTests
{
    /// <summary>
    /// A new runtime for each call gives an empty store and an empty log, so the log assertions
    /// count only what the test itself caused.
    /// </summary>
    static (PreferenceStore prefs, List<string> log) NewStore()
    {
        var log = new List<string>();
        var rt = new Runtime(new RuntimeOptions { catchExceptions = false, logSink = (_, s) => log.Add(s) });
        return (rt.prefs, log);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theories name a reader by string; a misspelt
    /// name throws instead of passing unnoticed.
    /// </summary>
    static int ReadInt(PreferenceStore p, string reader) => reader switch
    {
        "coins" => StoredValues.Coins(p),
        "theme" => StoredValues.Theme(p),
        "level1" => StoredValues.Level(p, 1),
        "level2" => StoredValues.Level(p, 2),
        "unlocked1" => StoredValues.Unlocked(p, 1),
        "unlocked2" => StoredValues.Unlocked(p, 2),
        "gun" => StoredValues.Gun(p),
        _ => throw new ArgumentException(reader),
    };

    /// <summary>
    /// Levels and the theme go to the nearest valid end, 99 to 15 and -7 to 1, whereas a gun beyond
    /// the last goes back to 1, not to 10. A stored 0 is logged for the forest unlock but is a
    /// quiet mark for the desert one.
    /// </summary>
    [Theory]
    [InlineData("Unlocked_LevelsF", "unlocked1", 0, 1)]
    [InlineData("Unlocked_LevelsF", "unlocked1", -5, 1)]
    [InlineData("Unlocked_LevelsF", "unlocked1", 99, 15)]
    [InlineData("Unlocked_LevelsF", "unlocked1", int.MinValue, 1)]
    [InlineData("Unlocked_LevelsG", "unlocked2", -1, 1)]
    [InlineData("Unlocked_LevelsG", "unlocked2", 40, 15)]
    [InlineData("Selected_LevelA", "level1", 0, 1)]
    [InlineData("Selected_LevelA", "level1", -1, 1)]
    [InlineData("Selected_LevelA", "level1", 16, 15)]
    [InlineData("Selected_LevelA", "level1", 99, 15)]
    [InlineData("Selected_LevelB", "level2", 0, 1)]
    [InlineData("Selected_LevelB", "level2", 1000, 15)]
    [InlineData("Selected_Theme1", "theme", 0, 1)]
    [InlineData("Selected_Theme1", "theme", 3, 2)]
    [InlineData("Selected_Theme1", "theme", -7, 1)]
    [InlineData("Selected_GunB", "gun", 0, 1)]
    [InlineData("Selected_GunB", "gun", 11, 1)]
    [InlineData("Selected_GunB", "gun", -3, 1)]
    [InlineData("TotalScoreF", "coins", -1, 0)]
    [InlineData("TotalScoreF", "coins", int.MinValue, 0)]
    public void An_out_of_range_int_is_held_in_range_with_one_log_line(string key, string reader, int stored, int expected)
    {
        var (p, log) = NewStore();
        p.SetInt(key, stored);
        // Reading three times shows that the warning is given once for the bad value, not on each
        // read.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, ReadInt(p, reader));
        // The line has to name the quoted key and the stored number, so a log reader can tell
        // which value was bad. The invariant culture keeps the minus sign the same on any machine.
        Assert.Single(log, l => l.Contains($"'{key}'") && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // the store keeps what it holds; only the read is held in range
        Assert.Equal(stored, p.GetInt(key));
    }

    [Theory]
    [InlineData("Unlocked_LevelsF", "unlocked1", 1)]
    [InlineData("Unlocked_LevelsF", "unlocked1", 15)]
    [InlineData("Unlocked_LevelsF", "unlocked1", 16)]  // the game's own "last level done" reads as 15, quietly
    [InlineData("Unlocked_LevelsG", "unlocked2", 0)]   // the game's own "desert not opened" reads as 1, quietly
    [InlineData("Selected_LevelA", "level1", 15)]
    [InlineData("Selected_Theme1", "theme", 2)]
    [InlineData("Selected_GunB", "gun", 10)]
    [InlineData("TotalScoreF", "coins", int.MaxValue)]
    [InlineData("TotalScoreF", "coins", 0)]
    public void In_range_values_and_the_games_own_marks_read_without_a_log_line(string key, string reader, int stored)
    {
        var (p, log) = NewStore();
        p.SetInt(key, stored);
        int v = ReadInt(p, reader);
        // 16 reads as 15 and 0 as 1, except for coins, where 0 is a real amount. A 16 is quiet
        // only as an unlock mark; the same number under a selected-level key is logged.
        Assert.Equal(stored switch { 16 => 15, 0 when reader != "coins" => 1, _ => stored }, v);
        Assert.Empty(log);
    }

    /// <summary>
    /// An absent key has to be told apart from a stored 0: both read as 1 for the theme or the gun,
    /// but only the stored 0 is logged.
    /// </summary>
    [Theory]
    [InlineData("coins", 0)]
    [InlineData("theme", 1)]
    [InlineData("level1", 1)]
    [InlineData("unlocked2", 1)]
    [InlineData("gun", 1)]
    public void Absent_keys_read_as_the_first_choice_silently(string reader, int expected)
    {
        var (p, log) = NewStore();
        Assert.Equal(expected, ReadInt(p, reader));
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(1.0001f, 1f)]
    public void Volumes_are_held_within_zero_and_one(float stored, float expected)
    {
        var (p, log) = NewStore();
        p.SetFloat(MyGamePrefs.MusicValue, stored);
        p.SetFloat(MyGamePrefs.SoundValue, stored);
        // Two rounds over both volumes show that the once-only warning is kept per key: one line
        // for music, one for sound.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(expected, StoredValues.MusicVolume(p));
            Assert.Equal(expected, StoredValues.SoundVolume(p));
        }
        Assert.Single(log, l => l.Contains("'" + MyGamePrefs.MusicValue + "'"));
        Assert.Single(log, l => l.Contains("'" + MyGamePrefs.SoundValue + "'"));
    }

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void A_volume_that_is_not_a_number_never_reaches_the_store(float stored)
    {
        var (p, log) = NewStore();
        p.SetFloat(MyGamePrefs.MusicValue, 0.4f);
        // The second write is refused, so the earlier 0.4 remains. As 0.4 is in range, the one log
        // line concerns the refused value.
        p.SetFloat(MyGamePrefs.MusicValue, stored);
        Assert.Equal(0.4f, StoredValues.MusicVolume(p));
        Assert.Single(log, l => l.Contains("'" + MyGamePrefs.MusicValue + "'"));
    }

    /// <summary>
    /// The steps build on each other. A store of -500 counts as 0, so adding 150 gives 150, not
    /// -350. Then 5000 on top of int.MaxValue - 10 stops at the maximum, which is also written
    /// back, and the spend of 100 is taken from that full purse.
    /// </summary>
    [Fact]
    public void Coins_add_up_saturating_and_a_negative_store_counts_from_zero()
    {
        var (p, _) = NewStore();
        p.SetInt(MyGamePrefs.TotalScore, -500);
        Assert.Equal(150, StoredValues.AddCoins(p, 150));
        p.SetInt(MyGamePrefs.TotalScore, int.MaxValue - 10);
        Assert.Equal(int.MaxValue, StoredValues.AddCoins(p, 5000));
        Assert.Equal(int.MaxValue, p.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(int.MaxValue - 100, StoredValues.AddCoins(p, -100));
    }
}

/// <summary>Out-of-range stored values met by the game itself: nothing locks the player out or opens a broken hunt.</summary>
public class StoredValuesInPlayTests
{
    /// <summary>
    /// Looks the handler up on each use, so it follows the menu scene that is currently loaded.
    /// </summary>
    static Menu_Handler M => Menu_Handler._instance!;

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_forest_unlock_below_one_still_lets_level_one_start(int stored)
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, stored);
        r.Load("Menu");
        r.Tap("Canvas_Menu/Btn_Play");
        r.Frames(60);
        Assert.Equal(6, M.mi_PageCount);
        // The carousel counts from 0, so its first place corresponds to stored level 1, which
        // Btn_LSPlay then saves.
        Assert.Equal(0, M.LevelCarousel.currentValue);
        r.Tap("Btn_LSPlay");
        Assert.Equal(1, r.prefs.GetInt(MyGamePrefs.Selected_Level));
        Assert.Equal("Gun_Selection", LoadingManager.SceneName);
        // The bad unlock is met on the way from the menu to the level start, yet is logged once.
        Assert.Single(r.log, l => l.Contains("'Unlocked_LevelsF'"));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(16, 15)]
    [InlineData(99, 15)]
    public void A_stored_level_out_of_range_opens_a_real_level_with_its_time(int stored, int level)
    {
        // Each level gets its own time limit, 60 plus its number, so the timer reveals which level
        // was opened: a stored 99 is held at 15 and shows 75 s.
        var levels = HuntFixture.OneRaptorLevels((d, _) => d.TimeLimit = 60 + d.Level, tutorialDrive: false);
        using var f = new HuntFixture(level: stored, levels: levels, prefs: p => p.SetInt(MyGamePrefs.Unlocked_Levels, 15));
        Assert.Equal(level, f.gm.Selected_Level);
        Assert.True(f.gm.Level_Objectives[level - 1].activeSelf);
        f.Hunt();
        Assert.True(f.gm.Levels[level - 1].activeSelf);
        // Rounding up absorbs the fraction of a second that may already have run off the timer.
        Assert.Equal(60 + level, (int)MathF.Ceiling(f.parts.Hud.Timer.mf_TimerTime));
        // Two more seconds of play show that the hunt does not end at once for lack of time.
        f.Seconds(2f);
        Assert.False(UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_Life));
        Assert.Equal(GameState.InGame, f.gm.m_CurrentGameState);
        Assert.Single(f.log, l => l.Contains("'Selected_LevelA'"));
    }

    [Fact]
    public void A_stored_theme_beyond_the_desert_hunts_and_unlocks_in_the_desert()
    {
        using var f = new HuntFixture(theme: 2, level: 6, prefs: p =>
        {
            // Theme 3 is held at 2, so the desert keys must be used throughout: level 6 comes from
            // the desert choice, not the forest's 1, and the win raises the desert unlock from 6
            // to 7 while the forest's stays 15.
            p.SetInt(MyGamePrefs.Selected_Theme, 3);
            p.SetInt(MyGamePrefs.Unlocked_Levels, 15);
            p.SetInt(MyGamePrefs.Unlocked_Levels1, 6);
            p.SetInt(MyGamePrefs.Selected_Level, 1); // the forest's choice says nothing about this hunt
        });
        Assert.Equal(2, f.gm._selectedTheme);
        Assert.Equal(6, f.gm.Selected_Level);
        f.Hunt();
        f.Creature().ApplyDamageAsShot(101);
        f.Until(() => UI_Handler.IsPanelOn(f.parts.Hud.Results.Canvas_LC), 5f);
        Assert.Equal(7, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels1));
        Assert.Equal(15, f.rt.prefs.GetInt(MyGamePrefs.Unlocked_Levels));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(-3)]
    public void A_stored_gun_out_of_range_hunts_with_rifle_one(int stored)
    {
        using var f = new HuntFixture(level: 4, gun: stored);
        Assert.Equal(1, f.gm.Selected_Gun);
        f.Hunt();
        // Rifle 1 sits at index 0. activeInHierarchy also requires its parents to be active, so
        // the rifle is really in use.
        Assert.True(f.gm.Gun_Parent[0].activeInHierarchy);
        Assert.All(f.gm.Gun_Parent.Skip(1), g => Assert.False(g.activeSelf));
    }

    [Fact]
    public void Negative_coins_show_as_none_and_buy_nothing()
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.TotalScore, -800);
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        r.Load("Gun_Selection");
        Assert.Equal("0", GunSel_Handler._instance!.Text_TotalCash.text);
        // Moves on to the second rifle, index 1, which is still locked; selecting it with a purse
        // held at 0 must leave its flag "false".
        r.Tap("Canvas_GunSel/Btn_Next");
        r.Tap("Btn_Sel");
        Assert.Equal("false", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[1]));
        Assert.Single(r.log, l => l.Contains("'TotalScoreF'"));
    }

    [Theory]
    [InlineData(50f, -3f, 1f, 0f)]
    [InlineData(-3f, 50f, 0f, 1f)]
    public void Stored_volumes_out_of_range_set_the_sliders_in_range_and_are_stored_so(float music, float sound, float musicSlider, float soundSlider)
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetFloat(MyGamePrefs.MusicValue, music);
        r.prefs.SetFloat(MyGamePrefs.SoundValue, sound);
        r.Load("Menu");
        var s = SoundManager.myScript!;
        Assert.Equal(musicSlider, s.Slider_Music.value);
        Assert.Equal(soundSlider, s.Slider_Sound.value);
        // Reading alone leaves a bad value in the store. Here the panel saves its sliders, already
        // in range, so a stored 50 becomes 1.
        r.Load("Menu"); // the panel stores its sliders as the old menu goes
        Assert.Equal(musicSlider, r.prefs.GetFloat(MyGamePrefs.MusicValue));
        Assert.Equal(soundSlider, r.prefs.GetFloat(MyGamePrefs.SoundValue));
    }
}
