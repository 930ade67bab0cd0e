/*
 * Checks the menu's language table: that the shipped XML is complete, how a language is selected,
 * how texts are looked up, and what happens when the XML can't be used. Small tables are parsed
 * from strings and the shipped one is loaded from its resource. A table that can't be read doesn't
 * throw; it becomes a fallback with the built-in English and writes the reason to the log. The
 * tests therefore read both IsFallback and the log.
 */
using Saurian.Game.Content.Localisation;
using System.Xml;
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Localisation;

public class MenuLanguageTableTests
{
    /// <summary>
    /// Tests that look at the messages pass their own log; for the others a throwaway writer takes
    /// them.
    /// </summary>
    static LanguageTable Parse(string xml, StringWriter? log = null) =>
        LanguageTable.Parse(xml, "test", log ?? new StringWriter());

    [Fact]
    public void ShippedTable_has_every_key_with_a_text_in_every_language()
    {
        var log = new StringWriter();
        var table = LanguageTable.Load(log);
        Assert.False(table.IsFallback, log.ToString());

        // Problems are collected and not asserted one by one, so that a failure lists all the gaps
        // in the table at once.
        var missing = new List<string>();
        for (int i = 0; i < LanguageTable.Languages.Count; i++)
        {
            var element = table.SelectLanguage(i);
            // If the selected index is not the one asked for, the language has no element. Its
            // keys are skipped, as they would be read from another language's element.
            if (table.SelectedIndex != i)
            {
                missing.Add($"<{LanguageTable.Languages[i]}> element");
                continue;
            }
            foreach (var key in MenuTextKeys.All)
            {
                if (string.IsNullOrWhiteSpace(table.GetText(key)))
                    missing.Add($"{LanguageTable.Languages[i]}.{key}");
            }
            // Every text in the table has a constant, so no screen needs a string literal.
            var extra = element!.Attributes!.Cast<XmlAttribute>().Select(a => a.Name).Except(MenuTextKeys.All);
            // The reverse check: an attribute in the XML that MenuTextKeys.All doesn't list is
            // reported too, so a new text needs its constant.
            missing.AddRange(extra.Select(k => $"{LanguageTable.Languages[i]}.{k} has no constant"));
        }
        Assert.Empty(missing);
        Assert.Equal("", log.ToString());
    }

    [Fact]
    public void BuiltIn_English_matches_the_shipped_English()
    {
        var table = LanguageTable.Load(new StringWriter());
        table.SelectLanguage(LanguageTable.English);
        var shipped = table.Selected!.Attributes!.Cast<XmlAttribute>().ToDictionary(a => a.Name, a => a.Value);
        // Both sides are sorted by key because a dictionary promises no order. A text changed in
        // only one of the two places fails here.
        Assert.Equal(shipped.OrderBy(p => p.Key), LanguageFallback.English.OrderBy(p => p.Key));
    }

    /// <summary>
    /// The given name must contain a table name, not the other way round: "Portuguese (Brazil)"
    /// contains "Portuguese", but "Thai" does not contain "Thailand" and so gives English. Null and
    /// empty names give English as well.
    /// </summary>
    [Theory]
    [InlineData("English", "English")]
    [InlineData("German", "German")]
    [InlineData("Portuguese (Brazil)", "Portuguese")]
    [InlineData("SaudiArabia", "SaudiArabia")]
    [InlineData("Thailand", "Thailand")]
    [InlineData("Indonesian", "English")]   // offered by the drop-down, but not in the table
    [InlineData("german", "English")]       // case-sensitive
    [InlineData("Thai", "English")]
    [InlineData("", "English")]
    [InlineData(null, "English")]
    [InlineData("GermanFrench", "French")]  // first in value order wins, not first in the text
    public void Selection_is_by_substring_with_English_fallback(string? localLang, string expected)
    {
        Assert.Equal(expected, LanguageTable.Languages[LanguageTable.ChooseLanguage(localLang)]);

        var table = LanguageTable.Load(new StringWriter());
        Assert.Equal(expected, table.SetLanguage(localLang)!.Name);
    }

