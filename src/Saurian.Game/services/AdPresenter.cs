/*
 * Runs one full-screen ad at a time on a canvas that is built for the first ad and reused.
 * ShowInterstitial and ShowRewarded both enter Open, which stores the ad, stops game time and
 * fills the widgets; Update then counts unscaled seconds and Refresh redraws the bar, countdown
 * and close button. Each ad ends in Finish, reached from Update when a video runs out, from Close
 * or ConfirmClose, or from Open when a new ad replaces it. Finish clears the state, restores time
 * and reports the result.
 */
namespace Saurian.Game;

/// <summary>
/// Shows every interstitial and rewarded video full-screen over the game, drawn from the creative's
/// data. An interstitial can be closed after <see cref="interstitialCloseAfter"/> seconds; a rewarded
/// video plays for its length with a countdown, and closing it early asks first. Game time stops
/// while an ad shows and resumes as it was after.
/// </summary>
public class AdPresenter : Behaviour
{
    [ThreadStatic] public static AdPresenter? Instance;
    /// <summary>
    /// Both statics are per thread, so this reset clears only the values of the thread that runs
    /// it.
    /// </summary>
    static AdPresenter() => RuntimeStatics.Register(() => { Instance = null!; artFor = null!; });
    /// <summary>The kind's picture (region, rifle, bonus, viewer); set by the content, none without it.</summary>
    [ThreadStatic] public static Func<string, Sprite?>? artFor;

    public float interstitialCloseAfter = 3f;

    const string KeySponsored = Localisation.ObserverTextKeys.AdSponsored, KeyRewardIn = Localisation.ObserverTextKeys.AdRewardIn, KeyClose = Localisation.ObserverTextKeys.AdClose,
        KeyConfirmTitle = Localisation.ObserverTextKeys.AdConfirmTitle, KeyConfirmText = Localisation.ObserverTextKeys.AdConfirmText, KeyKeepWatching = Localisation.ObserverTextKeys.AdKeepWatching;

    /// <summary>
    /// Null until the first Open; the widgets below are assigned by the same Build call, so a
    /// non-null canvas means they exist too.
    /// </summary>
    Canvas canvas;
    Image card, stripe, art, progressFill;
    Text title, body, action, countdown;
    Button closeButton;
    GameObject confirm, countdownBox;

    /// <summary>
    /// Non-null exactly while an ad is on screen; Open sets it and Finish clears it.
    /// </summary>
    AdCreative? current;
    /// <summary>
    /// Doubles as the mode flag: non-null means a rewarded video. That is why ShowRewarded swaps a
    /// null callback for an empty one, as otherwise the video would be treated as an interstitial.
    /// </summary>
    Action<bool>? rewardedDone;
    /// <summary>
    /// Both in unscaled seconds. For a video, length is the creative's own duration; for an
    /// interstitial it is the wait before closing is allowed.
    /// </summary>
    float elapsed, length;
    float timeScaleBefore = 1f;

    public bool isShowing => current != null;
    public bool isRewarded => rewardedDone != null;
    public bool isConfirmOpen => confirm != null && confirm.activeSelf;
    /// <summary>
    /// A rewarded video may be closed from its first frame, because Close then asks for
    /// confirmation; an interstitial must first reach its waiting time.
    /// </summary>
    public bool canClose => current != null && (isRewarded || elapsed >= interstitialCloseAfter);
    public float secondsLeft => Math.Max(0f, length - elapsed);
    public AdCreative? shown => current;
    public ADS shownBy { get; private set; } = ADS.NONE;

    public override void Awake() => Instance = this;

