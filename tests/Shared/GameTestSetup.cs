// Compiled into every test assembly that runs the game (linked from each project file).
namespace Saurian.TestSetup
{
    static class GameTestSetup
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

        // Test classes run in parallel, each with its own runtime: every class registers its statics
        // before the first test makes a runtime on a worker thread.
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void RegisterRunStatics()
        {
            Saurian.Engine.RuntimeStatics.RegisterAll(typeof(Saurian.Game.GameManager).Assembly);
            Saurian.Engine.RuntimeStatics.RegisterAll(typeof(Saurian.Game.Content.GameBoot).Assembly);
            Saurian.Engine.RuntimeStatics.RegisterAll(typeof(Saurian.Engine.Runtime).Assembly);
        }
    }
}
