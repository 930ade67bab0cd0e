using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services.Tests;

/// <summary>A real host on a free loopback port with its data in a folder of its own.</summary>
public sealed class RunningHost : IAsyncDisposable
{
    public readonly string dir;
    public ServicesHost host { get; private set; } = null!;
    public HttpClient http { get; private set; } = null!;
    readonly bool ownsDir;

    RunningHost(string dir, bool ownsDir)
    {
        this.dir = dir;
        this.ownsDir = ownsDir;
    }

    public static async Task<RunningHost> Start(string? dir = null, string? promo = null)
    {
        var h = new RunningHost(dir ?? Directory.CreateTempSubdirectory("saurian-services-").FullName, dir == null);
        h.host = await ServicesHost.StartLoopbackAsync(h.dir, promo);
        h.http = new HttpClient { BaseAddress = h.host.baseAddress, Timeout = TimeSpan.FromSeconds(20) };
        return h;
    }

    public async Task<string> Text(string path)
    {
        var r = await http.GetAsync(path);
        Assert.True(r.IsSuccessStatusCode, $"{path}: {(int)r.StatusCode}");
        return await r.Content.ReadAsStringAsync();
    }

    public async Task<JsonObject> Json(string path) => (JsonObject)JsonNode.Parse(await Text(path))!;

    public Task<HttpResponseMessage> Post(string path, object body) => http.PostAsJsonAsync(path, body);

    /// <summary>Stops the host but keeps its folder, for a restart on the same data.</summary>
    public async Task Stop()
    {
        http.Dispose();
        await host.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Stop();
        if (ownsDir) Directory.Delete(dir, true);
    }
}
