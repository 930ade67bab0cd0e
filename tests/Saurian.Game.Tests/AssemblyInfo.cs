// Game singletons and caches are static; tests must not race on them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Saurian.Game.Tests
{
    static class ContentSetup
    {
        // The menus' stand-in English comes from the content, as the game's boot installs it.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void InstallBuiltInTexts() =>
            Saurian.Game.Localisation.LanguageTable.BuiltInEnglish = Saurian.Game.Content.Localisation.LanguageFallback.English;
    }
}
