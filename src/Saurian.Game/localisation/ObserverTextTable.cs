using System.Reflection;
using System.Text;

namespace Saurian.Game.Localisation;

/// <summary>
/// The tab-separated observer text table: line 0 names the languages (its first cell is a label),
/// every further line is a key followed by one text per language. Lines end at a line feed
/// alone, so a table saved with CR LF keeps the CR on its last column.
/// </summary>
public static class ObserverTextTable
{
    public const string DefaultResourceFileName = "MultiLanguageData";
    public const string ResourceExtension = ".txt";

    /// <summary>The manifest name of a table resource given its file name without extension.</summary>
    public static string ResourceNameFor(string resourceFileName) => resourceFileName + ResourceExtension;

    /// <summary>The resource's whole text, or null (logged) when it is missing or unreadable.</summary>
    public static string? ReadResource(Assembly assembly, string resourceFileName, TextWriter? log = null)
    {
        log ??= new EngineLogWriter();
        var resourceName = ResourceNameFor(resourceFileName);
        try
        {
            using var stream = assembly.GetManifestResourceStream(resourceName);
            if (stream == null)
            {
                log.WriteLine($"[localisation] observer text table \"{resourceName}\" not found; observer texts stay empty.");
                return null;
            }
            using var reader = new StreamReader(stream, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or DecoderFallbackException or BadImageFormatException)
        {
            log.WriteLine($"[localisation] observer text table \"{resourceName}\" is unreadable ({e.Message}); observer texts stay empty.");
            return null;
        }
    }

    public static string[] SplitLines(string text) => text.Split('\n');

    /// <summary>
    /// One <see cref="Language"/> per header column. The first line with a key wins. Reading stops
    /// at the first line that lacks a cell a language needs (an empty line is such a line);
    /// everything read before it stays.
    /// </summary>
    public static List<Language> Parse(string? text)
    {
        var languages = new List<Language>();
        if (string.IsNullOrEmpty(text))
            return languages;
        var lines = SplitLines(text);
        var header = lines[0].Split('\t');
        for (int c = 1; c < header.Length; c++)
            languages.Add(new Language(header[c]));
        for (int l = 1; l < lines.Length; l++)
        {
            var cells = lines[l].Split('\t');
            var key = cells[0];
            for (int i = 0; i < languages.Count; i++)
            {
                if (languages[i].HasKey(key))
                    continue;
                if (i + 1 >= cells.Length)
                    return languages;
                languages[i].SetKeyValue(key, cells[i + 1]);
            }
        }
        return languages;
    }

    /// <summary>Index of the language named <paramref name="language"/> (any case), or -1.</summary>
    public static int IndexOfLanguage(IReadOnlyList<Language> languages, string? language)
    {
        if (language == null)
            return -1;
        var wanted = language.ToUpperInvariant();
        for (int i = 0; i < languages.Count; i++)
        {
            if (languages[i].name == wanted)
                return i;
        }
        return -1;
    }

    /// <summary>The text of <paramref name="key"/> in language <paramref name="index"/>; "" for an index outside the table.</summary>
    public static string TextOf(IReadOnlyList<Language> languages, int index, string key) =>
        index >= 0 && index < languages.Count ? languages[index].ValueOfKey(key) : "";
}
