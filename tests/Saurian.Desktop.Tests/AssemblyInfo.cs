namespace Saurian.Desktop.Tests
{
    static class RunStaticsSetup
    {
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
