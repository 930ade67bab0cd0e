namespace Saurian.Game;

/// <summary>
/// The own full-screen ad, shown once over the first menu when the start-up chose it and its picture
/// is ready. A click on the picture opens the promoted game's store page; the cross closes it.
/// </summary>
public class MenuAdHandler_Quorvex : Behaviour
{
    [ThreadStatic] public static MenuAdHandler_Quorvex? Instance;
    static MenuAdHandler_Quorvex() => RuntimeStatics.Register(() => { Instance = null!; });
    public bool isShown;
    bool shownOnce;
    Canvas? canvas;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Goes on with the start-up (the cloud step ends here); opens the first scene once.</summary>
    public void LoadGameScene()
    {
        var pm = PluginManager.Instance;
        if (pm is not null && pm && !pm.isStartupDone) pm.LoadNextScene();
    }

    /// <summary>Shows the ad if the start-up chose it and it was not shown in this run.</summary>
    public bool ShowIfReady()
    {
        if (shownOnce || PluginManager.Instance is not { } pm || !pm || pm.MenuAdStarted != ADS.QUORVEX) return false;
        if (QuorvexAdHandler_Quorvex.Instance is not { isAdReady: true }) return false;
        if (runtime?.options.dataDirectory == null || PromoFiles.PathIn(runtime.persistentDataPath, PromoFiles.OwnAd) is not string path) return false;
        var sprite = PromoFiles.LoadSprite(path);
        if (sprite == null) return false;
        shownOnce = true;
        canvas = UIFactory.CreateCanvas("Canvas_OwnAd", 890);
        UIFactory.CreateImage("Shade", canvas.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.85f)).rectTransform?.StretchToParent();
        var pic = UIFactory.CreateButton("Btn_Ad", canvas.transform, Vector2.Zero, new Vector2(1152, 648), null, Color.white, sprite: sprite);
        pic.onClick.AddListener(OpenStore);
        UIFactory.CreateButton("Btn_CloseAd", canvas.transform, new Vector2(560, 310), new Vector2(64, 64), "X", Color.Hex("#5a2a2a"), 30).onClick.AddListener(Close);
        isShown = true;
        pm.SetReachedPage("Quorvex_MenuAd");
        return true;
    }

    public void OpenStore()
    {
        var pkg = ServerDataHandler.Instance?.CommonData?.MenuAd?.QuorvexAd?.PackageName;
        if (!string.IsNullOrEmpty(pkg)) QuorvexLibHandler_Quorvex.Instance?.OpenLink("market://details?id=" + pkg);
        Close();
    }

    public void Close()
    {
        if (canvas != null) Destroy(canvas.gameObject);
        canvas = null;
        isShown = false;
    }
}
