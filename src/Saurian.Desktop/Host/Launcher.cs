using Saurian.Desktop.Cli;

namespace Saurian.Desktop.Host;

/// <summary>From arguments to exit code: 0 fine, 1 the window or game failed, 2 bad command line or files, 3 the data folder is in use by another game.</summary>
public static class Launcher
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!CommandLine.TryParse(args, out var o, out var error))
        {
            stderr.WriteLine($"Saurian.Desktop: {error}");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (o.help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        using var setup = LaunchSetup.Create(o, stderr, null, out int failed);
        if (setup == null) return failed;
        if (o.dumpPrefs) return DumpPrefs(setup, stdout, stderr);
        using var services = ServicesSetup.Start(setup, stderr);
        return GameHost.Run(setup);
    }

    /// <summary>Prints the store; saves only what --pref or a restored backup changed, and says when that cannot be done.</summary>
    static int DumpPrefs(LaunchSetup setup, TextWriter stdout, TextWriter stderr)
    {
        var prefs = setup.runtime.prefs;
        foreach (var (key, type, value) in prefs.Dump()) stdout.WriteLine($"{key}\t{type}\t{value}");
        bool asked = setup.options.prefs.Count > 0;
        if (prefs.readOnly)
        {
            if (!asked) return 0;
            stderr.WriteLine("The --pref values were not stored: another game is using the data folder");
            return LaunchSetup.FolderInUse;
        }
        prefs.Save();
        if (!prefs.hasUnsavedChanges) return 0;
        stderr.WriteLine($"Preferences could not be saved: {prefs.saveProblem ?? "the data folder cannot be written"}");
        return asked ? 2 : 0;
    }
}
