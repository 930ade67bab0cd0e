/*
 * Checks the host's player accounts, saved games, leaderboard and achievements through HTTP, as a
 * game installation would use them. Each test starts a fresh host, obtains accounts from Guest and
 * sends requests with the returned token through Send; Read unwraps the answers that must succeed.
 * An account has two ways in, the secret given to an installation and a name with a password, and
 * either one yields the token that the account's own data requires. A few tests go behind HTTP, to
 * the database files, the store's clock or its player count.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;

namespace Saurian.Services.Tests;

public class GameServicesTests
{
    /// <summary>
    /// Needs no request body: the host makes up the account and answers with account, name, secret
    /// and token, which the tests pick from the returned object.
    /// </summary>
    static async Task<JsonObject> Guest(RunningHost h)
    {
        var r = await h.http.PostAsync("/games/accounts/guest", null);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return (JsonObject)JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// A null token leaves the header out, while an empty string still sends a Bearer header with
    /// nothing after it; the token test relies on that difference. The status is not checked here,
    /// so a caller that ignores the result will not notice a refusal.
    /// </summary>
    static async Task<HttpResponseMessage> Send(RunningHost h, HttpMethod m, string path, string? token, object? body = null)
    {
        var req = new HttpRequestMessage(m, path);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) req.Content = JsonContent.Create(body);
        return await h.http.SendAsync(req);
    }

    /// <summary>
    /// Puts the status code in the failure message, since a refusal would otherwise show up only as
    /// a JSON error.
    /// </summary>
    static async Task<JsonNode> Read(HttpResponseMessage r)
    {
        Assert.True(r.IsSuccessStatusCode, $"{(int)r.StatusCode}");
        return JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task A_guest_gets_a_name_a_secret_and_a_token_and_the_host_keeps_neither_in_the_clear()
    {
        await using var h = await RunningHost.Start();
        var g = await Guest(h);
        string secret = (string)g["secret"]!, token = (string)g["token"]!, account = (string)g["account"]!;
        Assert.StartsWith("Hunter", (string)g["name"]!);
        Assert.True(secret.Length >= 40 && token.Length >= 40);

        // Signing in with the secret leads back to the same account but issues a new token.
        var again = await Read(await h.Post("/games/accounts/signin", new { account, secret }));
        Assert.Equal((string)g["name"]!, (string)again["name"]!);
        Assert.NotEqual(token, (string)again["token"]!);

        // The host is stopped first so that its database is closed before the files are read.
        await h.Stop();
        var bytes = File.ReadAllBytes(Path.Combine(h.dir, "services.db"));
        // Recent writes may still sit in the write-ahead log, so it is searched too when present.
        // Latin-1 turns each byte into one character, which lets plain text be found anywhere in
        // binary data.
        var all = System.Text.Encoding.Latin1.GetString(bytes) + (File.Exists(Path.Combine(h.dir, "services.db-wal")) ? System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(Path.Combine(h.dir, "services.db-wal"))) : "");
        Assert.DoesNotContain(secret, all);
        Assert.DoesNotContain(token, all);
    }

    [Fact]
    public async Task A_name_and_password_sign_the_same_account_in_on_another_machine()
    {
        await using var h = await RunningHost.Start();
        var g = await Guest(h);
        var token = (string)g["token"]!;
        var set = await Send(h, HttpMethod.Post, "/games/accounts/credentials", token, new { name = "Tess Rex", password = "long enough pw" });
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        // Saved through the first token, so that reading it with the second machine's token proves
        // both reach one account.
        await Send(h, HttpMethod.Post, "/games/saved/GameName", token, new { data = "{\"isRated\":true}" });

        // The name is matched without regard to case, and the answer carries the spelling that was
        // registered.
        var other = await Read(await h.Post("/games/accounts/signin", new { name = "tess rex", password = "long enough pw" }));
        Assert.Equal("Tess Rex", (string)other["name"]!);
        Assert.Equal((string)g["account"]!, (string)other["account"]!);
        // the new machine gets a secret of its own, which signs it in from then on
        var secret2 = (string)other["secret"]!;
        Assert.Equal(HttpStatusCode.OK, (await h.Post("/games/accounts/signin", new { account = (string)other["account"]!, secret = secret2 })).StatusCode);
        var saved = await Send(h, HttpMethod.Get, "/games/saved/GameName", (string)other["token"]!);
        Assert.Equal("{\"isRated\":true}", await saved.Content.ReadAsStringAsync());

        // the name is the account's alone
        var g2 = await Guest(h);
        // Differs from the registered name only in case, which is enough for a conflict.
        var taken = await Send(h, HttpMethod.Post, "/games/accounts/credentials", (string)g2["token"]!, new { name = "TESS REX", password = "another password" });
        Assert.Equal(HttpStatusCode.Conflict, taken.StatusCode);
    }

    /// <summary>
    /// In turn: a name of two characters, one with angle brackets, one with a leading space, and a
    /// good name with a password of five characters.
    /// </summary>
    [Theory]
    [InlineData("ab", "long enough pw")]
    [InlineData("<script>", "long enough pw")]
    [InlineData(" padded", "long enough pw")]
    [InlineData("Good Name", "short")]
    public async Task Bad_names_and_short_passwords_are_refused(string name, string password)
    {
        await using var h = await RunningHost.Start();
        var g = await Guest(h);
        var r = await Send(h, HttpMethod.Post, "/games/accounts/credentials", (string)g["token"]!, new { name, password });
        Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
    }

    [Fact]
    public async Task Repeated_wrong_passwords_lock_the_name_even_against_the_right_one_for_a_while()
    {
        await using var h = await RunningHost.Start();
        var g = await Guest(h);
        await Send(h, HttpMethod.Post, "/games/accounts/credentials", (string)g["token"]!, new { name = "Locksmith", password = "the right one" });
        // Starting at 1 makes one attempt fewer than MaxFailures, each merely refused. The next
        // wrong guess reaches the limit and is answered with 429 itself, and from then on the
        // right password gets 429 as well.
        for (int i = 1; i < GameServicesStore.MaxFailures; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await h.Post("/games/accounts/signin", new { name = "Locksmith", password = "guess " + i })).StatusCode);
        Assert.Equal((HttpStatusCode)429, (await h.Post("/games/accounts/signin", new { name = "Locksmith", password = "last guess" })).StatusCode);
        Assert.Equal((HttpStatusCode)429, (await h.Post("/games/accounts/signin", new { name = "Locksmith", password = "the right one" })).StatusCode);
        // the installation's own secret is another door and still opens
        Assert.Equal(HttpStatusCode.OK, (await h.Post("/games/accounts/signin", new { account = (string)g["account"]!, secret = (string)g["secret"]! })).StatusCode);

        // once the lock has run out the right password works again
        h.host.state.games.clock = () => DateTime.UtcNow.AddMinutes(GameServicesStore.LockoutMinutes + 1);
        // The store's clock was moved one minute past the lockout, so the test need not wait for
        // it.
        Assert.Equal(HttpStatusCode.OK, (await h.Post("/games/accounts/signin", new { name = "Locksmith", password = "the right one" })).StatusCode);
    }

    [Fact]
    public async Task Wrong_secrets_lock_the_account()
    {
        await using var h = await RunningHost.Start();
        var g = await Guest(h);
        string account = (string)g["account"]!;
        // Secrets are counted against the account in the same way: MaxFailures - 1 plain refusals,
        // then the lock. Here the correct secret is shut out too, because it is the very door that
        // was locked.
        for (int i = 1; i < GameServicesStore.MaxFailures; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await h.Post("/games/accounts/signin", new { account, secret = "x" + i })).StatusCode);
        Assert.Equal((HttpStatusCode)429, (await h.Post("/games/accounts/signin", new { account, secret = "x" })).StatusCode);
        Assert.Equal((HttpStatusCode)429, (await h.Post("/games/accounts/signin", new { account, secret = (string)g["secret"]! })).StatusCode);
    }

    /// <summary>
    /// Method and path of requests whose account is known only from the token. A new endpoint of
    /// that kind belongs in this list to get the same checks.
    /// </summary>
    public static TheoryData<string, string> OwnDataRequests => new()
    {
        { "POST", "/games/leaderboards/saurian_total_coins/scores" },
        { "GET", "/games/achievements" },
        { "POST", "/games/achievements/saurian_reach_3/progress" },
        { "POST", "/games/achievements/saurian_headshots_25/increment" },
        { "GET", "/games/saved/GameName" },
        { "POST", "/games/saved/GameName" },
        { "POST", "/games/accounts/credentials" },
    };

    [Theory]
    [MemberData(nameof(OwnDataRequests))]
    public async Task Requests_for_an_accounts_own_data_need_its_token(string method, string path)
    {
        await using var h = await RunningHost.Start();
        // One body carries the fields of all the listed endpoints, so that none of them can refuse
        // the request for a missing value.
        object body = new { score = 5, progress = 100, steps = 1, data = "{}", name = "Someone", password = "long enough pw" };
        // No header at all, an unknown token and an empty one must be refused alike.
        foreach (var token in new string?[] { null, "not-a-token", "" })
            Assert.Equal(HttpStatusCode.Unauthorized, (await Send(h, new HttpMethod(method), path, token, body)).StatusCode);
        var g = await Guest(h);
        // The same request passes with a real token, which shows that the refusals above were due
        // to the token and not to the path or body.
        Assert.True((await Send(h, new HttpMethod(method), path, (string)g["token"]!, body)).IsSuccessStatusCode);
        // a token that was signed out opens nothing
        Assert.Equal(HttpStatusCode.NoContent, (await Send(h, HttpMethod.Post, "/games/accounts/signout", (string)g["token"]!)).StatusCode);
        // Signing out ends the token on the host, so the request that has just succeeded is now
        // refused.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(h, new HttpMethod(method), path, (string)g["token"]!, body)).StatusCode);
    }

    [Fact]
    public async Task Saved_games_are_kept_per_account()
    {
        await using var h = await RunningHost.Start();
        string a = (string)(await Guest(h))["token"]!, b = (string)(await Guest(h))["token"]!;
        // A known save name that was never written reads as empty text, whereas an unknown name,
        // tried further down, is not found.
        Assert.Equal("", await (await Send(h, HttpMethod.Get, "/games/saved/GameName", a)).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NoContent, (await Send(h, HttpMethod.Post, "/games/saved/GameName", a, new { data = "A" })).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await Send(h, HttpMethod.Post, "/games/saved/GameName", b, new { data = "B" })).StatusCode);
        // Both accounts wrote under the same name, and B wrote last; A still reads its own value.
        Assert.Equal("A", await (await Send(h, HttpMethod.Get, "/games/saved/GameName", a)).Content.ReadAsStringAsync());
        Assert.Equal("B", await (await Send(h, HttpMethod.Get, "/games/saved/GameName", b)).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.NotFound, (await Send(h, HttpMethod.Get, "/games/saved/Other", a)).StatusCode);
        // Saved data with a character outside ASCII is refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(h, HttpMethod.Post, "/games/saved/GameName", a, new { data = "é" })).StatusCode);
    }

    [Fact]
    public async Task Leaderboard_keeps_each_players_best_ranks_them_and_shows_on_stats_and_the_page()
    {
        await using var h = await RunningHost.Start();
        var players = new List<JsonObject>();
        // Posted out of order, so a board that merely kept the order of arrival would fail the
        // ranking check.
        long[] scores = { 300, 900, 600 };
        foreach (var s in scores)
        {
            var g = await Guest(h);
            players.Add(g);
            Assert.Equal(HttpStatusCode.NoContent, (await Send(h, HttpMethod.Post, "/games/leaderboards/saurian_total_coins/scores", (string)g["token"]!, new { score = s })).StatusCode);
        }
        // a lower score later does not replace the best
        await Send(h, HttpMethod.Post, "/games/leaderboards/saurian_total_coins/scores", (string)players[1]["token"]!, new { score = 10 });
        // A negative score and an unknown board are refused, and the first player's 300 must come
        // through both unchanged.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(h, HttpMethod.Post, "/games/leaderboards/saurian_total_coins/scores", (string)players[0]["token"]!, new { score = -1 })).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Send(h, HttpMethod.Post, "/games/leaderboards/made_up/scores", (string)players[0]["token"]!, new { score = 1 })).StatusCode);

        // Read with the first player's token, so the "me" entry describes that player: 300 is the
        // lowest of three, hence rank 3.
        var board = await Read(await Send(h, HttpMethod.Get, "/games/leaderboards/saurian_total_coins", (string)players[0]["token"]!));
        var top = board["scores"]!.AsArray();
        // 900 is still on top, which shows that the later 10 was not taken.
        Assert.Equal(new long[] { 900, 600, 300 }, top.Select(e => (long)e!["score"]!));
        Assert.Equal((string)players[1]["name"]!, (string)top[0]!["name"]!);
        Assert.Equal(3, (int)board["me"]!["rank"]!);
        Assert.Equal(300, (long)board["me"]!["score"]!);

        // The public statistics and the status page need no token and show the same board by
        // player name.
        var stats = await h.Json("/stats");
        var listed = stats["leaderboards"]!["saurian_total_coins"]!.AsArray();
        Assert.Equal(900, (long)listed[0]!["score"]!);
        Assert.Equal((string)players[1]["name"]!, (string)listed[0]!["name"]!);
        var page = await h.Text("/");
        Assert.Contains("saurian_total_coins", page);
        Assert.Contains((string)players[2]["name"]!, page);
    }

    [Fact]
    public async Task Achievements_unlock_by_progress_or_steps_and_progress_never_falls()
    {
        await using var h = await RunningHost.Start();
        var token = (string)(await Guest(h))["token"]!;
        await Send(h, HttpMethod.Post, "/games/achievements/saurian_reach_3/progress", token, new { progress = 100 });
        // Reporting 20 after 100 must not take the unlocked state away again.
        await Send(h, HttpMethod.Post, "/games/achievements/saurian_reach_3/progress", token, new { progress = 20 });
        // Three times 10 steps make 30, but the count stops at the 25 the achievement needs.
        for (int i = 0; i < 3; i++) await Send(h, HttpMethod.Post, "/games/achievements/saurian_headshots_25/increment", token, new { steps = 10 });
        // This achievement is driven by progress, not by steps, so an increment is refused; its
        // progress must then still read 0.
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(h, HttpMethod.Post, "/games/achievements/saurian_reach_6/increment", token, new { steps = 1 })).StatusCode);
        // Keyed by id, which also fails on a duplicate id, as ToDictionary does not accept one.
        var list = (await Read(await Send(h, HttpMethod.Get, "/games/achievements", token))).AsArray().ToDictionary(a => (string)a!["id"]!);
        Assert.True((bool)list["saurian_reach_3"]!["unlocked"]!);
        Assert.False((bool)list["saurian_reach_6"]!["unlocked"]!);
        Assert.Equal(0, (double)list["saurian_reach_6"]!["progress"]!);
        Assert.True((bool)list["saurian_headshots_25"]!["unlocked"]!);
        Assert.Equal(25, (int)list["saurian_headshots_25"]!["steps"]!);
    }

    [Fact]
    public async Task A_hostile_name_in_a_request_is_data_not_sql()
    {
        await using var h = await RunningHost.Start();
        // The quote would end a string literal if the name were pasted into a statement; it must
        // count as an unknown name and be refused like any other.
        var r = await h.Post("/games/accounts/signin", new { name = "x'; DROP--", password = "whatever it is" });
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        r = await h.Post("/games/accounts/signin", new { account = "' OR 1=1 --", secret = "' OR 1=1 --" });
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        // Making an account afterwards shows the tables still work, and a count of exactly 1 shows
        // that neither sign-in attempt created one.
        await Guest(h);
        Assert.Equal(1, h.host.state.games.PlayerCount());
    }
}
