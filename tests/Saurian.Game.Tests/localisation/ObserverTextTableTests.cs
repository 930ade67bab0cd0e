/*
 * Checks how a tab-separated text table becomes a list of languages, each holding its own column
 * of texts under their keys. The first three tests hand a small literal to Parse and look cells up
 * again, by column index through TextOf or directly through ValueOfKey. The last two go through
 * ReadResource first, which takes the table from the game assembly and reports a failed read to
 * the log it is given. A lookup that finds nothing gives an empty string, not an exception.
 */
using Saurian.Game.Localisation;

namespace Saurian.Game.Tests.Localisation;

public class ObserverTextTableTests
{
    [Fact]
    public void Header_names_are_upper_cased_and_trimmed_and_match_system_names()
    {
        var languages = ObserverTextTable.Parse("Key\t english \tGerman\nhi\tHello\tHallo\n");
        Assert.Equal(new[] { "ENGLISH", "GERMAN" }, languages.Select(l => l.name));
        // Names are kept in capitals but asked for in mixed case, so the lookup itself has to
        // ignore case. A language without a column gives -1.
        Assert.Equal(0, ObserverTextTable.IndexOfLanguage(languages, "English"));
        Assert.Equal(1, ObserverTextTable.IndexOfLanguage(languages, "German"));
        Assert.Equal(-1, ObserverTextTable.IndexOfLanguage(languages, "French"));
        Assert.Equal("Hallo", ObserverTextTable.TextOf(languages, 1, "hi"));
        Assert.Equal("", ObserverTextTable.TextOf(languages, 1, "absent"));
        // Two languages have the indexes 0 and 1, so 2 is one past the end and must give an empty
        // text instead of throwing.
        Assert.Equal("", ObserverTextTable.TextOf(languages, 2, "hi"));
    }

    [Fact]
    public void First_occurrence_wins_and_reading_stops_at_a_short_line()
    {
        const string text =
            "Key\tEnglish\tGerman\n" +
            "a\tA1\tA1de\n" +
            "a\tA2\tA2de\n" +
            "b\tB\n" +          // German cell missing: English keeps "b", reading ends here
            "c\tC\tCde\n";
        var languages = ObserverTextTable.Parse(text);
        Assert.Equal("A1", languages[0].ValueOfKey("a"));
        Assert.Equal("A1de", languages[1].ValueOfKey("a"));
        Assert.Equal("B", languages[0].ValueOfKey("b"));
        Assert.Equal("", languages[1].ValueOfKey("b"));
        // The row for "c" is complete but stands after the short one, so even English lacks it: a
        // short row ends the reading, it is not just skipped.
        Assert.Equal("", languages[0].ValueOfKey("c"));
    }

    [Fact]
    public void Carriage_returns_stay_on_the_last_column()
    {
        var languages = ObserverTextTable.Parse("Key\tEnglish\tGerman\r\nhi\tHello\tHallo\r\nyes\tYes\tJa\r\n");
        Assert.Equal("GERMAN", languages[1].name);
        Assert.Equal("Hello", languages[0].ValueOfKey("hi"));
        // Rows end at the line feed alone, so the carriage return lands in the last cell. The
        // header escapes this because its names are trimmed.
        Assert.Equal("Hallo\r", languages[1].ValueOfKey("hi"));
        Assert.Equal("Ja\r", languages[1].ValueOfKey("yes"));
    }

    [Fact]
    public void Shipped_table_has_every_key_in_every_language()
    {
        var log = new StringWriter();
        var text = ObserverTextTable.ReadResource(typeof(ObserverTextTable).Assembly, ObserverTextTable.DefaultResourceFileName, log);
        Assert.NotNull(text);
        Assert.DoesNotContain('\r', text);
        // the first row of a key wins, so a second row under the same key would never be shown
        var keys = text!.Split('\n').Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t')[0]);
        Assert.Empty(keys.GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key));

        var languages = ObserverTextTable.Parse(text);
        // The order counts too: columns must stand in the order of LanguageTable.Languages.
        Assert.Equal(LanguageTable.Languages.Select(n => n.ToUpperInvariant()), languages.Select(l => l.name));
        var missing = (from language in languages
                       from key in ObserverTextKeys.All
                       where string.IsNullOrWhiteSpace(language.ValueOfKey(key))
                       select $"{language.name}.{key}").ToList();
        Assert.Empty(missing);
        // Every row was read: no short line cut the table off before its end.
        Assert.Equal(ObserverTextKeys.All.Count, languages[^1].keyValuePair.Count);
    }

    [Fact]
    public void Missing_resource_gives_an_empty_table_and_a_log_line()
    {
        var log = new StringWriter();
        var text = ObserverTextTable.ReadResource(typeof(ObserverTextTable).Assembly, "NoSuchTable", log);
        Assert.Null(text);
        Assert.Contains("NoSuchTable.txt", log.ToString());
        // Parse has to accept the null, and TextOf has to answer index 0 on the result, so a lost
        // resource blanks the texts and does not crash.
        var languages = ObserverTextTable.Parse(text);
        Assert.Equal("", ObserverTextTable.TextOf(languages, 0, ObserverTextKeys.HeadShot));
    }
}
