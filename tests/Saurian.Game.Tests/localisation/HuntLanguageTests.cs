/*
 * Checks the hunt's translated text against the shared text table, in two classes. The first
 * builds a hunt with a language stored in the preferences and compares its captions with the
 * table's cells. The second composes objective sentences from pairs of species and count, then
 * does so for each level in each language of the table.
 */
using System.Globalization;
using Saurian.Game.Localisation;
using Saurian.Game.Tests.Hunt;

namespace Saurian.Game.Tests.Localisation;

public class HuntLanguageTests
{
    static readonly List<Language> Table =
        ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(TextReader).Assembly, ObserverTextTable.DefaultResourceFileName, new StringWriter()));

    /// <summary>
    /// Finds the language's place in the table by name, then its text for the key, giving the raw
    /// cell before any upper-casing.
    /// </summary>
    static string Cell(string language, string key) => Table[ObserverTextTable.IndexOfLanguage(Table, language)].ValueOfKey(key);

    static string Shown(HuntFixture h, string path) => h.rt.Find(path)!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Japanese")]
    [InlineData("SaudiArabia")]
    [InlineData("Turkish")]
    public void The_hunt_captions_follow_the_language_chosen_in_the_menus(string language)
    {
        using var h = new HuntFixture(prefs: p => p.SetString(GlobalVariables.selectedLanguage, language));
        // Upper-casing depends on the language: Turkish turns i into a dotted İ, where the
        // invariant culture gives a plain I.
        var upper = language == "Turkish" ? CultureInfo.GetCultureInfo("tr-TR") : CultureInfo.InvariantCulture;
        // Passing true includes inactive objects, so captions on panels not yet open are found
        // too.
        var objective = h.rt.FindObjectsOfType<UITextObserver>(true).First(o => o.key == ObserverTextKeys.ObjectiveHunt);
        Assert.Equal(Cell(language, ObserverTextKeys.ObjectiveHunt).ToUpper(upper), objective.textHolder.text);
        // More than one caption may use the level key, so the one ending in the number 3 is
        // picked; First throws if there is none.
        var level = h.rt.FindObjectsOfType<UITextObserver>(true).First(o => o.key == ObserverTextKeys.Level && o.textHolder.text.EndsWith(" 3"));
        Assert.Equal(Cell(language, ObserverTextKeys.Level).ToUpper(upper) + " 3", level.textHolder.text);
        var home = h.rt.FindObjectsOfType<UITextObserver>(true).First(o => o.key == ObserverTextKeys.Home);
        Assert.Equal(Cell(language, ObserverTextKeys.Home).ToUpper(upper), home.textHolder.text);
    }

    [Fact]
    public void Every_caption_of_the_hunt_has_its_text_in_every_language()
    {
        using var h = new HuntFixture();
        var keys = h.rt.FindObjectsOfType<UITextObserver>(true).Select(o => o.key).Distinct().ToList();
        // A lower bound on the captions found, since the loops below would pass without checking
        // anything if the list were empty.
        Assert.True(keys.Count >= 25, $"only {keys.Count} captions are tied to the table");
        foreach (var lang in Table)
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(lang.ValueOfKey(key)), $"{lang.name} has no text for {key}");
    }
}

public class ObjectiveSentenceTests
{
    static readonly List<Language> Table =
        ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(TextReader).Assembly, ObserverTextTable.DefaultResourceFileName, new StringWriter()));

    static Language L(string name) => Table[ObserverTextTable.IndexOfLanguage(Table, name)];

    /// <summary>
    /// Each row has its own word order and way of counting: German puts ×3 after the name, Turkish
    /// puts the number before it, and Korean adds a counting word. A second species of -1 means
    /// that there is only one.
    /// </summary>
    [Theory]
    [InlineData("German", "Erlege: Raptor ×3 und Dilophosaurus ×1", Species.Rap, 3, Species.Dilo, 1)]
    [InlineData("Japanese", "パラサウロロフス×3を仕留めろ", Species.Para, 3, -1, 0)]
    [InlineData("Turkish", "Avla: 2 Raptor ve 1 Tiranozor", Species.Rap, 2, Species.Rex, 1)]
    [InlineData("Korean", "사냥하세요: 랩터 2마리, 익룡 1마리", Species.Rap, 2, Species.Ptera, 1)]
    public void An_objective_is_written_in_the_language_of_the_table(string language, string expected, int s1, int n1, int s2, int n2)
    {
        var items = new List<(int, int)> { (s1, n1) };
        if (s2 >= 0) items.Add((s2, n2));
        Assert.Equal(expected, ObjectiveSentence.Compose(L(language), items));
    }

    [Fact]
    public void Three_kinds_are_listed_with_the_separator_and_the_last_joined_by_and()
    {
        Assert.Equal("Chassez : Raptor ×2, Tricératops ×2 et Ptérosaure ×1",
            ObjectiveSentence.Compose(L("French"), new[] { (Species.Rap, 2), (Species.Tric, 2), (Species.Ptera, 1) }));
    }

    [Fact]
    public void Every_level_names_its_targets_in_the_order_of_its_sentence_and_can_be_written_in_every_language()
    {
        foreach (int theme in new[] { 1, 2 })
            foreach (var def in LevelTable.Get(theme))
            {
                // The two arrays run in parallel: counts[k] belongs to species[k]. Only species
                // with a count above zero are listed.
                var (species, counts) = HuntPanels.ObjectiveOrder(def);
                Assert.Equal(def.Counts.Count(c => c > 0), species.Length);
                for (int k = 0; k < species.Length; k++) Assert.Equal(def.Counts[species[k]], counts[k]);
                // the sentence mentions them in this order
                var positions = species.Select(s => def.Objective_Text.IndexOf(SpeciesTable.Of(s).OneName ?? SpeciesTable.Of(s).DisplayName, StringComparison.Ordinal)).ToList();
                // IndexOf gives -1 for a name that is not in the sentence. This must be ruled out
                // first, because a leading -1 would still pass the order check below.
                Assert.All(positions, p => Assert.True(p >= 0, def.ToString()));
                // Comparing with a sorted copy shows that the names appear in the listed order:
                // positions 5 and 20 pass, 20 and 5 fail.
                Assert.Equal(positions.Order(), positions);
                foreach (var lang in Table)
                    Assert.False(string.IsNullOrEmpty(ObjectiveSentence.Compose(lang, species.Zip(counts).ToList())), $"{lang.name}: {def}");
            }
    }
}
