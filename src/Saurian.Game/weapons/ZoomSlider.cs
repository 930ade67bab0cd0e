namespace Saurian.Game;

/// <summary>
/// The display's zoom slider: from a value of 1 the gun aims through the scope, each step narrowing the
/// scope's view by the gun's zoom step. Pressing and releasing the slider tell it the player works it.
/// </summary>
public class ZoomSlider : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [ThreadStatic] public static ZoomSlider myScript;
    static ZoomSlider() => RuntimeStatics.Register(() => { myScript = null!; });
    public Slider? MySlider;
    public bool Is_AtSlider;

    public override void Awake() => myScript = this;

    public override void Start()
    {
        if (MySlider == null) MySlider = GetComponent<Slider>();
        MySlider?.onValueChanged.AddListener(_ =>
        {
            SliderState(Is_AtSlider);
            // the scope's servo whirrs while the zoom moves, once per burst of steps
            if (!HuntSound.IsPlaying(m => m.Sound_Zoom)) HuntSound.Play(m => m.Sound_Zoom);
        });
    }

    public void SliderState(bool Is_SliderState)
    {
        Is_AtSlider = Is_SliderState;
        var g = genericShooter.myScript;
        if (g != null && MySlider != null) g.aimFOV = 45f - MySlider.value * g.ZoomMiltiplier;
    }

    public void OnPointerDown(PointerEventData e) => SliderState(true);
    public void OnPointerUp(PointerEventData e) => SliderState(false);

    /// <summary>The zoom a quick zoom returns to: the last one the player left the scope at.</summary>
    public float quickZoomValue;

    /// <summary>
    /// Quick zoom (Z and the magnifier): into the scope at the zoom last used (half the range the first
    /// time), or out of it, remembering where the slider stood.
    /// </summary>
    public void QuickZoom()
    {
        if (MySlider == null) return;
        if (MySlider.value >= 1f)
        {
            quickZoomValue = MySlider.value;
            MySlider.value = 0f;
        }
        else
        {
            float v = quickZoomValue >= 1f ? quickZoomValue : MathF.Round((MySlider.minValue + MySlider.maxValue) / 2f);
            MySlider.value = Mathf.Clamp(MathF.Max(1f, v), MySlider.minValue, MySlider.maxValue);
        }
        SliderState(false);
    }

    /// <summary>Moves the slider by whole steps (the mouse wheel).</summary>
    public void Nudge(float steps)
    {
        if (MySlider == null) return;
        MySlider.value = Mathf.Clamp(MySlider.value + steps, MySlider.minValue, MySlider.maxValue);
        SliderState(false);
    }
}
