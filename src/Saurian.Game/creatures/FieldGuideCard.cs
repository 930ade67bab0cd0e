using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>What the creature viewer's field guide says about one species; the words come from the menu language table.</summary>
public sealed class FieldGuideCard
{
    public int species;
    /// <summary>Nose to tail (wing tip to wing tip for the flyer), metres.</summary>
    public float length;
    /// <summary>Menu text key of its diet.</summary>
    public string dietKey = MenuTextKeys.Herbivore;
    /// <summary>Levels it is hunted in, by theme (1 forest, 2 desert).</summary>
    public int[] forestLevels = Array.Empty<int>(), desertLevels = Array.Empty<int>();

    /// <summary>Hits needed to kill at full health: through the head (0 when it has no head zone) and through the body.</summary>
    public int headHits => SpeciesTable.Of(species).Head is { } h ? HitsFor(h.Damage) : 0;
    public int bodyHits => HitsFor(SpeciesTable.Of(species).Body.Damage);

    static int HitsFor(int damage) => damage <= 0 ? 0 : (int)MathF.Ceiling(100f / damage);

    /// <summary>A menu text in the chosen language, English when the table has none.</summary>
    public static string Text(string key)
    {
        var s = languageSetup.T(key);
        if (string.IsNullOrEmpty(s)) LanguageTable.BuiltInEnglish.TryGetValue(key, out s);
        return LanguageTable.ToDisplayText(string.IsNullOrEmpty(s) ? key : s!);
    }

    /// <summary>"Forest 3, 7" and "Desert 12" on lines of their own, in the chosen language.</summary>
    public string FoundIn()
    {
        var parts = new List<string>();
        if (forestLevels.Length > 0) parts.Add(Text(MenuTextKeys.Forest) + " " + string.Join(", ", forestLevels));
        if (desertLevels.Length > 0) parts.Add(Text(MenuTextKeys.Desert) + " " + string.Join(", ", desertLevels));
        return parts.Count == 0 ? "-" : string.Join("\n", parts);
    }

    /// <summary>"Head ×1 · Body ×2": the shots that kill, by the zone the hit table pays for.</summary>
    public string Aim()
    {
        var body = Text(MenuTextKeys.ZoneBody) + " ×" + bodyHits;
        return headHits > 0 ? Text(MenuTextKeys.ZoneHead) + " ×" + headHits + " · " + body : body;
    }
}
