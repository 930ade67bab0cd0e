namespace Saurian.Game;

/// <summary>Is the services host reachable? One request to a fixed address, answered within <see cref="timeOut"/> seconds.</summary>
public class InternetHandler : Behaviour
{
    [ThreadStatic] public static InternetHandler? Instance;
    static InternetHandler() => RuntimeStatics.Register(() => { Instance = null; });
    /// <summary>The address asked; none means no internet.</summary>
    public string? address;
    public float timeOut = 5f;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Reports true or false to <paramref name="action"/> on the main thread; at once when there is no address.</summary>
    public void CheckInternetConnection(Action<bool> action)
    {
        var main = MainThread.Instance;
        if (string.IsNullOrEmpty(address) || main == null)
        {
            action(false);
            return;
        }
        main.When(WebRequests.GetText(address, timeOut, 4096), r =>
        {
            if (!r.ok) Debug.Log($"No internet: {address} {r.error}");
            action(r.ok);
        });
    }
}
