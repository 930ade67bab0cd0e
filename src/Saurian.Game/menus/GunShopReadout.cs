using System.Globalization;

namespace Saurian.Game;

/// <summary>The shop's small print for the rifle shown: its place in the row and its magazine and zoom.</summary>
public class GunShopReadout : Behaviour
{
    public GunSel_Handler shop;
    public Text index;
    public Text info;
    int shown = -1;

    public override void Update()
    {
        if (shop == null || shop.mi_Gunindex == shown) return;
        shown = shop.mi_Gunindex;
        if (index != null) index.text = (shown + 1) + " / " + shop.Guns.Length;
        if (info != null && shown >= 0 && shown < RifleTable.Count)
        {
            var r = RifleTable.Rifles[shown];
            info.text = string.Create(CultureInfo.InvariantCulture, $"{r.Magazine} rounds  \u00b7  zoom \u00d7{r.MaxZoom:0.0}");
        }
    }
}
