namespace Saurian.Game;

/// <summary>
/// A magazine change drops the player out of the scope (the slider goes to 0 for the reload); once the
/// reload is done this puts the scope back at the zoom it had, unless the player has moved the slider since.
/// </summary>
public class ScopeReturn : Behaviour
{
    public genericShooter? Gun;
    public Slider? Zoom;

    float aimBefore, restoreTo;
    bool reloading;

    public override void LateUpdate()
    {
        var zoom = Zoom ?? ZoomSlider.myScript?.MySlider;
        if (Gun == null || zoom == null) return;
        if (Gun.isreloading)
        {
            if (!reloading) restoreTo = aimBefore;
            reloading = true;
            return;
        }
        if (reloading)
        {
            reloading = false;
            if (restoreTo >= 1f && zoom.value < 1f)
            {
                zoom.value = restoreTo;
                ZoomSlider.myScript?.SliderState(false);
            }
        }
        // an empty magazine is already on its way to the reload, which takes the slider down first
        if (Gun.currentammo > 0) aimBefore = zoom.value;
    }
}
