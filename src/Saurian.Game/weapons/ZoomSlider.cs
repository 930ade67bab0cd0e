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

    /// <summary>Moves the slider by whole steps (the mouse wheel).</summary>
    public void Nudge(float steps)
    {
        if (MySlider == null) return;
        MySlider.value = Mathf.Clamp(MySlider.value + steps, MySlider.minValue, MySlider.maxValue);
        SliderState(false);
    }
}
