namespace Saurian.Game;

/// <summary>The lock over the desert card while the forest is unfinished: a press shakes the lock and says what opens the desert.</summary>
public class LockedThemeCard : Behaviour
{
    public Transform icon;

    public void Refuse()
    {
        Sound_Manager.PlayIfPresent(s => s.Sound_Button);
        var t = icon != null ? icon : transform;
        t.DOKill(true);
        t.DOShakeRotation(0.35f, new Vector3(0f, 0f, 18f), 12, 0f);
        MenuNotice.DesertLocked(runtime);
    }
}
