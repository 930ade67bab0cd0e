using System.Globalization;

namespace Saurian.Game;

/// <summary>The shop's small print for the rifle shown (its place in the row, magazine and zoom) and its desktop keys.</summary>
public class GunShopReadout : Behaviour
{
    public GunSel_Handler shop;
    public Text index;
    public Text info;
    int shown = -1;

    public override void OnEnable() => languageSetup.languageSetupEvent += Refresh;
    public override void OnDisable() => languageSetup.languageSetupEvent -= Refresh;
    void Refresh() => shown = -1;

    public override void Update()
    {
        if (shop == null) return;
        // while the purchase question is up, Return answers yes and Escape no; nothing else moves
        var ask = shop.confirm;
        if (ask != null && ask.isOpen)
        {
            if (Input.GetKeyDown(KeyCode.Return)) ask.Btn_Yes();
            else if (Input.GetKeyDown(KeyCode.Escape)) ask.Btn_No();
            return;
        }
        // desktop keys: the arrows page like the arrow buttons (only where those are shown), Return presses the main button
        if (Input.GetKeyDown(KeyCode.RightArrow) && shop.Btn_Next != null && shop.Btn_Next.activeSelf) shop.Btn_NextGun();
        if (Input.GetKeyDown(KeyCode.LeftArrow) && shop.Btn_Prev != null && shop.Btn_Prev.activeSelf) shop.Btn_PrevGun();
        if (Input.GetKeyDown(KeyCode.Return) && shop.Btn_Sel != null && shop.Btn_Sel.activeSelf) shop.Btn_SelectGun();
        if (Input.GetKeyDown(KeyCode.Escape)) shop.Btn_BackClick();
        if (shop.mi_Gunindex == shown) return;
        shown = shop.mi_Gunindex;
        if (index != null) index.text = (shown + 1) + " / " + shop.Guns.Length;
        if (info != null && shown >= 0 && shown < RifleTable.Count)
        {
            var r = RifleTable.Rifles[shown];
            var format = languageSetup.T(Localisation.MenuTextKeys.RifleInfo);
            if (format.Length == 0) format = "{0} rounds · zoom ×{1}";
            try { info.text = string.Format(CultureInfo.InvariantCulture, format, r.Magazine, r.MaxZoom.ToString("0.0", CultureInfo.InvariantCulture)); }
            catch (FormatException) { info.text = r.Magazine + " · ×" + r.MaxZoom.ToString("0.0", CultureInfo.InvariantCulture); }
        }
    }
}
