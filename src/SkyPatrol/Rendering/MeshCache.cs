using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Bounds = SkyPatrol.Platform.Rendering.Bounds;
using Mesh = SkyPatrol.Platform.Rendering.Mesh;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The game's meshes uploaded to the GPU, one upload per mesh (again when its version changes), with the
/// triangle winding reversed for the mirrored view. A big mesh goes up as compact parts (see
/// <see cref="MeshSplitter"/>) that the renderer culls one by one. Meshes not drawn for a while are released.
/// Main thread only.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>Most vertices in one uploaded part: small enough to cull a chunk's scenery block by block, big enough to keep draw calls few.</summary>
    public const int DefaultPartVertices = 4000;

    private const int UnusedFramesBeforeRelease = 900;

    private readonly int partVertices;
    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = [];
    private long frame;

    /// <param name="partVertices">Most vertices in one uploaded part; <see cref="Mesh.MaxVertices"/> uploads every mesh whole.</param>
    public MeshCache(int partVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(partVertices, 3);
        this.partVertices = partVertices;
    }

    public MeshCache()
        : this(DefaultPartVertices)
    {
    }

    public int Count => entries.Count;

    /// <summary>Uploads made so far (tests and the frame statistics read it).</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded mesh, or null for a mesh with no triangles.</summary>
    public GpuMesh? Get(Mesh mesh)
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

    /// <summary>
    /// Releases every mesh not asked for in the current frame: after a scene was drawn for the first time,
    /// the meshes of the scene before it go at once instead of lingering for seconds.
    /// </summary>
    public int ReleaseUnusedThisFrame()
    {
        foreach (var (mesh, entry) in entries)
        {
            if (entry.LastUsed != frame)
            {
                stale.Add(mesh);
            }
        }

        var released = stale.Count;
        foreach (var mesh in stale)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }

        stale.Clear();
        return released;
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

    private GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0)
        {
            return null;
        }

        var parts = MeshSplitter.Split(mesh, partVertices);
        var gpu = new GpuMesh(new RlMesh[parts.Count], new Bounds[parts.Count]);
        for (var i = 0; i < parts.Count; i++)
        {
            gpu.Parts[i] = UploadPart(parts[i]);
            gpu.Bounds[i] = parts[i].Bounds;
        }

        Uploads++;
        return gpu;
    }

    /// <summary>A box laid out as every scene mesh goes up (positions, normals, colours), for readying the driver; the caller unloads it.</summary>
    public static RlMesh WarmUpBox() => UploadPart(Platform.Rendering.MeshBuilder.Box(Vector3.One, new Platform.Rendering.Color32(200, 200, 200), "warm-up"));

    private static RlMesh UploadPart(Mesh mesh)
    {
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
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // The scene shader lights a turned mesh with its normals as they come: they go up unit length.
            var n = mesh.Normals[i];
            var length = n.Length();
            normals[i] = length > 1e-6f ? n / length : n;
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
        return gpu;
    }

    private static void Release(Entry entry)
    {
        if (entry.Gpu is { } gpu)
        {
            foreach (var part in gpu.Parts)
            {
                Raylib.UnloadMesh(part);
            }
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
        public GpuMesh? Gpu;
        public int Version;
        public long LastUsed;
    }
}

/// <summary>A mesh on the GPU: its parts, each with its box in the mesh's own space.</summary>
internal sealed record GpuMesh(RlMesh[] Parts, Bounds[] Bounds);
