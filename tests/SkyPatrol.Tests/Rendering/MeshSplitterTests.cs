using System.Numerics;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class MeshSplitterTests
{
    // Columns: whether neighbouring squares share their corner vertices, the most vertices a part may hold.
    [Theory]
    [InlineData(false, 64)]
    [InlineData(false, 4)]
    [InlineData(true, 64)]
    [InlineData(true, 9)]
    public void PartsHoldEveryTriangleOnceAsItWasAndStayWithinTheirVertexLimit(bool shared, int maxVertices)
    {
        var mesh = Ground(16, shared);

        var parts = MeshSplitter.Split(mesh, maxVertices);

        Assert.True(parts.Count > 1, "a mesh over the limit is cut");
        Assert.All(parts, p => Assert.InRange(p.VertexCount, 3, maxVertices));
        Assert.All(parts, p => Assert.Equal(Bounds.FromPoints(p.Positions), p.Bounds));

        // Corners, normals and colours in winding order: the same triangles, none lost, none twice.
        var before = Triangles(mesh).Order().ToList();
        var after = parts.SelectMany(Triangles).Order().ToList();
        Assert.Equal(before, after);
    }

    [Fact]
    public void PartsCoverCompactPiecesOfTheGroundNotStripsAcrossIt()
    {
        var mesh = Ground(16, shared: false);

        var parts = MeshSplitter.Split(mesh, 64);

        // 1024 vertices in parts of at most 64: sixteen parts of 4 × 4 squares (a strip of 16 would hold as many).
        Assert.Equal(16, parts.Count);
        Assert.All(parts, p => Assert.Equal(new Vector3(4f, 0f, 4f), p.Bounds.Size));
    }

    [Fact]
    public void AMeshWithinTheLimitGoesUpAsItIs()
    {
        var mesh = Ground(4, shared: false);

        Assert.Same(mesh, Assert.Single(MeshSplitter.Split(mesh, mesh.VertexCount)));
    }

    /// <summary>A ground of n × n one-metre squares, each with its own colour; the corners shared between squares or not.</summary>
    private static Mesh Ground(int n, bool shared)
    {
        var b = new MeshBuilder();
        var corners = new Dictionary<(int, int), int>();
        for (var x = 0; x < n; x++)
        {
            for (var z = 0; z < n; z++)
            {
                b.Color = new Color32((byte)(x * 13), (byte)(z * 17), (byte)((x + z) * 5), 255);
                var c00 = Corner(x, z);
                var c10 = Corner(x + 1, z);
                var c11 = Corner(x + 1, z + 1);
                var c01 = Corner(x, z + 1);
                b.AddTriangle(c00, c01, c11);
                b.AddTriangle(c00, c11, c10);
            }
        }

        return b.Build("Ground");

        int Corner(int x, int z)
        {
            if (shared && corners.TryGetValue((x, z), out var i))
            {
                return i;
            }

            i = b.AddVertex(new Vector3(x, 0f, z), Vector3.UnitY);
            corners[(x, z)] = i;
            return i;
        }
    }

    private static IEnumerable<string> Triangles(Mesh m)
    {
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Indices[t];
            var b = m.Indices[t + 1];
            var c = m.Indices[t + 2];

            // Shared corners carry the colour of the square that made them: the first triangle's corner decides.
            yield return $"{m.Positions[a]} {m.Positions[b]} {m.Positions[c]} {m.Normals[a]} {m.Colors[a]}";
        }
    }
}
