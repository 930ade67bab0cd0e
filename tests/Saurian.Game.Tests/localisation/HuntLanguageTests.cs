using System.Globalization;
using Saurian.Game.Localisation;
using Saurian.Game.Tests.Hunt;

namespace Saurian.Game.Tests.Localisation;

public class HuntLanguageTests
{
    static readonly List<Language> Table =
        ObserverTextTable.Parse(ObserverTextTable.ReadResource(typeof(TextReader).Assembly, ObserverTextTable.DefaultResourceFileName, new StringWriter()));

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
        var upper = language == "Turkish" ? CultureInfo.GetCultureInfo("tr-TR") : CultureInfo.InvariantCulture;
        var objective = h.rt.FindObjectsOfType<UITextObserver>(true).First(o => o.key == ObserverTextKeys.ObjectiveHunt);
        Assert.Equal(Cell(language, ObserverTextKeys.ObjectiveHunt).ToUpper(upper), objective.textHolder.text);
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
        Assert.True(keys.Count >= 25, $"only {keys.Count} captions are tied to the table");
        foreach (var lang in Table)
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(lang.ValueOfKey(key)), $"{lang.name} has no text for {key}");
    }
}
