using Saurian.Game;

namespace Saurian.Game.Tests.Menus;

public class GunShopTests
{
    static GunSel_Handler Shop => GunSel_Handler._instance!;

    [Fact]
    public void Buying_with_exactly_the_price_owns_the_rifle_and_a_second_press_takes_it_to_the_hunt()
    {
        var r = new MenuRig();
        int price = RifleTable.Rifles[1].Price;
        r.prefs.SetInt(MyGamePrefs.TotalScore, price);
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        r.Load("Gun_Selection");
        r.Tap("Canvas_GunSel/Btn_Next");
        Assert.Equal(1, Shop.mi_Gunindex);
        Assert.Equal("$ " + price, Shop.Text_GunCost.text);

        r.Tap("Btn_Sel");
        Assert.Equal(0, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal("true", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[1]));
        Assert.Equal(1, r.prefs.GetInt(MyGamePrefs.Selected_Gun)); // bought, not yet chosen
        Assert.Equal(Shop.Select, Shop.Text_GunCost.text);
        Assert.Equal("", LoadingManager.SceneName);
        r.Frames(2);
        Assert.Equal("0", Shop.Text_TotalCash.text);

        r.Tap("Btn_Sel");
        Assert.Equal(2, r.prefs.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Equal("1_Forest_Theme", LoadingManager.SceneName);
    }

    [Fact]
    public void One_coin_short_buys_nothing_and_writes_nothing()
    {
        var r = new MenuRig();
        int price = RifleTable.Rifles[3].Price;
        r.prefs.SetInt(MyGamePrefs.TotalScore, price - 1);
        r.Load("Gun_Selection");
        for (int i = 0; i < 3; i++) r.Tap("Canvas_GunSel/Btn_Next");
        Assert.Equal(3, Shop.mi_Gunindex);
        r.Tap("Btn_Sel");
        Assert.Equal(price - 1, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal("false", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[3]));
        Assert.Equal("", LoadingManager.SceneName);
        Assert.True(r.Find("Text_" + Saurian.Game.Localisation.MenuTextKeys.NotEnoughCoins).activeSelf);
    }

    [Fact]
    public void A_stored_tenth_rifle_is_shown_with_the_next_arrow_hidden()
    {
        var r = new MenuRig();
        r.prefs.SetInt(MyGamePrefs.Selected_Gun, 10);
        r.Load("Gun_Selection");
        Assert.Equal(9, Shop.mi_Gunindex);
        Assert.Equal(new[] { 9 }, Enumerable.Range(0, 10).Where(i => Shop.Guns[i].activeSelf));
        Assert.False(Shop.Btn_Next.activeSelf);
        Assert.Equal(RifleTable.Rifles[9].Name, Shop.Text_GunName.text);
        Assert.Equal(RifleTable.Rifles[9].Stability, Shop.m_Stability.fillAmount, 3);
    }

    [Fact]
    public void Paging_to_the_third_rifle_forward_shows_the_main_button_and_back_shows_the_caption()
    {
        var r = new MenuRig();
        r.Load("Gun_Selection");
        for (int i = 0; i < 2; i++) r.Tap("Canvas_GunSel/Btn_Next");
        Assert.True(Shop.Btn_Sel.activeSelf);
        r.Tap("Canvas_GunSel/Btn_Next");
        r.Tap("Canvas_GunSel/Btn_Prev");
        Assert.Equal(2, Shop.mi_Gunindex);
        Assert.False(Shop.Btn_Sel.activeSelf);
        Assert.True(Shop.Btn_Select.gameObject.activeSelf);
    }
}
