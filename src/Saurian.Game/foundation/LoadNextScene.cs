namespace Saurian.Game;

/// <summary>Boot screen that loads the scene with build index <see cref="NoScene"/> after <see cref="TimeToLoad"/> seconds.</summary>
public class LoadNextScene : Behaviour
{
    [ThreadStatic] public static LoadNextScene myScript;
    static LoadNextScene() => RuntimeStatics.Register(() => { myScript = null!; });
    public float TimeToLoad;
    public int NoScene;

    public override void Awake() => myScript = this;
    public override void Start() => Invoke(LoadingNextScene, TimeToLoad);
    public void LoadingNextScene() => SceneManager.LoadScene(NoScene);
}
