using System.Globalization;

namespace Saurian.Game;

/// <summary>
/// Prepares the own full-screen menu ad at start-up (its picture is downloaded once a day per promoted
/// package) and starts the download of a new promoted-games list when its version changed.
/// </summary>
public class QuorvexAdHandler_Quorvex : Behaviour
{
    [ThreadStatic] public static QuorvexAdHandler_Quorvex? Instance;
    static QuorvexAdHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    /// <summary>The own ad's picture is in the data folder and may be shown.</summary>
    public bool isAdReady;
    /// <summary>Whether this start-up downloaded the picture (false when the stored one was used).</summary>
    public bool downloadedThisRun;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    string? Folder => runtime?.options.dataDirectory != null ? runtime.persistentDataPath : null;

    /// <summary>Prepares the ad, then calls <paramref name="ready"/> once (also when there is no ad to show).</summary>
    public void Initialize(Action ready)
    {
        var pm = PluginManager.Instance;
        var common = ServerDataHandler.Instance?.CommonData;
        var folder = Folder;
        bool online = pm is not null && pm && pm.isInternetAvailable;
        var stored = GameDataHandler.Instance?.GameData;
        if (online && folder != null && common?.MiniMoreGames is { } mini && stored != null && mini.version != stored.miniMoregamesVersion)
            DownloadMiniMoreGames(mini, folder, pm!.isPotraitGame);

        var ad = common?.MenuAd?.QuorvexAd;
        if (ad == null || folder == null || PromoFiles.PathIn(folder, PromoFiles.OwnAd) is not string path) { ready(); return; }
        var now = pm?.CurrentDateTime ?? default;
        if (IsStoredAdFresh(PlayerPrefs, ad.PackageName, now) && File.Exists(path))
        {
            isAdReady = true;
            ready();
            return;
        }
        var link = pm != null && pm.isPotraitGame ? ad.Portrait_Link : ad.Landscape_Link;
        if (!online || MainThread.Instance is not { } main) { ready(); return; }
        main.When(WebDownloads.Picture(link, path), r =>
        {
            if (r.ok)
            {
                PlayerPrefs.SetString(GameConstants_Quorvex.MENUAD_DOWNLOADED, now.Date.ToString("O", CultureInfo.InvariantCulture));
                PlayerPrefs.SetString(GameConstants_Quorvex.PreviousAdPkg, ad.PackageName ?? "");
                isAdReady = true;
                downloadedThisRun = true;
            }
            else Debug.Log("Own menu ad not downloaded: " + r.error);
            ready();
        });
    }

    /// <summary>The stored picture is of the same package and was downloaded less than a day ago.</summary>
    public static bool IsStoredAdFresh(PreferenceStore prefs, string? packageName, DateTime now)
    {
        if (string.IsNullOrEmpty(packageName) || !prefs.HasKey(GameConstants_Quorvex.PreviousAdPkg) || !prefs.HasKey(GameConstants_Quorvex.MENUAD_DOWNLOADED)) return false;
        if (prefs.GetString(GameConstants_Quorvex.PreviousAdPkg) != packageName) return false;
        if (!DateTime.TryParse(prefs.GetString(GameConstants_Quorvex.MENUAD_DOWNLOADED), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var at)) return false;
        var age = now - at;
        return age >= TimeSpan.Zero && age < TimeSpan.FromDays(1);
    }

    /// <summary>One task per promoted game, in list order.</summary>
    public static List<DownloadMiniGamesTask> DownloadMiniMoreGames(ServicesData.MiniMoreGames mini, string folder, bool portrait)
    {
        var tasks = new List<DownloadMiniGamesTask>();
        for (int i = 0; i < mini.miniGamesPkg.Count; i++)
        {
            var pkg = mini.miniGamesPkg[i];
            var name = PromoFiles.GameName(pkg);
            if (name == null)
            {
                // its task never completes, so the stored list stays the previous one
                Debug.LogWarning($"Promoted game {i}: the package identifier is not a plain name; skipped");
                continue;
            }
            var at = mini.folderLocation ?? "";
            tasks.Add(new DownloadMiniGamesTask(at + name + (portrait ? ".jpg" : "_L.jpg"), at + name + "_I.png", pkg, i, mini, folder));
        }
        return tasks;
    }
}
