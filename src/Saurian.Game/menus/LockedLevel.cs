namespace Saurian.Game;

/// <summary>The lock over a level button: it takes the press so the level cannot start, and gives it a shake.</summary>
public class LockedLevel : Behaviour
{
    public Transform icon;

    public void Refuse()
    {
        var t = icon != null ? icon : transform;
        t.DOKill(true);
        t.DOShakeRotation(0.35f, new Vector3(0f, 0f, 18f), 12, 0f);
    }
}
