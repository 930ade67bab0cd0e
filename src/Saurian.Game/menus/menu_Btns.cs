namespace Saurian.Game;

/// <summary>The menu's more-games, leaderboard and achievements buttons, handed to the services layer.</summary>
public class menu_Btns : Behaviour
{
    /// <summary>Where design events go until the analytics service is wired in: the debug log.</summary>
    [ThreadStatic] public static Action<string> DesignEvent = e => Debug.Log("analytics design event " + e);
    static menu_Btns() => RuntimeStatics.Register(() => { DesignEvent = e => Debug.Log("analytics design event " + e); });

    static void Click() => Sound_Manager.PlayIfPresent(s => s.Sound_Button);

    public void Mg()
    {
        Click();
        if (PluginManager.Instance != null) PluginManager.Instance.MoreGames();
    }

    public void lb()
    {
        Click();
        if (PluginManager.Instance != null) PluginManager.Instance.ShowLeaderboard();
        DesignEvent("MENU:leaderboard");
    }

    public void ach()
    {
        Click();
        if (PluginManager.Instance != null) PluginManager.Instance.ShowAcheivments();
        DesignEvent("MENU:Acheivments");
    }
}
