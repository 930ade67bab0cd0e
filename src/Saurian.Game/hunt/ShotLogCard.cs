using System.Globalization;
using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>
/// The short shot log on a result card: one row per shot of the level (species, zone, range, coins),
/// the latest that fit, oldest at the top; a note says how many earlier shots are left out.
/// </summary>
public class ShotLogCard : Behaviour
{
    public Text? Earlier;
    public Text[] Species = Array.Empty<Text>(), Zone = Array.Empty<Text>(), Distance = Array.Empty<Text>(), Coins = Array.Empty<Text>();

    public static readonly Color CoinColour = new(1f, 0.82f, 0.3f), NoCoinColour = new(1f, 1f, 1f, 0.45f);
    public static readonly Color HeadColour = new(1f, 0.8f, 0.2f), BodyColour = Color.white, MissColour = new(1f, 1f, 1f, 0.55f);

    public int Rows => Species.Length;

    /// <summary>Fills the rows from the hunt's log; called as the result card opens (not every frame).</summary>
    public void Show(ShotLog? log)
    {
        var shots = log != null ? log.Last(Rows) : Array.Empty<ShotRecord>();
        for (int i = 0; i < Rows; i++)
        {
            bool on = i < shots.Length;
            SetRow(i, on);
            if (!on) continue;
            var s = shots[i];
            Put(Species, i, SpeciesText(s.Species));
            Put(Zone, i, ZoneText(s.Zone));
            if (i < Zone.Length && Zone[i] != null) Zone[i].color = s.Zone == ShotZone.Head ? HeadColour : s.Zone == ShotZone.Body ? BodyColour : MissColour;
            Put(Distance, i, DistanceText(s.Metres));
            Put(Coins, i, CoinsText(s.Coins));
            if (i < Coins.Length && Coins[i] != null) Coins[i].color = s.Coins > 0 ? CoinColour : NoCoinColour;
        }
        int left = (log?.Count ?? 0) - shots.Length;
        if (Earlier != null)
        {
            Earlier.enabled = left > 0;
            if (left > 0) Earlier.text = Tr(ObserverTextKeys.ShotLogEarlier, "+{0} earlier").Replace("{0}", left.ToString(CultureInfo.InvariantCulture));
        }
    }

    void SetRow(int i, bool on)
    {
        foreach (var column in new[] { Species, Zone, Distance, Coins })
            if (i < column.Length && column[i] != null) column[i].enabled = on;
    }

    static void Put(Text[] column, int i, string s)
    {
        if (i < column.Length && column[i] != null) column[i].text = s;
    }

    static string Tr(string key, string english)
    {
        string t = LanguageHandler.Instance?.GetCurrentLanguageText(key) ?? "";
        return string.IsNullOrEmpty(t) ? english : t;
    }

    /// <summary>The species' name in the player's language; a poacher as the cross-hair names him; a miss a dash.</summary>
    public static string SpeciesText(int species)
    {
        if (species == ShotLog.Poacher) return Tr(ObserverTextKeys.HudPoacher, HumanTable.PoacherName);
        if (!Saurian.Game.Species.IsValid(species)) return "—";
        var row = SpeciesTable.Of(species);
        return Tr(ObserverTextKeys.SpeciesName(row.Prefix), row.DisplayName);
    }

    public static string ZoneText(ShotZone z) => z switch
    {
        ShotZone.Head => Tr(ObserverTextKeys.ShotLogHead, "Head"),
        ShotZone.Body => Tr(ObserverTextKeys.ShotLogBody, "Body"),
        _ => Tr(ObserverTextKeys.ShotLogMiss, "Miss"),
    };

    /// <summary>"106 m", as the line under the kill caption says it; a dash for a shot into the sky.</summary>
    public static string DistanceText(float metres)
        => float.IsFinite(metres) ? MathF.Round(metres).ToString("0", CultureInfo.InvariantCulture) + " m" : "—";

    public static string CoinsText(int coins) => coins > 0 ? "+" + coins.ToString(CultureInfo.InvariantCulture) : "0";
}