    public override void OnDestroy()
    {
        // Clears the static only if it still points here, so destroying an older presenter does
        // not drop a newer one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowInterstitial(AdCreative ad, ADS network) => Open(ad, network, null);

    /// <summary><paramref name="done"/> hears true when the video ran to its end, false when it was closed early.</summary>
    public void ShowRewarded(AdCreative ad, ADS network, Action<bool>? done) => Open(ad, network, done ?? (_ => { }));

    void Open(AdCreative ad, ADS network, Action<bool>? done)
    {
        if (ad == null) return;
        // Ends the running ad as unwatched before its fields are overwritten. Its callback hears
        // false, and the time scale is restored before it is read again below.
        if (current != null) Finish(false);
        canvas ??= Build();
        current = ad;
        shownBy = network;
        rewardedDone = done;
        elapsed = 0f;
        length = done != null ? ad.seconds : interstitialCloseAfter;
        // A stopped clock is stored as 1, so Finish never puts back a scale of zero that would
        // leave the game frozen.
        timeScaleBefore = Time.timeScale > 0f ? Time.timeScale : 1f;
        Time.timeScale = 0f;

        card.color = ad.background;
        stripe.color = ad.accent;
        title.text = ad.title;
        title.color = ad.accent;
        body.text = ad.text;
        action.text = ad.action;
        action.color = ad.accent;
        var sprite = artFor?.Invoke(ad.kind);
        art.sprite = sprite;
        // Without a picture the panel is filled with the accent colour at 35% opacity.
        art.color = sprite != null ? ad.accent : new Color(ad.accent.r, ad.accent.g, ad.accent.b, 0.35f);
        progressFill.color = ad.accent;
        countdownBox.SetActive(done != null);
        confirm.SetActive(false);
        canvas.gameObject.SetActive(true);
        Refresh();
    }

    public override void Update()
    {
        if (current == null) return;
        // Unscaled, since the time scale is zero during an ad and scaled time would not advance.
        // The count also waits while the confirm box is open, so a video cannot finish behind the
        // question.
        if (!isConfirmOpen) elapsed += Time.unscaledDeltaTime;
        // Returns at once, because Finish has cleared the ad and there is nothing left to refresh.
        if (isRewarded && elapsed >= length) { Finish(true); return; }
        // Escape works for interstitials only; a video ignores it and must be closed by the
        // button.
        if (!isRewarded && Input.GetKeyDown(KeyCode.Escape) && canClose) { Close(); return; }
        Refresh();
    }

    void Refresh()
    {
        // Rounded up, so 9.2 seconds left reads 10 and 0 appears only when the time is used up.
        int left = (int)Math.Ceiling(secondsLeft);
        countdown.text = left.ToString();
        var r = (RectTransform)progressFill.transform;
        float full = 1000f;
        // A zero length counts as a full bar, which avoids dividing by zero.
        float share = length > 0f ? Math.Clamp(elapsed / length, 0f, 1f) : 1f;
        r.sizeDelta = new Vector2(full * share, r.sizeDelta.Y);
        // Moves the centre as the width grows so that the left edge stays put. At a share of 0.25
        // the fill is 250 wide and centred at -375, spanning -500 to -250 on the 1000-wide bar.
        r.anchoredPosition = new Vector2(-full / 2f + full * share / 2f, r.anchoredPosition.Y);
        closeButton.gameObject.SetActive(canClose);
    }

    /// <summary>The close button: an interstitial closes; a video still playing asks first.</summary>
    public void Close()
    {
        if (current == null || !canClose) return;
        if (isRewarded && elapsed < length) { confirm.SetActive(true); return; }
        // An interstitial has no callback, so its false goes unheard; a video gets here only once
        // its full length has played, so it reports true.
        Finish(isRewarded);
    }

    /// <summary>Confirmed: the video ends here and pays nothing.</summary>
    public void ConfirmClose()
    {
        if (current == null || !isRewarded) return;
        Finish(false);
    }

    /// <summary>
    /// Hiding the box is enough to resume, as Update then counts on from the same elapsed time.
    /// </summary>
    public void KeepWatching() => confirm.SetActive(false);

    void Finish(bool watched)
    {
        // Taken to a local and invoked last, after the state is cleared and time restored. The
        // callback can therefore open another ad or change the time scale without this method
        // undoing it.
        var done = rewardedDone;
        current = null;
        rewardedDone = null;
        shownBy = ADS.NONE;
        if (canvas != null) canvas.gameObject.SetActive(false);
        Time.timeScale = timeScaleBefore;
        done?.Invoke(watched);
    }

    // --- layout -------------------------------------------------------------------------------

    static Text? Observed(Text? t, string key, bool upper = false)
    {
        // Passes null through, so a button found to have no text child is skipped.
        if (t == null) return null;
        var o = t.gameObject.AddComponent<UITextObserver>();
        o.key = key;
        o.textHolder = t;
        o.upperCase = upper;
        return t;
    }

    Canvas Build()
    {
        var canvas = UIFactory.CreateCanvas("Canvas_Ad", 980);
        // Kept across scene loads, so the cached canvas and widget fields stay usable for later
        // ads.
        DontDestroyOnLoad(canvas.gameObject);
        var shade = UIFactory.CreateImage("Shade", canvas.transform, Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.92f));
        ((RectTransform)shade.transform).StretchToParent();
        card = UIFactory.CreateImage("Card", canvas.transform, Vector2.Zero, new Vector2(1120f, 620f), Color.black);
        var c = card.transform;
        stripe = UIFactory.CreateImage("Stripe", c, new Vector2(0f, 300f), new Vector2(1120f, 20f), Color.white);
        var badgeBox = UIFactory.CreateImage("Badge", c, new Vector2(-470f, 255f), new Vector2(160f, 40f), new Color(0f, 0f, 0f, 0.45f));
        Observed(UIFactory.CreateText("Text", badgeBox.transform, Vector2.Zero, new Vector2(150f, 36f), "Sponsored", 20, Color.white), KeySponsored, true);
        art = UIFactory.CreateImage("Art", c, new Vector2(-330f, 10f), new Vector2(300f, 300f), Color.white);
        // Decoration only, so it does not take pointer input.
        art.raycastTarget = false;
        title = UIFactory.CreateText("Title", c, new Vector2(150f, 130f), new Vector2(700f, 90f), "", 54, Color.white);
        title.fontStyle = FontStyle.Bold;
        body = UIFactory.CreateText("Body", c, new Vector2(150f, 10f), new Vector2(680f, 150f), "", 30, Color.white);
        var actionBox = UIFactory.CreateImage("Action", c, new Vector2(150f, -130f), new Vector2(420f, 70f), new Color(0f, 0f, 0f, 0.4f));
        action = UIFactory.CreateText("Text", actionBox.transform, Vector2.Zero, new Vector2(400f, 64f), "", 30, Color.white);
        action.fontStyle = FontStyle.Bold;

        var bar = UIFactory.CreateImage("Progress", c, new Vector2(0f, -285f), new Vector2(1000f, 12f), new Color(1f, 1f, 1f, 0.2f));
        // Starts at zero width; Refresh sets its width and position, and its full width must match
        // the 1000 units of the bar.
        progressFill = UIFactory.CreateImage("Fill", bar.transform, Vector2.Zero, new Vector2(0f, 12f), Color.white);

        countdownBox = UIFactory.CreateRect("Countdown", c, new Vector2(420f, -215f), new Vector2(240f, 80f)).gameObject;
        Observed(UIFactory.CreateText("Caption", countdownBox.transform, new Vector2(-40f, 0f), new Vector2(170f, 40f), "Reward in", 24, Color.white, TextAnchor.MiddleRight), KeyRewardIn);
        countdown = UIFactory.CreateText("Seconds", countdownBox.transform, new Vector2(80f, 0f), new Vector2(70f, 60f), "", 40, Color.white);
        countdown.fontStyle = FontStyle.Bold;

        closeButton = UIFactory.CreateButton("Btn_Close", c, new Vector2(490f, 255f), new Vector2(120f, 48f), "Close", new Color(0f, 0f, 0f, 0.55f), 22);
        // The true argument includes inactive children in the search.
        Observed(closeButton.GetComponentInChildren<Text>(true), KeyClose, true);
        closeButton.onClick.AddListener(Close);

        // Parented to the canvas after the card, so it draws on top of it.
        var cf = UIFactory.CreateImage("Confirm", canvas.transform, Vector2.Zero, new Vector2(620f, 300f), new Color(0.09f, 0.1f, 0.13f, 0.98f));
        confirm = cf.gameObject;
        var ct = Observed(UIFactory.CreateText("Title", cf.transform, new Vector2(0f, 90f), new Vector2(580f, 56f), "Close the video?", 36, new Color(1f, 0.82f, 0.3f)), KeyConfirmTitle);
        if (ct != null) ct.fontStyle = FontStyle.Bold;
        Observed(UIFactory.CreateText("Text", cf.transform, new Vector2(0f, 20f), new Vector2(560f, 70f), "You will lose your reward.", 26, Color.white), KeyConfirmText);
        var keep = UIFactory.CreateButton("Btn_Keep", cf.transform, new Vector2(140f, -90f), new Vector2(250f, 64f), "Keep Watching", new Color(0.85f, 0.45f, 0.1f), 24);
        Observed(keep.GetComponentInChildren<Text>(true), KeyKeepWatching, true);
        keep.onClick.AddListener(KeepWatching);
        var quit = UIFactory.CreateButton("Btn_CloseVideo", cf.transform, new Vector2(-140f, -90f), new Vector2(250f, 64f), "Close", new Color(0.3f, 0.33f, 0.3f), 24);
        Observed(quit.GetComponentInChildren<Text>(true), KeyClose, true);
        quit.onClick.AddListener(ConfirmClose);
        confirm.SetActive(false);
        // Hidden until Open has filled in the texts and colours.
        canvas.gameObject.SetActive(false);
        return canvas;
    }
}
