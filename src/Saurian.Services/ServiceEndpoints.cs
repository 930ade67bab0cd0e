/*
 * Turns HTTP requests into calls on the host's ServicesState. ServicesHost calls Map once, before
 * the web application starts listening; the handlers registered there capture the state and then
 * serve requests concurrently. A handler checks its route and query values, reads a JSON body
 * through ReadObject and Str where it needs one, and only then calls a store, the configuration
 * documents or the ad networks and turns the answer into a result. The All table is descriptive:
 * routing comes from Map alone, so a changed endpoint needs both edited.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services;

/// <summary>
/// Every endpoint of the host, described and mapped in one place. New services add a row to
/// <see cref="All"/> and their mapping below; the README's endpoint table follows this list.
/// </summary>
public static class ServiceEndpoints
{
    /// <summary>
    /// 65536 bytes. ServicesHost hands this to Kestrel as the request body limit; a larger body
    /// makes the read in ReadObject fail, which the handlers here answer with 400.
    /// </summary>
    public const long MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// These constants feed both the table and the mappings. A placeholder in braces is bound to
    /// the handler parameter of the same name, so {family} needs a parameter called family; after
    /// renaming only one of them, the value would be looked for in the query string instead.
    /// </summary>
    public const string Ping = "/ping";
    public const string Time = "/time";
    public const string Config = "/config/{name}";
    public const string InstallCount = "/gamedownload/installcount.php";
    public const string Version = "/version/{family}";
    public const string Analytics = "/analytics/{service}";
    public const string PromoRedeem = "/promo/redeem";
    public const string SocialLogin = "/social/{provider}/login";
    public const string SocialLogout = "/social/{provider}/logout";
    public const string PushMessages = "/push/messages";
    public const string StoreDetails = "/store/details";
    public const string StoreSearch = "/store/search";
    /// <summary>
    /// The double star takes the rest of the path with its slashes, so /pictures/icons/A_I.png
    /// arrives as icons/A_I.png.
    /// </summary>
    public const string Pictures = "/pictures/{**path}";
    public const string Ads = "/ads/{network}/{kind}";
    public const string Stats = "/stats";
    public const string Status = "/";

    public sealed record Endpoint(string method, string path, string summary);

    /// <summary>
    /// Rows reuse the route constants where they can, but some spell out concrete paths, as the two
    /// /config rows do for the single Config route; those have to be kept in step by hand.
    /// </summary>
    public static readonly Endpoint[] All =
    {
        new("GET", Ping, "connectivity check: \"ok\""),
        new("GET", Time, "server time (UTC) as text day-month-year#hour:minute:second, e.g. 24-12-2026#9:05:00"),
        new("GET", "/config/CommonData", "the CommonData configuration document (CommonData.json of the data folder)"),
        new("GET", "/config/BaseData", "the BaseData configuration document (BaseData.json), without the promo code"),
        new("GET", InstallCount + "?gamesid=ID", "counts one installation of game ID"),
        new("GET", "/version/armv7, /version/x86", "latest released version text for the processor family (BaseData's version)"),
        new("POST", Analytics, "one analytics event {\"name\", \"level\"?} for crashlytics, facebook, vendor or gameanalytics"),
        new("POST", PromoRedeem, "checks a promo code {\"code\"}: {\"valid\", \"coins\"}"),
        new("POST", SocialLogin, "social sign-in (twitter, facebook) {\"userName\"}: {\"name\", \"token\"}"),
        new("POST", SocialLogout, "ends the session of the bearer token"),
        new("GET", PushMessages + "?after=ID", "push messages newer than ID: [{\"id\", \"title\", \"body\"}]"),
        new("POST", PushMessages, "adds a push message {\"title\", \"body\"} (from this machine only)"),
        new("GET", StoreDetails + "?id=PKG, " + StoreSearch + "?q=pub:NAME", "web form of the game's store links"),
        new("POST", GameServicesEndpoints.Guest, "a new guest account for one installation: {\"account\", \"name\", \"secret\", \"token\"} (the game keeps the secret)"),
        new("POST", GameServicesEndpoints.SignIn, "{\"account\", \"secret\"} or {\"name\", \"password\"}: {\"account\", \"name\", \"token\"} (+ \"secret\" for a new machine); 429 after repeated wrong guesses"),
        new("POST", GameServicesEndpoints.Credentials, "sets the bearer's {\"name\", \"password\"} for signing in elsewhere"),
        new("POST", GameServicesEndpoints.SignOut, "ends the bearer token"),
        new("GET", GameServicesEndpoints.Board, "top scores [{\"rank\", \"name\", \"score\"}] and, with a bearer token, the player's own \"me\""),
        new("POST", GameServicesEndpoints.BoardScores, "the bearer's score {\"score\"}; the best one is kept"),
        new("GET", GameServicesEndpoints.Achievements, "the bearer's achievements [{\"id\", \"unlocked\", \"progress\", \"steps\", \"totalSteps\"}]"),
        new("POST", GameServicesEndpoints.AchievementProgress + ", " + GameServicesEndpoints.AchievementIncrement, "{\"progress\": 0-100} or {\"steps\": n} for the bearer"),
        new("GET", GameServicesEndpoints.Saved, "the bearer's saved game GameName (its bytes; empty when there is none)"),
        new("POST", GameServicesEndpoints.Saved, "replaces the bearer's saved game with {\"data\"} (ASCII text)"),
        new("GET", "/pictures/menu-ad.png, /pictures/icons/NAME_I.png, NAME_L.jpg, NAME.jpg", "cross-promotion pictures drawn by the host (PNG): the own ad, and each title's icon, landscape and portrait card"),
        new("GET", "/ads/{unity,admob,vungle,ironsource,facebook,applovin}/{interstitial,rewarded}", "one ad request to that network, answered by its row of ads.json: {\"filled\", \"creative\"?}, or an error"),
        new("GET", Stats, "{\"installs\": {game: n}, \"events\": {service: {event: n}}, \"leaderboards\": {board: [{\"name\", \"score\"}]}, \"ads\": {network: {requests, fills}, recent: [...]}}"),
        new("GET", Status, "a page summarising what the host holds"),
    };

    /// <summary>Analytics services by their path name, with the name they are kept under.</summary>
    public static readonly IReadOnlyDictionary<string, string> AnalyticsServices = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["crashlytics"] = "Crashlytics",
        ["facebook"] = "Facebook",
        ["vendor"] = "VendorAnalytics",
        ["gameanalytics"] = "GameAnalytics",
    };

    /// <summary>
    /// Compared with exact case, unlike the analytics names: /social/Twitter/login is answered with
    /// 404.
    /// </summary>
    public static readonly string[] SocialProviders = { "twitter", "facebook" };

    /// <summary>
    /// Lengths in UTF-16 characters. MaxName bounds game ids, event names, push titles and the text
    /// shown on a store page; MaxText bounds only the body of a push message.
    /// </summary>
    const int MaxName = 100, MaxText = 1000;

    /// <summary>
    /// Has to run before the application starts. The state is captured rather than resolved per
    /// request, so it must live until the application has stopped; ServicesHost disposes the two in
    /// that order.
    /// </summary>
    internal static void Map(WebApplication app, ServicesState state)
    {
        var log = app.Logger;

        app.MapGet(Ping, () => Results.Text("ok"));

        app.MapGet(Time, () => Results.Text(FormatTime(DateTime.UtcNow)));

        app.MapGet(Config, (string name) =>
        {
            // The name is checked before it reaches Read, so an unknown document is a plain 404,
            // while a known one that cannot be used becomes a logged 500 below.
            if (!ConfigDocuments.IsName(name)) return Results.NotFound();
            var doc = state.documents.Read(name, out var problem);
            if (doc == null)
            {
                // The detailed reason goes to the log only; the client gets a general sentence.
                log.LogWarning("Configuration document not served: {Problem}", problem);
                return Results.Problem("The configuration document is unusable", statusCode: 500);
            }
            return Results.Text(doc.ToJsonString(), "application/json", Encoding.UTF8);
        });

        app.MapGet(InstallCount, (HttpRequest req) =>
        {
            // A missing parameter becomes an empty string, which IsName refuses. A repeated one
            // arrives joined by commas, so gamesid=a&gamesid=b is counted under the id "a,b".
            string id = req.Query["gamesid"].ToString();
            if (!IsName(id)) return Results.BadRequest("gamesid is missing or malformed");
            long n = state.store.CountInstall(id);
            return Results.Text(n.ToString(CultureInfo.InvariantCulture));
        });

        app.MapGet(Version, (string family) =>
        {
            // Exact, lower-case match; "X86" gets 404. A known family without a version in the
            // documents also ends as 404 below.
            if (family is not ("armv7" or "x86")) return Results.NotFound();
            var v = state.documents.LatestVersion(family);
            return v == null ? Results.NotFound() : Results.Text(v);
        });

        app.MapPost(Analytics, async (string service, HttpRequest req) =>
        {
            // The lookup ignores case and yields the stored spelling, so /analytics/FACEBOOK and
            // /analytics/facebook both count under "Facebook".
            if (!AnalyticsServices.TryGetValue(service, out var kept)) return Results.NotFound();
            var body = await ReadObject(req);
            if (body == null) return Results.BadRequest("expected a JSON object");
            var name = Str(body, "name");
            if (!IsName(name)) return Results.BadRequest("name is missing or malformed");
            int? level = null;
            // Level is optional. A missing or null level, and also an object or array, does not
            // match JsonValue and leaves it null; a scalar must fit an int, so 3 is kept while "3"
            // and 2.5 are answered with 400.
            if (body["level"] is JsonValue lv)
            {
                if (!lv.TryGetValue<int>(out var l)) return Results.BadRequest("level must be a whole number");
                level = l;
            }
            state.store.AddEvent(kept, name!, level);
            return Results.NoContent();
        });

        app.MapPost(PromoRedeem, async (HttpRequest req) =>
        {
            var body = await ReadObject(req);
            if (body == null) return Results.BadRequest("expected a JSON object");
            var (enabled, coins) = state.documents.Promo();
            // Both conditions are needed: the promotion must be enabled in the documents and the
            // code must match the settings. A missing code is passed on as null. Failure is still
            // a 200 answer, with valid false and coins 0, so a wrong code and a disabled promotion
            // look the same to the client.
            bool valid = enabled && state.settings.IsPromoCode(Str(body, "code"));
            return Results.Json(new { valid, coins = valid ? coins : 0 });
        });

        app.MapPost(SocialLogin, async (string provider, HttpRequest req) =>
        {
            if (!SocialProviders.Contains(provider)) return Results.NotFound();
            var body = await ReadObject(req);
            var user = body == null ? null : Str(body, "userName")?.Trim();
            // Measured after trimming, so 40 characters with spaces around them still pass. An
            // unreadable body, a missing userName and one made only of spaces all end here,
            // because each leaves user null or empty.
            if (string.IsNullOrEmpty(user) || user.Length > 40 || user.Any(char.IsControl)) return Results.BadRequest("userName is missing or malformed");
            var token = state.store.SignIn(provider, user);
            return Results.Json(new { name = user, token });
        });

        app.MapPost(SocialLogout, (string provider, HttpRequest req) =>
        {
            if (!SocialProviders.Contains(provider)) return Results.NotFound();
            var auth = req.Headers.Authorization.ToString();
            // An absent header reads as an empty string and fails this test too. The scheme is
            // matched with exact case and one space; what follows its seven characters is the
            // token.
            if (!auth.StartsWith("Bearer ", StringComparison.Ordinal)) return Results.Unauthorized();
            // SignOut reports false for an unknown token, one of another provider or one already
            // signed out, so repeating a successful logout gives 401.
            return state.store.SignOut(provider, auth["Bearer ".Length..].Trim()) ? Results.NoContent() : Results.Unauthorized();
        });

        app.MapGet(PushMessages, (HttpRequest req) =>
        {
            // NumberStyles.None accepts digits only. A missing, signed, malformed or overflowing
            // value falls back to 0, which lists from the oldest message instead of failing.
            long after = long.TryParse(req.Query["after"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var a) ? a : 0;
            // At most 50 messages per answer, oldest first. A client with more to fetch asks again
            // with the last id it received: with ids 1 to 120, after=0 gives 1 to 50 and after=50
            // gives 51 to 100.
            var list = state.store.PushMessagesAfter(after, 50);
            return Results.Json(list.Select(m => new { m.id, m.title, m.body }));
        });

        app.MapPost(PushMessages, async (HttpContext ctx) =>
        {
            // anyone who can reach the host may read messages; only its operator may send them
            var ip = ctx.Connection.RemoteIpAddress;
            // Decided before the body is read. A connection without a known remote address is
            // refused like a remote one.
            if (ip == null || !IPAddress.IsLoopback(ip)) return Results.StatusCode(403);
            var body = await ReadObject(ctx.Request);
            var title = body == null ? null : Str(body, "title");
            var text = body == null ? null : Str(body, "body");
            // An unreadable body leaves both values null and is caught here as well. Only the
            // checks look at blank text; the title and body are stored untrimmed.
            if (string.IsNullOrWhiteSpace(title) || title.Length > MaxName || string.IsNullOrWhiteSpace(text) || text.Length > MaxText)
                return Results.BadRequest("title and body are needed");
            long id = state.store.AddPushMessage(title, text);
            return Results.Json(new { id });
        });

        app.MapGet(StoreDetails, (HttpRequest req) => StorePage("Game page", req.Query["id"].ToString()));
        app.MapGet(StoreSearch, (HttpRequest req) => StorePage("Games by", req.Query["q"].ToString()));

        // Adds the guest, sign-in, leaderboard, achievement and saved-game routes listed in the
        // table, on the same application and state.
        GameServicesEndpoints.Map(app, state);

        app.MapGet(Pictures, (string path) =>
        {
            var png = PromotionPictures.Find(path);
            return png == null ? Results.NotFound() : Results.Bytes(png, "image/png");
        });

        app.MapGet(Ads, async (string network, string kind, CancellationToken cancel) =>
        {
            // Only the network is normalised, because the names and rules are looked up in lower
            // case; the kind has to match exactly, so /ads/Unity/rewarded works and
            // /ads/unity/Rewarded gives 404.
            network = network.ToLowerInvariant();
            if (!AdNetworks.Names.Contains(network) || !AdNetworks.Kinds.Contains(kind)) return Results.NotFound();
            var rule = state.ads.RuleOf(network, out var problem);
            if (rule == null)
            {
                log.LogWarning("Ad settings unusable: {Problem}", problem);
                // Counted as an error of this network, so unusable settings also show up in the ad
                // statistics and not only in the log.
                state.ads.NoteError(network, kind);
                return Results.Problem("The ad settings are unusable", statusCode: 500);
            }
            // The delay comes before the outcome, so a rule can describe a slow failure as well as
            // a slow fill. When the client disconnects, the token ends the wait and neither
            // NoteError nor Decide is reached.
            if (rule.delayMs > 0) await Task.Delay(rule.delayMs, cancel);
            if (rule.error)
            {
                state.ads.NoteError(network, kind);
                return Results.Problem("The ad network failed", statusCode: 503);
            }
            // Null means no fill, which is a normal 200 answer:
            // {"filled":false,"network":"unity","kind":"rewarded"}, with the creative key left out
            // rather than set to null.
            var creative = state.ads.Decide(network, kind, rule);
            var o = new JsonObject { ["filled"] = creative != null, ["network"] = network, ["kind"] = kind };
            if (creative != null) o["creative"] = AdNetworks.ToJson(creative);
            return Results.Text(o.ToJsonString(), "application/json", Encoding.UTF8);
        });

        app.MapGet(Stats, () => Results.Text(StatsJson(state), "application/json", Encoding.UTF8));

        app.MapGet(Status, () => Results.Text(StatusPage.Render(state), "text/html", Encoding.UTF8));
    }

    /// <summary>
    /// Parts are written without leading zeros: five past nine on 24 December 2026 gives
    /// 24-12-2026#9:5:0. The time is formatted as passed in, without zone conversion, so the caller
    /// supplies UTC. The invariant culture keeps the digits independent of the machine's settings.
    /// </summary>
    public static string FormatTime(DateTime t) => string.Create(CultureInfo.InvariantCulture, $"{t.Day}-{t.Month}-{t.Year}#{t.Hour}:{t.Minute}:{t.Second}");

    /// <summary>
    /// Installs and events are read over separate connections, one after the other, so under load
    /// the sections can reflect slightly different moments. The store returns sorted dictionaries,
    /// which keeps the keys of those two sections in a stable order.
    /// </summary>
    internal static string StatsJson(ServicesState state)
    {
        var o = new JsonObject
        {
            ["installs"] = new JsonObject(state.store.Installs().Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value))),
            ["events"] = new JsonObject(state.store.EventCounts().Select(kv => KeyValuePair.Create(kv.Key,
                (JsonNode?)new JsonObject(kv.Value.Select(e => KeyValuePair.Create(e.Key, (JsonNode?)e.Value)))))),
            ["leaderboards"] = GameServicesEndpoints.LeaderboardsJson(state),
            ["ads"] = state.ads.Stats(),
        };
        return o.ToJsonString();
    }

    /// <summary>
    /// The value comes from the query string and is placed in HTML, so it is encoded. Cutting to
    /// 100 characters happens first; the other way round could split an entity such as &amp;amp; in
    /// the middle. The heading text is inserted as it is, so callers should pass only fixed words.
    /// </summary>
    static IResult StorePage(string what, string value)
    {
        var v = WebUtility.HtmlEncode(value.Length > MaxName ? value[..MaxName] : value);
        return Results.Text($"<!doctype html><html><head><meta charset=\"utf-8\"><title>Saurian store</title></head><body><h1>{what} {v}</h1><p>This host has no store; this is where the link leads.</p></body></html>",
            "text/html", Encoding.UTF8);
    }

    /// <summary>Game ids and event names: printable, short, no markup characters.</summary>
    static bool IsName(string? s)
        => !string.IsNullOrEmpty(s) && s.Length <= MaxName && s.All(c => !char.IsControl(c) && c is not ('<' or '>' or '"' or '&'));

    /// <summary>
    /// Gives null for a missing key, a JSON null and any value that is not a string, so {"name": 5}
    /// is treated like no name at all.
    /// </summary>
    internal static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Null stands for everything that is not a JSON object: an empty or malformed body, a valid
    /// array or number, or a body the server refuses to read. Callers answer it themselves, mostly
    /// with 400.
    /// </summary>
    internal static async Task<JsonObject?> ReadObject(HttpRequest req)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(req.Body);
            // Parsed again from the raw text so that the returned object does not depend on the
            // document, which is disposed on leaving the block.
            return JsonNode.Parse(doc.RootElement.GetRawText()) as JsonObject;
        }
        catch (JsonException) { return null; }
        catch (BadHttpRequestException) { return null; }
    }
}
