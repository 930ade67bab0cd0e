/*
 * Asks a running host for ads over HTTP and checks its simulated networks: filling by default, by
 * rate, with an error, after a delay and with a damaged rule file. Each test starts its own host
 * on a fresh folder, where the first start writes ads.json. Edit changes one network's rule while
 * the host runs, and the next request already follows it. Answers are then compared with the
 * counters in /stats.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Saurian.Services.Tests;

public class AdNetworkTests
{
    /// <summary>
    /// Replaces the whole rule of one network and writes the others back as they were. The file
    /// must exist, so the host has to be started first.
    /// </summary>
    static void Edit(RunningHost h, string network, double fill, int delayMs = 0, bool error = false)
    {
        var path = Path.Combine(h.dir, "ads.json");
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        doc[network] = new JsonObject { ["fill"] = fill, ["delayMs"] = delayMs, ["error"] = error };
        File.WriteAllText(path, doc.ToJsonString());
    }

    [Fact]
    public async Task Every_network_fills_by_default_with_a_house_ad_and_counts_it()
    {
        await using var h = await RunningHost.Start();
        Assert.True(File.Exists(Path.Combine(h.dir, "ads.json")));
        var ids = new List<string>();
        foreach (var n in new[] { "unity", "admob", "vungle", "ironsource", "facebook", "applovin" })
            foreach (var kind in new[] { "interstitial", "rewarded" })
            {
                var o = await h.Json($"/ads/{n}/{kind}");
                Assert.True((bool)o["filled"]!);
                var c = o["creative"]!;
                foreach (var key in new[] { "title", "text", "action", "background", "accent", "kind" })
                    Assert.False(string.IsNullOrWhiteSpace((string?)c[key]), key);
                Assert.InRange((int)c["seconds"]!, 5, 30);
                ids.Add((string)c["id"]!);
            }
        // the four house ads take turns
        Assert.Equal(new[] { "desert", "rifle", "dailybonus", "viewer" }, ids.Distinct().OrderBy(i => ids.IndexOf(i)));
        // Six networks times two kinds make twelve requests, so each network has two, and the
        // oldest request stands first in the recent list.
        var ads = (await h.Json("/stats"))["ads"]!;
        Assert.Equal(2, (int)ads["vungle"]!["requests"]!);
        Assert.Equal(2, (int)ads["vungle"]!["fills"]!);
        Assert.Equal("unity/interstitial", (string?)ads["recent"]![0]);
        Assert.Contains("<td>vungle</td><td>2</td><td>2</td>", await h.Text("/"));
    }

    /// <summary>
    /// The fills are spread evenly, not drawn at random: at 0.25 the quarters add up to one whole
    /// on the fourth request, at 0.5 on the second and the fourth.
    /// </summary>
    [Theory]
    [InlineData(0.0, "----")]
    [InlineData(0.5, "-F-F")]
    [InlineData(1.0, "FFFF")]
    [InlineData(0.25, "---F")]
    public async Task The_fill_rate_decides_which_requests_fill_the_same_on_every_run(double fill, string expected)
    {
        await using var h = await RunningHost.Start();
        Edit(h, "admob", fill);
        var got = "";
        for (int i = 0; i < 4; i++) got += (bool)(await h.Json("/ads/admob/rewarded"))["filled"]! ? "F" : "-";
        Assert.Equal(expected, got);
        var ads = (await h.Json("/stats"))["ads"]!["admob"]!;
        Assert.Equal(4, (int)ads["requests"]!);
        Assert.Equal(expected.Count(c => c == 'F'), (int)ads["fills"]!);
        // the other networks keep their own rule
        Assert.True((bool)(await h.Json("/ads/unity/rewarded"))["filled"]!);
    }

    [Fact]
    public async Task An_erroring_network_answers_with_an_error_and_unknown_names_are_not_found()
    {
        await using var h = await RunningHost.Start();
        // The error flag wins over a fill rate of 1.0.
        Edit(h, "facebook", 1.0, error: true);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await h.http.GetAsync("/ads/facebook/interstitial")).StatusCode);
        // An unknown network and an unknown kind of ad get the same answer.
        Assert.Equal(HttpStatusCode.NotFound, (await h.http.GetAsync("/ads/quorvex/interstitial")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await h.http.GetAsync("/ads/unity/banner")).StatusCode);
        // a broken file is an error of every network, never a crash
        File.WriteAllText(Path.Combine(h.dir, "ads.json"), "{ not json");
        Assert.Equal(HttpStatusCode.InternalServerError, (await h.http.GetAsync("/ads/unity/rewarded")).StatusCode);
        Assert.Equal("ok", await h.Text("/ping"));
    }

    [Fact]
    public async Task A_delayed_network_answers_after_its_delay()
    {
        await using var h = await RunningHost.Start();
        Edit(h, "vungle", 1.0, delayMs: 300);
        // Left unawaited on purpose: the unity request has to finish inside these 300 ms, which
        // also shows that one network's delay does not hold up another.
        var t = h.http.GetAsync("/ads/vungle/interstitial");
        var fast = await h.Json("/ads/unity/interstitial");
        Assert.True((bool)fast["filled"]!);
        Assert.False(t.IsCompleted);
        Assert.True((await t).IsSuccessStatusCode);
    }
}
