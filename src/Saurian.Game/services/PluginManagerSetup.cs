/*
 * Assembles the game's service layer in one call: handler components go onto a single object, the
 * manager is added last, and then it receives its addresses and scene names. Static hooks on the
 * sign-in screen, the menu, the Play Games handler and the manager are assigned here too, so those
 * classes reach the services through delegates. Most hooks look up their target when invoked, not
 * when assigned.
 */
namespace Saurian.Game;

/// <summary>Builds the services manager with its handlers on one object that lives for the whole run.</summary>
public static class PluginManagerSetup
{
    /// <summary>The manager of this run; a second boot scene reuses the one already there.</summary>
    public static PluginManager Create(Runtime rt, string nextScene = "BaseScene", string firstGameScene = "BaseScene")
    {
        var existing = PluginManager.Instance;
        // The bare `existing` test is the engine's own truth check, which a destroyed object fails
        // though its reference is not null. On reuse, both scene arguments are ignored and the
        // earlier values stay.
        if (existing is not null && existing && existing.runtime == rt) return existing;

        var go = new GameObject("PluginManager");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<MainThread>();
        go.AddComponent<InternetHandler>().address = ServicesAddress.Url("/ping");
        go.AddComponent<ServerDataHandler>();
        go.AddComponent<TrackInstallsHandler>().TrackServer = ServicesAddress.baseUrl;
        go.AddComponent<QuorvexLibHandler_Quorvex>();
        go.AddComponent<AnalyticsHandler_Quorvex>();
        go.AddComponent<CrashlyticsHandler_Quorvex>();
        go.AddComponent<FacebookHandler_Quorvex>();
        go.AddComponent<VendorAnalyticsHandler_Quorvex>();
        go.AddComponent<GameAnalytics_Handler_Quorvex>();
        go.AddComponent<TwitterHandler>();
        go.AddComponent<OneSignalHandler_Quorvex>();
        go.AddComponent<GooglePlayGamesHandler>();
        go.AddComponent<QuorvexAdHandler_Quorvex>();
        go.AddComponent<MenuAdHandler_Quorvex>();
        GooglePlayGamesHandler.LoadGameScene = () => MenuAdHandler_Quorvex.Instance?.LoadGameScene();
        go.AddComponent<UnityAdsHandler_Quorvex>();
        go.AddComponent<AdmobHandler_Quorvex>();
        go.AddComponent<VungleAdHandler_Quorvex>();
        go.AddComponent<IronSourceHandler>();
        go.AddComponent<FacebookAdsHandler>();
        go.AddComponent<AppLovinAdsHandler>();
        go.AddComponent<AdPresenter>();
        go.AddComponent<BridgeManager_Quorvex>();
        // Code that runs inside this AddComponent call sees the manager before the addresses and
        // scene names below are assigned.
        var pm = go.AddComponent<PluginManager>();
        pm.CommonDataURL = ServicesAddress.Url("/config/CommonData");
        pm.BaseDataURL = ServicesAddress.Url("/config/BaseData");
        // The configured time address wins only if it is non-empty and Resolve returns a string; a
        // null result falls back to /time.
        pm.TimeURL = !string.IsNullOrEmpty(GameConstants_Quorvex.DATE_TIME_URL) && ServicesAddress.Resolve(GameConstants_Quorvex.DATE_TIME_URL) is string t
            ? t : ServicesAddress.Url("/time");
        // the sign-in screen's buttons: a guest needs no account
        LoginSceneCalls.LoginHandler = type =>
        {
            // Type 2 goes to Twitter and type 1 to Facebook; any other value does nothing here.
            if (type == 2) TwitterHandler.Instance?.Login();
            else if (type == 1) PluginManager.Instance?.FacebookLogin(type);
        };
        // the menu's design events go straight to the design-event service
        menu_Btns.DesignEvent = e =>
        {
            var ga = GameAnalytics_Handler_Quorvex.Instance;
            if (ga is not null && ga) ga.TrackCustomEvent(e);
            else Debug.Log("analytics design event " + e);
        };
        // Reports false when there is no live play area, for example in a menu.
        PluginManager.isScopeRaised = () => PlayAreaManager._instance is { } pa && pa && pa.Is_ScopeActive;
        pm.NextScene = nextScene;
        pm.FirstGameScene = firstGameScene;
        return pm;
    }
}
