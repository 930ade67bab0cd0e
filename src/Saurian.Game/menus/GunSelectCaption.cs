namespace Saurian.Game;

/// <summary>Gives the shop's Select caption the selected language's word and refreshes the main button with it.</summary>
public class GunSelectCaption : Behaviour
{
    public GunSel_Handler shop;

    public override void OnEnable() => languageSetup.languageSetupEvent += Apply;
    public override void OnDisable() => languageSetup.languageSetupEvent -= Apply;

    void Apply()
    {
        if (shop == null) return;
        var word = languageSetup.T(Localisation.MenuTextKeys.Select);
        if (word.Length == 0) return;
        bool wasSelect = shop.Text_GunCost != null && shop.Text_GunCost.text == shop.Select;
        shop.Select = word;
        if (wasSelect && shop.Text_GunCost != null) shop.Text_GunCost.text = word;
        if (shop.Btn_Select != null) shop.Btn_Select.text = word;
    }
}
