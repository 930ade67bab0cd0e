/*
 * Forwards named events, optionally with a level number, to AnalyticsPost.Send under one service
 * name.
 */
namespace Saurian.Game;

/// <summary>Custom events for the crash-reporting service.</summary>
public class CrashlyticsHandler_Quorvex : Behaviour
{
    public const string Service = "crashlytics";
    [ThreadStatic] public static CrashlyticsHandler_Quorvex? Instance;
    /// <summary>
    /// Instance is thread-static, so the reset clears only the slot of the thread that runs it.
    /// </summary>
    static CrashlyticsHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; });

    public override void Awake() => Instance = this;

    public void TrackCustomEvent(string name) => AnalyticsPost.Send(Service, name, null);
    public void TrackCustomEvent(string name, int levelNo) => AnalyticsPost.Send(Service, name, levelNo);
}
