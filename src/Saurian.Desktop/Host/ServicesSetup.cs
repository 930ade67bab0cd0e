using System.Diagnostics;
using Saurian.Desktop.Cli;
using Saurian.Engine;
using Saurian.Game;
using Saurian.Services;

namespace Saurian.Desktop.Host;

/// <summary>
/// Which services host the game talks to: its own, started in-process on a free loopback port with
/// the database in the player's data folder (the default); a running one (--services URL); or none
/// (--offline). Disposing stops the game's own host.
/// </summary>
public sealed class ServicesSetup : IDisposable
{
    public const string DataSubfolder = "services";

    public ServicesHost? embedded { get; private init; }
    public string? url { get; private init; }

    public static ServicesSetup Start(LaunchSetup setup, TextWriter err)
    {
        var o = setup.options;
        ServicesAddress.baseUrl = null;
        // a script, a bench or an autoplay run must not open a browser
        QuorvexLibHandler_Quorvex.linkOpener = LaunchOptions.scripted || LaunchOptions.benchmark || LaunchOptions.autoplay ? null : new DesktopLinkOpener(setup.runtime);
        if (o.offline) return new ServicesSetup();
        if (o.servicesUrl != null)
        {
            ServicesAddress.baseUrl = o.servicesUrl;
            return new ServicesSetup { url = ServicesAddress.baseUrl };
        }
        // only the boot scene starts the services; a run that opens elsewhere needs no host
        if (setup.firstScene != Saurian.Game.Content.GameBoot.FirstScene) return new ServicesSetup();

        var dir = Path.Combine(setup.dataDir ?? Path.Combine(Path.GetTempPath(), "saurian-sights-transient"), DataSubfolder);
        try
        {
            var host = ServicesHost.StartLoopbackAsync(dir).GetAwaiter().GetResult();
            ServicesAddress.baseUrl = host.baseAddress.ToString();
            setup.runtime.Log(LogLevel.Info, $"Services host on {ServicesAddress.baseUrl}, data in {dir}");
            return new ServicesSetup { embedded = host, url = ServicesAddress.baseUrl };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                       or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException)
        {
            err.WriteLine($"Cannot start the services host in '{dir}' ({e.Message}); playing without services");
            return new ServicesSetup();
        }
    }

    public void Dispose()
    {
        embedded?.Dispose();
        ServicesAddress.baseUrl = null;
    }
}

/// <summary>Web pages go to the system's browser.</summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    readonly Runtime rt;
    public DesktopLinkOpener(Runtime rt) => this.rt = rt;

    public void Open(string url)
    {
        // the game only ever asks for web addresses; anything else stays unopened here too
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return;
        try
        {
            var psi = OperatingSystem.IsLinux() ? new ProcessStartInfo("xdg-open") : new ProcessStartInfo(u.AbsoluteUri) { UseShellExecute = true };
            if (OperatingSystem.IsLinux()) psi.ArgumentList.Add(u.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            rt.Log(LogLevel.Warning, $"Could not open {u.AbsoluteUri}: {e.Message}");
        }
    }
}
