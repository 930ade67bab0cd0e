namespace Saurian.Game.Localisation;

/// <summary>
/// The objective of a level written in a language of the hunt text table: the kill verb around a
/// list of "name × count" items. Non-English objectives use a count mark instead of plurals, so no
/// language needs its own grammar of numbers.
/// </summary>
public static class ObjectiveSentence
{
    /// <summary>Null when the language lacks a needed text (the caller keeps the English sentence).</summary>
    public static string? Compose(Language language, IReadOnlyList<(int species, int count)> items)
    {
        string kill = language.ValueOfKey(ObserverTextKeys.ObjectiveKill);
        string item = language.ValueOfKey(ObserverTextKeys.ObjectiveItem);
        string sep = language.ValueOfKey(ObserverTextKeys.ObjectiveSeparator);
        string and = language.ValueOfKey(ObserverTextKeys.ObjectiveAnd);
        if (!kill.Contains("{0}") || item.Length == 0 || items.Count == 0) return null;
        var parts = new List<string>(items.Count);
        foreach (var (species, count) in items)
        {
            if (!Species.IsValid(species) || count <= 0) continue;
            string name = language.ValueOfKey(ObserverTextKeys.SpeciesName(SpeciesTable.Of(species).Prefix));
            if (name.Length == 0) return null;
            parts.Add(item.Replace("{name}", name).Replace("{n}", count.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        if (parts.Count == 0) return null;
        string list = parts.Count == 1 ? parts[0] : string.Join(sep, parts.Take(parts.Count - 1)) + and + parts[^1];
        return kill.Replace("{0}", list);
    }
}
