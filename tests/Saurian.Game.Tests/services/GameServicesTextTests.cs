/*
 * Checks the texts of the game-services screens on a bare runtime that holds one object with a
 * TextReader and a LanguageHandler. Both are reached through statics that outlive a test, so the
 * constructor clears them before making the runtime current and adding the components, and Dispose
 * clears them again. One test sets the language index and looks up single keys; the other goes
 * through the achievement list in the twelve languages and rejects blank names and descriptions.
 */
namespace Saurian.Game.Tests.Services;

/// <summary>The game-services screens speak the player's language.</summary>
public sealed class GameServicesTextTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { catchExceptions = false });

    public GameServicesTextTests()
    {
        TextReader.Instance = null;
        LanguageHandler._instance = null;
        rt.MakeCurrent();
        var go = new GameObject("TextReader");
        go.AddComponent<TextReader>();
        go.AddComponent<LanguageHandler>();
    }

    public void Dispose()
    {
        TextReader.Instance = null;
        LanguageHandler._instance = null;
        rt.Shutdown();
    }

    [Theory]
    [InlineData(0, "Ach_Reach3", "Tracker")]
    [InlineData(1, "Ach_Reach3", "Pisteur")]
    [InlineData(2, "GS_Leaderboard", "Bestenliste")]
    [InlineData(6, "Ach_Heads25_Desc", "ヘッドショットを25回決める")]
    [InlineData(11, "GS_Close", "إغلاق")]
    public void Achievement_and_screen_texts_come_in_the_chosen_language(int language, string key, string expected)
    {
        // The lookup takes no language argument and follows this index: Ach_Reach3 gives "Tracker"
        // at 0 and "Pisteur" at 1.
        LanguageHandler.Instance!.currentLanguageIndex = language;
        Assert.Equal(expected, GameServicesCatalog.Text(key));
    }

    [Fact]
    public void Every_achievement_has_a_name_and_a_description_in_every_language()
    {
        var languages = TextReader.Instance!.allLanguages;
        Assert.Equal(12, languages.Count);
        foreach (var a in GameServicesCatalog.Achievements)
            for (int i = 0; i < languages.Count; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(Saurian.Game.Localisation.ObserverTextTable.TextOf(languages, i, a.nameKey)), $"{a.nameKey} in {languages[i].name}");
                Assert.False(string.IsNullOrWhiteSpace(Saurian.Game.Localisation.ObserverTextTable.TextOf(languages, i, a.descriptionKey)), $"{a.descriptionKey} in {languages[i].name}");
            }
    }
}
