using System.Numerics;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>The six planes of a view volume, for throwing away objects that cannot be seen.</summary>
internal readonly struct Frustum
{
    private readonly Plane p0;
    private readonly Plane p1;
    private readonly Plane p2;
    private readonly Plane p3;
    private readonly Plane p4;
    private readonly Plane p5;

    /// <summary>Planes of a view-projection matrix in System.Numerics' row-vector convention (clip = v · M).</summary>
    public Frustum(Matrix4x4 m)
    {
        p0 = Normalize(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41); // left
        p1 = Normalize(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41); // right
        p2 = Normalize(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42); // bottom
        p3 = Normalize(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42); // top
        p4 = Normalize(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43); // near (GL depth -1..1)
        p5 = Normalize(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43); // far
    }

    /// <summary>False only when the sphere lies wholly outside some plane.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Inside(p0, center, radius) && Inside(p1, center, radius) && Inside(p2, center, radius) &&
        Inside(p3, center, radius) && Inside(p4, center, radius) && Inside(p5, center, radius);

    /// <summary>False only when the box lies wholly outside some plane (it may still be outside near a corner).</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(p0, min, max) && Inside(p1, min, max) && Inside(p2, min, max) &&
        Inside(p3, min, max) && Inside(p4, min, max) && Inside(p5, min, max);

    // The box's corner farthest along the plane's normal decides: if even it is behind, all of the box is.
    private static bool Inside(Plane p, Vector3 min, Vector3 max)
    {
        var n = p.Normal;
        var corner = new Vector3(n.X >= 0f ? max.X : min.X, n.Y >= 0f ? max.Y : min.Y, n.Z >= 0f ? max.Z : min.Z);
        return Vector3.Dot(n, corner) + p.D >= 0f;
    }

    private static bool Inside(Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Normalize(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
}
