using System.Runtime.InteropServices;

namespace Saurian.Desktop.Host;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (the terminal closing) end the game the clean way: the frame loop stops,
/// the game saves and shuts down, and the process exits with its own status.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();

    public static QuitSignals Listen(Action quit)
    {
        var q = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { q.registrations.Add(PosixSignalRegistration.Create(signal, c => { c.Cancel = true; quit(); })); }
            catch (PlatformNotSupportedException) { } // that signal does not exist here
        }
        return q;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
