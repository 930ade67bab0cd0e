/*
 * Plays through the rifle shop by tapping its buttons in the loaded Gun_Selection scene, and
 * compares the screen with what is stored. The main button does two things: on a rifle not yet
 * owned it opens the purchase question, or a toast if coins are short, and on an owned one it
 * chooses the rifle and names the hunt's scene for loading. Coins and ownership change only after
 * Yes. Both live in the preferences together with the chosen rifle, so tests set them before the
 * load and read them back after the taps.
 */
using Saurian.Game;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Menus;

public class GunShopTests
{
    /// <summary>
    /// Reads the instance anew at each use, so it follows the shop now loaded. Use it only after
    /// Gun_Selection has been loaded.
    /// </summary>
    static GunSel_Handler Shop => GunSel_Handler._instance!;

    [Fact]
    public void Buying_with_exactly_the_price_owns_the_rifle_and_a_second_press_takes_it_to_the_hunt()
    {
        var r = new MenuRig();
        int price = RifleTable.Rifles[1].Price;
        // Having just enough must count as enough, and the purse then ends at 0.
        r.prefs.SetInt(MyGamePrefs.TotalScore, price);
        r.prefs.SetInt(MyGamePrefs.Selected_Theme, 1);
        r.Load("Gun_Selection");
        r.Tap("Canvas_GunSel/Btn_Next");
        Assert.Equal(1, Shop.mi_Gunindex);
        Assert.Equal("$ " + price, Shop.Text_GunCost.text);

        r.Tap("Btn_Sel");
        // the question comes first: nothing is spent or owned before the player agrees
        Assert.Equal(1, Shop.confirm!.asking);
        Assert.Equal(price, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal("false", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[1]));
        r.Tap("BuyConfirm/Box/Btn_Yes");
        Assert.Equal(0, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal("true", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[1]));
        Assert.Equal(1, r.prefs.GetInt(MyGamePrefs.Selected_Gun)); // bought, not yet chosen
        Assert.Equal(Shop.Select, Shop.Text_GunCost.text);
        Assert.Equal("", LoadingManager.SceneName);
        // The cash label gets two frames to catch up with the purse.
        r.Frames(2);
        Assert.Equal("0", Shop.Text_TotalCash.text);

        r.Tap("Btn_Sel");
        // The stored number counts from 1 and the page index from 0, so the rifle at index 1 is
        // stored as 2.
        Assert.Equal(2, r.prefs.GetInt(MyGamePrefs.Selected_Gun));
        Assert.Equal("1_Forest_Theme", LoadingManager.SceneName);
    }

    [Fact]
    public void One_coin_short_buys_nothing_and_writes_nothing()
    {
        var r = new MenuRig();
        int price = RifleTable.Rifles[3].Price;
        // The largest amount that still has to be refused.
        r.prefs.SetInt(MyGamePrefs.TotalScore, price - 1);
        r.Load("Gun_Selection");
        for (int i = 0; i < 3; i++) r.Tap("Canvas_GunSel/Btn_Next");
        Assert.Equal(3, Shop.mi_Gunindex);
        r.Tap("Btn_Sel");
        Assert.Equal(price - 1, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal("false", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[3]));
        Assert.Equal("", LoadingManager.SceneName);
        Assert.True(r.Find("Text_" + Saurian.Game.Localisation.MenuTextKeys.NotEnoughCoins).activeSelf);
        Assert.False(Shop.confirm!.isOpen); // nothing to ask about
    }

