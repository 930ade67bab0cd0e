/*
 * Offers promoted games through a small icon and a larger slider, both drawn from the stored game
 * list and picture files. Start builds the interface if no icon is assigned, then shows an icon
 * for a randomly picked candidate. Clicking it opens the slider at that same game, and closing the
 * slider picks a new icon. The candidate list is shared with the slider view, so one index means
 * the same game in both, while picture files are numbered by position in the stored list.
 */
namespace Saurian.Game;

/// <summary>
/// The menu's rotating icon of a promoted game and the slider of promoted games, both shown from the
/// pictures stored in the data folder, so they work offline.
/// </summary>
public class SliderMenuAdHandler : Behaviour
{
    [ThreadStatic] public static SliderMenuAdHandler? Instance;
    static SliderMenuAdHandler() => RuntimeStatics.Register(() => { Instance = null!; });
    public GameObject? SliderMenuAd;
    public Image? SliderMenuAdIcon;
    public int iconIndex = -1;
    public List<string> pkgs = new();

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // An older handler destroyed after a newer one has woken must not clear the newer one's
        // registration.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public override void Start()
    {
        if (SliderMenuAdIcon == null) Build();
        ShowMenuAdIcon();
        // the own full-screen ad greets the first menu of the run
        MenuAdHandler_Quorvex.Instance?.ShowIfReady();
    }

    /// <summary>
    /// Null when no data directory is configured, which makes LoadIcon give up and leaves the
    /// slider without pictures.
    /// </summary>
    string? Folder => runtime?.options.dataDirectory != null ? runtime.persistentDataPath : null;
    static List<string>? Stored => GameDataHandler.Instance?.GameData?.miniMoregames;

    /// <summary>Whether the icon and slider may show: online with promotion on, only a stored list of the configured version; otherwise any stored list.</summary>
    bool MayShow()
    {
        var pm = PluginManager.Instance;
        var mini = ServerDataHandler.Instance?.CommonData?.MiniMoreGames;
        var stored = Stored;
        var record = GameDataHandler.Instance?.GameData;
        // The version check keeps an outdated list from showing while the server's configuration
        // is known. Offline, or with promotion off or unknown, there is nothing to compare, so any
        // list with entries will do. Either way, a true result means Stored is not null.
        if (pm is not null && pm && pm.isInternetAvailable && mini != null && mini.isEnabled)
            return stored != null && record != null && record.miniMoregamesVersion == mini.version;
        return stored != null && stored.Count > 0;
    }

    public void ShowMenuAdIcon()
    {
        // Hidden first, so that every early exit below leaves no icon on screen.
        if (SliderMenuAdIcon != null) SliderMenuAdIcon.gameObject.SetActive(false);
        if (!MayShow()) return;
        FillCandidates();
        LoadIcon(SliderMenuAdIcon);
    }

    /// <summary>Every stored game that is not installed, once each, in stored order.</summary>
    public void FillCandidates()
    {
        // Only appends to the list kept from earlier calls, so positions already in use, such as
        // iconIndex, keep naming the same game. Without the native library, no game counts as
        // installed.
        var native = QuorvexLibHandler_Quorvex.Instance;
        foreach (var g in Stored ?? new List<string>())
            if (!pkgs.Contains(g) && !(native != null && native.IsGameAlreadyInstalled(g))) pkgs.Add(g);
    }

    public void LoadIcon(Image? target)
    {
        // An index of -1 tells OnIconClick that there is no game to jump to.
        if (pkgs.Count == 0 || target == null || Folder is not string folder || Stored is not { } stored) { iconIndex = -1; return; }
        iconIndex = runtime.cosmeticRandom.Range(0, pkgs.Count);
        // Picture files follow the stored order, not the candidate order. With A, B and C stored
        // and A installed, candidate 0 is B, whose picture position is 1.
        int position = stored.IndexOf(pkgs[iconIndex]);
        var sprite = PromoFiles.PathIn(folder, PromoFiles.Icon(position)) is string p ? PromoFiles.LoadSprite(p) : null;
        if (sprite == null) { target.gameObject.SetActive(false); return; }
        target.sprite = sprite;
        target.gameObject.SetActive(true);
    }

