/*
 * Runs the whole game without a window for the service tests, together with the services host it
 * talks to. A test derives from OwningTest, starts a TestHost, edits that host's files if needed,
 * then creates a ServicesGame with the host's url and calls StartUp. Time moves through StepUntil
 * and Frames, which wait after each step for pending web work. Much of the game's state is static,
 * so one game at a time can live in the process, and ResetStatics clears that state before and
 * after it.
 */
using Saurian.Services;

namespace Saurian.Game.Tests.Services;

/// <summary>The game booted headless against a services address, stepped frame by frame.</summary>
public sealed class ServicesGame : IDisposable
{
    /// <summary>
    /// A fixed step, so 60 frames are one second of game time however long they really take.
    /// </summary>
    public const float Dt = 1f / 60f;
    public readonly Runtime rt;
    /// <summary>
    /// Guarded by a lock on the list itself, in the log sink as well as in Log, so lines may arrive
    /// from other threads while a test reads.
    /// </summary>
    public readonly List<string> log = new();
    public readonly string dataDir;

    public ServicesGame(string? servicesUrl, string dataDir)
    {
        this.dataDir = dataDir;
        // The order matters: old singletons go first, then the address is set, and the boot scene
        // loads last because its objects use both.
        ResetStatics();
        ServicesAddress.baseUrl = servicesUrl;
        rt = new Runtime(new RuntimeOptions
        {
            dataDirectory = dataDir, catchExceptions = false,
            logSink = (_, t) => { lock (log) log.Add(t); },
        });
        GameBoot.Register(rt);
        rt.scenes.LoadSceneImmediate(BootScenes.Boot);
    }

    /// <summary>
    /// Static fields survive the runtime that filled them. A singleton missing from this list would
    /// leak from one test into the next. Not everything goes back to null or zero: the two rotation
    /// preferences return to -1.
    /// </summary>
    public static void ResetStatics()
    {
        PluginManager.Instance = null;
        MainThread.Instance = null;
        ServerDataHandler.Instance = null;
        QuorvexLibHandler_Quorvex.Instance = null;
        QuorvexLibHandler_Quorvex.linkOpener = null;
        AnalyticsHandler_Quorvex.Instance = null;
        CrashlyticsHandler_Quorvex.Instance = null;
        FacebookHandler_Quorvex.Instance = null;
        VendorAnalyticsHandler_Quorvex.Instance = null;
        GameAnalytics_Handler_Quorvex.Instance = null;
        TwitterHandler.Instance = null;
        TwitterHandler.OnAuthenticationFinished = null;
        OneSignalHandler_Quorvex.Instance = null;
        GooglePlayGamesHandler.Instance = null;
        GooglePlayGamesHandler.LoadGameScene = null;
        GameServicesScreen.Current = null;
        QuorvexAdHandler_Quorvex.Instance = null;
        MenuAdHandler_Quorvex.Instance = null;
        SliderMenuAdHandler.Instance = null;
        SliderView_Quorvex.Instance = null;
        DownloadMiniGamesTask.count = 0;
        QuorvexLibHandler_Quorvex.applicationFolders = Array.Empty<string>();
        PluginManager.ratedRecord = null;
        PluginManager.RotationInterstitialAdsPreference = -1;
        PluginManager.RotationRewardedAdsPreference = -1;
        PluginManager.isScopeRaised = null;
        UnityAdsHandler_Quorvex.Instance = null;
        AdmobHandler_Quorvex.Instance = null;
        VungleAdHandler_Quorvex.Instance = null;
        IronSourceHandler.Instance = null;
        FacebookAdsHandler.Instance = null;
        AppLovinAdsHandler.Instance = null;
        AdPresenter.Instance = null;
        BridgeManager_Quorvex.Instance = null;
        PopsManager.inst = null;
        RatePopUp_Quorvex.Instance = null;
        SystemClipboard.lastText = null;
        SystemClipboard.writer = null;
        Sound_Manager._instance = null;
        SoundManager.myScript = null;
        DummyLoading.Is_1stTime = false;
        LoadingManager.SceneName = "";
    }

    // read once the start-up made them
    public PluginManager pm => PluginManager.Instance!;
    public ServerDataHandler data => ServerDataHandler.Instance!;
    public QuorvexLibHandler_Quorvex native => QuorvexLibHandler_Quorvex.Instance!;
    public string scene => rt.scenes.activeScene.name;

