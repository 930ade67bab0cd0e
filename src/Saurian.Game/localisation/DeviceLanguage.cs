using System.Globalization;

namespace Saurian.Game.Localisation;

/// <summary>
/// The player's system language as an English language name ("German", "Portuguese"...), the
/// form both language tables match against.
/// </summary>
public static class DeviceLanguage
{
    /// <summary>Checked in this order, as the C library does for message texts.</summary>
    public static readonly IReadOnlyList<string> LocaleVariables = new[] { "LC_ALL", "LC_MESSAGES", "LANG" };

    public const string Default = "English";

    public static string Detect() =>
        Detect(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture, readEnvironment: !OperatingSystem.IsWindows());

    /// <summary>
    /// The locale variables first, then the interface culture, then English. A variable holding
    /// "C" or "POSIX" names no language, so the search goes on to the next source.
    /// </summary>
    public static string Detect(Func<string, string?> getVariable, CultureInfo? uiCulture, bool readEnvironment = true)
    {
        if (readEnvironment)
        {
            foreach (var variable in LocaleVariables)
            {
                var name = FromLocale(getVariable(variable));
                if (name != null)
                    return name;
            }
        }
        if (uiCulture != null && !string.IsNullOrEmpty(uiCulture.Name))
        {
            var name = FromIsoCode(uiCulture.TwoLetterISOLanguageName);
            if (name != null)
                return name;
        }
        return Default;
    }

    /// <summary>"de_DE.UTF-8" gives "German"; null for empty, "C", "POSIX" or an unknown code.</summary>
    public static string? FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return null;
        var value = locale.Trim();
        int cut = value.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0)
            value = value[..cut];
        if (value.Equals("C", StringComparison.OrdinalIgnoreCase) || value.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return null;
        int sep = value.IndexOfAny(new[] { '_', '-' });
        return FromIsoCode(sep >= 0 ? value[..sep] : value);
    }

    /// <summary>Language name for an ISO 639 code such as "de" or "pt".</summary>
    public static string? FromIsoCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetter))
            return null;
        switch (code.ToLowerInvariant())
        {
            case "en": return "English";
            case "fr": return "French";
            case "de": return "German";
            case "es": return "Spanish";
            case "it": return "Italian";
            case "pt": return "Portuguese";
            case "ja": return "Japanese";
            case "ko": return "Korean";
            case "ru": return "Russian";
            case "tr": return "Turkish";
            // The table's names for these two are regions, not languages; naming them so keeps
            // Thai and Arabic players on their own texts instead of falling back to English.
            case "th": return "Thailand";
            case "ar": return "SaudiArabia";
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(code.ToLowerInvariant(), predefinedOnly: true);
            var name = culture.IsNeutralCulture ? culture.EnglishName : culture.Parent.EnglishName;
            return string.IsNullOrEmpty(name) || name.StartsWith("Unknown", StringComparison.Ordinal) ? null : name;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
