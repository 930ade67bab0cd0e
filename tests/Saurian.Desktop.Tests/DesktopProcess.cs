/*
 * Lets tests run the built game as a separate process and gives window tests a display. RunAsync
 * starts the game's assembly through the dotnet host, gathers both output streams and returns them
 * with the exit code, or kills the game at the timeout. DisplayFixture settles on a display once,
 * before the tests of the "display" collection, whose classes share it and pass its name on to the
 * processes they start.
 */
using System.Diagnostics;

namespace Saurian.Desktop.Tests;

/// <summary>Runs the real built game executable and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    static string Dll => typeof(Saurian.Desktop.Program).Assembly.Location;

    /// <summary>
    /// Prefers the host named by the environment, if that file exists, and otherwise looks for
    /// dotnet on the PATH.
    /// </summary>
    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    public static async Task<Result> RunAsync(IEnumerable<string> args, string? display = null, string? workDir = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir ?? Path.GetTempPath(),
        };
        // Must come first: the host takes it as the program to run and passes everything after it
        // to the game.
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // With null the child inherits the test process's own DISPLAY, if there is one.
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, because a child blocks once a pipe nobody reads is
        // full and would then never exit.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        try
        {
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(timeoutSeconds));
        }
        catch (TimeoutException)
        {
            // Kills child processes too, so that nothing keeps running after the failed test.
            p.Kill(true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr so far: {(se.IsCompleted ? se.Result : "")}");
        }
        return new Result(p.ExitCode, await so, await se);
    }
}

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, otherwise a private Xvfb on a
/// free display number (Xvfb picks it and reports it once it is ready), stopped afterwards.
/// </summary>
public sealed class DisplayFixture : IAsyncLifetime
{
    /// <summary>
    /// Stays null when the session's display is used, so DisposeAsync stops only a server started
    /// here.
    /// </summary>
    Process? xvfb;
    public string display { get; private set; } = "";

    public async Task InitializeAsync()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) { display = existing; return; }
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try { xvfb = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("No DISPLAY and no Xvfb to start (install the xvfb package)", e);
        }
        _ = xvfb.StandardError.ReadToEndAsync();
        // The line serves as the ready signal as well as the number: "99" gives display ":99".
        // Null means that Xvfb closed its output without reporting.
        var line = await xvfb.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
        if (line == null || !int.TryParse(line.Trim(), out var n)) throw new InvalidOperationException($"Xvfb did not report a display (got '{line}')");
        display = ":" + n;
    }

    public Task DisposeAsync()
    {
        if (xvfb != null && !xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(10_000);
        }
        xvfb?.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>
/// Binds the name to the fixture: classes marked with it share one display and do not run in
/// parallel with each other.
/// </summary>
[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<DisplayFixture> { }
