/*
 * Runs the login scene's sign-in through SocialSignIn and keeps the resulting token and name.
 * Login returns before the outcome is known; the callback then raises OnAuthenticationFinished
 * with true or false. Holding a token is what counts as being signed in, so SignOut ends the
 * session by dropping it.
 */
namespace Saurian.Game;

/// <summary>Sign-in with the short-message network's account, for the login scene.</summary>
public class TwitterHandler : Behaviour
{
    public const string Provider = "twitter";
    [ThreadStatic] public static TwitterHandler? Instance;
    static TwitterHandler() => RuntimeStatics.Register(() => { Instance = null; OnAuthenticationFinished = null; });
    public string Name = "";
    /// <summary>The name the desktop signs in with.</summary>
    public string userName = "Hunter";
    /// <summary>The login handler of the login scene.</summary>
    [ThreadStatic] public static Action<bool>? OnAuthenticationFinished;

    string? token;
    public bool isSignedIn => token != null;
    public bool isKitReady;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start() => isKitReady = true;

    public void Login()
    {
        SocialSignIn.Login(Provider, userName, r =>
        {
            if (r.ok)
            {
                // Token and name are stored before the event is raised, so a listener already sees
                // isSignedIn as true and can read the name.
                token = r.token;
                Name = r.name;
                OnAuthenticationFinished?.Invoke(true);
            }
            else
            {
                Debug.Log("Twitter sign-in failed: " + r.error);
                OnAuthenticationFinished?.Invoke(false);
            }
        });
    }

    public string GetName() => Name;

    public void SignOut()
    {
        // The logout call needs the token, so it comes before the field is cleared.
        SocialSignIn.Logout(Provider, token);
        token = null;
    }
}
