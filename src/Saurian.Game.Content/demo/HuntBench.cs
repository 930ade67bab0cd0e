namespace Saurian.Game.Content;

/// <summary>What a frame-time bench of a hunt scene measures: the frames in which the hunt is being played.</summary>
public static class HuntBench
{
    /// <summary>
    /// True while a hunt is in play (the display open, neither won nor lost), false while it is not
    /// (objective screen, intro drive, result screens), null in a scene without a hunt.
    /// </summary>
    public static bool? InPlay()
    {
        var gm = GameManager.myScript;
        if (gm == null || gm.gameObject == null || !gm.gameObject.activeInHierarchy) return null;
        if (gm.m_CurrentGameState != GameState.InGame) return false;
        if (gm.Canvas_Objective != null && gm.Canvas_Objective.activeInHierarchy) return false;
        var pa = gm.Canvas_PlayArea;
        if (pa == null || !pa.activeInHierarchy) return false;
        var c = pa.GetComponent<Canvas>();
        return c == null || c.enabled;
    }
}
