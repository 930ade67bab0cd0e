using Saurian.Game;

namespace Saurian.Game.Tests.Menus;

public class MenuFlowTests
{
    static Menu_Handler M => Menu_Handler._instance!;

    [Fact]
    public void First_run_writes_the_starting_keys_and_opens_the_main_menu()
    {
        var r = new MenuRig().Load("Menu");
        var p = r.prefs;
        Assert.Equal(1, p.GetInt(MyGamePrefs.Unlocked_Levels));
        Assert.Equal(1, M.mi_PageCount);
        Assert.True(r.CanvasOf(M.Canvas_Menu).enabled);
        // day 1 of the streak is due, and waits for the welcome gift in front of it
        Assert.True(r.rt.FindObjectOfType<welcome_Pop>()!.panel.activeSelf);
        Assert.False(r.CanvasOf(M.Canvas_DB).enabled);
        Assert.False(M.theme2Btn.GetComponent<Button>()!.enabled); // the desert is shut
        Assert.Equal(1, p.GetInt(MyGamePrefs.MuteState));
        Assert.Equal("English", p.GetString(GlobalVariables.selectedLanguage));

        // the shop's first visit owns rifle 1 only and shows it
        r.Load("Gun_Selection");
        Assert.Equal(1, p.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Equal("true", p.GetString(MyGamePrefs.UnlckGuns_Sniper[0]));
        for (int i = 1; i < 10; i++) Assert.Equal("false", p.GetString(MyGamePrefs.UnlckGuns_Sniper[i]));
        var shop = GunSel_Handler._instance!;
        Assert.True(shop.Guns[0].activeSelf);
        Assert.False(shop.Btn_Prev.activeSelf);
    }

    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(16, true)]
    public void The_desert_opens_once_the_fifteenth_forest_level_is_unlocked(int forest, bool open)
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, forest);
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, 4);
        r.Load("Menu");
        M.Menu_Out();
        M.ThemeSel_In();
        r.Frames(40);
        Assert.Equal(open, M.theme2Btn.GetComponent<Button>()!.enabled);
        Assert.Equal(!open, M.im_Lock.gameObject.activeSelf);
        // the first sight of the open desert brings the theme-unlocked pop-up; Continue dismisses it for good
        Assert.Equal(open, M.ThemeUnlckPop.activeSelf);
        if (open)
        {
            r.Tap("ThemeUnlckPop/Box/Btn_Continue");
            Assert.False(M.ThemeUnlckPop.activeSelf);
            Assert.Equal(1, r.prefs.GetInt(GlobalVariables.themeunlckDone));
        }

        // a press on the desert card goes to the level list only when it is open
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        r.Tap(M.theme2Btn);
        r.Frames(40);
        Assert.Equal(open ? 2 : 1, r.prefs.GetInt(MyGamePrefs.Selected_Theme));
        Assert.Equal(open ? 6 : 5, M.mi_PageCount);
        if (open) Assert.Equal(3, M.LevelCarousel.currentValue); // on the desert's own highest level
    }

    [Fact]
    public void The_exit_page_quits_and_play_on_goes_back_to_the_main_menu()
    {
        var r = new MenuRig().Quiet().Load("Menu");
        r.Tap("Canvas_Menu/Btn_Quit");
        Assert.Equal(0, M.mi_PageCount);
        Assert.True(r.CanvasOf(M.Canvas_Exit).enabled);
        r.Tap("Canvas_Exit/Box/Btn_PlayOn");
        r.Frames(40);
        Assert.Equal(1, M.mi_PageCount);
        Assert.False(r.CanvasOf(M.Canvas_Exit).enabled);
        Assert.False(r.rt.quitRequested);
        r.Tap("Canvas_Menu/Btn_Quit");
        r.Tap("Canvas_Exit/Box/Btn_Exit");
        Assert.True(r.rt.quitRequested);
    }

    [Theory]
    [InlineData(3, false, 1)]   // reaching the third forest level opens the first desert level
    [InlineData(3, true, 1)]    // also when the carousel had already stored a 0 for it
    [InlineData(4, false, 0)]   // a later value does not
    [InlineData(15, false, 1)]  // an open desert always has its first level
    public void The_first_desert_level_opens_with_the_third_forest_level(int forest, bool storedZero, int expected)
    {
        var r = new MenuRig();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, forest);
        if (storedZero) r.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, 0);
        r.Load("Menu");
        Assert.Equal(expected, r.prefs.GetInt(MyGamePrefs.Unlocked_Levels1));
    }

    [Theory]
    // after a forest level still under way: the forest level list, on the highest unlocked level
    [InlineData(1, 5, 0, 6, 4, false)]
    // the forest done, the desert under way: the desert level list; the result-screen flag stays set
    [InlineData(1, 16, 5, 7, 4, true)]
    // the forest done, the desert untouched: the theme cards, lock hidden
    [InlineData(1, 16, 1, 5, -1, false)]
    public void Returning_from_a_result_screen_opens_the_right_screen(int theme, int forest, int desert, int page, int carousel, bool flagKept)
    {
        var r = new MenuRig();
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, theme);
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, forest);
        if (desert > 0) r.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, desert);
        Menu_Handler.Is_FromLC = true;
        r.Load("Menu", 60);
        Assert.Equal(page, M.mi_PageCount);
        Assert.False(r.CanvasOf(M.Canvas_Menu).enabled);
        if (carousel >= 0)
        {
            Assert.True(r.CanvasOf(M.Canvas_Theme1Levels).enabled);
            Assert.Equal(carousel, M.LevelCarousel.currentValue);
        }
        else Assert.False(M.im_Lock.gameObject.activeSelf);
        Assert.Equal(flagKept, Menu_Handler.Is_FromLC);
    }

    [Fact]
    public void Back_from_the_rifle_shop_reopens_the_level_list_through_the_loading_screen()
    {
        var r = new MenuRig();
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 2);
        r.Load("Gun_Selection");
        r.Tap("Canvas_GunSel/Btn_Back");
        Assert.True(Menu_Handler.Is_FromGunBack);
        r.rt.RunUntil(() => r.rt.scenes.activeScene.name == "Menu", 600, MenuRig.Dt);
        r.Frames(60);
        Assert.Equal(6, M.mi_PageCount);
        Assert.False(Menu_Handler.Is_FromGunBack);
    }

    [Fact]
    public void Locked_levels_refuse_the_press_and_unlocked_ones_go_to_the_rifle_shop()
    {
        var r = new MenuRig().Quiet();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels, 5);
        r.Load("Menu");
        r.Tap("Canvas_Menu/Btn_Play");
        r.Frames(60);
        Assert.Equal(6, M.mi_PageCount);
        Assert.Equal(4, M.LevelCarousel.currentValue); // opens on level 5
        Assert.Equal(2, LevelSelection.instance!.index); // the page holding levels 4..6

        // level 6 is covered by its lock: the press lands on the lock, nothing is chosen or loaded
        Assert.True(r.Find("Forest_LevelSet2/Lock_6").activeSelf);
        r.Tap("Forest_LevelSet2/Lock_6");
        r.Frames(5);
        Assert.False(r.prefs.HasKey(MyGamePrefs.Selected_Level));
        Assert.Equal("", LoadingManager.SceneName);

        // the carousel's Play refuses level 6 as well
        M.LevelCarousel.currentValue = 5;
        r.Tap("Btn_LSPlay");
        r.Frames(5);
        Assert.False(r.prefs.HasKey(MyGamePrefs.Selected_Level));
        Assert.Equal("Menu", r.rt.scenes.activeScene.name);

        // level 5, the highest unlocked one, goes on to the shop
        Assert.False(r.Find("Forest_LevelSet2").transform.Find("Lock_5")!.gameObject.activeSelf);
        r.Tap("Forest_LevelSet2/Level_5");
        Assert.Equal(5, r.prefs.GetInt(MyGamePrefs.Selected_Level));
        Assert.Equal("Gun_Selection", LoadingManager.SceneName);
        r.Frames(2);
        Assert.Equal("Loading", r.rt.scenes.activeScene.name);
    }

    [Fact]
    public void The_carousel_dims_the_levels_its_key_has_not_unlocked()
    {
        var r = new MenuRig();
        r.prefs.SetInt(MyGamePrefs.Unlocked_Levels1, 3);
        r.Load("Menu");
        var c = Example3DObjectCharacter1.mee;
        c.unlockedKey = MyGamePrefs.Unlocked_Levels1;
        c.SetOpacityBasedOnEnabledLevels();
        var alphas = c.obj.Select(o => o.GetComponent<Image>()!.color.a).ToArray();
        Assert.Equal(new[] { 1f, 1f, 1f }, alphas.Take(3));
        Assert.All(alphas.Skip(3), a => Assert.Equal(0.5f, a));
    }
}
