/*
 * Keeps health and a two-value state that Update copies to the animator each frame; the hit that
 * uses up the health makes Check_Health set Dead, which is never left again, and then release the
 * body from its path and settle the level's count.
 */
namespace Saurian.Game;

/// <summary>The flying reptile: follows its flight path, falls when shot.</summary>
public class Ptera_Controller : Behaviour
{
    public enum PteraState { Fly = 0, Dead = 1 }

    public PteraState m_CurrentPteraState;
    public Animator? Ptera_Animator;
    public int mf_PteraHeath = 100;

    public override void Start() => Ptera_Animator = GetComponent<Animator>();

    public override void Update()
    {
        if (Ptera_Animator != null) Ptera_Animator.SetInteger("PteraCount", (int)m_CurrentPteraState);
    }

    public void Check_Health(int _val)
    {
        // the falling body reports its death once
        if (m_CurrentPteraState == PteraState.Dead) return;
        mf_PteraHeath -= _val;
        if (mf_PteraHeath > 0) return;
        m_CurrentPteraState = PteraState.Dead;
        // Starts at the parent, so followers on ancestors stop but one on this object would keep
        // running.
        for (var t = transform.parent; t != null; t = t.parent)
            foreach (var f in t.GetComponents<PathFollower>()) f.enabled = false;
        if (GetComponent<Rigidbody>() == null) gameObject.AddComponent<Rigidbody>();
        if (raycastfire.myscript != null && raycastfire.myscript.Is_Target && Level_Info._instance != null)
        {
            // Both values are written before CheckTargets so that it sees this kill.
            Level_Info._instance.LastKill = gameObject;
            Level_Info._instance.mi_TotalTargets--;
            Level_Info._instance.CheckTargets();
        }
        var m = GetComponent<MapMarker>();
        if (m != null)
        {
            m.isActive = false;
            m.enabled = false;
        }
    }
}
