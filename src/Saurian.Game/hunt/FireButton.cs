namespace Saurian.Game;

/// <summary>The display's fire button: pressing fires, releasing lets go of the trigger.</summary>
public class FireButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => PlayAreaManager._instance?.Btn_FireClick(true);
    public void OnPointerUp(PointerEventData eventData) => PlayAreaManager._instance?.Btn_FireClick(false);
}