    /// <summary>
    /// Steps until the condition holds, at most <paramref name="maxFrames"/> frames. After each frame it
    /// waits (bounded) for the web work under way to hand its result to the main thread, so a frame
    /// never outruns the network and nothing reads the clock.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        // The condition is tested before each step and once more after the last. The result is the
        // number of frames stepped: 0 if it held at once, maxFrames if the final step made it
        // true.
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            rt.Step(Dt);
            var main = MainThread.Instance;
            // A timeout here is not reported; the loop simply goes on to its next frame. A task
            // that failed makes WaitAll throw, which ends the test.
            if (main != null) Task.WaitAll(main.Pending(), TimeSpan.FromSeconds(30));
        }
        if (condition()) return maxFrames;
        // The scene and log are put in the message because the game is gone by the time the
        // failure is read.
        throw new TimeoutException($"Condition not met after {maxFrames} frames in scene {scene}; log:\n{string.Join("\n", Log())}");
    }

    /// <summary>Steps frames (waiting, bounded, for web answers after each) without a condition.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            rt.Step(Dt);
            var main = MainThread.Instance;
            if (main != null) Task.WaitAll(main.Pending(), TimeSpan.FromSeconds(30));
        }
    }

    /// <summary>
    /// The null test comes first because the PluginManager appears during boot. Both its done flag
    /// and the arrival in the base scene are required.
    /// </summary>
    public void StartUp() => StepUntil(() => pm != null && pm.isStartupDone && scene == BootScenes.BaseScene);

    public string[] Log()
    {
        // Hands out a copy, so the caller can go through it while the game keeps logging.
        lock (log) return log.ToArray();
    }

    public void Dispose()
    {
        // The runtime shuts down while the singletons and address are still in place; clearing
        // them first would pull them from under objects that are closing.
        rt.Shutdown();
        ServicesAddress.baseUrl = null;
        ResetStatics();
    }
}

/// <summary>A test with a data folder of its own that owns the games and hosts it starts: all are put away after it, latest first.</summary>
public abstract class OwningTest : IDisposable
{
    protected readonly string data;
    protected readonly List<IDisposable> owned = new();

    protected OwningTest(string prefix = "saurian-game-") => data = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>
    /// Returns its argument, so creating and registering fit in one expression and nothing can fail
    /// in between.
    /// </summary>
    protected T Own<T>(T d) where T : IDisposable { owned.Add(d); return d; }

    protected void DisposeOwned()
    {
        // Backwards, because later objects depend on earlier ones: a game is closed before the
        // host it talks to.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
    }

    public virtual void Dispose()
    {
        // Games and hosts may hold files in the folder, so they go before it is deleted. An
        // override has to call this or do both steps itself.
        DisposeOwned();
        Directory.Delete(data, true);
    }
}

/// <summary>A services host for a test, with a data folder of its own.</summary>
public sealed class TestHost : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the folder exists when the host
    /// starts in it.
    /// </summary>
    public readonly string dir = Directory.CreateTempSubdirectory("saurian-host-").FullName;
    public ServicesHost host;

    /// <summary>
    /// Blocks until the host has started, so its address can be used as soon as the constructor
    /// returns.
    /// </summary>
    public TestHost(string? promo = null) => host = ServicesHost.StartLoopbackAsync(dir, promo).GetAwaiter().GetResult();

    /// <summary>
    /// The trailing slash is cut so that paths beginning with one can be appended.
    /// </summary>
    public string url => host.baseAddress.ToString().TrimEnd('/');
    public string BaseDataPath => Path.Combine(dir, "BaseData.json");

    /// <summary>
    /// Rewrites the whole file around the caller's change. The file must already exist, or the read
    /// throws.
    /// </summary>
    public void EditBaseData(Action<System.Text.Json.Nodes.JsonNode> edit)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(BaseDataPath))!;
        edit(doc);
        File.WriteAllText(BaseDataPath, doc.ToJsonString());
    }

    /// <summary>
    /// Blocks for the answer and throws on a status that is not a success, so a test sees a failed
    /// request at this call.
    /// </summary>
    public string Get(string path)
    {
        using var http = new HttpClient { BaseAddress = host.baseAddress };
        return http.GetStringAsync(path).GetAwaiter().GetResult();
    }

    public byte[] GetBytes(string path)
    {
        using var http = new HttpClient { BaseAddress = host.baseAddress };
        return http.GetByteArrayAsync(path).GetAwaiter().GetResult();
    }

    public void Post(string path, string json)
    {
        using var http = new HttpClient { BaseAddress = host.baseAddress };
        http.PostAsync(path, new StringContent(json, System.Text.Encoding.UTF8, "application/json")).GetAwaiter().GetResult().EnsureSuccessStatusCode();
    }

    /// <summary>
    /// Takes the host away in mid-test but keeps its folder. Dispose still runs later and disposes
    /// the host a second time.
    /// </summary>
    public void Stop() => host.Dispose();

    public void Dispose()
    {
        host.Dispose();
        // A file still in use must not fail a test that has already passed, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public static class AdHostEdits
{
    /// <summary>Sets one network's row of the host's ad settings.</summary>
    public static void EditAds(this TestHost h, string network, double fill, bool error = false)
    {
        var path = Path.Combine(h.dir, "ads.json");
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // Replaces the network's row completely, with no delay, and leaves the other rows as they
        // are. A fill of 0 means the network has no ad to give.
        doc[network] = new System.Text.Json.Nodes.JsonObject { ["fill"] = fill, ["delayMs"] = 0, ["error"] = error };
        File.WriteAllText(path, doc.ToJsonString());
    }

    /// <summary>The host's own record of the ad requests it answered, oldest first.</summary>
    public static string[] AdRequests(this TestHost h)
        => System.Text.Json.Nodes.JsonNode.Parse(h.Get("/stats"))!["ads"]!["recent"]!.AsArray().Select(x => (string)x!).ToArray();
}
