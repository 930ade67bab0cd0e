namespace Saurian.Game;

/// <summary>
/// Plays a screen's button animations. Motion still running from an earlier entrance is finished
/// first, so a screen opened again quickly (or twice in one frame) pops its buttons to their full size.
/// </summary>
public static class MenuAnims
{
    public static void Play(ButtonAnims? screen)
    {
        if (screen == null) return;
        var tweens = screen.runtime.tweens;
        foreach (var m in screen.GetComponentsInChildren<MoveUIBase>())
            if (tweens.IsTweening(m.transform)) tweens.Complete(m.transform);
        screen.CallAllAnims();
    }
}
