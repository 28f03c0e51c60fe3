using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// Whether two boxes in world space overlap (touching counts), by the separating-axis test over the
/// 15 candidate axes: a few dozen multiplications against the general convex search's iterations.
/// Trigger volumes use it, as nearly all of them are boxes.
/// </summary>
internal static class BoxOverlap
{
    /// <summary>Tolerance added to the cross-axis terms, so near-parallel edges do not report a false gap.</summary>
    private const float Epsilon = 1e-6f;

    /// <summary>A box collider's shape, placed by its body: centre, the three unit axes and the half extents.</summary>
    public readonly struct WorldBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
    {
        public Vector3 Center { get; } = center;

        public Vector3 X { get; } = x;

        public Vector3 Y { get; } = y;

        public Vector3 Z { get; } = z;

        public Vector3 Half { get; } = half;

        public Vector3 Axis(int i) => i switch
        {
            0 => X,
            1 => Y,
            _ => Z,
        };
    }

    /// <summary>The world box of a shape that wraps a box, or false for any other shape.</summary>
    public static bool TryPlace(ColliderShape shape, in JQuaternion orientation, in JVector position, out WorldBox box)
    {
        if (shape.OriginalShape is not BoxShape inner)
        {
            box = default;
            return false;
        }

        var q = JitterConvert.ToNumerics(orientation);
        var m = shape.Transformation;
        var center = JitterConvert.ToNumerics(position) + Vector3.Transform(JitterConvert.ToNumerics(shape.Translation), q);
        box = new WorldBox(
            center,
            Vector3.Transform(JitterConvert.ToNumerics(JVector.Transform(JVector.UnitX, m)), q),
            Vector3.Transform(JitterConvert.ToNumerics(JVector.Transform(JVector.UnitY, m)), q),
            Vector3.Transform(JitterConvert.ToNumerics(JVector.Transform(JVector.UnitZ, m)), q),
            JitterConvert.ToNumerics(inner.Size) * 0.5f);
        return true;
    }

    public static bool Overlaps(in WorldBox a, in WorldBox b)
    {
        // Most pairs a trigger sees are a car well inside a street-sized volume, or clearly apart:
        // the boxes' bounding spheres settle those without the axis tests.
        var offset = b.Center - a.Center;
        var radiusA = a.Half.Length();
        var radiusB = b.Half.Length();
        if (offset.LengthSquared() > (radiusA + radiusB) * (radiusA + radiusB))
        {
            return false;
        }

        if (SphereInside(a, offset, radiusB) || SphereInside(b, -offset, radiusA))
        {
            return true;
        }

        // r[i, j] = a's axis i along b's axis j; t = the centre offset in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, b.Axis(j));
                r[(i * 3) + j] = v;
                abs[(i * 3) + j] = MathF.Abs(v) + Epsilon;
            }
        }

        var t = new Vector3(Vector3.Dot(offset, a.X), Vector3.Dot(offset, a.Y), Vector3.Dot(offset, a.Z));
        var ha = a.Half;
        var hb = b.Half;

        // a's axes.
        for (var i = 0; i < 3; i++)
        {
            var rb = (hb.X * abs[i * 3]) + (hb.Y * abs[(i * 3) + 1]) + (hb.Z * abs[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ha[i] + rb)
            {
                return false;
            }
        }

        // b's axes.
        for (var j = 0; j < 3; j++)
        {
            var ra = (ha.X * abs[j]) + (ha.Y * abs[3 + j]) + (ha.Z * abs[6 + j]);
            var tj = (t.X * r[j]) + (t.Y * r[3 + j]) + (t.Z * r[6 + j]);
            if (MathF.Abs(tj) > ra + hb[j])
            {
                return false;
            }
        }

        // Cross products of an axis of a with an axis of b.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ha[i1] * abs[(i2 * 3) + j]) + (ha[i2] * abs[(i1 * 3) + j]);
                var rb = (hb[j1] * abs[(i * 3) + j2]) + (hb[j2] * abs[(i * 3) + j1]);
                var dist = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(dist) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether a sphere at <paramref name="offset"/> from the box's centre lies wholly inside the box.</summary>
    private static bool SphereInside(in WorldBox box, Vector3 offset, float radius) =>
        MathF.Abs(Vector3.Dot(offset, box.X)) + radius <= box.Half.X &&
        MathF.Abs(Vector3.Dot(offset, box.Y)) + radius <= box.Half.Y &&
        MathF.Abs(Vector3.Dot(offset, box.Z)) + radius <= box.Half.Z;
}
