// Each test drives its own runtime on its own thread; the game's run statics are per thread.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Saurian.Game.Content.Tests
{
    static class ContentSetup
    {
        // The menus' stand-in English comes from the content, as the game's boot installs it.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void InstallBuiltInTexts() =>
            Saurian.Game.Localisation.LanguageTable.BuiltInEnglish = Saurian.Game.Content.Localisation.LanguageFallback.English;
    }
}
