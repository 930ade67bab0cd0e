/*
 * Publishes the last awakened instance through a per-thread static and does nothing else.
 */
namespace Saurian.Game;

public class SniperSlider : Behaviour
{
    [ThreadStatic] public static SniperSlider myScript;
    static SniperSlider() => RuntimeStatics.Register(() => { myScript = null!; });
    public override void Awake() => myScript = this;
}
