using System.Numerics;
using System.Runtime.CompilerServices;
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
    public readonly struct WorldBox
    {
        public WorldBox(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
        {
            Center = center;
            X = x;
            Y = y;
            Z = z;
            Half = half;
            Aligned = x == Vector3.UnitX && y == Vector3.UnitY && z == Vector3.UnitZ;
            Reach = new Vector3(
                (half.X * (MathF.Abs(x.X) + Epsilon)) + (half.Y * (MathF.Abs(y.X) + Epsilon)) + (half.Z * (MathF.Abs(z.X) + Epsilon)),
                (half.X * (MathF.Abs(x.Y) + Epsilon)) + (half.Y * (MathF.Abs(y.Y) + Epsilon)) + (half.Z * (MathF.Abs(z.Y) + Epsilon)),
                (half.X * (MathF.Abs(x.Z) + Epsilon)) + (half.Y * (MathF.Abs(y.Z) + Epsilon)) + (half.Z * (MathF.Abs(z.Z) + Epsilon)));
        }

        public Vector3 Center { get; }

        public Vector3 X { get; }

        public Vector3 Y { get; }

        public Vector3 Z { get; }

        public Vector3 Half { get; }

        /// <summary>The box's axes are the world's (a street's volume, a checkpoint).</summary>
        public bool Aligned { get; }

        /// <summary>How far the box reaches from its centre along each world axis, widened by the same hair as the axis tests.</summary>
        public Vector3 Reach { get; }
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
        var center = JitterConvert.ToNumerics(position) + Vector3.Transform(JitterConvert.ToNumerics(shape.Translation), q);
        shape.GetAxes(out var ax, out var ay, out var az);
        box = new WorldBox(
            center,
            Vector3.Transform(JitterConvert.ToNumerics(ax), q),
            Vector3.Transform(JitterConvert.ToNumerics(ay), q),
            Vector3.Transform(JitterConvert.ToNumerics(az), q),
            JitterConvert.ToNumerics(inner.Size) * 0.5f);
        return true;
    }

    public static bool Overlaps(in WorldBox a, in WorldBox b)
    {
        // Pairs clearly apart are settled by the boxes' bounding spheres before the axis tests.
        var offset = b.Center - a.Center;
        var radiusA = a.Half.Length();
        var radiusB = b.Half.Length();
        if (offset.LengthSquared() > (radiusA + radiusB) * (radiusA + radiusB))
        {
            return false;
        }

        // Against a box on the world's axes, the other box's reach along them settles nearly every pair
        // (the same numbers as the first three axis tests below, without working them out again).
        if (a.Aligned || b.Aligned)
        {
            var (volume, other) = a.Aligned ? (a, b) : (b, a);
            var gap = Vector3.Abs(offset);
            var half = volume.Half;
            var reach = other.Reach;
            if (gap.X > half.X + reach.X || gap.Y > half.Y + reach.Y || gap.Z > half.Z + reach.Z)
            {
                return false;
            }

            if (gap.X + reach.X <= half.X && gap.Y + reach.Y <= half.Y && gap.Z + reach.Z <= half.Z)
            {
                return true;
            }
        }

        // rIJ = a's axis I along b's axis J, and its size (widened a hair); t = the centre offset in a's frame.
        var (ax, ay, az) = (a.X, a.Y, a.Z);
        var (bx, by, bz) = (b.X, b.Y, b.Z);
        var r00 = Vector3.Dot(ax, bx);
        var r01 = Vector3.Dot(ax, by);
        var r02 = Vector3.Dot(ax, bz);
        var r10 = Vector3.Dot(ay, bx);
        var r11 = Vector3.Dot(ay, by);
        var r12 = Vector3.Dot(ay, bz);
        var r20 = Vector3.Dot(az, bx);
        var r21 = Vector3.Dot(az, by);
        var r22 = Vector3.Dot(az, bz);
        var a00 = MathF.Abs(r00) + Epsilon;
        var a01 = MathF.Abs(r01) + Epsilon;
        var a02 = MathF.Abs(r02) + Epsilon;
        var a10 = MathF.Abs(r10) + Epsilon;
        var a11 = MathF.Abs(r11) + Epsilon;
        var a12 = MathF.Abs(r12) + Epsilon;
        var a20 = MathF.Abs(r20) + Epsilon;
        var a21 = MathF.Abs(r21) + Epsilon;
        var a22 = MathF.Abs(r22) + Epsilon;
        var (t0, t1, t2) = (Vector3.Dot(offset, ax), Vector3.Dot(offset, ay), Vector3.Dot(offset, az));
        var (ha0, ha1, ha2) = (a.Half.X, a.Half.Y, a.Half.Z);
        var (hb0, hb1, hb2) = (b.Half.X, b.Half.Y, b.Half.Z);

        // a's axes: b's reach along each.
        var rb0 = (hb0 * a00) + (hb1 * a01) + (hb2 * a02);
        var rb1 = (hb0 * a10) + (hb1 * a11) + (hb2 * a12);
        var rb2 = (hb0 * a20) + (hb1 * a21) + (hb2 * a22);
        var (d0, d1, d2) = (MathF.Abs(t0), MathF.Abs(t1), MathF.Abs(t2));
        if (d0 > ha0 + rb0 || d1 > ha1 + rb1 || d2 > ha2 + rb2)
        {
            return false;
        }

        // b wholly inside a along all of a's axes (a car in a street's volume): they overlap.
        if (d0 + rb0 <= ha0 && d1 + rb1 <= ha1 && d2 + rb2 <= ha2)
        {
            return true;
        }

        // b's axes: a's reach along each, and the offset along them.
        var ra0 = (ha0 * a00) + (ha1 * a10) + (ha2 * a20);
        var ra1 = (ha0 * a01) + (ha1 * a11) + (ha2 * a21);
        var ra2 = (ha0 * a02) + (ha1 * a12) + (ha2 * a22);
        var e0 = MathF.Abs((t0 * r00) + (t1 * r10) + (t2 * r20));
        var e1 = MathF.Abs((t0 * r01) + (t1 * r11) + (t2 * r21));
        var e2 = MathF.Abs((t0 * r02) + (t1 * r12) + (t2 * r22));
        if (e0 > ra0 + hb0 || e1 > ra1 + hb1 || e2 > ra2 + hb2)
        {
            return false;
        }

        if (e0 + ra0 <= hb0 && e1 + ra1 <= hb1 && e2 + ra2 <= hb2)
        {
            return true;
        }

        // Cross products of a's axis i with b's axis j: apart if the offset along it is beyond both reaches.
        return !(Apart(ha1, ha2, a20, a10, hb1, hb2, a02, a01, t2, r10, t1, r20)
            || Apart(ha1, ha2, a21, a11, hb2, hb0, a00, a02, t2, r11, t1, r21)
            || Apart(ha1, ha2, a22, a12, hb0, hb1, a01, a00, t2, r12, t1, r22)
            || Apart(ha2, ha0, a00, a20, hb1, hb2, a12, a11, t0, r20, t2, r00)
            || Apart(ha2, ha0, a01, a21, hb2, hb0, a10, a12, t0, r21, t2, r01)
            || Apart(ha2, ha0, a02, a22, hb0, hb1, a11, a10, t0, r22, t2, r02)
            || Apart(ha0, ha1, a10, a00, hb1, hb2, a22, a21, t1, r00, t0, r10)
            || Apart(ha0, ha1, a11, a01, hb2, hb0, a20, a22, t1, r01, t0, r11)
            || Apart(ha0, ha1, a12, a02, hb0, hb1, a21, a20, t1, r02, t0, r12));
    }

    /// <summary>
    /// One cross axis (a's axis i with b's axis j, where i1, i2 and j1, j2 are the other two axes of each):
    /// a reaches ha[i1]·|r[i2, j]| + ha[i2]·|r[i1, j]| along it, b reaches hb[j1]·|r[i, j2]| + hb[j2]·|r[i, j1]|,
    /// and the centres lie t[i2]·r[i1, j] − t[i1]·r[i2, j] apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Apart(float hai1, float hai2, float absI2J, float absI1J, float hbj1, float hbj2, float absIJ2, float absIJ1,
        float ti2, float rI1J, float ti1, float rI2J)
    {
        var ra = (hai1 * absI2J) + (hai2 * absI1J);
        var rb = (hbj1 * absIJ2) + (hbj2 * absIJ1);
        var dist = (ti2 * rI1J) - (ti1 * rI2J);
        return MathF.Abs(dist) > ra + rb;
    }
}
