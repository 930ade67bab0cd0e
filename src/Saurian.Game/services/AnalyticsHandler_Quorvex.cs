namespace Saurian.Game;

/// <summary>Reports the pages the player reaches. Absent until the services layer starts it.</summary>
public class AnalyticsHandler_Quorvex : Behaviour
{
    public enum Page
    {
        Menu_Page = 0, Game_Page = 1, Level_Completed = 2, Level_Failed = 3, Pause_To_Home = 4,
        Revive_Clicked = 5, Revive_Success = 6, QuorvexAd_Clicked = 7, None = 8,
    }

    [ThreadStatic] public static AnalyticsHandler_Quorvex Instance;
    static AnalyticsHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public Page ReachedPage = Page.None;

    public override void Awake() => Instance = this;
    public virtual void SetReachedPage(Page page) => ReachedPage = page;
    public virtual void SetReachedPage(Page page, int levelNo) => ReachedPage = page;
}
