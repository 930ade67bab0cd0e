/*
 * Forwards named events to AnalyticsPost under the "vendor" service name, keeping no queue or
 * state of its own besides the singleton.
 */
namespace Saurian.Game;

/// <summary>Events for the engine vendor's analytics service.</summary>
public class VendorAnalyticsHandler_Quorvex : Behaviour
{
    public const string Service = "vendor";
    [ThreadStatic] public static VendorAnalyticsHandler_Quorvex? Instance;
    static VendorAnalyticsHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; });

    public override void Awake() => Instance = this;

    /// <summary>
    /// Null stands for an event without a level, which keeps it distinct from level 0.
    /// </summary>
    public void TrackEvent(string name) => AnalyticsPost.Send(Service, name, null);
    public void TrackEvent(string name, int levelNo) => AnalyticsPost.Send(Service, name, levelNo);
}
