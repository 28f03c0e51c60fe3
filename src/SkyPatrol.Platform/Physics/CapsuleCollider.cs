/*
 * Turns a capsule's settings into an engine shape built along y, which AxisRotation then lays
 * along the chosen axis; a changed setting goes through Set, so an attached collider is rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A capsule collider: <see cref="Height"/> is the full length including both rounded ends,
/// along the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => Set(ref height, value);
    }

    public int Direction
    {
        get => direction;
        set => Set(ref direction, Math.Clamp(value, 0, 2));
    }

    /// <summary>
    /// A quarter turn about z carries y onto the x axis, and one about x carries it onto z.
    /// </summary>
    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var (along, across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = MathF.Max(radius * across, 1e-3f);
        // The engine wants only the straight part, so both caps come off: height 2, radius 0.5,
        // scale (1, 2, 3) along y give r 1.5 and length 4 - 3 = 1. At zero the capsule is a
        // sphere.
        var length = MathF.Max((height * along) - (2f * r), 0f);
        return new CapsuleShape(r, length);
    }
}
