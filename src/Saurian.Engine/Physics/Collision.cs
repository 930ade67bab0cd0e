/*
 * Holds the data describing a touch between colliders. A Collision reads its object, transform and
 * body through its collider field, so that field must be set before they are used; contacts starts
 * empty rather than null.
 */
using System.Numerics;

namespace Saurian.Engine;

public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public Collider thisCollider;
    public Collider otherCollider;
    public float separation;
}

/// <summary>What a body touched: handed to OnCollisionEnter on both sides.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity;
    public ContactPoint[] contacts = Array.Empty<ContactPoint>();
    public int contactCount => contacts.Length;
    public ContactPoint GetContact(int index) => contacts[index];
}
