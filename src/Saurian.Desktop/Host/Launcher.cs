using Saurian.Desktop.Cli;

namespace Saurian.Desktop.Host;

/// <summary>From arguments to exit code: 0 fine, 1 the window or game failed, 2 bad command line or files.</summary>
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
        using var setup = LaunchSetup.Create(o, stderr);
        if (setup == null) return 2;
        if (o.dumpPrefs)
        {
            foreach (var (key, type, value) in setup.runtime.prefs.Dump()) stdout.WriteLine($"{key}\t{type}\t{value}");
            setup.runtime.prefs.Save();
            return 0;
        }
        using var services = ServicesSetup.Start(setup, stderr);
        return GameHost.Run(setup);
    }
}