    public void ShowMenuAdSlider()
    {
        if (!MayShow() || SliderMenuAd == null) return;
        FillCandidates();
        SliderMenuAd.SetActive(true);
        // The view keeps a reference to this very list, so iconIndex is also valid as its
        // ShowingItem. Stored cannot be null here because MayShow has passed.
        SliderView_Quorvex.Instance?.Show(pkgs, Stored!, Folder);
    }

    public void OnIconClick()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        ShowMenuAdSlider();
        // Runs after the slider has opened, because Show draws whichever item was last selected.
        // Moving to the icon's game therefore needs its own Refresh.
        if (SliderView_Quorvex.Instance is { } view && iconIndex >= 0)
        {
            view.isDragging = true;
            view.ShowingItem = iconIndex;
            view.isDragging = false;
            view.Refresh();
        }
    }

    public void OnSliderAdClose()
    {
        if (SliderMenuAd != null) SliderMenuAd.SetActive(false);
        // Draws again at random, so the icon may promote a different game after each closing.
        LoadIcon(SliderMenuAdIcon);
    }

    static readonly Color Panel = new(0.09f, 0.1f, 0.13f, 0.97f), Gold = Color.Hex("#f2c14e");

    /// <summary>
    /// Creates both canvases as children of this object and stores the icon and slider in the same
    /// fields a scene could fill, so the other methods work alike in both cases.
    /// </summary>
    void Build()
    {
        var canvas = UIFactory.CreateCanvas("Canvas_PromoIcon", 60);
        canvas.transform.SetParent(transform, false);
        var btn = UIFactory.CreateButton("Btn_PromoIcon", canvas.transform, new Vector2(90, -200), new Vector2(110, 110), null, Color.white, anchor: new Vector2(0, 1));
        btn.onClick.AddListener(OnIconClick);
        SliderMenuAdIcon = btn.GetComponent<Image>();
        SliderMenuAdIcon!.gameObject.SetActive(false);

        var slider = UIFactory.CreateCanvas("Canvas_PromoSlider", 870);
        slider.transform.SetParent(transform, false);
        UIFactory.CreateImage("Shade", slider.transform, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.65f)).rectTransform?.StretchToParent();
        var panel = UIFactory.CreateImage("Panel", slider.transform, Vector2.Zero, new Vector2(900, 640), Panel).transform;
        var view = panel.gameObject.AddComponent<SliderView_Quorvex>();
        view.picture = UIFactory.CreateImage("Picture", panel, new Vector2(0, 40), new Vector2(800, 450), Color.white);
        view.caption = UIFactory.CreateText("Caption", panel, new Vector2(0, -215), new Vector2(700, 40), "", 26, Gold);
        // The arrows capture this particular view instead of looking up the static Instance at
        // each click.
        UIFactory.CreateButton("Btn_Prev", panel, new Vector2(-410, 40), new Vector2(60, 120), "<", new Color(1, 1, 1, 0.15f), 40).onClick.AddListener(() => view.Step(-1));
        UIFactory.CreateButton("Btn_Next", panel, new Vector2(410, 40), new Vector2(60, 120), ">", new Color(1, 1, 1, 0.15f), 40).onClick.AddListener(() => view.Step(1));
        UIFactory.CreateButton("Btn_Play", panel, new Vector2(130, -275), new Vector2(220, 60), "Get it", Color.Hex("#2f6b3a"), 26).onClick.AddListener(view.OpenStore);
        UIFactory.CreateButton("Btn_Close", panel, new Vector2(-130, -275), new Vector2(220, 60), "Close", Color.Hex("#5a2a2a"), 26).onClick.AddListener(OnSliderAdClose);
        // Closed once fully wired; ShowMenuAdSlider is what opens it.
        SliderMenuAd = slider.gameObject;
        SliderMenuAd.SetActive(false);
    }
}
