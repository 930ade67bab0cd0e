namespace Saurian.Game;

/// <summary>Removes its object a fixed time after it starts (blood, decals, cases).</summary>
public class SelfDestroy : Behaviour
{
    public float m_time = 1f;
    public override void Start() => Destroy(gameObject, m_time);
}
