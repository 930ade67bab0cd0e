using System.Numerics;

namespace Saurian.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0, FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8, FreezePosition = 14,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64, FreezeRotation = 112, FreezeAll = 126
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A simple body: gravity, forces and torques, drag, and resting contact against static colliders and the
/// terrain. Its colliders (on this object and its children) act together; their combined box is what
/// touches the ground. Kinematic bodies are moved by code only.
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    /// <summary>Rad/s cap on the spin, as the usual engine does.</summary>
    public float maxAngularVelocity = 7f;
    /// <summary>Off: the body still falls but passes through everything.</summary>
    public bool detectCollisions = true;

    public bool freezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    // forces gathered until the next fixed step
    internal Vector3 _accel, _deltaV, _angAccel, _deltaW;
    internal PhysicsWorld? _world;
    internal int _index = -1;
    internal bool _sleeping;
    internal int _calmSteps, _sleepVersion, _sleepEpoch;
    internal Vector3? _movePosition;
    internal Quaternion? _moveRotation;
    internal readonly List<Collider> _colliders = new(4);
    internal int _collidersEpoch = -1;
    internal List<Collider> _contacts = new(4), _contactsNext = new(4);

    public Vector3 position { get => transform.position; set { transform.position = value; WakeUp(); } }
    public Quaternion rotation { get => transform.rotation; set { transform.rotation = value; WakeUp(); } }

    /// <summary>Centre of the body's colliders (its position when it has none).</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            if (_world == null || !TryCompoundBounds(out var mn, out var mx)) return transform.position;
            return (mn + mx) * 0.5f;
        }
    }

    /// <summary>Diagonal inertia of a solid box the size of the colliders (world axes).</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            var e = new Vector3(0.5f);
            if (_world != null && TryCompoundBounds(out var mn, out var mx)) e = Vector3.Max((mx - mn) * 0.5f, new Vector3(0.05f));
            float m = MathF.Max(mass, 1e-4f) / 3f;
            return new Vector3(m * (e.Y * e.Y + e.Z * e.Z), m * (e.X * e.X + e.Z * e.Z), m * (e.X * e.X + e.Y * e.Y));
        }
    }

    float InvMass => mass > 1e-6f && float.IsFinite(mass) ? 1f / mass : 1f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X + force.Y + force.Z)) return;
        switch (mode)
        {
            case ForceMode.Force: _accel += force * InvMass; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _deltaV += force * InvMass; break;
            case ForceMode.VelocityChange: _deltaV += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(torque.X + torque.Y + torque.Z)) return;
        var inv = Vector3.One / Vector3.Max(inertiaTensor, new Vector3(1e-5f));
        switch (mode)
        {
            case ForceMode.Force: _angAccel += torque * inv; break;
            case ForceMode.Acceleration: _angAccel += torque; break;
            case ForceMode.Impulse: _deltaW += torque * inv; break;
            case ForceMode.VelocityChange: _deltaW += torque; break;
        }
        WakeUp();
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    /// <summary>A push at a point: moves the body and spins it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Moves the body to a place at the next fixed step (the way to drive kinematic bodies).</summary>
    public void MovePosition(Vector3 position) { _movePosition = position; WakeUp(); }
    public void MoveRotation(Quaternion rot) { _moveRotation = rot; WakeUp(); }

    public void Sleep() { _sleeping = true; velocity = angularVelocity = Vector3.Zero; _calmSteps = 0; if (_gameObject != null) _sleepVersion = transform.version; _sleepEpoch = _world?._staticEpoch ?? 0; }
    public void WakeUp() { _sleeping = false; _calmSteps = 0; }
    public bool IsSleeping() => _sleeping;

    internal bool TryCompoundBounds(out Vector3 min, out Vector3 max)
    {
        var list = _world!.CollidersOf(this);
        min = new Vector3(float.PositiveInfinity); max = new Vector3(float.NegativeInfinity);
        bool any = false;
        // solid colliders define the body; a body made only of triggers uses those
        for (int pass = 0; pass < 2 && !any; pass++)
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (pass == 0 && c.isTrigger) continue;
                c.EnsureShape();
                min = Vector3.Min(min, c._min);
                max = Vector3.Max(max, c._max);
                any = true;
            }
        return any;
    }

    // --- registration ---------------------------------------------------------------------

    void UpdateRegistration()
    {
        var go = _gameObject;
        bool want = go != null && !_destroyed && go.activeInHierarchy && go._runtime != null && !go._destroyed;
        if (want && _world == null) go!._runtime!.physics.Register(this);
        else if (!want && _world != null) _world.Unregister(this);
    }

    internal override void OnAttached() => _gameObject._runtime?.physics.BodiesChanged();
    internal override void OnHierarchyActiveChanged(bool active) => UpdateRegistration();
    internal override void OnRemoved()
    {
        _world?.Unregister(this);
        _gameObject._runtime?.physics.BodiesChanged();
    }
}
