/*
 * Kills the creature of a fixture hunt with one direct hit, waits for the complete card and reads
 * the region banner. Level 15 must raise it with the theme's own title, while levels 14 and 7 must
 * leave it hidden. The banner closes on its own, leaving the card open beneath.
 */
using Saurian.Game;

namespace Saurian.Game.Tests.Hunt;

public class RegionCompleteTests
{
    [Theory]
    [InlineData(1, 15, "FOREST CLEARED")]
    [InlineData(2, 15, "DESERT CLEARED")]
    [InlineData(1, 14, null)]
    [InlineData(2, 7, null)]
    public void TheLastLevelOfARegionEndsWithItsBanner(int theme, int level, string? title)
    {
        using var f = new HuntFixture(theme: theme, level: level, prefs: p =>
        {
            p.SetInt(MyGamePrefs.Unlocked_Levels, 15);
            p.SetInt(MyGamePrefs.Unlocked_Levels1, 15);
        });
        f.Hunt();
        f.Creature().ApplyDamageAsShot(101);
        var ui = f.parts.Hud.Results;
        f.Until(() => UI_Handler.IsPanelOn(ui.Canvas_LC), 5f);
        var rc = RegionComplete.myScript!;
        Assert.NotNull(rc);
        Assert.Equal(title != null, rc.shown);
        // Rows without a title stop here, since the dismissal steps below need a banner on show.
        if (title == null) return;
        Assert.Equal(title, rc.Title!.text);
        // a click too soon does not throw it away; later one does, and the result screen stays
        f.Click(ui.Canvas_LC.GetComponentInChildren<Button>()!);
        Assert.True(rc.shown);
        f.Seconds(1f);
        f.feed.MouseButton(0, true); f.Step(); f.feed.MouseButton(0, false); f.Step();
        Assert.False(rc.shown);
        Assert.True(UI_Handler.IsPanelOn(ui.Canvas_LC));
    }
}
