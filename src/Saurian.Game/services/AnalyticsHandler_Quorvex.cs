/*
 * A call with a Page records it in ReachedPage and forwards its name to the matching string
 * overload, which passes it to the four service handlers in turn. A handler whose Instance is null
 * is skipped and the others still get the event. The overloads with a level number follow the same
 * path and send it along.
 */
namespace Saurian.Game;

/// <summary>Reports the pages the player reaches to the four analytics services, in a fixed order.</summary>
public class AnalyticsHandler_Quorvex : Behaviour
{
    public enum Page
    {
        /// <summary>
        /// The member names themselves are sent as event names through ToString, so renaming one
        /// changes what is reported.
        /// </summary>
        Menu_Page = 0, Game_Page = 1, Level_Completed = 2, Level_Failed = 3, Pause_To_Home = 4,
        Revive_Clicked = 5, Revive_Success = 6, QuorvexAd_Clicked = 7, None = 8,
    }

    [ThreadStatic] public static AnalyticsHandler_Quorvex? Instance;
    static AnalyticsHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; });
    public Page ReachedPage = Page.None;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public virtual void SetReachedPage(Page page)
    {
        ReachedPage = page;
        SetReachedPage(page.ToString());
    }

    public virtual void SetReachedPage(Page page, int levelNo)
    {
        ReachedPage = page;
        SetReachedPage(page.ToString(), levelNo);
    }

    /// <summary>
    /// Called directly, this sends the event but leaves ReachedPage as it was.
    /// </summary>
    public virtual void SetReachedPage(string pageName)
    {
        CrashlyticsHandler_Quorvex.Instance?.TrackCustomEvent(pageName);
        FacebookHandler_Quorvex.Instance?.LogEvent(pageName);
        VendorAnalyticsHandler_Quorvex.Instance?.TrackEvent(pageName);
        GameAnalytics_Handler_Quorvex.Instance?.TrackCustomEvent(pageName);
    }

    public virtual void SetReachedPage(string pageName, int levelNo)
    {
        CrashlyticsHandler_Quorvex.Instance?.TrackCustomEvent(pageName, levelNo);
        FacebookHandler_Quorvex.Instance?.LogEvent(pageName, levelNo);
        VendorAnalyticsHandler_Quorvex.Instance?.TrackEvent(pageName, levelNo);
        GameAnalytics_Handler_Quorvex.Instance?.TrackCustomEvent(pageName, levelNo);
    }
}
