using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// Builds meshes in code: primitives, raw triangles and whole meshes, each placed by the current
/// <see cref="Transform"/> and coloured with the current <see cref="Color"/>. Triangles are turned so their
/// front faces the way their normals point (the winding rule of <see cref="Mesh"/>), so callers may list
/// corners in either order. <see cref="Build"/> makes one mesh; <see cref="BuildSplit"/> makes as many as the
/// 65,535-vertex limit needs.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color32> colors = [];
    private readonly List<int> indices = [];
    private Matrix4x4 transform = Matrix4x4.Identity;
    private Matrix4x4 normalMatrix = Matrix4x4.Identity;

    /// <summary>Vertex colour of what is added next.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Placement (row-vector matrix) of what is added next.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set
        {
            transform = value;
            normalMatrix = Matrix4x4.Invert(value, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        }
    }

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }

    /// <summary>Adds a vertex (position and normal before <see cref="Transform"/>) in the current colour; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal) => AddVertex(position, normal, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Color32 color)
    {
        positions.Add(Vector3.Transform(position, transform));
        var n = Vector3.TransformNormal(normal, normalMatrix);
        normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>
    /// Adds a triangle of existing vertices, turned so its front faces the side its vertex normals point to.
    /// A triangle with no area is left out.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = positions[a];
        var cross = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        var facing = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(cross, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat four-cornered face; the corners go round the face in either direction.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var ia = AddVertex(a, normal);
        var ib = AddVertex(b, normal);
        var ic = AddVertex(c, normal);
        var id = AddVertex(d, normal);
        AddTriangle(ia, ib, ic);
        AddTriangle(ia, ic, id);
    }

    /// <summary>A flat triangle facing <paramref name="normal"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal) =>
        AddTriangle(AddVertex(a, normal), AddVertex(b, normal), AddVertex(c, normal));

    /// <summary>Copies a whole mesh, placed by <paramref name="meshTransform"/> and then <see cref="Transform"/>, its colours tinted.</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 meshTransform, Color32 tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var saved = transform;
        Transform = meshTransform * saved;
        var baseIndex = positions.Count;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Colors[i] * tint);
        }

        // A mirroring placement turns every triangle over; swap two corners to keep the fronts outside.
        var mirrored = transform.GetDeterminant() < 0f;
        var src = mesh.Indices;
        for (var t = 0; t < src.Length; t += 3)
        {
            indices.Add(baseIndex + src[t]);
            indices.Add(baseIndex + (mirrored ? src[t + 2] : src[t + 1]));
            indices.Add(baseIndex + (mirrored ? src[t + 1] : src[t + 2]));
        }

        Transform = saved;
    }

    public void AddMesh(Mesh mesh) => AddMesh(mesh, Matrix4x4.Identity, Color32.White);

    /// <summary>One mesh of everything added; throws when it holds more than <see cref="Mesh.MaxVertices"/> vertices.</summary>
    public Mesh Build(string name)
    {
        if (positions.Count > Mesh.MaxVertices)
        {
            throw new InvalidOperationException($"Mesh {name}: {positions.Count} vertices, more than {Mesh.MaxVertices}; use BuildSplit.");
        }

        var idx = new ushort[indices.Count];
        for (var i = 0; i < idx.Length; i++)
        {
            idx[i] = (ushort)indices[i];
        }

        return new Mesh(name, [.. positions], [.. normals], [.. colors], idx);
    }

    /// <summary>
    /// Everything added, as few meshes as the vertex limit allows: triangles are handed out in order, and a
    /// new mesh begins when the next triangle's vertices would not fit.
    /// </summary>
    public List<Mesh> BuildSplit(string name)
    {
        if (positions.Count <= Mesh.MaxVertices)
        {
            return [Build(name)];
        }

        var result = new List<Mesh>();
        var remap = new Dictionary<int, int>();
        var chunk = new MeshBuilder();
        for (var t = 0; t < indices.Count; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                if (!remap.ContainsKey(indices[t + k]))
                {
                    fresh++;
                }
            }

            if (chunk.VertexCount + fresh > Mesh.MaxVertices)
            {
                result.Add(chunk.Build($"{name} {result.Count}"));
                chunk.Clear();
                remap.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var old = indices[t + k];
                if (!remap.TryGetValue(old, out var now))
                {
                    now = chunk.positions.Count;
                    chunk.positions.Add(positions[old]);
                    chunk.normals.Add(normals[old]);
                    chunk.colors.Add(colors[old]);
                    remap[old] = now;
                }

                chunk.indices.Add(now);
            }
        }

        if (chunk.indices.Count > 0)
        {
            result.Add(chunk.Build($"{name} {result.Count}"));
        }

        return result;
    }

    /// <summary>
    /// Merges placed meshes into as few meshes as the vertex limit allows (static scenery). Each part stays
    /// whole inside one mesh; parts keep their order.
    /// </summary>
    public static List<Mesh> Merge(IEnumerable<MeshPart> parts, string name)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var result = new List<Mesh>();
        var builder = new MeshBuilder();
        foreach (var part in parts)
        {
            if (builder.VertexCount > 0 && builder.VertexCount + part.Mesh.VertexCount > Mesh.MaxVertices)
            {
                result.Add(builder.Build($"{name} {result.Count}"));
                builder.Clear();
            }

            builder.AddMesh(part.Mesh, part.Transform, part.Tint);
        }

        if (builder.VertexCount > 0)
        {
            result.Add(builder.Build($"{name} {result.Count}"));
        }

        return result;
    }
}
