namespace Saurian.Game.Localisation;

/// <summary>One column of the observer text table: a language and its texts by key.</summary>
public class Language
{
    /// <summary>Upper-cased and trimmed, so " english " in the header matches "English".</summary>
    public string name;
    public Dictionary<string, string> keyValuePair = new(StringComparer.Ordinal);

    public Language(string languageName)
    {
        // Invariant: on a Turkish system "english".ToUpper() would give "ENGLİSH".
        name = (languageName ?? "").ToUpperInvariant().Trim();
    }

    /// <summary>The text of <paramref name="key"/>, or "" when this language has none.</summary>
    public string ValueOfKey(string key) =>
        key != null && keyValuePair.TryGetValue(key, out var value) ? value : "";

    public void SetKeyValue(string key, string value) => keyValuePair[key] = value;

    public bool HasKey(string key) => keyValuePair.ContainsKey(key);
}
