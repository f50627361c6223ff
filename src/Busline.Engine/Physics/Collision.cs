using System.Numerics;

namespace Busline.Engine.Physics;

/// <summary>A contact between two colliders: a world point, the normal pointing toward the receiver, and the separation (negative = overlap).</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

/// <summary>What <see cref="Component.OnCollisionEnter"/> receives: the other collider and the contacts.</summary>
public sealed class Collision
{
    public Collision(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.contacts = contacts;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public ContactPoint[] contacts { get; }
    public int contactCount => contacts.Length;
    /// <summary>Velocity of the other body relative to the receiver's at the moment of impact.</summary>
    public Vector3 relativeVelocity { get; }
    public ContactPoint GetContact(int index) => contacts[index];
}
