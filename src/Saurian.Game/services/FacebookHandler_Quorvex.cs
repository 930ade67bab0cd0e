namespace Saurian.Game;

/// <summary>The social network's events and sign-in.</summary>
public class FacebookHandler_Quorvex : Behaviour
{
    public const string Service = "facebook";
    [ThreadStatic] public static FacebookHandler_Quorvex? Instance;
    static FacebookHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null; });
    public bool isInitialized;
    public string userName = "Hunter";
    public string Name = "";

    string token;
    public bool isSignedIn => token != null;

    public override void Awake() => Instance = this;

    /// <summary>Starts the service (queued to the main thread by the services manager).</summary>
    public void Initialize() => isInitialized = true;

    public void LogEvent(string name) => AnalyticsPost.Send(Service, name, null);
    public void LogEvent(string name, int levelNo) => AnalyticsPost.Send(Service, name, levelNo);

    /// <summary>Signs in; the outcome goes to the services manager's sign-in event.</summary>
    public void Login(int signInType)
    {
        SocialSignIn.Login(Service, userName, r =>
        {
            if (r.ok) { Name = r.name; token = r.token; }
            PluginManager.Instance?.OnSignIn(r.ok);
        });
    }
}
