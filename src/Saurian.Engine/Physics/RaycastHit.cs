/*
 * Carries one hit; transform and rigidbody are looked up through collider on each read.
 */
using System.Numerics;

namespace Saurian.Engine;

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    /// <summary>
    /// Null on a default hit, despite the non-nullable type.
    /// </summary>
    public Transform transform => collider?.transform!;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
}
