using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services;

/// <summary>
/// The ad networks the game mediates between, played by the host: each answers ad requests from its
/// own row of the editable settings file (fill rate, answer delay, error), and a filled request gets
/// one of our own house ads. Counts are kept for this run of the host.
/// </summary>
internal sealed class AdNetworks
{
    public const string FileName = "ads.json";
    public const int MaxDelayMs = 30_000;

    /// <summary>Path names of the networks, in the game's network order.</summary>
    public static readonly string[] Names = { "unity", "admob", "vungle", "ironsource", "facebook", "applovin" };
    public static readonly string[] Kinds = { "interstitial", "rewarded" };

    public sealed record Rule(double fill, int delayMs, bool error);

    public sealed record Creative(string id, string kind, string title, string text, string action, string background, string accent, int seconds);

    /// <summary>Our own ads: the other region, a rifle, the daily bonus and the creature viewer.</summary>
    public static readonly Creative[] House =
    {
        new("desert", "region", "The Desert Awaits", "Fifteen hunts under a burning sun. Stalk raptors across the dunes.", "Hunt in the desert", "#7a4a1e", "#f2c14e", 15),
        new("rifle", "rifle", "Rifle of the Week", "The marksman rifle: steadier scope, harder hits. Try it in the gun shop.", "Visit the gun shop", "#1f3a2c", "#9fd36b", 12),
        new("dailybonus", "bonus", "Your Daily Bonus", "Come back every day: the coins grow with each day in a row.", "Collect tomorrow", "#3b2160", "#ffd54a", 10),
        new("viewer", "viewer", "Meet the Creatures", "Turn every dinosaur around in the creature viewer before you hunt it.", "Open the viewer", "#14384a", "#6fd0ff", 12),
    };

    readonly string path;
    readonly ConcurrentDictionary<string, long> requests = new(), fills = new();
    readonly ConcurrentQueue<string> recent = new();
    long served;

    AdNetworks(string path) => this.path = path;

    /// <summary>Writes the defaults (every request fills at once) when the file is missing.</summary>
    public static AdNetworks Open(string dir)
    {
        var path = Path.Combine(dir, FileName);
        if (!File.Exists(path)) AtomicFile.WriteAllText(path, DefaultJson());
        return new AdNetworks(path);
    }

    public static string DefaultJson()
    {
        var o = new JsonObject();
        foreach (var n in Names) o[n] = new JsonObject { ["fill"] = 1.0, ["delayMs"] = 0, ["error"] = false };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>This network's rule as the file says now (edits apply to the next request); null when the file is unusable.</summary>
    public Rule? RuleOf(string network, out string? problem)
    {
        problem = null;
        JsonObject? root;
        try { root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject; }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
        if (root == null) { problem = FileName + " is not a JSON object"; return null; }
        if (root[network] is not JsonObject row) return new Rule(1.0, 0, false);
        double fill = row["fill"] is JsonValue f && f.TryGetValue<double>(out var fv) && double.IsFinite(fv) ? Math.Clamp(fv, 0.0, 1.0) : 1.0;
        int delay = row["delayMs"] is JsonValue d && d.TryGetValue<int>(out var dv) ? Math.Clamp(dv, 0, MaxDelayMs) : 0;
        bool error = row["error"] is JsonValue e2 && e2.TryGetValue<bool>(out var ev) && ev;
        return new Rule(fill, delay, error);
    }

    /// <summary>
    /// Counts the request and decides its fill: with a fill rate of r the n-th request fills when
    /// floor(n·r) grew, so 1 fills all, 0 none and 0.5 every other one, the same on every run.
    /// </summary>
    public Creative? Decide(string network, string kind, Rule rule)
    {
        long n = requests.AddOrUpdate(network, 1, (_, v) => v + 1);
        bool filled = Math.Floor(n * rule.fill) > Math.Floor((n - 1) * rule.fill);
        Note($"{network}/{kind}" + (filled ? "" : " (no fill)"));
        if (!filled) return null;
        fills.AddOrUpdate(network, 1, (_, v) => v + 1);
        long k = Interlocked.Increment(ref served) - 1;
        return House[(int)(k % House.Length)];
    }

    public void NoteError(string network, string kind)
    {
        requests.AddOrUpdate(network, 1, (_, v) => v + 1);
        Note($"{network}/{kind} (error)");
    }

    void Note(string s)
    {
        recent.Enqueue(s);
        while (recent.Count > 100 && recent.TryDequeue(out _)) { }
    }

    public JsonObject Stats()
    {
        var o = new JsonObject();
        foreach (var n in Names)
            o[n] = new JsonObject { ["requests"] = requests.GetValueOrDefault(n), ["fills"] = fills.GetValueOrDefault(n) };
        o["recent"] = new JsonArray(recent.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray());
        return o;
    }

    public static JsonObject ToJson(Creative c) => new()
    {
        ["id"] = c.id, ["kind"] = c.kind, ["title"] = c.title, ["text"] = c.text, ["action"] = c.action,
        ["background"] = c.background, ["accent"] = c.accent, ["seconds"] = c.seconds,
    };
}
