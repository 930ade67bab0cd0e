/*
 * Serves guest and named accounts, leaderboards, achievements and saved games over HTTP. Map
 * registers the routes once at startup, and their handlers work on the one store held by the
 * shared state. Where a route names a board, achievement or saved game, the handler first looks
 * that name up in the catalog and answers 404 if it is absent. It then turns the bearer token into
 * a player number, checks the body and only then calls the store. LeaderboardsJson reads the same
 * store directly, outside these routes.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services;

/// <summary>The game's leaderboards and achievements: which exist, and how many steps a stepped one has.</summary>
public static class GameServicesCatalog
{
    /// <summary>
    /// An id added here is accepted by both board routes and appears in LeaderboardsJson. Ids are
    /// compared exactly, case included.
    /// </summary>
    public static readonly string[] Leaderboards = { "saurian_total_coins" };

    /// <summary>Achievement ids with their total steps (0: unlocked by progress alone).</summary>
    public static readonly IReadOnlyDictionary<string, int> Achievements = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["saurian_reach_3"] = 0,
        ["saurian_reach_6"] = 0,
        ["saurian_reach_9"] = 0,
        ["saurian_reach_12"] = 0,
        ["saurian_headshots_25"] = 25,
    };

    /// <summary>
    /// Reading and writing a saved game both check this list, so no other name from a path reaches
    /// the store.
    /// </summary>
    public static readonly string[] SavedGameNames = { "GameName" };
}

/// <summary>Accounts, leaderboards, achievements and saved games. Every request about an account's own data carries its bearer token.</summary>
internal static class GameServicesEndpoints
{
    public const string Guest = "/games/accounts/guest";
    public const string SignIn = "/games/accounts/signin";
    public const string Credentials = "/games/accounts/credentials";
    public const string SignOut = "/games/accounts/signout";
    /// <summary>
    /// The names in braces must match the handlers' parameter names in Map. A string parameter
    /// missing from the route would be taken from the query string instead.
    /// </summary>
    public const string Board = "/games/leaderboards/{board}";
    public const string BoardScores = "/games/leaderboards/{board}/scores";
    public const string Achievements = "/games/achievements";
    public const string AchievementProgress = "/games/achievements/{id}/progress";
    public const string AchievementIncrement = "/games/achievements/{id}/increment";
    public const string Saved = "/games/saved/{name}";

    /// <summary>
    /// Used for both the board route and the stats document, so changing it changes both.
    /// </summary>
    public const int TopCount = 10;

    /// <summary>
    /// Gives null when the header is absent or uses another scheme: a missing header reads as an
    /// empty string, which fails the prefix test. "Bearer abc" gives "abc".
    /// </summary>
    static string? Bearer(HttpRequest req)
    {
        var auth = req.Headers.Authorization.ToString();
        return auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth["Bearer ".Length..].Trim() : null;
    }

    static bool IsBoard(string b) => GameServicesCatalog.Leaderboards.Contains(b);

    /// <summary>Player names: 3 to 20 letters, digits, spaces, '_' or '-', not starting or ending with a space.</summary>
    public static bool IsPlayerName(string? n)
        => n != null && n.Length is >= 3 and <= 20 && n.Trim() == n && n.All(c => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-');

    /// <summary>
    /// Call this only after a failure: the last arm catches whatever is not listed, so even None
    /// would answer 401. Its text does not say whether the account or the password was wrong.
    /// </summary>
    static IResult Refused(GameServicesStore.Refusal why) => why switch
    {
        GameServicesStore.Refusal.Locked => Results.Json(new { error = "too many wrong guesses; try again later" }, statusCode: 429),
        GameServicesStore.Refusal.Taken => Results.Json(new { error = "that name is taken" }, statusCode: 409),
        _ => Results.Json(new { error = "wrong account or password" }, statusCode: 401),
    };

    /// <summary>
    /// Without a secret the field is left out of the JSON rather than sent as null. The two shapes
    /// are different anonymous types, hence the object return type.
    /// </summary>
    static object Account(GameServicesStore.SignedIn s)
        => s.secret == null ? new { s.account, s.name, s.token } : new { s.account, s.name, s.token, s.secret };

    /// <summary>
    /// Call it once per application: a second call would register the same routes again and make
    /// requests to them ambiguous.
    /// </summary>
    public static void Map(WebApplication app, ServicesState state)
    {
        var games = state.games;

        app.MapPost(Guest, () => Results.Json(Account(games.CreateGuest())));

        app.MapPost(SignIn, async (HttpRequest req) =>
        {
            var body = await ServiceEndpoints.ReadObject(req);
            if (body == null) return Results.BadRequest("expected a JSON object");
            string? account = ServiceEndpoints.Str(body, "account"), secret = ServiceEndpoints.Str(body, "secret");
            string? name = ServiceEndpoints.Str(body, "name"), password = ServiceEndpoints.Str(body, "password");
            // The secret pair wins when both pairs are sent. Half a pair is ignored, so an account
            // without a secret still falls through to name and password.
            if (account != null && secret != null)
            {
                // Oversized input gets the same answer as a wrong guess, without troubling the
                // store.
                if (account.Length > 64 || secret.Length > 200) return Refused(GameServicesStore.Refusal.Wrong);
                var (ok, why) = games.SignInWithSecret(account, secret);
                return ok != null ? Results.Json(Account(ok)) : Refused(why);
            }
            if (name != null && password != null)
            {
                // Mirrors the name rule and upper password length of the credentials route; if
                // those are loosened there but not here, players with the newly allowed names or
                // passwords cannot sign in.
                if (!IsPlayerName(name) || password.Length > 128) return Refused(GameServicesStore.Refusal.Wrong);
                var (ok, why) = games.SignInWithPassword(name, password);
                return ok != null ? Results.Json(Account(ok)) : Refused(why);
            }
            return Results.BadRequest("account and secret, or name and password, are needed");
        });

        app.MapPost(Credentials, async (HttpRequest req) =>
        {
            // The pattern refuses a null result and unwraps the player number in one step. It runs
            // before the body is read, so a caller without a valid token costs no parsing.
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            var body = await ServiceEndpoints.ReadObject(req);
            // A missing or malformed body leaves both values null and is answered by the name
            // check below.
            string? name = body == null ? null : ServiceEndpoints.Str(body, "name");
            string? password = body == null ? null : ServiceEndpoints.Str(body, "password");
            if (!IsPlayerName(name)) return Results.BadRequest("a name is 3 to 20 letters, digits, spaces, '_' or '-'");
            if (password == null || password.Length is < 8 or > 128) return Results.BadRequest("a password is 8 to 128 characters");
            var why = games.SetCredentials(player, name!, password);
            return why == GameServicesStore.Refusal.None ? Results.Json(new { name }) : Refused(why);
        });

        app.MapPost(SignOut, (HttpRequest req) =>
        {
            var token = Bearer(req);
            return token != null && games.SignOut(token) ? Results.NoContent() : Results.Unauthorized();
        });

        app.MapGet(Board, (string board, HttpRequest req) =>
        {
            if (!IsBoard(board)) return Results.NotFound();
            var top = games.Top(board, TopCount).Select(e => new { e.rank, e.name, e.score });
            var token = Bearer(req);
            // The token is optional here: without one the board is sent with no "me" field. A
            // token that is sent but matches no player gets 401, not the anonymous view.
            if (token == null) return Results.Json(new { board, scores = top });
            if (games.PlayerOfToken(token) is not long player) return Results.Unauthorized();
            var me = games.RankOf(board, player);
            return Results.Json(new { board, scores = top, me = me == null ? null : new { me.rank, me.name, me.score } });
        });

        app.MapPost(BoardScores, async (string board, HttpRequest req) =>
        {
            if (!IsBoard(board)) return Results.NotFound();
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            var body = await ServiceEndpoints.ReadObject(req);
            // 0 passes, while -1, 12.5 and the string "12" are refused.
            if (body?["score"] is not JsonValue v || !v.TryGetValue<long>(out var score) || score < 0) return Results.BadRequest("score must be a whole number, 0 or more");
            games.ReportScore(board, player, score);
            return Results.NoContent();
        });

        app.MapGet(Achievements, (HttpRequest req) =>
        {
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            var mine = games.Achievements(player);
            // Walks the catalog rather than the player's records, so an achievement with no record
            // is still listed, locked and at 0.
            return Results.Json(GameServicesCatalog.Achievements.Select(a =>
            {
                var s = mine.TryGetValue(a.Key, out var x) ? x : null;
                double progress = s?.progress ?? 0;
                // Unlocked depends on progress alone, not on the step count: 99.9 is locked, 100
                // is unlocked.
                return new { id = a.Key, unlocked = progress >= 100, progress, steps = s?.steps ?? 0, totalSteps = a.Value };
            }));
        });

        app.MapPost(AchievementProgress, async (string id, HttpRequest req) =>
        {
            if (!GameServicesCatalog.Achievements.ContainsKey(id)) return Results.NotFound();
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            var body = await ServiceEndpoints.ReadObject(req);
            // The finite check stops a number such as 1e999, which parses to infinity.
            if (body?["progress"] is not JsonValue v || !v.TryGetValue<double>(out var p) || !double.IsFinite(p)) return Results.BadRequest("progress must be a number");
            games.ReportProgress(id, player, p);
            return Results.NoContent();
        });

        app.MapPost(AchievementIncrement, async (string id, HttpRequest req) =>
        {
            if (!GameServicesCatalog.Achievements.TryGetValue(id, out int total)) return Results.NotFound();
            // Achievements listed with 0 steps move only through the progress route.
            if (total <= 0) return Results.BadRequest("that achievement has no steps");
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            var body = await ServiceEndpoints.ReadObject(req);
            if (body?["steps"] is not JsonValue v || !v.TryGetValue<int>(out var n) || n < 1) return Results.BadRequest("steps must be a whole number, 1 or more");
            // One report adds at most the whole total: 1000 steps towards 25 are passed on as 25.
            games.Increment(id, player, Math.Min(n, total), total);
            return Results.NoContent();
        });

        app.MapGet(Saved, (string name, HttpRequest req) =>
        {
            if (!GameServicesCatalog.SavedGameNames.Contains(name)) return Results.NotFound();
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            // A player with no save gets 200 with an empty body, not 404.
            return Results.Bytes(games.ReadSaved(player, name) ?? Array.Empty<byte>(), "application/octet-stream");
        });

        app.MapPost(Saved, async (string name, HttpRequest req) =>
        {
            if (!GameServicesCatalog.SavedGameNames.Contains(name)) return Results.NotFound();
            if (games.PlayerOfToken(Bearer(req)) is not long player) return Results.Unauthorized();
            var body = await ServiceEndpoints.ReadObject(req);
            var data = body == null ? null : ServiceEndpoints.Str(body, "data");
            // With ASCII alone, one character is one byte, so the length test on characters also
            // bounds the stored bytes. Other characters would be turned into '?' by the encoding
            // below.
            if (data == null || data.Length > GameServicesStore.MaxSavedBytes || data.Any(c => c > 127)) return Results.BadRequest("data must be ASCII text up to 32 KB");
            games.WriteSaved(player, name, Encoding.ASCII.GetBytes(data));
            return Results.NoContent();
        });
    }

    /// <summary>Each leaderboard's top scores with names, for the stats document.</summary>
    public static JsonObject LeaderboardsJson(ServicesState state)
        => new(GameServicesCatalog.Leaderboards.Select(b => KeyValuePair.Create(b, (JsonNode?)new JsonArray(
            state.games.Top(b, TopCount).Select(e => (JsonNode)new JsonObject { ["name"] = e.name, ["score"] = e.score }).ToArray()))));
}
