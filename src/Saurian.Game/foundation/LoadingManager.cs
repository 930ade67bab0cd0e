namespace Saurian.Game;

/// <summary>
/// The loading screen: waits 2 s, loads <see cref="SceneName"/> in the background and lets it take
/// over at 85 % progress.
/// </summary>
public class LoadingManager : Behaviour
{
    [ThreadStatic] public static LoadingManager myScript;
    /// <summary>The scene to load; callers set it before they open "Loading".</summary>
    [ThreadStatic] public static string SceneName = "";
    static LoadingManager() => RuntimeStatics.Register(() => { myScript = null!; SceneName = ""; });

    public AsyncOperation AsyncOp;
    public bool Is_ReadyToLoad;
    public float timerVal;
    public float targeTimer = 1f;
    public Text Text_Loading;
    public float LoadingPer;
    public LoadingProgressBar ProgressBar;
    public GameObject BG;
    public Sprite BG_Forest, BG_Desert;
    public bool Is_ChangeSprite;
    public Sprite[] LaodingSprites;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        Sound_Manager._instance?.Stop_AllSounds();
        Is_ReadyToLoad = false;
        timerVal = 0f;
        if (Text_Loading != null) Text_Loading.text = "Loading ";
        Invoke(LoadNextScene, 2f);
        LoadingPer = 0f;
        if (ProgressBar != null) ProgressBar.mf_Percentage = 0f;
    }

    public void LoadNextScene() => StartCoroutine(loadLEvelTest());

    public IEnumerator loadLEvelTest()
    {
        if (string.IsNullOrEmpty(SceneName)) yield break;
        AsyncOp = SceneManager.LoadSceneAsync(SceneName);
        AsyncOp.allowSceneActivation = false;
        while (!AsyncOp.isDone) yield return null;
    }

    public void checkSprite() { }

    public override void Update()
    {
        if (Is_ReadyToLoad || AsyncOp == null) return;
        if (AsyncOp.progress >= 0.85f)
        {
            AsyncOp.allowSceneActivation = true;
            Is_ReadyToLoad = true;
        }
        LoadingPer = (int)(AsyncOp.progress * 100f);
        if (ProgressBar != null) ProgressBar.mf_Percentage = LoadingPer;
    }

    /// <summary>The loading contract: name the target, then open the loading screen.</summary>
    public static void LoadThroughLoading(Runtime rt, string target)
    {
        SceneName = target;
        rt.scenes.LoadScene("Loading");
    }
}
