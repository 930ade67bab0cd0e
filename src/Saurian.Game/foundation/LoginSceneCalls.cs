namespace Saurian.Game;

/// <summary>Buttons of a sign-in screen; the services layer's login handler does the signing in.</summary>
public class LoginSceneCalls : Behaviour
{
    public GameObject Loading;

    /// <summary>Set by the services layer: signs in with type 0 guest, 1 Facebook, 2 Twitter.</summary>
    [ThreadStatic] public static Action<int> LoginHandler;
    static LoginSceneCalls() => RuntimeStatics.Register(() => { LoginHandler = null!; });

    public void Guest()
    {
        Loading?.SetActive(true);
        LoginHandler?.Invoke(0);
    }

    public void Facebook() => LoginHandler?.Invoke(1);
    public void Twitter() => LoginHandler?.Invoke(2);
}
