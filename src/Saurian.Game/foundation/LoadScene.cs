namespace Saurian.Game;

/// <summary>Boot screen that loads <see cref="MenuSceneName"/> one second after it starts.</summary>
public class LoadScene : Behaviour
{
    [ThreadStatic] public static LoadScene myScript;
    static LoadScene() => RuntimeStatics.Register(() => { myScript = null!; });
    public string MenuSceneName = "Menu";
    public Image MyBG;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        if (MyBG != null)
        {
            // stretch over the whole screen
            var rt = MyBG.rectTransform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        Invoke(LoadScenef, 1f);
    }

    public void LoadScenef() => SceneManager.LoadScene(MenuSceneName);
}
