namespace Saurian.Game.Localisation;

/// <summary>
/// The objective of a level written in a language of the hunt text table: the kill verb around a
/// list of "name × count" items. Non-English objectives use a count mark instead of plurals, so no
/// language needs its own grammar of numbers.
/// </summary>
public static class ObjectiveSentence
{
    /// <summary>Null when the language lacks a needed text (the caller keeps the English sentence).</summary>
    public static string? Compose(Language language, IReadOnlyList<(int species, int count)> items, int poachers = 0)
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
        string sentence = kill.Replace("{0}", list);
        if (poachers <= 0) return sentence;
        string stop = language.ValueOfKey(ObserverTextKeys.ObjectivePoachers);
        if (!stop.Contains("{n}")) return null;
        return sentence + stop.Replace("{n}", poachers.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The English sentence with the poachers a level also asks for.</summary>
    public static string WithPoachersInEnglish(string sentence, int poachers) => poachers switch
    {
        <= 0 => sentence,
        1 => sentence + ", and stop 1 poacher",
        _ => sentence + ", and stop " + poachers.ToString(System.Globalization.CultureInfo.InvariantCulture) + " poachers",
    };
}
