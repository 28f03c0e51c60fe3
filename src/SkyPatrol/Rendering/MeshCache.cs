using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Mesh = SkyPatrol.Platform.Rendering.Mesh;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The game's meshes uploaded to the GPU, one upload per mesh (again when its version changes), with the
/// triangle winding reversed for the mirrored view. Meshes not drawn for a while are released.
/// Main thread only.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeRelease = 900;

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];
    private long frame;

    public int Count => entries.Count;

    /// <summary>Uploads made so far (tests and the frame statistics read it).</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded mesh, or null for a mesh with no triangles.</summary>
    public RlMesh? Get(Mesh mesh)
    {
        if (entries.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == mesh.Version)
            {
                return entry.Gpu;
            }

            Release(entry);
            entries.Remove(mesh);
        }

        entry = new Entry { Gpu = Upload(mesh), Version = mesh.Version, LastUsed = frame };
        entries.Add(mesh, entry);
        return entry.Gpu;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                stale.Add(mesh);
            }
        }

        foreach (var mesh in stale)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }

        stale.Clear();
    }

    private RlMesh? Upload(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }

        var gpu = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        var positions = gpu.VerticesAs<Vector3>();
        var normals = gpu.NormalsAs<Vector3>();
        var colors = gpu.ColorsAs<Color>();
        var indices = gpu.IndicesAs<ushort>();
        mesh.Positions.CopyTo(positions);
        mesh.Normals.CopyTo(normals);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var c = mesh.Colors[i];
            colors[i] = new Color(c.R, c.G, c.B, c.A);
        }

        // The mirror in the model matrix turns front faces into back faces: swap two corners of each triangle.
        var source = mesh.Indices;
        for (var t = 0; t < source.Length; t += 3)
        {
            indices[t] = source[t];
            indices[t + 1] = source[t + 2];
            indices[t + 2] = source[t + 1];
        }

        Raylib.UploadMesh(ref gpu, false);
        Uploads++;
        return gpu;
    }

    private static void Release(Entry entry)
    {
        if (entry.Gpu is { } gpu)
        {
            Raylib.UnloadMesh(gpu);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Release(entry);
        }

        entries.Clear();
    }

    private sealed class Entry
    {
        public RlMesh? Gpu;
        public int Version;
        public long LastUsed;
    }
}
