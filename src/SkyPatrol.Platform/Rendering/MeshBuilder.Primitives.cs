/*
 * Adds boxes, planes, wedges, cylinders, spheres and capsules to the builder's vertex and index
 * lists, or returns one as a finished mesh. Flat shapes go through AddQuad and AddTriangle with a
 * normal per face. Round ones describe a profile that Lathe turns about the y axis, and the
 * cylinder closes its ends with Cap. Corner order is left loose here because AddTriangle turns a
 * triangle to match its vertex normals, so a wrong normal flips the face as well as its shading.
 * The static helpers run one of these methods on a fresh builder through One.
 */
using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

public sealed partial class MeshBuilder
{
    /// <summary>
    /// Corners are in units of half the box size. They must go round the edge of the face, since
    /// AddQuad splits it along A-C; a crosswise order would leave a gap and an overlap.
    /// </summary>
    private static readonly (Vector3 Normal, Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] BoxFaces =
    [
        (Vector3.UnitX, new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1)),
        (-Vector3.UnitX, new(-1, -1, -1), new(-1, 1, -1), new(-1, 1, 1), new(-1, -1, 1)),
        (Vector3.UnitY, new(-1, 1, -1), new(1, 1, -1), new(1, 1, 1), new(-1, 1, 1)),
        (-Vector3.UnitY, new(-1, -1, -1), new(1, -1, -1), new(1, -1, 1), new(-1, -1, 1)),
        (Vector3.UnitZ, new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)),
        (-Vector3.UnitZ, new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1)),
    ];

    /// <summary>A box of full size <paramref name="size"/> around <paramref name="center"/>, flat-shaded (24 vertices).</summary>
    public void AddBox(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        foreach (var (n, a, b, c, d) in BoxFaces)
        {
            AddQuad(center + (a * h), center + (b * h), center + (c * h), center + (d * h), n);
        }
    }

    /// <summary>A flat rectangle facing up (+y), <paramref name="size"/> along x and z.</summary>
    public void AddPlane(Vector3 center, Vector2 size)
    {
        // The Y of the 2D size runs along world z. Only one quad is added, so the underside has no
        // triangles.
        var hx = size.X * 0.5f;
        var hz = size.Y * 0.5f;
        AddQuad(center + new Vector3(-hx, 0, -hz), center + new Vector3(hx, 0, -hz), center + new Vector3(hx, 0, hz), center + new Vector3(-hx, 0, hz), Vector3.UnitY);
    }

    /// <summary>
    /// A ramp in the box <paramref name="size"/> around <paramref name="center"/>: the slope rises from the
    /// bottom of its front edge (-z) to the top of its back edge (+z).
    /// </summary>
    public void AddWedge(Vector3 center, Vector3 size)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        // Perpendicular to the rising edge (0, size.Y, size.Z), as the two products cancel. A size
        // of (2, 3, 4) gives (0, 4, -3) / 5 = (0, 0.8, -0.6), up and towards the front.
        var slope = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, 1), P(-1, 1, 1), slope);
        AddTriangle(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), Vector3.UnitX);
        AddTriangle(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), -Vector3.UnitX);
    }

    /// <summary>An upright cylinder (along y) with flat caps.</summary>
    public void AddCylinder(Vector3 center, float radius, float height, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var hh = height * 0.5f;
        // Both normals point straight out, so the wall shades round. The caps add their own rim
        // vertices, which keeps the edges sharp, and need the same segment count to meet the wall.
        Lathe(center, [(radius, -hh, new Vector2(1, 0)), (radius, hh, new Vector2(1, 0))], segments);
        Cap(center + new Vector3(0, hh, 0), radius, Vector3.UnitY, segments);
        Cap(center - new Vector3(0, hh, 0), radius, -Vector3.UnitY, segments);
    }

    /// <summary>A sphere, smooth-shaded.</summary>
    public void AddSphere(Vector3 center, float radius, int segments = 16, int rings = 12)
    {
        // One ring would leave just the two poles, which lie on the axis and enclose nothing.
        rings = Math.Max(2, rings);
        var profile = new List<(float, float, Vector2)>(rings + 1);
        for (var r = 0; r <= rings; r++)
        {
            // Runs from the top pole (0) to the bottom (pi), so sine is the distance from the axis
            // and cosine the height. 12 rings give 13 rows, 15 degrees apart.
            var theta = MathF.PI * r / rings;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add((radius * n.X, radius * n.Y, n));
        }

        Lathe(center, profile, Math.Max(3, segments));
    }

    /// <summary>An upright capsule (along y): <paramref name="height"/> is the full length including both half-spheres.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, int segments = 16, int ringsPerEnd = 6)
    {
        ringsPerEnd = Math.Max(1, ringsPerEnd);
        // Half the straight middle part: radius 0.5 and height 2 give 0.5. A height below twice
        // the radius gives 0, hence a full sphere taller than asked.
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new List<(float, float, Vector2)>();
        for (var r = 0; r <= ringsPerEnd; r++)
        {
            var theta = MathF.PI * 0.5f * r / ringsPerEnd;
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add((radius * n.X, half + (radius * n.Y), n));
        }

        // Starts at the equator again, repeating the last angle of the loop above but lowered to
        // -half. Lathe joins these two rows into the straight wall.
        for (var r = 0; r <= ringsPerEnd; r++)
        {
            var theta = (MathF.PI * 0.5f) + (MathF.PI * 0.5f * r / ringsPerEnd);
            var n = new Vector2(MathF.Sin(theta), MathF.Cos(theta));
            profile.Add((radius * n.X, -half + (radius * n.Y), n));
        }

        Lathe(center, profile, Math.Max(3, segments));
    }

    /// <summary>Turns a profile (distance from the y axis, height, normal in that plane) about the y axis.</summary>
    private void Lathe(Vector3 center, IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        // The first column is repeated at the full turn, so b + 1 and a + 1 stay within their row
        // at the seam. With 16 segments a row has 17 vertices, and row 1 starts at first + 17.
        var columns = segments + 1;
        var first = positions.Count;
        foreach (var (radius, y, n) in profile)
        {
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var (sin, cos) = MathF.SinCos(phi);
                AddVertex(center + new Vector3(radius * cos, y, radius * sin), new Vector3(n.X * cos, n.Y, n.X * sin));
            }
        }

        for (var k = 0; k < profile.Count - 1; k++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + (k * columns) + s;
                var b = a + columns;
                AddTriangle(a, b, b + 1);
                // Where row k sits on the axis, as at a sphere's top, a and a + 1 coincide and
                // AddTriangle drops this half.
                AddTriangle(a, b + 1, a + 1);
            }
        }
    }

    private void Cap(Vector3 center, float radius, Vector3 normal, int segments)
    {
        var c = AddVertex(center, normal);
        // Read after the centre is added, so it is the index of the first rim vertex.
        var first = positions.Count;
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2f * MathF.PI * s / segments;
            var (sin, cos) = MathF.SinCos(phi);
            AddVertex(center + new Vector3(radius * cos, 0f, radius * sin), normal);
        }

        for (var s = 0; s < segments; s++)
        {
            AddTriangle(c, first + s, first + s + 1);
        }
    }

    public static Mesh Box(Vector3 size, Color32 color, string name = "Box") => One(name, color, b => b.AddBox(Vector3.Zero, size));

    public static Mesh Plane(Vector2 size, Color32 color, string name = "Plane") => One(name, color, b => b.AddPlane(Vector3.Zero, size));

    public static Mesh Wedge(Vector3 size, Color32 color, string name = "Wedge") => One(name, color, b => b.AddWedge(Vector3.Zero, size));

    public static Mesh Cylinder(float radius, float height, Color32 color, int segments = 16, string name = "Cylinder") =>
        One(name, color, b => b.AddCylinder(Vector3.Zero, radius, height, segments));

    public static Mesh Sphere(float radius, Color32 color, int segments = 16, int rings = 12, string name = "Sphere") =>
        One(name, color, b => b.AddSphere(Vector3.Zero, radius, segments, rings));

    /// <summary>
    /// The rings per end cannot be chosen here and stay at AddCapsule's default of 6.
    /// </summary>
    public static Mesh Capsule(float radius, float height, Color32 color, int segments = 16, string name = "Capsule") =>
        One(name, color, b => b.AddCapsule(Vector3.Zero, radius, height, segments));

    /// <summary>
    /// The new builder has an identity transform, so the mesh is centred on its own origin. Build
    /// throws if the segment or ring counts push it past the vertex limit.
    /// </summary>
    private static Mesh One(string name, Color32 color, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder { Color = color };
        add(b);
        return b.Build(name);
    }
}
