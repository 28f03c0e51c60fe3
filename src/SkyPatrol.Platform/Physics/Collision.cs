using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>One contact point: where, the normal, and the collider of each side (this side first).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);

/// <summary>A contact as seen from one side: the other object, the relative velocity, and the contact points.</summary>
public sealed class Collision
{
    public required GameObject GameObject { get; init; }

    public required Collider Collider { get; init; }

    public Vector3 RelativeVelocity { get; init; }

    public IReadOnlyList<ContactPoint> Contacts { get; init; } = [];

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