    /// <summary>
    /// Expected texts come from the shipped table, read once for the class, so a new wording in the
    /// table needs no change here.
    /// </summary>
    static readonly List<Language> Table =
        ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(TextReader).Assembly, ObserverTextTable.DefaultResourceFileName, new StringWriter()));

    /// <summary>
    /// A language without a column gives the index -1, which throws here, so a misspelt name fails
    /// at once and does not compare empty texts.
    /// </summary>
    static string Cell(string language, string key) => Table[ObserverTextTable.IndexOfLanguage(Table, language)].ValueOfKey(key);

    /// <summary>
    /// Coins and language are stored before the load, so the shop opens with them. No rifle is
    /// stored, so paging starts at the first one and the number of taps equals the index, which the
    /// assert confirms before a test goes on.
    /// </summary>
    static MenuRig ShopOn(int rifle, int coins, string language = "English")
    {
        var r = new MenuRig();
        r.prefs.SetInt(MyGamePrefs.TotalScore, coins);
        r.prefs.SetString(GlobalVariables.selectedLanguage, language);
        r.Load("Gun_Selection");
        for (int i = 0; i < rifle; i++) r.Tap("Canvas_GunSel/Btn_Next");
        Assert.Equal(rifle, Shop.mi_Gunindex);
        return r;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_purchase_waits_for_yes_and_then_takes_exactly_the_price(bool yes)
    {
        int price = RifleTable.Rifles[4].Price;
        // The 777 coins left over tell a purse that paid the price from one that was simply
        // emptied.
        int coins = price + 777;
        var r = ShopOn(4, coins);
        r.Tap("Btn_Sel");
        Assert.True(Shop.confirm!.isOpen);
        Assert.Contains(RifleTable.Rifles[4].Name, Shop.confirm.question.text);
        Assert.Contains(price.ToString(), Shop.confirm.question.text);
        // Time alone must not decide: after 30 frames with the question open, the purse is still
        // full.
        r.Frames(30);
        Assert.Equal(coins, r.prefs.GetInt(MyGamePrefs.TotalScore));

        r.Tap(yes ? "BuyConfirm/Box/Btn_Yes" : "BuyConfirm/Box/Btn_No");
        Assert.False(Shop.confirm.isOpen);
        Assert.Equal(yes ? coins - price : coins, r.prefs.GetInt(MyGamePrefs.TotalScore));
        Assert.Equal(yes ? "true" : "false", r.prefs.GetString(MyGamePrefs.UnlckGuns_Sniper[4]));
        Assert.Equal(1, r.prefs.GetInt(MyGamePrefs.Selected_Gun)); // bought or not, the hunt's rifle is unchanged
        Assert.Equal(yes ? 1 : 0, Shop.celebration!.played);
        if (yes)
        {
            // the rifle grows in on the pedestal, spinning, and settles at its own size
            Assert.True(Shop.Guns[4].transform.localScale.X < 0.5f);
            Assert.Contains(Shop.celebration.coins, c => c.gameObject.activeSelf);
            r.Frames(180);
            // Compared to three decimals, since the scale is a float reached through an animation.
            Assert.Equal(1f, Shop.Guns[4].transform.localScale.X, 3);
            Assert.DoesNotContain(Shop.celebration.coins, c => c.gameObject.activeSelf);
            Assert.Equal(Shop.Select, Shop.Text_GunCost.text);
        }
        // a second press after No asks again; after Yes it takes the owned rifle to the hunt
        var ask = Shop.confirm;
        r.Tap("Btn_Sel");
        Assert.Equal(!yes, ask.isOpen);
        Assert.Equal(yes ? "1_Forest_Theme" : "", LoadingManager.SceneName);
    }

    [Theory]
    [InlineData(1, "English")]
    [InlineData(2350, "English")]
    [InlineData(2350, "Russian")]
    [InlineData(40, "Japanese")]
    public void A_refused_purchase_says_how_many_coins_are_missing(int missing, string language)
    {
        int price = RifleTable.Rifles[5].Price;
        var r = ShopOn(5, price - missing, language);
        r.Tap("Btn_Sel");
        Assert.False(Shop.confirm!.isOpen);
        Assert.Equal(price - missing, r.prefs.GetInt(MyGamePrefs.TotalScore));
        // The language's own template is filled with the shortfall: with 40 coins missing the
        // toast must say 40, not the price or the purse.
        Assert.Equal(string.Format(Cell(language, ObserverTextKeys.MenuNeedCoins), missing), MenuToast._instance!.shown);
    }

    [Fact]
    public void A_stored_tenth_rifle_is_shown_with_the_next_arrow_hidden()
    {
        var r = new MenuRig();
        // Stored numbers start at 1, so 10 is index 9, the last rifle, and there is no page left
        // for the next arrow.
        r.prefs.SetInt(MyGamePrefs.Selected_Gun, 10);
        r.Load("Gun_Selection");
        Assert.Equal(9, Shop.mi_Gunindex);
        // Comparing the whole list of active indexes shows both that the tenth rifle is visible
        // and that the other nine are hidden.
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
        // One page on and one back reaches index 2 again, this time from above, so only the
        // direction of paging differs between the two checks.
        r.Tap("Canvas_GunSel/Btn_Next");
        r.Tap("Canvas_GunSel/Btn_Prev");
        Assert.Equal(2, Shop.mi_Gunindex);
        Assert.False(Shop.Btn_Sel.activeSelf);
        Assert.True(Shop.Btn_Select.gameObject.activeSelf);
    }
}
