namespace Saurian.Game;

public class SniperSlider : Behaviour
{
    public static SniperSlider myScript;
    public override void Awake() => myScript = this;
}
