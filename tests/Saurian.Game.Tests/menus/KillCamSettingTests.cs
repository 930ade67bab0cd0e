/*
 * Covers the kill cam setting from both sides: a tap on the options page stores a mode from 0 to 2
 * and moves the mark to that choice, and StoredValues.KillCamMode reads a missing or out-of-range
 * number as 1.
 */
using Saurian.Game;
using Saurian.Game.Localisation;
using Xunit;

namespace Saurian.Game.Tests.Menus;

public class KillCamSettingTests
{
    [Theory]
    [InlineData(MenuTextKeys.KillCamEvery, 0)]
    [InlineData(MenuTextKeys.KillCamLast, 1)]
    [InlineData(MenuTextKeys.KillCamNever, 2)]
    public void Each_choice_is_stored_and_marked(string key, int mode)
    {
        var r = new MenuRig().Quiet().Load("Menu");
        var s = r.rt.FindObjectOfType<KillCamSetting>(true)!;
        // nothing stored yet: the last kill of a level is marked
        Assert.False(r.prefs.HasKey(MyGamePrefs.KillCamMode));
        r.Tap("Canvas_Menu/Btn_Settings");
        r.Frames(60);
        Assert.True(s.Chosen[1].activeSelf);
        r.Tap("OptionsPage/Btn_" + key);
        // The fallback -1 is no mode, so a tap that stored nothing cannot pass for mode 0.
        Assert.Equal(mode, r.prefs.GetInt(MyGamePrefs.KillCamMode, -1));
        for (int i = 0; i < 3; i++) Assert.Equal(i == mode, s.Chosen[i].activeSelf);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(-1, 1)]
    [InlineData(3, 1)]
    public void The_stored_mode_reads_within_its_three_choices(int? stored, int read)
    {
        // The values -1 and 3 lie just outside the range and both read as 1, so they are not moved
        // to the nearest end, 0 or 2.
        var p = new PreferenceStore(null);
        if (stored.HasValue) p.SetInt(MyGamePrefs.KillCamMode, stored.Value);
        Assert.Equal(read, StoredValues.KillCamMode(p));
    }
}
