using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A contact between two bodies as seen from one side, passed to OnCollisionEnter and OnCollisionExit.
/// A fresh instance is made for each call, so it may be kept.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts;

    internal Collision(Collider other, Vector3 relativeVelocity, ContactPoint[] contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>The other side's object: the one carrying its rigid body, or the collider's own object when it has none.</summary>
    public GameObject GameObject => Rigidbody?.GameObject ?? Collider.GameObject;

    /// <summary>The other side's collider (of the first contact point).</summary>
    public Collider Collider { get; }

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// The other side's velocity relative to this side at the first contact point, in metres per
    /// second, measured just before the contact was resolved (body velocity plus angular velocity × offset).
    /// </summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>The contact points (at most four; none on exit).</summary>
    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];
}
