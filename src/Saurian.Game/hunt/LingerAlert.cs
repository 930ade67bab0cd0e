namespace Saurian.Game;

/// <summary>
/// In the later levels a hunter who lingers unseen without a shot is heard: after a while the level is
/// alerted as a shot would alert it, so its chargers come for the player by their own charge rules.
/// The wait shortens level by level; the first levels never do this.
/// </summary>
public class LingerAlert : Behaviour
{
    public int fromLevel = 8;
    /// <summary>Seconds of quiet before the alert at <see cref="fromLevel"/>; each later level takes off <see cref="perLevel"/>.</summary>
    public float lingerSeconds = 50f, perLevel = 2.5f, shortest = 25f;
    public float quiet { get; private set; }
    public bool raised { get; private set; }

    public static float WaitFor(int level, int fromLevel, float linger, float perLevel, float shortest) =>
        level < fromLevel ? float.PositiveInfinity : MathF.Max(shortest, linger - (level - fromLevel) * perLevel);

    public override void Update()
    {
        var gm = GameManager.myScript;
        var info = Level_Info._instance;
        if (raised || gm == null || info == null || gm.m_CurrentGameState != GameState.InGame) return;
        if (gm.Canvas_PlayArea == null || !gm.Canvas_PlayArea.activeInHierarchy) return;
        if (info.Is_AlertDinos) { raised = true; return; } // a shot got there first
        float wait = WaitFor(gm.Selected_Level, fromLevel, lingerSeconds, perLevel, shortest);
        if (float.IsInfinity(wait)) return;
        quiet += Time.deltaTime;
        if (quiet < wait || !AnyCharger(info)) return;
        raised = true;
        info.CheckBehaviour();
    }

    static bool AnyCharger(Level_Info info)
    {
        foreach (var t in info.Targets)
        {
            var d = t != null ? t.GetComponent<Dinos_Controller>() : null;
            if (d != null && d.Is_Attack && d.mf_Health > 0f) return true;
        }
        return false;
    }
}
