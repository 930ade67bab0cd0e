using Saurian.Game.Localisation;

namespace Saurian.Game;

/// <summary>
/// The moment a region's last level is won: a trophy banner over the result screen naming the region
/// cleared. It stays a few seconds, or until a click or a key, then leaves the result screen as it is.
/// </summary>
public class RegionComplete : Behaviour
{
    [ThreadStatic] public static RegionComplete? myScript;
    static RegionComplete() => RuntimeStatics.Register(() => { myScript = null; });

    public GameObject? Banner;
    public Text? Title, Subtitle;
    public RectTransform? Trophy;
    public float showFor = 4.5f;

    public bool shown => Banner != null && Banner.activeSelf;
    float left, age;

    public override void Awake() => myScript = this;
    public override void OnDestroy() { if (myScript == this) myScript = null; }

    public override void Start()
    {
        if (Banner != null && left <= 0f) Banner.SetActive(false);
    }

    public static string TitleKey(int theme) => theme == 2 ? ObserverTextKeys.RegionDesert : ObserverTextKeys.RegionForest;

    public void Show(int theme)
    {
        if (Banner == null) return;
        var language = LanguageHandler.Instance;
        string Text(string key, string english)
        {
            string t = language?.GetCurrentLanguageText(key) ?? "";
            return string.IsNullOrEmpty(t) ? english : t;
        }
        if (Title != null) Title.text = Text(TitleKey(theme), theme == 2 ? "DESERT CLEARED" : "FOREST CLEARED");
        if (Subtitle != null) Subtitle.text = Text(ObserverTextKeys.RegionDone, "Every hunt of the region is done");
        Banner.SetActive(true);
        left = showFor;
        age = 0f;
    }

    public override void Update()
    {
        if (!shown) return;
        float dt = Time.unscaledDeltaTime;
        age += dt;
        // the trophy swells in, then breathes
        if (Trophy != null)
        {
            float s = age < 0.5f ? Mathf.Lerp(0.3f, 1.15f, age / 0.5f) : 1f + 0.06f * MathF.Sin(age * 4f);
            Trophy.localScale = new Vector3(s, s, 1f);
        }
        // a moment to see it before a click can close it
        bool dismissed = age > 0.8f && (Input.anyKeyDown || Input.GetMouseButtonDown(0));
        if ((left -= dt) <= 0f || dismissed) Banner!.SetActive(false);
    }
}
