using System.Globalization;

namespace Saurian.Game;

/// <summary>
/// What the player reads at the reticle after a shot: a hit marker (white ticks for the body, gold for
/// the head, large red for a kill) and, under the kill caption, the range in metres and the coins earned.
/// </summary>
public class HitFeedback : Behaviour
{
    [ThreadStatic] public static HitFeedback? myScript;
    static HitFeedback() => RuntimeStatics.Register(() => { myScript = null; });

    /// <summary>The four ticks around the reticle's centre.</summary>
    public Image[] Ticks = Array.Empty<Image>();
    public Text? Detail;
    /// <summary>The kill caption the detail line rides under; it shows once the caption has risen off the reticle.</summary>
    public Transform? Caption;
    public float underCaption = 36f, showFromHeight = 80f;
    public float markerTime = 0.35f, detailTime = 2.2f;

    public HitMarkerKind lastKind { get; private set; }
    public bool markerShown => markerLeft > 0f;
    float markerLeft, detailLeft;

    public static readonly Color BodyColour = new(1f, 1f, 1f, 0.95f), HeadColour = new(1f, 0.8f, 0.2f, 1f), KillColour = new(0.95f, 0.15f, 0.1f, 1f);

    public override void Awake() => myScript = this;
    public override void OnDestroy() { if (myScript == this) myScript = null; }

    public override void Start()
    {
        SetTicks(false);
        if (Detail != null) Detail.enabled = false;
    }

    public void ShowMarker(HitMarkerKind kind)
    {
        lastKind = kind;
        if (kind == HitMarkerKind.None) return;
        var colour = kind switch { HitMarkerKind.Head => HeadColour, HitMarkerKind.Kill => KillColour, _ => BodyColour };
        float spread = kind == HitMarkerKind.Kill ? 1.6f : kind == HitMarkerKind.Head ? 1.25f : 1f;
        foreach (var t in Ticks)
        {
            if (t == null) continue;
            t.color = colour;
            t.transform.localScale = new Vector3(spread, spread, 1f);
        }
        markerLeft = kind == HitMarkerKind.Kill ? markerTime * 1.6f : markerTime;
        SetTicks(true);
    }

    /// <summary>"142 m  +100": the range of the kill and what it pays on the result screen.</summary>
    public static string DetailText(float metres, int coins) =>
        MathF.Round(metres).ToString("0", CultureInfo.InvariantCulture) + " m   +" + coins.ToString(CultureInfo.InvariantCulture);

    public void ShowDetail(float metres, int coins)
    {
        if (Detail == null) return;
        Detail.text = DetailText(metres, coins);
        detailLeft = detailTime;
        Detail.enabled = Caption == null;
    }

    // after the caption's tween has moved it this frame
    public override void LateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        if (markerLeft > 0f && (markerLeft -= dt) <= 0f) SetTicks(false);
        if (detailLeft > 0f && Detail != null)
        {
            if ((detailLeft -= dt) <= 0f) { Detail.enabled = false; return; }
            if (Caption == null) return;
            var at = Caption.localPosition;
            Detail.transform.localPosition = new Vector3(at.X, at.Y - underCaption, at.Z);
            Detail.enabled = at.Y >= showFromHeight;
        }
    }

    void SetTicks(bool on)
    {
        foreach (var t in Ticks) if (t != null) t.enabled = on;
    }
}
