using System.Globalization;

namespace Saurian.Game;

/// <summary>The magnification label of the zoom slider ("x 4.5").</summary>
public class ShowZoomValue : Behaviour
{
    [ThreadStatic] public static ShowZoomValue myScript;
    static ShowZoomValue() => RuntimeStatics.Register(() => { myScript = null!; });
    public Slider Slider;
    public float ZoomValue = 9f;

    float shownValue = float.NaN, shownZoom = float.NaN;
    string? shownText;

    public override void Awake() => myScript = this;

    public static string Format(float zoomValue, float v)
        => "x " + Math.Round((zoomValue + 1f) * v / 10f, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture);

    public override void Update()
    {
        var t = GetComponent<Text>();
        if (t == null || Slider == null) return;
        // a new string only when the reading changes (or something else wrote the label)
        float v = Slider.value;
        if (v == shownValue && ZoomValue == shownZoom && ReferenceEquals(t.text, shownText)) return;
        shownValue = v; shownZoom = ZoomValue;
        shownText = t.text = Format(ZoomValue, v);
    }
}
