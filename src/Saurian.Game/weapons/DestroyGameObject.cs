namespace Saurian.Game;

/// <summary>Destroys a list of objects each time it is enabled.</summary>
public class DestroyGameObject : Behaviour
{
    [ThreadStatic] public static DestroyGameObject myScript;
    static DestroyGameObject() => RuntimeStatics.Register(() => { myScript = null!; });
    public GameObject[] DelObj = Array.Empty<GameObject>();
    public override void Awake() => myScript = this;
    public override void OnEnable()
    {
        foreach (var o in DelObj) if (o != null) Destroy(o);
    }
}
