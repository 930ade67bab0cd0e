using Saurian.Game;

namespace Saurian.Game.Tests.Menus;

public class LevelScreenTests
{
    static Menu_Handler M => Menu_Handler._instance!;

    [Theory]
    // from the main menu's Play: the highest unlocked forest level, the next to play
    [InlineData(false, 1, 15, 0, 0, 15)]
    [InlineData(false, 1, 16, 0, 0, 15)]   // every forest level done: the last card
    [InlineData(false, 1, 1, 0, 0, 1)]
    [InlineData(false, 1, 5, 0, 2, 5)]     // a level played earlier does not hold it back
    // back from the rifle shop: the level chosen before, while it is open
    [InlineData(true, 1, 9, 0, 3, 3)]
    [InlineData(true, 1, 9, 0, 12, 9)]     // a stored choice beyond the unlocked levels is not offered
    [InlineData(true, 1, 9, 0, 0, 9)]      // nothing chosen yet
    [InlineData(true, 2, 16, 6, 4, 4)]     // the desert's own choice
    public void The_level_screen_opens_on_its_level_without_gliding_there(bool fromShop, int theme, int forest, int desert, int chosen, int card)
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, forest);
        if (desert > 0) r.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, desert);
        if (chosen > 0) r.prefs.SetInt(theme == 2 ? MyGamePrefs.Selected_Level2 : MyGamePrefs.Selected_Level, chosen);
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, theme);
        Menu_Handler.Is_FromGunBack = fromShop;
        r.Load("Menu", 20);
        if (!fromShop) r.Tap("Canvas_Menu/Btn_Play");
        var screen = r.CanvasOf(M.Canvas_Theme1Levels);
        r.rt.RunUntil(() => screen.enabled, 120, MenuRig.Dt);

        // the first frame the screen shows is already on the card, and it stays there
        var swipe = M.LevelCarousel;
        Assert.Equal(card - 1, swipe.currentValue);
        Assert.Equal(card - 1, swipe.smoothValue, 2);
        r.Frames(30);
        Assert.Equal(card - 1, swipe.smoothValue, 2);
        Assert.Equal(card - 1, M.Levels_sel);
        Assert.EndsWith(" " + card, r.Find("LevelCaption").GetComponent<Text>()!.text);
    }
}
