namespace Saurian.Game;

/// <summary>
/// The menus' short message: a pill in the menu's colours that pops in over its screen, stays a
/// moment and fades. It takes no presses, so the screen under it stays usable.
/// </summary>
public class MenuToast : Behaviour
{
    [ThreadStatic] public static MenuToast? _instance;
    static MenuToast() => RuntimeStatics.Register(() => { _instance = null; });

    public Image panel;
    public Text label;
    public CanvasGroup group;
    public float hold = 2.8f;
    public float fade = 0.4f;
    public float maxWidth = 1000f;
    public float padding = 64f;

    float left;

    /// <summary>The message on screen, or null.</summary>
    public string? shown => panel != null && panel.gameObject.activeSelf && label != null ? label.text : null;

    public override void Awake()
    {
        _instance = this;
        if (panel != null) panel.gameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Show(string text)
    {
        if (panel == null || label == null || string.IsNullOrEmpty(text)) return;
        label.text = text;
        // as wide as the words, within the screen's reach; a longer one is set smaller
        float w = Math.Min(maxWidth, label.preferredWidth + padding);
        var pr = panel.rectTransform;
        pr.sizeDelta = new Vector2(w, pr.sizeDelta.Y);
        label.rectTransform.sizeDelta = new Vector2(w - padding * 0.6f, label.rectTransform.sizeDelta.Y);
        panel.gameObject.SetActive(true);
        left = hold;
        if (group != null) group.alpha = 1f;
        var t = panel.transform;
        t.DOKill(true);
        t.localScale = new Vector3(0.8f);
        t.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    public override void Update()
    {
        if (panel == null || !panel.gameObject.activeSelf) return;
        left -= Time.unscaledDeltaTime;
        if (group != null) group.alpha = Mathf.Clamp01(left / fade);
        if (left <= 0f) panel.gameObject.SetActive(false);
    }
}
