using Saurian.Game;
using Saurian.Game.Localisation;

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

    [Fact]
    public void In_Arabic_the_screen_mirrors_but_the_swiped_carousel_keeps_its_order()
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 2);
        r.prefs.SetString(GlobalVariables.selectedLanguage, "SaudiArabia");
        r.Load("Menu");
        r.Tap("Canvas_Menu/Btn_Play");
        r.Frames(60);
        Assert.True(r.rt.ui.rightToLeft);
        static float X(GameObject g) => ((RectTransform)g.transform).GetScreenRect().center.X;

        // the back button has gone to the top right, the next page of level buttons to the left
        Assert.True(X(r.Find("Canvas_Theme1Levels/Btn_Back")) > 640f);
        Assert.True(X(r.Find("Pages/Next_Btn")) < 640f);
        // the cards still run left to right under the finger, with their arrows where they were built
        Assert.True(X(r.Find("LevelCarousel/Item_1")) < X(r.Find("LevelCarousel/Item_2")));
        var right = r.Find("Btn_CarouselRight");
        Assert.True(X(right) > 640f);
        int before = M.LevelCarousel.currentValue;
        r.Tap(right);
        Assert.Equal(before + 1, M.LevelCarousel.currentValue);

        static int Shown(MenuRig r) => Enumerable.Range(1, LevelSelection.Pages).Single(i => r.rt.Find("Pages/Forest_LevelSet" + i) != null);
        int page = Shown(r);
        r.Tap("Pages/Next_Btn");
        r.Frames(30);
        Assert.Equal(page + 1, Shown(r));
    }

    static readonly List<Language> Table =
        ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(TextReader).Assembly, ObserverTextTable.DefaultResourceFileName, new StringWriter()));

    static string Cell(string language, string key) => Table[ObserverTextTable.IndexOfLanguage(Table, language)].ValueOfKey(key);

    [Theory]
    [InlineData("English", 1)]
    [InlineData("Russian", 9)]
    [InlineData("SaudiArabia", 14)]
    public void The_locked_desert_card_says_which_forest_level_opens_it(string language, int forest)
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, forest);
        r.prefs.SetString(GlobalVariables.selectedLanguage, language);
        r.Load("Menu");
        M.Menu_Out();
        M.ThemeSel_In();
        r.Frames(40);
        Assert.True(M.im_Lock.gameObject.activeSelf);
        r.Tap(M.theme2Btn);
        // the level named is the one whose clearing raises the forest's count to the desert's threshold
        int named = Menu_Handler.DesertOpensAt - 1;
        Assert.False(Menu_Handler.IsDesertOpen(named));
        Assert.True(Menu_Handler.IsDesertOpen(named + 1));
        Assert.Equal(string.Format(Cell(language, ObserverTextKeys.MenuDesertLocked), named), MenuToast._instance!.shown);
        Assert.Equal(1, r.prefs.GetInt(MyGamePrefs.Selected_Theme, 1)); // and nothing opened
        Assert.Equal(5, M.mi_PageCount);
    }

    [Fact]
    public void A_locked_level_says_which_level_to_clear_first()
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 5);
        r.Load("Menu");
        r.Tap("Canvas_Menu/Btn_Play");
        r.Frames(60);
        r.Tap("Forest_LevelSet2/Lock_6");
        Assert.Equal("Level 6 is locked: clear level 5 first", MenuToast._instance!.shown);
        M.LevelCarousel.currentValue = 7;
        r.Tap("Btn_LSPlay");
        Assert.Equal("Level 8 is locked: clear level 7 first", MenuToast._instance!.shown);
        Assert.Equal("Menu", r.rt.scenes.activeScene.name);
    }
}
