namespace Saurian.Game;

/// <summary>The lock over a level button: it takes the press so the level cannot start, gives it a shake and says which level opens it.</summary>
public class LockedLevel : Behaviour
{
    public Transform icon;
    /// <summary>The level under the lock; 0 shakes without a word.</summary>
    public int level;

    public void Refuse()
    {
        var t = icon != null ? icon : transform;
        t.DOKill(true);
        t.DOShakeRotation(0.35f, new Vector3(0f, 0f, 18f), 12, 0f);
        if (level > 0) MenuNotice.LevelLocked(runtime, level);
    }
}
