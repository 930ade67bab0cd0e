using System.Numerics;

namespace Saurian.Engine;

/// <summary>Placeholder: the physics layer fills this in (colliders, ray casts, triggers, bodies).</summary>
public sealed partial class PhysicsWorld
{
    readonly Runtime rt;
    internal PhysicsWorld(Runtime rt) => this.rt = rt;
    internal void Step(float dt) { }
}

public abstract class Collider : Component
{
    public bool isTrigger;
}

public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