    [Fact]
    public void First_run_on_a_German_device_selects_German()
    {
        var env = new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8" };
        var system = DeviceLanguage.Detect(v => env.GetValueOrDefault(v), null);
        var table = LanguageTable.Load(new StringWriter());
        table.SetLanguage(system);
        Assert.Equal("German", system);
        Assert.Equal("German", table.Selected!.Name);
        // The element's name alone would not prove that German text is shown, so one text must
        // also differ from the English.
        Assert.NotEqual(LanguageFallback.English[MenuTextKeys.Play], table.GetText(MenuTextKeys.Play));
    }

    [Fact]
    public void Lookup_gives_empty_text_for_absent_or_empty_values_and_splits_lines()
    {
        var table = Parse("<choco><English a=\"one_two_three\" empty=\"\"/><German a=\"eins\"/></choco>");
        table.SetLanguage("English");
        // The stored text keeps its underscores; ToDisplayText turns each into a line break.
        Assert.Equal("one\ntwo\nthree", LanguageTable.ToDisplayText(table.GetText("a")));
        Assert.Equal("", table.GetText("empty"));
        Assert.Equal("", table.GetText("nothing"));

        table.SetLanguage("German");
        Assert.Equal("eins", table.GetText("a"));
        // The German element lacks this attribute, while the English one has it blank; both give
        // an empty string, not null.
        Assert.Equal("", table.GetText("empty"));
    }

    [Fact]
    public void A_language_missing_from_the_table_shows_English()
    {
        var log = new StringWriter();
        var table = Parse("<choco><English a=\"one\"/></choco>", log);
        table.SetLanguage("French");
        Assert.Equal("English", table.Selected!.Name);
        Assert.Equal("one", table.GetText("a"));
        // The switch to English is not silent: the log names the language that was asked for.
        Assert.Contains("French", log.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("<choco><English play=\"Play\"")]            // cut off
    [InlineData("<choco><English play=\"a\" play=\"b\"/></choco>")] // duplicate attribute
    [InlineData("<languages><English play=\"Play\"/></languages>")] // wrong root
    [InlineData("\u00ff\u00fe not xml at all")]
    public void Unreadable_table_falls_back_to_builtin_English(string xml)
    {
        var log = new StringWriter();
        var table = Parse(xml, log);
        Assert.True(table.IsFallback);
        Assert.Contains("[localisation]", log.ToString());

        // Selecting German on a fallback table is allowed, but each key still gives the built-in
        // English.
        table.SetLanguage("German");
        foreach (var key in MenuTextKeys.All)
            Assert.Equal(LanguageFallback.English[key], table.GetText(key));
    }

    [Fact]
    public void Missing_resource_falls_back_to_builtin_English()
    {
        var log = new StringWriter();
        // The name matches no resource; loading must still return a usable table, with the missing
        // name in the log.
        var table = LanguageTable.LoadResource(typeof(LanguageTable).Assembly, "noSuchTable.xml", log);
        Assert.True(table.IsFallback);
        Assert.Contains("noSuchTable.xml", log.ToString());
        table.SetLanguage("English");
        Assert.Equal(LanguageFallback.English[MenuTextKeys.DailyBonus], table.GetText(MenuTextKeys.DailyBonus));
    }

    /// <summary>
    /// The rows declare an inline entity, one read from a file, and one built from four copies of
    /// another. Each document is refused as a whole, even though the XML around the declaration is
    /// well formed.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE choco [<!ENTITY x \"EXPANDED\">]><choco><English play=\"&x;\"/></choco>")]
    [InlineData("<!DOCTYPE choco [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><choco><English play=\"&x;\"/></choco>")]
    [InlineData("<!DOCTYPE choco [<!ENTITY a \"EXPANDED\"><!ENTITY b \"&a;&a;&a;&a;\">]><choco><English play=\"&b;\"/></choco>")]
    public void Document_type_declarations_are_refused(string xml)
    {
        var log = new StringWriter();
        var table = Parse(xml, log);
        Assert.True(table.IsFallback);
        Assert.Contains("DTD", log.ToString());
        table.SetLanguage("English");
        Assert.Equal(LanguageFallback.English[MenuTextKeys.Play], table.GetText(MenuTextKeys.Play));
        // The fallback's own document is searched as well, to show that no entity was expanded
        // into it.
        Assert.DoesNotContain("EXPANDED", table.Document.OuterXml);
    }
}
