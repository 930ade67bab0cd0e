namespace Saurian.Game;

/// <summary>Design events; with a level, the level number is the event's value. Game screens also send their own here.</summary>
public class GameAnalytics_Handler_Quorvex : Behaviour
{
    public const string Service = "gameanalytics";
    [ThreadStatic] public static GameAnalytics_Handler_Quorvex? Instance;
    static GameAnalytics_Handler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; });

    public override void Awake() => Instance = this;

    public void TrackCustomEvent(string name) => AnalyticsPost.Send(Service, name, null);
    public void TrackCustomEvent(string name, int levelNo) => AnalyticsPost.Send(Service, name, levelNo);
}
