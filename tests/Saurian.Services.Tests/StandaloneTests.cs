/*
 * Runs the built services host as a real child process and checks it from outside. One test starts
 * it on a temporary data folder, reads its output for the address, calls it over HTTP, looks for
 * its files, then signals it and expects exit code 0. A second, short-lived process checks that a
 * malformed command line is refused.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Saurian.Services.Tests;

public class StandaloneTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Fact]
    public async Task The_standalone_host_serves_on_its_address_with_its_data_folder_and_stops_on_SIGTERM()
    {
        // The libc import does not exist on Windows, so there the test returns early and counts as
        // passed.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("saurian-standalone-").FullName;
        try
        {
            var dll = typeof(ServicesHost).Assembly.Location;
            // Prefers the dotnet that runs the tests, if that variable names an existing file;
            // otherwise the one found on PATH.
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Port 0 lets the system pick a free port, so the real one is known only from the
            // output.
            foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--data", dir }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            try
            {
                // the host's log lines may come first; the address line is the one that says where it listens
                var seen = new List<string>();
                Match m = Match.Empty;
                // Ends at the first match, after 50 lines, or when output closes (null); each read
                // may wait 60 seconds.
                while (!m.Success && seen.Count < 50)
                {
                    var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                    if (line == null) break;
                    seen.Add(line);
                    m = Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+)");
                }
                Assert.True(m.Success, string.Join("\n", seen));
                using var http = new HttpClient { BaseAddress = new Uri(m.Groups[1].Value) };
                Assert.Equal("ok", await http.GetStringAsync("/ping"));
                Assert.True(File.Exists(Path.Combine(dir, "services.db")));
                Assert.True(File.Exists(Path.Combine(dir, "settings.json")));

                // signalled directly: a fresh machine need not have a kill program
                Assert.Equal(0, kill(p.Id, 15));
                await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal(0, p.ExitCode);
                // a bad option is refused with the usage's pointer
                var bad = new ProcessStartInfo(dotnet) { RedirectStandardError = true, UseShellExecute = false };
                bad.ArgumentList.Add(dll);
                bad.ArgumentList.Add("--port");
                using var b = Process.Start(bad)!;
                var err = await b.StandardError.ReadToEndAsync();
                await b.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
                Assert.Equal(2, b.ExitCode);
                Assert.Contains("--port", err);
            }
            finally
            {
                // Reached with the host still running only when a step above failed; it is stopped
                // before the outer finally deletes its folder.
                if (!p.HasExited) p.Kill(true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
