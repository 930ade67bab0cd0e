using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>Rounds in the magazine and in reserve of the drawn rifle.</summary>
public class AmmoReadout : Behaviour
{
    public Text Label;
    int shownLoaded = int.MinValue, shownReserve = int.MinValue;
    string? shownText;

    public override void Update()
    {
        var g = genericShooter.myScript;
        if (Label == null || g == null) return;
        // a new string only when the reading changes (or something else wrote the label)
        int loaded = g.isreloading ? -1 : Math.Max(0, g.currentammo);
        if (loaded == shownLoaded && g.ammo == shownReserve && ReferenceEquals(Label.text, shownText)) return;
        shownLoaded = loaded; shownReserve = g.ammo;
        if (g.isreloading)
        {
            string shown = LanguageHandler.Instance?.GetCurrentLanguageText(ObserverTextKeys.HudReloading) ?? "";
            shownText = Label.text = string.IsNullOrEmpty(shown) ? "RELOADING" : shown;
        }
        else shownText = Label.text = $"{loaded} / {g.ammo}";
    }
}
