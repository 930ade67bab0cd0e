/*
 * Tests the general endpoints of a running host: ping and time, configuration documents, install
 * counts, analytics, promo codes, social sign-in, push messages and the HTML pages. Requests go
 * through RunningHost, and results are checked in the answers, in the files of the data folder and
 * in the host's store. Tests that restart the host on the same data create the folder themselves,
 * pass it to Start and delete it at the end, because RunningHost removes only a folder it made.
 * The configuration documents are read anew for requests, while settings.json is read at the
 * start.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Saurian.Services.Tests;

public class ServicesHostTests
{
    [Fact]
    public async Task Ping_and_time_answer_in_their_forms()
    {
        await using var h = await RunningHost.Start();
        Assert.Equal("ok", await h.Text("/ping"));
        var before = DateTime.UtcNow;
        var text = await h.Text("/time");
        var m = System.Text.RegularExpressions.Regex.Match(text, @"^(\d{1,2})-(\d{1,2})-(\d{4})#(\d{1,2}):(\d{1,2}):(\d{1,2})$");
        Assert.True(m.Success, text);
        // The text runs day, month, year, so the groups are put back in the constructor's order.
        // The two seconds on either side allow for the dropped fractions and the time the request
        // takes.
        var t = new DateTime(int.Parse(m.Groups[3].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[1].Value),
            int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value), int.Parse(m.Groups[6].Value), DateTimeKind.Utc);
        Assert.InRange(t, before.AddSeconds(-2), DateTime.UtcNow.AddSeconds(2));
    }

    /// <summary>
    /// Calls the formatter directly with fixed dates, because the live clock shows single-digit
    /// parts only at some moments.
    /// </summary>
    [Theory]
    [InlineData(2026, 1, 5, 7, 3, 9, "5-1-2026#7:3:9")]
    [InlineData(2026, 12, 31, 23, 59, 59, "31-12-2026#23:59:59")]
    public void Time_text_has_no_leading_zeros(int y, int mo, int d, int h, int mi, int s, string expected)
        => Assert.Equal(expected, ServiceEndpoints.FormatTime(new DateTime(y, mo, d, h, mi, s)));

    [Fact]
    public async Task Configuration_documents_are_written_on_first_start_served_and_editable()
    {
        await using var h = await RunningHost.Start();
        Assert.True(File.Exists(Path.Combine(h.dir, "CommonData.json")));
        Assert.True(File.Exists(Path.Combine(h.dir, "BaseData.json")));
        Assert.True(File.Exists(Path.Combine(h.dir, "services.db")));

        // Nothing was written by the test up to here, so these are the default documents the first
        // start creates.
        var common = await h.Json("/config/CommonData");
        Assert.Equal("com.saurian.raptorrun", (string?)common["MoreGames"]);
        Assert.Equal(3, common["MenuAd"]!["excludeMenuAds"]!.AsArray().Count);
        var baseData = await h.Json("/config/BaseData");
        Assert.Equal(new[] { 2, 0 }, baseData["MenuAds"]!.AsArray().Select(x => (int)x!));
        Assert.Equal(100, (int)baseData["Promo"]!["PromoCoins"]!);
        // Holds for an absent code as well as for a null one.
        Assert.Null(baseData["Promo"]!["PromoCode"]);
        Assert.Equal("1.0", await h.Text("/version/x86"));
        Assert.Equal("1.0", await h.Text("/version/armv7"));

        // an operator's edit applies to the next request; a promo code put in the document is still not handed out
        var path = Path.Combine(h.dir, "BaseData.json");
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        doc["MenuAds"] = new JsonArray(0);
        // A recognisable marker: it is certainly in the file now, so its absence from the answer
        // shows that it is removed when the document is served.
        doc["Promo"]!["PromoCode"] = "LEAKME42";
        // Replaces the whole version object, so armv7 disappears and its request turns from "1.0"
        // into a 404.
        doc["version"] = new JsonObject { ["x86"] = "2.5" };
        File.WriteAllText(path, doc.ToJsonString());
        var edited = await h.Text("/config/BaseData");
        Assert.Contains("\"MenuAds\":[0]", edited);
        Assert.DoesNotContain("LEAKME42", edited);
        Assert.Equal("2.5", await h.Text("/version/x86"));
        Assert.Equal(HttpStatusCode.NotFound, (await h.http.GetAsync("/version/armv7")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await h.http.GetAsync("/version/mips")).StatusCode);
        // The settings file lies in the same folder and holds the promo code, but it is not a
        // configuration document that can be asked for.
        Assert.Equal(HttpStatusCode.NotFound, (await h.http.GetAsync("/config/settings")).StatusCode);

        // A document damaged while the host runs fails the request that needs it, whereas damaged
        // settings already prevent the start.
        File.WriteAllText(path, "{ not json");
        Assert.Equal(HttpStatusCode.InternalServerError, (await h.http.GetAsync("/config/BaseData")).StatusCode);
    }

    /// <summary>
    /// One text is cut off, the other is valid JSON but an array where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ \"PromoCode\": ")]
    [InlineData("[1, 2]")]
    public async Task A_broken_settings_file_stops_the_start_with_its_name(string settings)
    {
        var dir = Directory.CreateTempSubdirectory("saurian-services-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServicesHost.StartLoopbackAsync(dir));
            Assert.Contains("settings.json", e.Message);
            // The file is left as it was and not replaced with defaults, so the operator's text
            // can still be repaired.
            Assert.Equal(settings, File.ReadAllText(Path.Combine(dir, "settings.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Installs_are_counted_per_game_and_kept_across_restarts()
    {
        var dir = Directory.CreateTempSubdirectory("saurian-services-").FullName;
        try
        {
            // Given a folder, RunningHost does not own it, so Stop leaves the data for the second
            // host.
            var h = await RunningHost.Start(dir);
            // Asking for the count is itself an install: each request adds one and returns the new
            // total.
            Assert.Equal("1", await h.Text("/gamedownload/installcount.php?gamesid=com.saurian.sights"));
            Assert.Equal("2", await h.Text("/gamedownload/installcount.php?gamesid=com.saurian.sights"));
            Assert.Equal("1", await h.Text("/gamedownload/installcount.php?gamesid=com.other.game"));
            Assert.Equal(HttpStatusCode.BadRequest, (await h.http.GetAsync("/gamedownload/installcount.php")).StatusCode);
            // The escaped id decodes to <b>, which is refused like a missing one.
            Assert.Equal(HttpStatusCode.BadRequest, (await h.http.GetAsync("/gamedownload/installcount.php?gamesid=%3Cb%3E")).StatusCode);
            await h.Stop();

            await using var again = await RunningHost.Start(dir);
            // Two installs before the restart and this one make 3.
            Assert.Equal("3", await again.Text("/gamedownload/installcount.php?gamesid=com.saurian.sights"));
            var stats = await again.Json("/stats");
            Assert.Equal(3, (int)stats["installs"]!["com.saurian.sights"]!);
            Assert.Equal(1, (int)stats["installs"]!["com.other.game"]!);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Analytics_events_are_kept_with_service_name_level_and_time_and_counted_in_stats()
    {
        await using var h = await RunningHost.Start();
        foreach (var s in new[] { "crashlytics", "facebook", "vendor", "gameanalytics" })
            Assert.Equal(HttpStatusCode.NoContent, (await h.Post("/analytics/" + s, new { name = "Game_Page", level = 4 })).StatusCode);
        // The level is optional; this event is sent without one and must be stored with null, not
        // 0.
        Assert.Equal(HttpStatusCode.NoContent, (await h.Post("/analytics/gameanalytics", new { name = "Menu_Page" })).StatusCode);

        // In turn: an unknown service, an empty name, no name, a name of 101 characters and a
        // level that is not a number. The loop asks only for a failure, not for a certain status.
        var bad = new (string path, object body)[]
        {
            ("/analytics/nowhere", new { name = "Game_Page" }),
            ("/analytics/facebook", new { name = "" }),
            ("/analytics/facebook", new { title = "Game_Page" }),
            ("/analytics/facebook", new { name = new string('x', 101) }),
            ("/analytics/facebook", new { name = "Game_Page", level = "three" }),
        };
        foreach (var (path, body) in bad)
            Assert.False((await h.Post(path, body)).IsSuccessStatusCode, path);
        var notJson = await h.http.PostAsync("/analytics/facebook", new StringContent("<html>", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, notJson.StatusCode);

        // Four events with a level and one without make five, so none of the refused ones was
        // stored.
        var events = h.host.state.store.Events();
        Assert.Equal(5, events.Count);
        // The path names are lower case, while the store keeps display names, here in the order of
        // arrival.
        Assert.Equal(new[] { "Crashlytics", "Facebook", "VendorAnalytics", "GameAnalytics", "GameAnalytics" }, events.Select(e => e.service));
        Assert.All(events.Take(4), e => Assert.Equal(("Game_Page", (int?)4), (e.name, e.level)));
        Assert.Null(events[4].level);
        Assert.All(events, e => Assert.InRange(DateTime.Parse(e.at).ToUniversalTime(), DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1)));

        // Compared as exact text, so the order of keys counts: services and event names come
        // sorted, and the ad networks appear with zeros before any request. Adding a section, a
        // leaderboard or a network means changing this string.
        Assert.Equal("""{"installs":{},"events":{"Crashlytics":{"Game_Page":1},"Facebook":{"Game_Page":1},"GameAnalytics":{"Game_Page":1,"Menu_Page":1},"VendorAnalytics":{"Game_Page":1}},"leaderboards":{"saurian_total_coins":[]},"ads":{"unity":{"requests":0,"fills":0},"admob":{"requests":0,"fills":0},"vungle":{"requests":0,"fills":0},"ironsource":{"requests":0,"fills":0},"facebook":{"requests":0,"fills":0},"applovin":{"requests":0,"fills":0},"recent":[]}}""",
            await h.Text("/stats"));
        var page = await h.Text("/");
        // One count per service follows the event name, and each of the four services reported
        // this event once.
        Assert.Contains("<td>Game_Page</td><td>1</td><td>1</td><td>1</td><td>1</td>", page);
    }

    [Fact]
    public async Task Promo_codes_are_checked_by_the_host_and_the_code_is_a_setting()
    {
        var dir = Directory.CreateTempSubdirectory("saurian-services-").FullName;
        try
        {
            var h = await RunningHost.Start(dir);
            // The first start makes up the code and writes it to settings.json, so the test has to
            // read it from there.
            var code = (string)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")))!["PromoCode"]!;
            Assert.Matches("^[A-Z0-9]{8}$", code);
            // Returns both parts of the answer, since a refused code must also report 0 coins.
            async Task<(bool valid, int coins)> Redeem(RunningHost x, string c)
            {
                var r = JsonNode.Parse(await (await x.Post("/promo/redeem", new { code = c })).Content.ReadAsStringAsync())!;
                return ((bool)r["valid"]!, (int)r["coins"]!);
            }
            Assert.Equal((true, 100), await Redeem(h, code));
            // Case matters: the lower-case form of the code is refused, and so is an empty one.
            Assert.Equal((false, 0), await Redeem(h, code.ToLowerInvariant()));
            Assert.Equal((false, 0), await Redeem(h, ""));
            Assert.DoesNotContain(code, await h.Text("/"));
            Assert.DoesNotContain(code, await h.Text("/config/BaseData"));

            // switched off in the document: no code is valid
            var path = Path.Combine(dir, "BaseData.json");
            var doc = JsonNode.Parse(File.ReadAllText(path))!;
            // The switch sits in a document that is read again for requests, so turning it off and
            // on needs no restart.
            doc["Promo"]!["isEnabled"] = false;
            File.WriteAllText(path, doc.ToJsonString());
            Assert.Equal((false, 0), await Redeem(h, code));
            doc["Promo"]!["isEnabled"] = true;
            File.WriteAllText(path, doc.ToJsonString());
            await h.Stop();

            // the same code after a restart; an override replaces it for that run only
            var again = await RunningHost.Start(dir);
            Assert.Equal((true, 100), await Redeem(again, code));
            await again.Stop();
            // While the override is in force the stored code is refused, and the override itself
            // must not reach the settings file.
            await using var overridden = await RunningHost.Start(dir, promo: "WINTER26");
            Assert.Equal((true, 100), await Redeem(overridden, "WINTER26"));
            Assert.Equal((false, 0), await Redeem(overridden, code));
            Assert.DoesNotContain("WINTER26", File.ReadAllText(Path.Combine(dir, "settings.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Social_sign_in_gives_a_token_that_is_kept_only_as_a_hash()
    {
        await using var h = await RunningHost.Start();
        var r = JsonNode.Parse(await (await h.Post("/social/twitter/login", new { userName = "Ranger Ada" })).Content.ReadAsStringAsync())!;
        Assert.Equal("Ranger Ada", (string?)r["name"]);
        var token = (string)r["token"]!;
        // Kept for the search through the database files at the end, where it must not be found.
        Assert.True(token.Length >= 40);
        Assert.Equal(1, h.host.state.store.SignedInCount());
        // An empty name, one of 41 characters and a body without userName are all refused.
        foreach (var bad in new object[] { new { userName = "" }, new { userName = new string('a', 41) }, new { name = "x" } })
            Assert.Equal(HttpStatusCode.BadRequest, (await h.Post("/social/twitter/login", bad)).StatusCode);

        var logout = new HttpRequestMessage(HttpMethod.Post, "/social/twitter/logout");
        logout.Headers.Authorization = new("Bearer", "not-a-token");
        Assert.Equal(HttpStatusCode.Unauthorized, (await h.http.SendAsync(logout)).StatusCode);
        // A new message is needed because HttpClient does not send the same HttpRequestMessage
        // twice.
        logout = new HttpRequestMessage(HttpMethod.Post, "/social/twitter/logout");
        logout.Headers.Authorization = new("Bearer", token);
        Assert.Equal(HttpStatusCode.NoContent, (await h.http.SendAsync(logout)).StatusCode);
        // The refused logout left the session alone; only the one with the real token brings the
        // count from 1 to 0.
        Assert.Equal(0, h.host.state.store.SignedInCount());
        await h.Stop();
        // The pattern also takes in files SQLite may leave beside the database, such as its
        // write-ahead log. The host is stopped before they are read.
        foreach (var f in Directory.GetFiles(h.dir, "services.db*"))
            Assert.DoesNotContain(token, System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f)));
    }

    [Fact]
    public async Task Push_messages_are_read_after_an_id_and_sent_from_this_machine()
    {
        await using var h = await RunningHost.Start();
        // With nothing sent yet the answer is an empty array, not an error.
        Assert.Equal("[]", await h.Text("/push/messages"));
        var a = JsonNode.Parse(await (await h.Post("/push/messages", new { title = "Double coins", body = "All weekend." })).Content.ReadAsStringAsync())!;
        await h.Post("/push/messages", new { title = "New rifle", body = "In the shop now." });
        Assert.Equal(HttpStatusCode.BadRequest, (await h.Post("/push/messages", new { title = "", body = "x" })).StatusCode);
        var all = JsonNode.Parse(await h.Text("/push/messages"))!.AsArray();
        Assert.Equal(new[] { "Double coins", "New rifle" }, all.Select(m => (string)m!["title"]!));
        // The id given is excluded, so asking after the first message returns the second alone;
        // Single would throw if the refused message had been stored too.
        var later = JsonNode.Parse(await h.Text("/push/messages?after=" + (long)a["id"]!))!.AsArray();
        Assert.Equal("New rifle", (string)later.Single()!["title"]!);
    }

    [Fact]
    public async Task The_status_page_lists_installs_events_and_endpoints_and_store_links_have_a_page()
    {
        await using var h = await RunningHost.Start();
        await h.Text("/gamedownload/installcount.php?gamesid=com.saurian.sights");
        await h.Post("/analytics/vendor", new { name = "Level_Completed", level = 2 });
        var page = await h.Text("/");
        Assert.Contains("<td>com.saurian.sights</td><td>1</td>", page);
        // The four numbers are counts per service. The event was sent to the vendor service only,
        // which has the third column.
        Assert.Contains("<td>Level_Completed</td><td>0</td><td>0</td><td>1</td><td>0</td>", page);
        // Goes through the host's own endpoint list, so a new endpoint is covered without a change
        // here. The paths are encoded because the page shows them as HTML.
        foreach (var e in ServiceEndpoints.All) Assert.Contains(System.Net.WebUtility.HtmlEncode(e.path), page);
        var store = await h.Text("/store/details?id=%3Cscript%3Ecom.x");
        // The id decodes to text with a script tag, which the page must show as escaped text and
        // not pass on as markup.
        Assert.Contains("&lt;script&gt;com.x", store);
        Assert.DoesNotContain("<script>", store);
    }
}
