/*
 * Checks how the device's language name is found from the locale variables and, failing those,
 * from the interface culture. The variables come from a dictionary passed in as a lookup, so the
 * machine running the tests has no influence. LC_ALL is asked first, then LC_MESSAGES, then LANG,
 * and a value that names no language passes the choice on.
 */
using System.Globalization;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Localisation;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, null, "German")]
    [InlineData(null, "fr_FR", "de_DE.UTF-8", null, "French")]        // LC_MESSAGES before LANG
    [InlineData("es_ES.UTF-8", "fr_FR", "de_DE", null, "Spanish")]    // LC_ALL before both
    [InlineData("", "", "pt_BR.UTF-8", null, "Portuguese")]           // empty variables are skipped
    [InlineData("C.UTF-8", null, "it_IT@euro", null, "Italian")]      // "C" names no language
    [InlineData(null, null, "th_TH.UTF-8", null, "Thailand")]
    [InlineData(null, null, "ar_SA", null, "SaudiArabia")]
    [InlineData(null, null, "nl_NL.UTF-8", null, "Dutch")]            // not in the table: selects English later
    [InlineData(null, null, "POSIX", "ja-JP", "Japanese")]            // then the interface culture
    [InlineData(null, null, null, "ko-KR", "Korean")]
    [InlineData(null, null, "C", "", "English")]                      // invariant culture: English
    [InlineData(null, null, "xx_YY", null, "English")]
    public void Detects_the_language_from_locale_variables_then_culture(
        string? lcAll, string? lcMessages, string? lang, string? culture, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // A null culture means that none is given, while an empty name yields the invariant
        // culture; the two are separate cases.
        var ui = culture == null ? null : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, DeviceLanguage.Detect(v => env.GetValueOrDefault(v), ui));
    }

    [Fact]
    public void Environment_is_ignored_where_it_does_not_carry_the_language()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8" };
        // With readEnvironment off, the German LANG is passed over and the Russian culture
        // decides.
        Assert.Equal("Russian", DeviceLanguage.Detect(v => env.GetValueOrDefault(v), CultureInfo.GetCultureInfo("ru-RU"), readEnvironment: false));
    }
}
