namespace Saurian.Desktop.Tests
{
    static class RunStaticsSetup
    {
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
