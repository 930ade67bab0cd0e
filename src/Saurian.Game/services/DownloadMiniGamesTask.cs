namespace Saurian.Game;

/// <summary>
/// Downloads one promoted game's picture and icon. The files arrive under staging names and the
/// stored list, its version and the pictures shown change together, once every icon of the new list
/// has arrived; until then the previous list keeps its own pictures.
/// </summary>
public class DownloadMiniGamesTask
{
    public string link, icon, pkg;
    public int fileIndex;
    /// <summary>Games whose icon has arrived during this run.</summary>
    [ThreadStatic] public static int count;
    static DownloadMiniGamesTask() => RuntimeStatics.Register(() => { count = 0; });
    /// <summary>Downloads not finished yet (tests wait on them, not on the clock).</summary>
    public static readonly List<Task> pending = new();

    const string Staged = ".new";

    readonly ServicesData.MiniMoreGames list;
    readonly string folder;

    public DownloadMiniGamesTask(string link, string icon, string pkg, int fileIndex, ServicesData.MiniMoreGames list, string folder)
    {
        this.link = link;
        this.icon = icon;
        this.pkg = pkg;
        this.fileIndex = fileIndex;
        this.list = list;
        this.folder = folder;
        var pm = PluginManager.Instance;
        if (pm is null || !pm || !pm.isInternetAvailable || MainThread.Instance is not { } main) return;
        var picturePath = PromoFiles.PathIn(folder, PromoFiles.Picture(fileIndex) + Staged);
        var iconPath = PromoFiles.PathIn(folder, PromoFiles.Icon(fileIndex) + Staged);
        if (picturePath == null || iconPath == null) return;
        Track(main, WebDownloads.Picture(link, picturePath), r =>
        {
            if (!r.ok) { Debug.Log($"Promoted game {pkg}: picture not downloaded ({r.error})"); return; }
            Track(main, WebDownloads.Picture(icon, iconPath), r2 =>
            {
                if (!r2.ok) { Debug.Log($"Promoted game {pkg}: icon not downloaded ({r2.error})"); return; }
                count++;
                if (count == list.miniGamesPkg.Count) StoreList();
            });
        });
    }

    static void Track(MainThread main, Task<WebResult> t, Action<WebResult> then)
    {
        lock (pending) pending.Add(t);
        t.ContinueWith(d => { lock (pending) pending.Remove(d); }, TaskContinuationOptions.ExecuteSynchronously);
        main.When(t, then);
    }

    void StoreList()
    {
        var record = GameDataHandler.Instance?.GameData;
        if (record == null) return;
        for (int i = 0; i < list.miniGamesPkg.Count; i++)
        {
            foreach (var name in new[] { PromoFiles.Picture(i), PromoFiles.Icon(i) })
            {
                var final = PromoFiles.PathIn(folder, name);
                var staged = PromoFiles.PathIn(folder, name + Staged);
                if (final == null || staged == null || !File.Exists(staged)) continue;
                try { File.Move(staged, final, true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Picture {name} not put in place: {e.Message}"); }
            }
        }
        record.miniMoregames = new List<string>(list.miniGamesPkg);
        record.miniMoregamesVersion = list.version;
        GameDataHandler.Instance!.CheckInItSave();
    }
}
