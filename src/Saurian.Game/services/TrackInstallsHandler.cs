/*
 * Sends one web request per installation and records success under a PlayerPrefs key. Initialize
 * checks that key first, then passes the request to MainThread.When, whose callback stores the key
 * only if the reply is ok. isInitialized says that the attempt is over, not that it succeeded.
 */
namespace Saurian.Game;

/// <summary>Reports this installation to the tracking host once; a failed report is tried again next run.</summary>
public class TrackInstallsHandler : Behaviour
{
    [ThreadStatic] public static TrackInstallsHandler? Instance;
    static TrackInstallsHandler() => RuntimeStatics.Register(() => { Instance = null; });
    public string? TrackServer;
    public float timeOut = 10f;
    public bool isInitialized;

    bool sending;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Initialize()
    {
        if (PlayerPrefs.HasKey(GameConstants_Quorvex.INSTALLCOUNT_INCREASE)) { isInitialized = true; return; }
        // A second call while a request is pending must not count the installation twice.
        if (sending) return;
        var main = MainThread.Instance;
        if (string.IsNullOrEmpty(TrackServer) || main == null)
        {
            Debug.Log("Download count couldn't be increased");
            isInitialized = true;
            return;
        }
        sending = true;
        // Trimming lets TrackServer end with a slash or not: "host/" and "host" give the same url.
        var url = TrackServer.TrimEnd('/') + "/gamedownload/installcount.php?gamesid=" + Uri.EscapeDataString(runtime.appIdentifier);
        main.When(WebRequests.GetText(url, timeOut, 4096), r =>
        {
            sending = false;
            if (r.ok)
            {
                Debug.Log("Download count increased Successfully");
                // Only the key's presence is tested, so the stored text is free.
                PlayerPrefs.SetString(GameConstants_Quorvex.INSTALLCOUNT_INCREASE, "Increased");
            }
            else Debug.Log("Download count couldn't be increased");
            isInitialized = true;
        });
    }
}
