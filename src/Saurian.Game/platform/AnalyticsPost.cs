using System.Text.Json.Nodes;

namespace Saurian.Game;

/// <summary>Sends one analytics event to the host's ingest for a service; failures are one log line each.</summary>
public static class AnalyticsPost
{
    public const float TimeOut = 10f;

    public static void Send(string service, string name, int? levelNo)
    {
        var url = ServicesAddress.Url("/analytics/" + service);
        var main = MainThread.Instance;
        var pm = PluginManager.Instance;
        if (url == null || main == null || string.IsNullOrEmpty(name)) return;
        // without internet at start nothing is reported
        if (pm is not null && !pm.isInternetAvailable) return;
        var body = new JsonObject { ["name"] = name };
        if (levelNo is int l) body["level"] = l;
        main.When(WebRequests.PostJson(url, body.ToJsonString(), TimeOut), r =>
        {
            if (!r.ok) Debug.Log($"Analytics event {name} not sent to {service}: {r.error}");
        });
    }
}
