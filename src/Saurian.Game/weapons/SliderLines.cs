/*
 * Each frame copies the value of the Slider on the parent object into this object's Image, divided
 * by ten, so a value of 5 fills half.
 */
namespace Saurian.Game;

/// <summary>The filled bar inside the zoom slider.</summary>
public class SliderLines : Behaviour
{
    [ThreadStatic] public static SliderLines myScript;
    static SliderLines() => RuntimeStatics.Register(() => { myScript = null!; });
    public override void Awake() => myScript = this;
    public override void Update()
    {
        var img = GetComponent<Image>();
        var s = transform.parent != null ? transform.parent.GetComponent<Slider>() : null;
        if (img != null && s != null) img.fillAmount = s.value / 10f;
    }
}
