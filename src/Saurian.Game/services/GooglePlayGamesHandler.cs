/*
 * Each public call that needs an account ends in Authenticate, straight from SignIn or through
 * WithToken when there is no token yet. Authenticate sends one sign-in at a time and queues the
 * callers; Signed stores the account and then runs the queue. After SignIn the path goes on to
 * OnAuthenticated, which opens a screen or starts the cloud step according to signInType. The
 * cloud step opens, reads and reconciles the saved game, and each way out of it goes through
 * EndCloudStep, because the start-up waits for LoadGameScene. Requests go through Post and Get,
 * which leave the answer to the MainThread dispatcher.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>
/// Game services against our services host: signs this installation in (a guest account on the first
/// sign-in, its secret and token kept in the data folder and never logged), reports scores and
/// achievements, shows the leaderboard and achievements screens, and keeps the cloud copy of the save
/// record in the saved game "GameName".
/// </summary>
public class GooglePlayGamesHandler : Behaviour
{
    /// <summary>
    /// What should follow a successful sign-in. OnAuthenticated acts on the first three values;
    /// NONE signs in and opens nothing.
    /// </summary>
    public enum SignInType { LEADERBOARD = 0, ACHEIVMENTS = 1, CLOUD_DATA = 2, NONE = 3 }

    /// <summary>
    /// Thread static, so a thread on which Awake did not run does not see this handler.
    /// </summary>
    [ThreadStatic] public static GooglePlayGamesHandler? Instance;
    static GooglePlayGamesHandler() => RuntimeStatics.Register(() => { Instance = null!; LoadGameScene = null!; });
    /// <summary>The cloud step after sign-in has finished.</summary>
    public bool isInitialized;
    /// <summary>
    /// Kept in a field because the answer arrives later: OnAuthenticated reads it to choose the
    /// next step.
    /// </summary>
    public SignInType signInType = SignInType.NONE;
    public bool isSignIn;
    /// <summary>The saved game opened by the cloud step.</summary>
    public string? game;
    /// <summary>
    /// Made on the first OpenSavedGames; a client assigned before that is used instead.
    /// </summary>
    public ISavedGameClient? savedGameClient;
    public float timeOut = 10f;
    /// <summary>Called when the cloud step ends, whatever happened (the start-up goes on from there).</summary>
    [ThreadStatic] public static Action? LoadGameScene;

    /// <summary>
    /// Null until it is loaded, created or signed in to. An account with an empty token is known
    /// but signed out, and WithToken then signs in again.
    /// </summary>
    GameServicesAccount? account;
    bool authenticating;
    /// <summary>
    /// Callers waiting for the sign-in under way. Signed answers them together, so several reports
    /// made at once cause one sign-in rather than several guests.
    /// </summary>
    readonly List<Action<bool>> afterAuthentication = new();

    public string playerName => account?.name ?? "";
    public string token => account?.token ?? "";

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // Clears the static only while it still points here; a handler that awoke later keeps its
        // place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Needs a live plugin manager whose internet check succeeded, a host address and the
    /// dispatcher. Before that check has answered this is false, so calls made earlier count as
    /// offline.
    /// </summary>
    static bool Online => PluginManager.Instance is { } pm && pm && pm.isInternetAvailable && ServicesAddress.isSet && MainThread.Instance != null;

    /// <summary>Where the account file lives; none for a runtime that keeps data in memory.</summary>
    string? Folder => runtime?.options.dataDirectory != null ? runtime.persistentDataPath : null;

    public void Initialize(SignInType type) => SignIn(type);

    public void SignIn(SignInType type)
    {
        if (!Online)
        {
            // A NONE sign-in is a quiet one and shows no toast when offline.
            if (type != SignInType.NONE) PluginManager.Instance?.ShowToast("Internet Not Available");
            // The cloud step has to end offline too, or whoever waits for LoadGameScene would wait
            // for ever.
            if (type == SignInType.CLOUD_DATA) EndCloudStep();
            return;
        }
        signInType = type;
        Authenticate(ok => OnAuthenticated(ok, ok ? playerName : "sign-in failed"));
    }

    /// <summary>Signs in with the stored account, or makes a guest account on the first sign-in.</summary>
    void Authenticate(Action<bool> done)
    {
        // Queued before the test below, so a caller arriving during a sign-in still gets its
        // answer.
        afterAuthentication.Add(done);
        if (authenticating) return;
        authenticating = true;
        var folder = Folder;
        // The file is read only while no account is in memory. With no folder nothing is loaded or
        // saved, so each new run starts as a new guest.
        account ??= folder != null ? GameServicesAccount.Load(folder) : null;
        if (account != null && account.hasAccount)
        {
            var body = new JsonObject { ["account"] = account.account, ["secret"] = account.secret }.ToJsonString();
            Post("/games/accounts/signin", body, null, r =>
            {
                // an account the host no longer knows (a new host) is replaced by a new guest
                if (r.status == 401) { account = null; NewGuest(); }
                else Signed(r);
            });
        }
        else NewGuest();
    }

    void NewGuest() => Post("/games/accounts/guest", "{}", null, Signed);

    void Signed(WebResult r)
    {
        // Stays false for a failed request, an unreadable answer, or one that leaves the account
        // without its identity or token.
        bool ok = false;
        if (r.ok && Parse(r.text) is JsonObject o)
        {
            // Fields the answer leaves out keep their old values, except the token, which becomes
            // empty. An answer holding just a token is therefore enough for a stored account,
            // while a guest's answer must bring the account as well.
            var a = account ?? new GameServicesAccount();
            a.account = Str(o, "account") ?? a.account;
            a.secret = Str(o, "secret") ?? a.secret;
            a.token = Str(o, "token") ?? "";
            a.name = Str(o, "name") ?? a.name;
            ok = a.hasAccount && a.token.Length > 0;
            if (ok)
            {
                // Kept and written only when usable, so a bad first answer leaves no half-filled
                // account file.
                account = a;
                if (Folder is string f) a.Save(f);
            }
        }
        if (!ok) Debug.Log("Game services sign-in failed: " + (r.ok ? "the answer had no account" : r.error));
        // The flag is cleared and the queue copied and emptied before anyone is called. A callback
        // may start another sign-in, and adding to the list while it is being walked would throw.
        authenticating = false;
        var waiting = afterAuthentication.ToArray();
        afterAuthentication.Clear();
        foreach (var w in waiting) w(ok);
    }

    public void OnAuthenticated(bool isSuccess, string strings)
    {
        isSignIn = isSuccess;
        PluginManager.Instance?.OnSignIn(isSuccess);
        if (!isSuccess)
        {
            // A failed sign-in still ends the cloud step, so the game can open without the cloud
            // copy.
            if (signInType == SignInType.CLOUD_DATA) EndCloudStep();
            return;
        }
        switch (signInType)
        {
            case SignInType.LEADERBOARD: ShowLeaderboardUI(); break;
            case SignInType.ACHEIVMENTS: ShowAchievementsUI(); break;
            case SignInType.CLOUD_DATA: OpenSavedGames(GameDataHandler.SavedGameName); break;
        }
    }

    /// <summary>Name and password for signing the same account in on another machine.</summary>
    public void SetNameAndPassword(string name, string password, Action<bool, string> done)
    {
        // On every path done gets one answer: offline, not signed in, or the host's reply. The
        // text is empty on success and otherwise meant for the player.
        if (!Online) { done(false, "Internet Not Available"); return; }
        WithToken(t =>
        {
            var body = new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString();
            Post("/games/accounts/credentials", body, t, r =>
            {
                // The name changes here only after the host accepted it, so the file never holds a
                // refused name.
                if (r.ok) { account!.name = name; if (Folder is string f) account.Save(f); }
                done(r.ok, r.ok ? "" : r.status == 409 ? "That name is taken" : r.status == 400 ? "Name or password not accepted" : "Not saved");
            });
        }, () => done(false, "Not signed in"));
    }

    /// <summary>Signs this machine in to an account made elsewhere; the machine gets its own secret.</summary>
    public void SignInWithPassword(string name, string password, Action<bool, string> done)
    {
        if (!Online) { done(false, "Internet Not Available"); return; }
        var body = new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString();
        Post("/games/accounts/signin", body, null, r =>
        {
            // The present account is dropped only after the host said yes. Signed merges into
            // whatever account it finds, so it is given an empty one; otherwise parts of the old
            // guest could survive in the new account.
            if (r.ok)
            {
                account = new GameServicesAccount();
                Signed(r);
            }
            // An accepted request alone is not enough: an answer without a token leaves the player
            // signed out.
            isSignIn = r.ok && account != null && account.token.Length > 0;
            PluginManager.Instance?.OnSignIn(isSignIn);
            done(isSignIn, isSignIn ? "" : r.status == 429 ? "Too many tries, try again later" : "Wrong name or password");
            // the account's own record comes down to this machine
            if (isSignIn)
            {
                signInType = SignInType.CLOUD_DATA;
                OpenSavedGames(GameDataHandler.SavedGameName);
            }
        });
    }

    // --- cloud copy ------------------------------------------------------------------------

    public void OpenSavedGames(string filename)
    {
        savedGameClient ??= new HostSavedGameClient(this);
        // On success the name is stored first and the data handled second, because the upload
        // needs the name. On failure OnSavedGameOpened ends the step and nothing is read.
        savedGameClient.OpenAndRead(filename, (ok, data) =>
        {
            OnSavedGameOpened(ok, ok ? filename : null);
            if (ok) OnSavedGameDataRead(true, data);
        });
    }

    public void OnSavedGameOpened(bool isSuccess, string? openedGame)
    {
        if (!isSuccess) { EndCloudStep(); return; }
        game = openedGame;
    }

    public void OnSavedGameDataRead(bool isSuccess, byte[] data)
    {
        // ReconcileWithCloud compares the two records and returns the bytes to upload, or null
        // when the cloud copy needs no change.
        var upload = GameDataHandler.Instance?.ReconcileWithCloud(isSuccess, data);
        if (upload != null && game != null) savedGameClient?.Commit(game, upload);
        // The step ends without waiting for the commit, so a slow upload does not hold up the
        // game.
        EndCloudStep();
    }

    public void OnSavedGameWritten(bool isSuccess) { }

    void EndCloudStep()
    {
        // Set before the call, so code run by LoadGameScene already sees the step as finished. The
        // delegate is not cleared and runs again after a later cloud step.
        isInitialized = true;
        LoadGameScene?.Invoke();
    }

    // --- reports ---------------------------------------------------------------------------

    public void ReportScore(string leaderboardID, long score)
    {
        // An offline score is dropped, not kept for later. The id is escaped below so that a slash
        // or question mark in it cannot change the path.
        if (!Online) return;
        WithToken(t => Post($"/games/leaderboards/{Uri.EscapeDataString(leaderboardID)}/scores",
            new JsonObject { ["score"] = score }.ToJsonString(), t, r => OnLeaderboardReported(r.ok)));
    }

    public void ReportProgress(string achievmentID, double progress)
    {
        if (!Online) return;
        WithToken(t => Post($"/games/achievements/{Uri.EscapeDataString(achievmentID)}/progress",
            new JsonObject { ["progress"] = progress }.ToJsonString(), t, r => OnAchievmentsReported(r.ok)));
    }

    public void IncrementAchievement(string achievmentID, int steps)
    {
        // Zero or negative steps are never sent.
        if (!Online || steps < 1) return;
        WithToken(t => Post($"/games/achievements/{Uri.EscapeDataString(achievmentID)}/increment",
            new JsonObject { ["steps"] = steps }.ToJsonString(), t, r => OnAchievmentsIncrementedReported(r.ok)));
    }

    public void OnLeaderboardReported(bool isSuccess) { }
    public void OnAchievmentsReported(bool isSuccess) { }
    public void OnAchievmentsIncrementedReported(bool isSuccess) { }

    public void Logout()
    {
        // The token has to be sent before it is cleared below. The answer is ignored, so signing
        // out works here even when the host does not reply.
        if (account != null && account.token.Length > 0) Post("/games/accounts/signout", "{}", account.token, _ => { });
        if (account != null)
        {
            // Only the token goes. The account and its secret stay, so the next sign-in returns to
            // the same account instead of making a guest.
            account.token = "";
            if (Folder is string f) account.Save(f);
        }
        isSignIn = false;
        PluginManager.Instance?.OnSignOut(false);
    }

    // --- screens ---------------------------------------------------------------------------

    /// <summary>The leaderboard, with the player's own rank.</summary>
    public void ShowLeaderboardUI()
    {
        WithToken(t => Get($"/games/leaderboards/{GameServicesCatalog.TotalCoinsBoard}", t, r =>
        {
            // An answer that is not a JSON object is shown to the player in the same way as a
            // failed request.
            if (!r.ok || Parse(r.text) is not JsonObject o) { PluginManager.Instance?.ShowToast("Internet Not Available"); return; }
            var rows = new List<GameServicesScreen.ScoreRow>();
            // A missing list gives an empty board, and entries that are not objects are skipped.
            if (o["scores"] is JsonArray a)
                foreach (var e in a.OfType<JsonObject>())
                    rows.Add(new GameServicesScreen.ScoreRow(Long(e, "rank"), Str(e, "name") ?? "", Long(e, "score")));
            // Null when the answer has no row for the player.
            GameServicesScreen.ScoreRow? me = o["me"] is JsonObject m ? new(Long(m, "rank"), Str(m, "name") ?? "", Long(m, "score")) : null;
            GameServicesScreen.ShowLeaderboard(rows, me);
        }), () => PluginManager.Instance?.ShowToast("Internet Not Available"));
    }

    public void ShowAchievementsUI()
    {
        WithToken(t => Get("/games/achievements", t, r =>
        {
            if (!r.ok || Parse(r.text) is not JsonArray a) { PluginManager.Instance?.ShowToast("Internet Not Available"); return; }
            var rows = new List<GameServicesScreen.AchievementRow>();
            // Goes through the catalogue, not the answer. Each known achievement gets a row even
            // if the host has no record of it, and ids outside the catalogue are left out.
            foreach (var def in GameServicesCatalog.Achievements)
            {
                var e = a.OfType<JsonObject>().FirstOrDefault(x => Str(x, "id") == def.id);
                // With no entry, or a value of the wrong type, the row shows progress 0, locked
                // and 0 steps.
                double p = e?["progress"] is JsonValue v && v.TryGetValue<double>(out var d) ? d : 0;
                bool unlocked = e?["unlocked"] is JsonValue u && u.TryGetValue<bool>(out var b) && b;
                rows.Add(new GameServicesScreen.AchievementRow(def, unlocked, p, (int)Long(e, "steps")));
            }
            GameServicesScreen.ShowAchievements(rows);
        }), () => PluginManager.Instance?.ShowToast("Internet Not Available"));
    }

    // --- requests --------------------------------------------------------------------------

    /// <summary>Runs <paramref name="send"/> with a token, signing in first when there is none.</summary>
    void WithToken(Action<string> send, Action? failed = null)
    {
        // With a token in hand the request goes out at once, before this method returns.
        if (account != null && account.token.Length > 0) { send(account.token); return; }
        // Goes to Authenticate rather than SignIn, so a report that has to sign in first does not
        // also open a screen or start the cloud step.
        Authenticate(ok =>
        {
            isSignIn = ok;
            if (ok) send(account!.token);
            else failed?.Invoke();
        });
    }

    internal void Post(string path, string json, string? bearer, Action<WebResult> then)
    {
        var url = ServicesAddress.Url(path);
        var main = MainThread.Instance;
        // Without a host address or dispatcher the callback runs at once with a failure, so
        // callers always get an answer and need no test of their own.
        if (url == null || main == null) { then(WebResult.Fail("no services")); return; }
        // (null is how the client is told there is no token)
        main.When(WebRequests.PostJson(url, json, timeOut, bearer!), then);
    }

    internal void Get(string path, string bearer, Action<WebResult> then)
    {
        var url = ServicesAddress.Url(path);
        var main = MainThread.Instance;
        if (url == null || main == null) { then(WebResult.Fail("no services")); return; }
        main.When(WebRequests.GetTextWithToken(url, timeOut, bearer, 64 * 1024), then);
    }

    /// <summary>
    /// Gives null for malformed text and also for the JSON word null. Callers test for JsonObject
    /// or JsonArray, which covers both.
    /// </summary>
    static JsonNode? Parse(string text)
    {
        try { return JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
    /// <summary>
    /// Gives 0 for a missing object, a missing key or a value that is not a whole number: 12 gives
    /// 12, but the text "12" gives 0.
    /// </summary>
    static long Long(JsonObject? o, string key) => o?[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : 0;
}
