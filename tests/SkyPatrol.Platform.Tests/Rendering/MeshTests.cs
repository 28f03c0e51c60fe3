/*
 * Checks the geometry that MeshBuilder makes and the limits that Mesh enforces. The winding tests
 * take the cross product of two triangle edges and compare its direction with one known to point
 * outwards. The other tests push vertex counts past what one mesh may hold, and check that merging
 * and splitting lose no triangles while building a single mesh is refused.
 */
using System.Numerics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The point must lie strictly inside its shape: on a face, the dot product for that face would
    /// be zero and the test would fail.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Primitives => new()
    {
        // name, mesh, a point inside it
        { "box", MeshBuilder.Box(new Vector3(2f, 1f, 4f), Color32.White), Vector3.Zero },
        { "cylinder", MeshBuilder.Cylinder(0.5f, 2f, Color32.White), Vector3.Zero },
        { "sphere", MeshBuilder.Sphere(1f, Color32.White), Vector3.Zero },
        { "capsule", MeshBuilder.Capsule(0.5f, 3f, Color32.White), Vector3.Zero },
        { "wedge", MeshBuilder.Wedge(new Vector3(2f, 1f, 4f), Color32.White), new Vector3(0f, -0.25f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitiveTrianglesFaceOutwardsAlongTheirNormals(string name, Mesh mesh, Vector3 inside)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // The edges' cross product must point away from the inside point, which fixes the
            // corner order as well as the position. This works as a test of facing because the
            // shapes are convex.
            Assert.True(Vector3.Dot(cross, centroid - inside) > 0f, $"{name}: triangle {t / 3} faces inwards");
            // Only the first corner's normal is compared. The strict comparison also rejects a
            // triangle of no area, whose cross product is zero.
            Assert.True(Vector3.Dot(cross, mesh.Normals[mesh.Indices[t]]) > 0f, $"{name}: triangle {t / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void PlaneFacesUpAndBoxBoundsMatchItsSize()
    {
        var plane = MeshBuilder.Plane(new Vector2(4f, 2f), Color32.Grey);
        var i = plane.Indices;
        var cross = Vector3.Cross(plane.Positions[i[1]] - plane.Positions[i[0]], plane.Positions[i[2]] - plane.Positions[i[0]]);
        Assert.True(cross.Y > 0f);

        var box = MeshBuilder.Box(new Vector3(2f, 1f, 4f), Color32.White);
        Assert.Equal(new Bounds(new Vector3(-1f, -0.5f, -2f), new Vector3(1f, 0.5f, 2f)), box.Bounds);
        // Four vertices for each of six faces: corners are not shared between faces, so each face
        // can keep its own flat normal.
        Assert.Equal(24, box.VertexCount);
    }

    [Fact]
    public void MirroredPlacementKeepsFrontsOutside()
    {
        var box = MeshBuilder.Box(Vector3.One, Color32.White);
        var b = new MeshBuilder();
        // A scale of -1 on one axis reverses the winding of every triangle, so the builder has to
        // swap corners back. The scale applies before the translation, which leaves the box
        // centred at x = 5, the point used for the check below.
        b.AddMesh(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5f, 0f, 0f), Color32.White);
        var mirrored = b.Build("mirrored");

        for (var t = 0; t < mirrored.Indices.Length; t += 3)
        {
            var a = mirrored.Positions[mirrored.Indices[t]];
            var cross = Vector3.Cross(mirrored.Positions[mirrored.Indices[t + 1]] - a, mirrored.Positions[mirrored.Indices[t + 2]] - a);
            var centroid = (a + mirrored.Positions[mirrored.Indices[t + 1]] + mirrored.Positions[mirrored.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(cross, centroid - new Vector3(5f, 0f, 0f)) > 0f);
        }
    }

    [Fact]
    public void MergeStartsANewMeshBeforeTheVertexLimit()
    {
        var box = MeshBuilder.Box(Vector3.One, Color32.White);
        const int count = 2731; // 2731 × 24 = 65,544 vertices, just over one mesh's limit
        var parts = Enumerable.Range(0, count).Select(i => new MeshPart(box, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), Color32.Red));

        var meshes = MeshBuilder.Merge(parts, "chunk");

        Assert.Equal(2, meshes.Count);
        // 2,730 boxes make 65,520 vertices; the next 24 would pass the limit, so the last box goes
        // whole into a second mesh.
        Assert.Equal(65_520, meshes[0].VertexCount);
        Assert.Equal(24, meshes[1].VertexCount);
        Assert.Equal(count * box.TriangleCount, meshes.Sum(m => m.TriangleCount));
        // That second mesh holds only the last box, at x = 2 × 2,730 = 5,460.
        Assert.Equal(new Vector3(2f * (count - 1), 0f, 0f), meshes[1].Bounds.Center);
        Assert.All(meshes[0].Colors, c => Assert.Equal(Color32.Red, c));
    }

    [Fact]
    public void BuildSplitKeepsEveryTriangleAndStaysUnderTheLimit()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 200; i++)
        {
            b.AddSphere(new Vector3(i * 3f, 0f, 0f), 1f, segments: 24, rings: 16); // 425 vertices each
        }

        Assert.True(b.VertexCount > Mesh.MaxVertices);
        // 200 × 425 is 85,000 vertices, too many for one mesh. The failed Build must leave the
        // builder's contents intact, because BuildSplit uses the same builder next.
        Assert.Throws<InvalidOperationException>(() => b.Build("too big"));

        var meshes = b.BuildSplit("spheres");
        Assert.Equal(2, meshes.Count);
        Assert.All(meshes, m => Assert.True(m.VertexCount <= Mesh.MaxVertices));
        Assert.Equal(b.TriangleCount, meshes.Sum(m => m.TriangleCount));
    }

    [Fact]
    public void MeshRefusesTooManyVerticesAndBadIndices()
    {
        var n = Mesh.MaxVertices + 1;
        // The arrays match in length and there are no indices, so only the vertex count can cause
        // the refusal.
        Assert.Throws<ArgumentException>(() => new Mesh("big", new Vector3[n], new Vector3[n], new Color32[n], []));
        // With three vertices the highest valid index is 2.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Color32[3], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("odd", new Vector3[3], new Vector3[3], new Color32[3], [0, 1]));
    }
}
