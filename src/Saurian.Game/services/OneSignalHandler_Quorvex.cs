/*
 * Start decides whether this device takes messages and then polls at a fixed interval. Poll asks
 * for messages after the last id stored in PlayerPrefs, queues their text and stores the new last
 * id. Update takes the queue to the screen one toast at a time, so fetching and showing run at
 * their own pace.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>
/// Push messages from the services host, shown as in-game notifications while the game is open.
/// A new installation starts after the messages already sent; later runs show what came since.
/// </summary>
public class OneSignalHandler_Quorvex : Behaviour
{
    [ThreadStatic] public static OneSignalHandler_Quorvex? Instance;
    static OneSignalHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; privacyConsentGiven = false; requiresUserPrivacyConsent = false; });
    public string OneSignalID = "saurian-sights";
    [ThreadStatic] public static bool requiresUserPrivacyConsent;
    /// <summary>Whether the player agreed, when consent is required.</summary>
    [ThreadStatic] public static bool privacyConsentGiven;
    /// <summary>The device's model name; null reads the system's description.</summary>
    public string deviceModel;
    public float pollSeconds = 60f;
    public float timeOut = 10f;
    public float notificationSeconds = 4f;

    public bool isStarted;
    public readonly List<string> shownNotifications = new();
    /// <summary>
    /// Filled by Poll and emptied by Update.
    /// </summary>
    readonly Queue<string> waiting = new();
    bool polling;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start()
    {
        var model = deviceModel ?? RuntimeInformation.OSDescription;
        // Models whose name contains LAVA get no messages; the test is case-sensitive.
        if (model.Contains("LAVA")) return;
        // Consent is looked at only here, so it must be set before Start runs.
        if (requiresUserPrivacyConsent && !privacyConsentGiven) return;
        if (ServicesAddress.Url("/push/messages") == null || MainThread.Instance == null) return;
        isStarted = true;
        Poll();
        // The first repeat comes one interval later because Poll has just run.
        InvokeRepeating(Poll, pollSeconds, pollSeconds);
    }

    public void Poll()
    {
        // A second request before the first answer would use the same last id and queue the same
        // messages twice.
        if (polling) return;
        var url = ServicesAddress.Url("/push/messages");
        var main = MainThread.Instance;
        if (url == null || main == null) return;
        // No stored id means a new installation: this poll only finds the newest id and shows
        // nothing.
        bool first = !PlayerPrefs.HasKey(GameConstants_Quorvex.NOTIFICATION_IDS);
        // Only plain digits are accepted; anything else counts as 0.
        long after = long.TryParse(PlayerPrefs.GetString(GameConstants_Quorvex.NOTIFICATION_IDS), NumberStyles.None, CultureInfo.InvariantCulture, out var a) ? a : 0;
        polling = true;
        main.When(WebRequests.GetText(url + "?after=" + after.ToString(CultureInfo.InvariantCulture), timeOut), r =>
        {
            polling = false;
            if (!r.ok) return;
            long last = after;
            try
            {
                if (JsonNode.Parse(r.text) is not JsonArray list) return;
                foreach (var m in list.OfType<JsonObject>())
                {
                    // Ids must rise along the list. After 10, the ids 11, 12, 12 queue two
                    // messages and leave last at 12.
                    if (m["id"] is not JsonValue idv || !idv.TryGetValue<long>(out var id) || id <= last) continue;
                    last = id;
                    // Comes after last is raised, so old messages are passed over for good.
                    if (first) continue;
                    string title = m["title"] is JsonValue t && t.TryGetValue<string>(out var ts) ? ts : "";
                    string body = m["body"] is JsonValue b && b.TryGetValue<string>(out var bs) ? bs : "";
                    waiting.Enqueue(title.Length > 0 ? title + ": " + body : body);
                }
            }
            catch (System.Text.Json.JsonException) { Debug.Log("Push messages could not be read"); return; }
            // Written even when the list was empty. A first poll with no messages stores 0, so the
            // next one is no longer a first run and shows what it finds. Failed or unreadable
            // answers return earlier and leave the id alone.
            PlayerPrefs.SetString(GameConstants_Quorvex.NOTIFICATION_IDS, last.ToString(CultureInfo.InvariantCulture));
        });
    }

    public override void Update()
    {
        // one notification at a time, each after the toast before it has gone
        if (waiting.Count == 0 || runtime.ui.toast != null) return;
        var text = waiting.Dequeue();
        shownNotifications.Add(text);
        runtime.ui.ShowToast(text, notificationSeconds);
    }
}
