namespace Saurian.Game;

/// <summary>Under the shop's main button: says when the shown rifle costs more coins than the player has, and greys the button.</summary>
public class GunPriceHint : Behaviour
{
    public GunSel_Handler shop;
    public Text hint;
    public Image buttonImage;
    public Color tooDear = new(0.42f, 0.44f, 0.47f, 1f);
    Color affordable;

    public override void Start()
    {
        if (buttonImage != null) affordable = buttonImage.color;
    }

    public override void Update()
    {
        if (shop == null) return;
        int i = shop.mi_Gunindex;
        bool owned = shop.IsOwned(i);
        int price = i >= 0 && i < shop.GunCost.Length ? shop.GunCost[i] : 0;
        bool short_ = !owned && StoredValues.Coins(PlayerPrefs) < price;
        if (hint != null) hint.gameObject.SetActive(short_ && shop.Btn_Sel != null && shop.Btn_Sel.activeSelf);
        if (buttonImage != null) buttonImage.color = short_ ? tooDear : affordable;
    }
}
