using System.Reflection;
using System.Xml;

namespace Saurian.Game.Localisation;

/// <summary>
/// The menu language table: a "choco" root, one child element per language named as in
/// <see cref="Languages"/>, one attribute per text. Holds the parsed document and the selected
/// language element; the loader component and the label components go through it.
/// </summary>
public sealed class LanguageTable
{
    public const string ResourceName = "languageDoc.xml";
    public const string RootName = "choco";
    public const int English = 0;

    /// <summary>Language names in value order; the substring search runs in this order.</summary>
    public static readonly IReadOnlyList<string> Languages = new[]
    {
        "English", "French", "German", "Spanish", "Italian", "Portuguese",
        "Japanese", "Korean", "Russian", "Turkish", "Thailand", "SaudiArabia",
    };

    /// <summary>Languages written right to left: their screens are laid out mirrored.</summary>
    public static bool IsRightToLeft(int langType) => langType >= 0 && langType < Languages.Count && Languages[langType] == "SaudiArabia";

    /// <summary>
    /// English texts that stand in when the shipped table cannot be read; the content installs
    /// them at boot so the game never shows bare keys.
    /// </summary>
    public static IReadOnlyDictionary<string, string> BuiltInEnglish { get; set; } = new Dictionary<string, string>();

    readonly TextWriter log;

    LanguageTable(XmlDocument document, bool isFallback, TextWriter log)
    {
        Document = document;
        IsFallback = isFallback;
        this.log = log;
    }

    public XmlDocument Document { get; }

    /// <summary>True when the shipped table could not be used and the built-in English texts stand in.</summary>
    public bool IsFallback { get; }

    /// <summary>The element of the selected language; null until the first selection.</summary>
    public XmlNode? Selected { get; private set; }

    public int SelectedIndex { get; private set; } = English;

    /// <summary>The table shipped in this assembly.</summary>
    public static LanguageTable Load(TextWriter? log = null) =>
        LoadResource(typeof(LanguageTable).Assembly, ResourceName, log);

    public static LanguageTable LoadResource(Assembly assembly, string resourceName, TextWriter? log = null)
    {
        log ??= new EngineLogWriter();
        Stream? stream;
        try
        {
            stream = assembly.GetManifestResourceStream(resourceName);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or FileLoadException)
        {
            stream = null;
        }
        if (stream == null)
        {
            log.WriteLine($"[localisation] language table resource \"{resourceName}\" not found; using the built-in English texts.");
            return CreateFallback(log);
        }
        using (stream)
        {
            // XmlReader honours the document's own encoding declaration and byte-order mark.
            return Parse(() => XmlReader.Create(stream, SafeSettings()), resourceName, log);
        }
    }

    public static LanguageTable Parse(string xml, string source = ResourceName, TextWriter? log = null) =>
        Parse(() => XmlReader.Create(new StringReader(xml), SafeSettings()), source, log ?? new EngineLogWriter());

    static LanguageTable Parse(Func<XmlReader> open, string source, TextWriter log)
    {
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = open();
            document.Load(reader);
        }
        catch (Exception e) when (e is XmlException or IOException)
        {
            log.WriteLine($"[localisation] language table \"{source}\" is not readable XML ({e.Message}); using the built-in English texts.");
            return CreateFallback(log);
        }
        var root = document.DocumentElement;
        if (root == null || root.Name != RootName)
        {
            log.WriteLine($"[localisation] language table \"{source}\" has root <{root?.Name}> instead of <{RootName}>; using the built-in English texts.");
            return CreateFallback(log);
        }
        return new LanguageTable(document, isFallback: false, log);
    }

    // No DTD, no entity expansion, no outside fetches: the table is plain elements and attributes.
    static XmlReaderSettings SafeSettings() => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    static LanguageTable CreateFallback(TextWriter log)
    {
        var document = new XmlDocument { XmlResolver = null };
        var root = document.CreateElement(RootName);
        document.AppendChild(root);
        var english = document.CreateElement(Languages[English]);
        foreach (var (key, text) in BuiltInEnglish)
            english.SetAttribute(key, text);
        root.AppendChild(english);
        return new LanguageTable(document, isFallback: true, log);
    }

    /// <summary>
    /// The first language, in value order, whose name occurs in <paramref name="localLang"/>
    /// (ordinal, case-sensitive substring); English when none does.
    /// </summary>
    public static int ChooseLanguage(string? localLang)
    {
        if (string.IsNullOrEmpty(localLang))
            return English;
        for (int i = 0; i < Languages.Count; i++)
        {
            if (localLang.Contains(Languages[i], StringComparison.Ordinal))
                return i;
        }
        return English;
    }

    /// <summary>Choose by <see cref="ChooseLanguage"/> and select that element.</summary>
    public XmlNode? SetLanguage(string? localLang) => SelectLanguage(ChooseLanguage(localLang));

    /// <summary>
    /// Select the element at "choco/" + name. A table lacking that language shows English rather
    /// than blank labels.
    /// </summary>
    public XmlNode? SelectLanguage(int langType)
    {
        if (langType < 0 || langType >= Languages.Count)
            langType = English;
        var node = Document.SelectSingleNode(RootName + "/" + Languages[langType]);
        if (node == null && langType != English)
        {
            if (!IsFallback)
                log.WriteLine($"[localisation] language table has no <{Languages[langType]}> element; showing English.");
            langType = English;
            node = Document.SelectSingleNode(RootName + "/" + Languages[English]);
        }
        Selected = node;
        SelectedIndex = langType;
        return node;
    }

    /// <summary>The text of <paramref name="key"/> in the selected language; "" when absent or empty.</summary>
    public string GetText(string key) => GetText(Selected, key);

    public static string GetText(XmlNode? language, string key)
    {
        if (language?.Attributes == null || string.IsNullOrEmpty(key))
            return "";
        return language.Attributes[key]?.Value ?? "";
    }

    /// <summary>"_" in a table text stands for a line break.</summary>
    public static string ToDisplayText(string text) => string.Join("\n", text.Split('_'));
}
