using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>Rounds in the magazine and in reserve of the drawn rifle.</summary>
public class AmmoReadout : Behaviour
{
    public Text Label;

    public override void Update()
    {
        var g = genericShooter.myScript;
        if (Label == null || g == null) return;
        if (g.isreloading)
        {
            string shown = LanguageHandler.Instance?.GetCurrentLanguageText(ObserverTextKeys.HudReloading) ?? "";
            Label.text = string.IsNullOrEmpty(shown) ? "RELOADING" : shown;
        }
        else Label.text = $"{Math.Max(0, g.currentammo)} / {g.ammo}";
    }
}
