using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Saurian.Services;

public sealed class ServicesHostOptions
{
    /// <summary>Folder of the database, the configuration documents and the host's settings; created when missing.</summary>
    public string dataDirectory = "";
    /// <summary>Where to listen; port 0 picks a free one.</summary>
    public string urls = "http://127.0.0.1:0";
    /// <summary>Promo code for this run instead of the one in the settings file (never written, never logged).</summary>
    public string? promoCode;
    /// <summary>Warnings and the host's own notes to the console (the standalone host); the embedded host stays quiet.</summary>
    public bool logToConsole;
    /// <summary>Ctrl+C and SIGTERM stop the host (standalone); embedded, the game decides when it ends.</summary>
    public bool handleConsoleSignals;
}

/// <summary>A lifetime that leaves the process's signals to the game that embeds the host.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/// <summary>
/// The services host: configuration documents, time, installs, versions, analytics, sign-in and push
/// messages over HTTP, its state in one SQLite file. The same class runs standalone and inside the game.
/// </summary>
public sealed class ServicesHost : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;
    internal readonly ServicesState state;
    bool stopped;

    /// <summary>The addresses actually listened on (with the real port when 0 was asked).</summary>
    public IReadOnlyList<string> addresses { get; }
    /// <summary>The first address, for clients: e.g. http://127.0.0.1:41234</summary>
    public Uri baseAddress => new(addresses[0]);
    public string dataDirectory => state.dataDirectory;

    ServicesHost(WebApplication app, ServicesState state, IReadOnlyList<string> addresses)
    {
        this.app = app;
        this.state = state;
        this.addresses = addresses;
    }

    public static async Task<ServicesHost> StartAsync(ServicesHostOptions options, CancellationToken cancel = default)
    {
        if (string.IsNullOrWhiteSpace(options.dataDirectory)) throw new InvalidOperationException("The services host needs a data folder");
        var dir = Path.GetFullPath(options.dataDirectory);
        Directory.CreateDirectory(dir);
        var state = ServicesState.Open(dir, options.promoCode);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = Array.Empty<string>(),
            ContentRootPath = dir,
            ApplicationName = typeof(ServicesHost).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        if (options.logToConsole)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            // request lines carry query strings; keep the framework to warnings
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            builder.Logging.AddFilter("System", LogLevel.Warning);
        }
        builder.WebHost.UseUrls(options.urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = ServiceEndpoints.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.AddSingleton(state);
        if (!options.handleConsoleSignals) builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        var app = builder.Build();
        ServiceEndpoints.Map(app, state);
        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            state.Dispose();
            throw;
        }
        var found = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? Array.Empty<string>();
        if (found.Length == 0)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            state.Dispose();
            throw new InvalidOperationException("The services host started without an address");
        }
        app.Logger.LogInformation("Services host data folder: {Dir}", dir);
        return new ServicesHost(app, state, found);
    }

    /// <summary>Finishes when the host is asked to stop (Ctrl+C or SIGTERM for the standalone host).</summary>
    public Task WaitForShutdownAsync()
    {
        var tcs = new TaskCompletionSource();
        app.Lifetime.ApplicationStopping.Register(() => tcs.TrySetResult());
        return tcs.Task;
    }

    /// <summary>Starts on a free loopback port: what the game and the tests use.</summary>
    public static Task<ServicesHost> StartLoopbackAsync(string dataDirectory, string? promoCode = null, CancellationToken cancel = default)
        => StartAsync(new ServicesHostOptions { dataDirectory = dataDirectory, promoCode = promoCode }, cancel);

    public async Task StopAsync()
    {
        if (stopped) return;
        stopped = true;
        try { await app.StopAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false); }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            state.Dispose();
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
