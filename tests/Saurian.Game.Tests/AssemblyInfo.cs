// Each test drives its own runtime on its own thread; the game's run statics are per thread.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Saurian.Game.Tests
{
    static class ContentSetup
    {
        // Tests block on web answers while others run beside them; a pool that starts small grows by one
        // thread at a time and lets the game's own request time-outs run out under load.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void WidenTheThreadPool()
        {
            System.Threading.ThreadPool.GetMinThreads(out var workers, out var io);
            System.Threading.ThreadPool.SetMinThreads(System.Math.Max(workers, 64), System.Math.Max(io, 64));
        }

        // Texts are checked in English: the game takes its first language from the machine's locale,
        // so a developer's own locale must not choose it (the game started by a test inherits this too).
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void PinTheMachineLanguage()
        {
            foreach (var variable in Saurian.Game.Localisation.DeviceLanguage.LocaleVariables)
                System.Environment.SetEnvironmentVariable(variable, "C.UTF-8");
            System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = System.Globalization.CultureInfo.InvariantCulture;
        }

        // The menus' stand-in English comes from the content, as the game's boot installs it.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void InstallBuiltInTexts() =>
            Saurian.Game.Localisation.LanguageTable.BuiltInEnglish = Saurian.Game.Content.Localisation.LanguageFallback.English;

        // Tests run in parallel, each on its own runtime: every class registers its statics before
        // the first test makes a runtime on a worker thread.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void RegisterRunStatics()
        {
            RuntimeStatics.RegisterAll(typeof(Saurian.Game.GameManager).Assembly);
            RuntimeStatics.RegisterAll(typeof(Saurian.Game.Content.GameBoot).Assembly);
            RuntimeStatics.RegisterAll(typeof(Runtime).Assembly);
        }
    }
}
