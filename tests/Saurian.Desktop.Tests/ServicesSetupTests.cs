/*
 * Checks what the services options turn into: a host run by the game itself, a host at a given
 * address, or none. Start parses the arguments, creates a LaunchSetup on the test's data folder
 * and hands it to ServicesSetup.Start; the tests then look at embedded and at
 * ServicesAddress.baseUrl. That address is static, so a ServicesSetup has to be disposed before
 * the next one is started, which the using blocks see to.
 */
using System.Net.Sockets;
using Saurian.Desktop.Cli;
using Saurian.Desktop.Host;
using Saurian.Game;

namespace Saurian.Desktop.Tests;

// launching sets the static launch options the hunt window test plays by
[Collection("launch")]
public class ServicesSetupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins with an empty folder of
    /// its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("saurian-services-setup-").FullName;
    // each launch holds the data folder's lock until it is disposed
    readonly List<LaunchSetup> launches = new();

    public void Dispose()
    {
        // The launches go first, because their locks lie inside the folder deleted next.
        foreach (var l in launches) l.Dispose();
        Directory.Delete(dir, true);
    }

    static HostOptions Parse(params string[] args)
    {
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        return o;
    }

    [Fact]
    public void Services_options_land_in_the_host_options()
    {
        var none = Parse();
        Assert.Null(none.servicesUrl);
        Assert.False(none.offline);
        Assert.Equal("http://127.0.0.1:5080", Parse("--services", "http://127.0.0.1:5080").servicesUrl);
        Assert.Equal("https://services.example:8443/", Parse("--services=https://services.example:8443/").servicesUrl);
        Assert.True(Parse("--offline").offline);
    }

    [Theory]
    [InlineData("--services")]
    [InlineData("--services", "ftp://127.0.0.1:21")]
    [InlineData("--services", "127.0.0.1:5080")]
    [InlineData("--services", "file:///tmp/x")]
    [InlineData("--offline=yes")]
    [InlineData("--offline", "--services", "http://127.0.0.1:5080")]
    public void Malformed_services_options_are_refused(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        // The refusal must name the option at fault: "--offline=yes" is cut at the equals sign,
        // and "--offline" is looked for in the error.
        Assert.Contains(args[0].Split('=')[0], error);
    }

    ServicesSetup Start(params string[] args)
    {
        // Every Start in a test uses the same data folder, so the lock of the launch before must
        // be released before Create can take it again.
        foreach (var l in launches) l.Dispose();
        launches.Clear();
        var setup = LaunchSetup.Create(Parse(args.Concat(new[] { "--data-dir", Path.Combine(dir, "data") }).ToArray()), TextWriter.Null)!;
        Assert.NotNull(setup);
        launches.Add(setup);
        return ServicesSetup.Start(setup, TextWriter.Null);
    }

    /// <summary>
    /// A plain TCP connection shows whether anything listens there; a refused one throws
    /// SocketException, which counts as no.
    /// </summary>
    static bool Answers(Uri u)
    {
        using var c = new TcpClient();
        try { c.Connect(u.Host, u.Port); return true; }
        catch (SocketException) { return false; }
    }

    [Fact]
    public async Task By_default_the_game_runs_its_own_host_in_its_data_folder_and_stops_it_at_the_end()
    {
        // Kept outside the using block so that the port can be tried again once the host is
        // disposed.
        Uri at;
        using (var s = Start())
        {
            Assert.NotNull(s.embedded);
            at = s.embedded!.baseAddress;
            Assert.Equal("127.0.0.1", at.Host);
            Assert.Equal(s.url, ServicesAddress.baseUrl);
            Assert.True(File.Exists(Path.Combine(dir, "data", "services", "services.db")));
            using var http = new HttpClient { BaseAddress = at };
            Assert.Equal("ok", await http.GetStringAsync("/ping"));
        }
        Assert.Null(ServicesAddress.baseUrl);
        Assert.False(Answers(at));
    }

    [Fact]
    public void A_host_that_cannot_start_leaves_the_game_without_services_and_says_why()
    {
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        // A file that already has the folder's name keeps the folder from being created, which
        // makes the host's start fail on demand.
        File.WriteAllText(Path.Combine(dir, "data", "services"), "a file where the folder should be");
        var setup = LaunchSetup.Create(Parse("--data-dir", Path.Combine(dir, "data")), TextWriter.Null)!;
        var err = new StringWriter();
        using var s = ServicesSetup.Start(setup, err);
        Assert.Null(s.embedded);
        Assert.Null(ServicesAddress.baseUrl);
        Assert.Contains("Cannot start the services host", err.ToString());
        Assert.Contains("playing without services", err.ToString());
    }

    [Fact]
    public void Services_url_uses_that_host_and_offline_uses_none()
    {
        using (var s = Start("--services", "http://127.0.0.1:5080"))
        {
            Assert.Null(s.embedded);
            Assert.Equal("http://127.0.0.1:5080", ServicesAddress.baseUrl);
        }
        using (var s = Start("--offline"))
        {
            Assert.Null(s.embedded);
            Assert.Null(ServicesAddress.baseUrl);
            // The run with --services used this data folder too, so neither run may have created
            // the services folder.
            Assert.False(Directory.Exists(Path.Combine(dir, "data", "services")));
        }
        // a run that does not open with the boot scene starts no host
        using (var s = Start("--scene", "Menu"))
            Assert.Null(s.embedded);
    }
}
