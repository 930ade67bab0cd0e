/*
 * Runs the booted game against a host started for each test and checks what sign-in does with the
 * local and cloud copies of the save, how scores and achievements are reported, and what the
 * screens show. A test may first prepare the data folder and, through Account, the host; Boot then
 * starts the game and steps it until sign-in is done, and Settle steps it until requests and their
 * callbacks have drained. The handlers are reached through static instances, so a test disposes
 * one game before it boots the next.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Saurian.Game.Tests.Services;

/// <summary>Game services in the booted game against a real host: sign-in, the cloud copy, reports and the screens.</summary>
public sealed class GameServicesGameTests : OwningTest
{
    public GameServicesGameTests() : base("saurian-gs-") { }

    public override void Dispose()
    {
        // What the test owns is shut down first, so that a running game does not lose its data
        // folder or its handler.
        DisposeOwned();
        GameDataHandler.Instance = null;
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The two records differ in every field, so any one of them shows which copy won. They are
    /// shared by the tests and must not be changed.
    /// </summary>
    static readonly GameData LocalRecord = new() { isRated = true, miniMoregamesVersion = 2, miniMoregames = new List<string> { "local.game" } };
    static readonly GameData CloudRecord = new() { isPromoCodeApplied = true, miniMoregamesVersion = 9, miniMoregames = new List<string> { "cloud.game" } };

    ServicesGame Boot(TestHost host, string? dir = null)
    {
        // Files and accounts must be in place before this call, because the save and the account
        // are picked up while the game starts. On return sign-in has finished, but uploads may
        // still be running.
        GameDataHandler.Instance = null;
        var g = Own(new ServicesGame(host.url, dir ?? data));
        g.StartUp();
        g.StepUntil(() => GooglePlayGamesHandler.Instance is { isInitialized: true });
        return g;
    }

    /// <summary>An account made on the host beforehand, as another run of this installation would have.</summary>
    static (string account, string secret, string token) Account(TestHost host, string dir, GameData? cloud)
    {
        using var http = new HttpClient { BaseAddress = host.host.baseAddress };
        var g = (JsonObject)JsonNode.Parse(http.PostAsync("/games/accounts/guest", null).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        string account = (string)g["account"]!, secret = (string)g["secret"]!, token = (string)g["token"]!;
        if (cloud != null) PutSaved(host, token, GameDataText.ToText(cloud));
        // The stored token is left empty, so the game has to sign in with the account and secret.
        // The token returned to the test is the one from the guest request, used for its own calls
        // to the host.
        new GameServicesAccount { account = account, secret = secret, token = "", name = (string)g["name"]! }.Save(dir);
        return (account, secret, token);
    }

    static void PutSaved(TestHost host, string token, string text)
    {
        using var http = new HttpClient { BaseAddress = host.host.baseAddress };
        // The upload wraps the text in a JSON object under data, while Cloud gets the bare text
        // back, so its result can be compared with GameDataText directly.
        var req = new HttpRequestMessage(HttpMethod.Post, "/games/saved/GameName")
        {
            Content = new StringContent(new JsonObject { ["data"] = text }.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        http.Send(req).EnsureSuccessStatusCode();
    }

    static string Cloud(TestHost host, string token)
    {
        using var http = new HttpClient { BaseAddress = host.host.baseAddress };
        var req = new HttpRequestMessage(HttpMethod.Get, "/games/saved/GameName");
        req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var r = http.Send(req);
        r.EnsureSuccessStatusCode();
        return r.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Read gives null for a file it cannot parse, which then fails the test at the first field
    /// used.
    /// </summary>
    GameData OnDisk(string? dir = null) => GameDataBinaryReader.Read(File.ReadAllBytes(Path.Combine(dir ?? data, "GameData.dat")), out _)!;

    /// <summary>Waits for the cloud copy's upload, which nobody waits for in the game.</summary>
    static void Settle(ServicesGame g)
    {
        // A finished request can queue a callback on the main thread, and that callback can start
        // another request. All three checks must therefore hold in the same step; waiting once for
        // the requests would not be enough.
        g.StepUntil(() =>
        {
            Task.WaitAll(WebRequests.Pending(), TimeSpan.FromSeconds(30));
            return WebRequests.Pending().Length == 0 && MainThread.Instance!.Pending().Length == 0 && MainThread.Instance.pendingCount == 0;
        }, 300);
    }

    [Fact]
    public void Both_present_the_cloud_ends_up_holding_the_local_record()
    {
        var host = Own(new TestHost());
        File.WriteAllBytes(Path.Combine(data, "GameData.dat"), GameDataBinaryWriter.Write(LocalRecord));
        var (_, _, token) = Account(host, data, CloudRecord);
        var g = Boot(host);
        Settle(g);
        // The cloud held version 9 and cloud.game before the boot, so equality here means the
        // local record replaced it.
        Assert.Equal(GameDataText.ToText(LocalRecord), Cloud(host, token));
        Assert.True(OnDisk().isRated);
        Assert.Equal(LocalRecord.miniMoregames, GameDataHandler.Instance!.GameData.miniMoregames);
    }

    [Fact]
    public void Only_cloud_a_new_installation_gets_the_accounts_record_and_the_cloud_is_not_rewritten()
    {
        var host = Own(new TestHost());
        var (_, _, token) = Account(host, data, CloudRecord);
        // No save file exists yet, so the game starts from a default record. That record must give
        // way to the cloud's and must not be uploaded over it, which the last assertion would
        // show.
        var g = Boot(host);
        Settle(g);
        Assert.Equal(CloudRecord.miniMoregames, OnDisk().miniMoregames);
        Assert.Equal(9, GameDataHandler.Instance!.GameData.miniMoregamesVersion);
        Assert.Equal(GameDataText.ToText(CloudRecord), Cloud(host, token));
    }

    [Fact]
    public void Only_local_is_uploaded()
    {
        var host = Own(new TestHost());
        File.WriteAllBytes(Path.Combine(data, "GameData.dat"), GameDataBinaryWriter.Write(LocalRecord));
        // Passing null makes the account without a saved record, so whatever the host holds
        // afterwards came from the game.
        var (_, _, token) = Account(host, data, null);
        var g = Boot(host);
        Settle(g);
        Assert.Equal(GameDataText.ToText(LocalRecord), Cloud(host, token));
    }

    [Fact]
    public void Both_empty_a_first_run_makes_a_guest_writes_the_default_and_uploads_it_and_never_logs_its_secrets()
    {
        var host = Own(new TestHost());
        // Neither a save nor an account was prepared, so the game has to create both; the account
        // file it writes supplies the token for reading the cloud.
        var g = Boot(host);
        Settle(g);
        var acc = GameServicesAccount.Load(data)!;
        Assert.NotNull(acc);
        Assert.StartsWith("Hunter", acc.name);
        Assert.True(g.pm.isGameServicesSignedIn);
        Assert.Equal(GameDataText.ToText(new GameData()), Cloud(host, acc.token));
        Assert.Equal(GameDataText.ToText(new GameData()), GameDataText.ToText(OnDisk()));
        Assert.All(g.Log(), l => { Assert.DoesNotContain(acc.secret, l); Assert.DoesNotContain(acc.token, l); });
        // The account file holds the secret, so only its owner may read or write it. Unix file
        // modes are not supported on Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(GameServicesAccount.PathIn(data)));
    }

    [Fact]
    public void A_score_from_the_result_screen_reaches_the_host_and_the_leaderboard_screen_shows_it_with_the_rank()
    {
        var host = Own(new TestHost());
        var g = Boot(host);
        g.pm.PushScoreToLeaderboard(UI_Handler.LeaderboardId, 4321);
        g.pm.UnlockAchievment(UI_Handler.AchievementIds[0]);
        g.pm.IncrementAchievement(GameServicesCatalog.HeadShotsAchievement, 3);
        // The reports are sent in the background, so they must drain before the host's own figures
        // are read.
        Settle(g);
        var stats = (JsonObject)JsonNode.Parse(host.Get("/stats"))!;
        var name = GooglePlayGamesHandler.Instance!.playerName;
        Assert.Equal(name, (string)stats["leaderboards"]![UI_Handler.LeaderboardId]![0]!["name"]!);
        Assert.Equal(4321, (long)stats["leaderboards"]![UI_Handler.LeaderboardId]![0]!["score"]!);

        g.pm.ShowLeaderboard();
        g.StepUntil(() => GameServicesScreen.Current != null);
        var screen = GameServicesScreen.Current!;
        Assert.Equal("Leaderboard", screen.kind);
        Assert.Contains($"#1 {name} 4,321", screen.lines);

        g.pm.ShowAcheivments();
        // The leaderboard may still be the current screen, so the wait is for the kind and not
        // just for any screen.
        g.StepUntil(() => GameServicesScreen.Current is { kind: "Achievements" });
        var lines = GameServicesScreen.Current!.lines;
        Assert.Contains("Tracker: Unlock level 3 [Unlocked] 100%", lines);
        Assert.Contains("Stalker: Unlock level 6 [Locked] 0%", lines);
        // Three reported head shots out of 25 make 12%, while the unlocked achievement above
        // counts as 100%.
        Assert.Contains("Dead Eye: Land 25 head shots [3/25] 12%", lines);
        GameServicesScreen.Current!.Close();
        g.StepUntil(() => GameServicesScreen.Current == null, 5);
    }

    [Fact]
    public void Without_internet_the_buttons_say_so_and_reports_are_dropped()
    {
        var host = Own(new TestHost());
        var g = Boot(host);
        Settle(g);
        // Switched off only after sign-in has settled, so the buttons and the score are refused
        // for lack of internet and not for lack of an account.
        g.pm.isInternetAvailable = false;
        g.pm.ShowLeaderboard();
        Assert.Equal("Internet Not Available", g.rt.ui.toast);
        g.pm.ShowAcheivments();
        Assert.Equal("Internet Not Available", g.rt.ui.toast);
        g.pm.PushScoreToLeaderboard(UI_Handler.LeaderboardId, 99);
        // the requests in flight belong to the whole process (other tests run beside this one), so the
        // dropped report is checked where it would have arrived: the host's board stays empty
        Settle(g);
        Assert.Null(GameServicesScreen.Current);
        var stats = (JsonObject)JsonNode.Parse(host.Get("/stats"))!;
        Assert.Empty(stats["leaderboards"]![UI_Handler.LeaderboardId]!.AsArray());
    }

    [Fact]
    public void A_second_machine_signed_in_with_name_and_password_gets_the_accounts_saved_record()
    {
        var host = Own(new TestHost());
        File.WriteAllBytes(Path.Combine(data, "GameData.dat"), GameDataBinaryWriter.Write(LocalRecord));
        var g1 = Boot(host);
        Settle(g1);
        // Null means no answer yet, which keeps a refusal, false, apart from a callback that has
        // not come.
        bool? set = null;
        GooglePlayGamesHandler.Instance!.SetNameAndPassword("Field Hunter", "a long password", (ok, _) => set = ok);
        g1.StepUntil(() => set != null);
        Assert.True(set);
        // Taken off the owned list because it is disposed here, before the second game takes over
        // the static handlers; otherwise it would be disposed again at the end.
        owned.Remove(g1);
        g1.Dispose();

        var other = Directory.CreateTempSubdirectory("saurian-gs2-").FullName;
        try
        {
            var g2 = Boot(host, other);
            Settle(g2);
            // The second machine has become a guest of its own with a default record, so the flag
            // seen later can come only from the other account.
            Assert.False(OnDisk(other).isRated);
            bool? signed = null;
            // Still true from the guest's sign-in, so it is reset; otherwise the wait below could
            // end before the new sign-in has finished.
            GooglePlayGamesHandler.Instance!.isInitialized = false;
            // The name is typed in lower case, yet the account is found and the player name comes
            // back as it was set, Field Hunter.
            GooglePlayGamesHandler.Instance.SignInWithPassword("field hunter", "a long password", (ok, _) => signed = ok);
            g2.StepUntil(() => signed != null && GooglePlayGamesHandler.Instance.isInitialized);
            Assert.True(signed);
            Assert.Equal("Field Hunter", GooglePlayGamesHandler.Instance.playerName);
            var got = OnDisk(other);
            // This folder already had a default record, and still the account's copy replaces it,
            // unlike at the boot with both present, where the local one wins.
            Assert.True(got.isRated);
            Assert.Equal(LocalRecord.miniMoregames, got.miniMoregames);
            Assert.Equal("Field Hunter", GameServicesAccount.Load(other)!.name);
            owned.Remove(g2);
            g2.Dispose();
        }
        finally { Directory.Delete(other, true); }
    }

    [Fact]
    public void The_account_page_keeps_a_name_and_password_and_repeated_wrong_guesses_are_refused_for_a_while()
    {
        var host = Own(new TestHost());
        var g = Boot(host);
        Settle(g);
        var page = GameServicesAccountScreen.Show();
        // The tab moves from the name to the password and the newline submits, which here saves
        // them for the guest.
        page.Type("Ridge Runner\tcorrect horse\n");
        g.StepUntil(() => !page.busy);
        Assert.StartsWith("Saved", page.said);
        Assert.Equal(0, page.passwordLength);
        Assert.Equal("Ridge Runner", GooglePlayGamesHandler.Instance!.playerName);

        // too short is refused on the page, nothing sent
        page.nameEntry = "";
        // Typing goes to the current field, so the name is emptied and made current before each
        // new attempt.
        page.field = 0;
        page.Type("Ridge Runner\tshort");
        // The answer is checked without stepping the game, so the refusal of the five-letter
        // password must come from the page at once.
        page.SignIn();
        Assert.Contains("8 or more", page.said);

        for (int i = 0; i < 5; i++)
        {
            page.nameEntry = "";
            page.field = 0;
            // At 13 characters each guess passes the page's length check and is sent to the host,
            // which has to do the refusing.
            page.Type($"Ridge Runner\twrong guess {i}");
            page.SignIn();
            g.StepUntil(() => !page.busy);
        }
        Assert.Equal("Too many tries, try again later", page.said);
        page.nameEntry = "";
        page.field = 0;
        // The right password is refused as well, so the limit holds back the sign-in itself and
        // not only further wrong guesses.
        page.Type("Ridge Runner\tcorrect horse");
        page.SignIn();
        g.StepUntil(() => !page.busy);
        Assert.Equal("Too many tries, try again later", page.said);
        Assert.All(g.Log(), l => Assert.DoesNotContain("correct horse", l));
        page.Close();
    }
}
