namespace Saurian.Game;

/// <summary>Rounds in the magazine and in reserve of the drawn rifle.</summary>
public class AmmoReadout : Behaviour
{
    public Text Label;

    public override void Update()
    {
        var g = genericShooter.myScript;
        if (Label == null || g == null) return;
        Label.text = g.isreloading ? "RELOADING" : $"{Math.Max(0, g.currentammo)} / {g.ammo}";
    }
}
