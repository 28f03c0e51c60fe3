using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The work in progress of one chunk: its object, the builders of its merged scenery (lit and glowing)
/// and its random source. Solids added here get a collider object under the chunk with their tag.
/// </summary>
internal sealed class ChunkBuild(GameInstance game, GameObject chunk, Random random)
{
    public GameInstance Game { get; } = game;

    public GameObject Chunk { get; } = chunk;

    public Random Random { get; } = random;

    /// <summary>Lit opaque scenery, in the chunk's local space.</summary>
    public MeshBuilder Solid { get; } = new();

    /// <summary>Lamp heads and signs that glow.</summary>
    public MeshBuilder Glow { get; } = new();

    /// <summary>An object under the chunk at a local position, tagged.</summary>
    public GameObject Child(string name, Vector3 localPosition, string tag = "Untagged", Transform? parent = null)
    {
        var o = Game.CreateObject(name, parent ?? Chunk.Transform);
        o.Tag = tag;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A box collider object (static scenery) of full size <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public BoxCollider Collider(string name, Vector3 center, Vector3 size, string tag, Quaternion? rotation = null)
    {
        var o = Child(name, center, tag);
        if (rotation is { } r)
        {
            o.Transform.LocalRotation = r;
        }

        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A box of scenery standing on <paramref name="footCenter"/>, drawn and solid, tagged "CITY".</summary>
    public void SolidBox(Vector3 footCenter, Vector3 size, Color32 color, string name = "Building")
    {
        var center = footCenter + new Vector3(0f, size.Y / 2f, 0f);
        Solid.Color = color;
        Solid.AddBox(center, size);
        Collider(name, center, size, "CITY");
    }

    public float Range(float min, float max) => min + ((float)Random.NextDouble() * (max - min));

    public bool Chance(double p) => Random.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Random.Next(items.Count)];

    /// <summary>Turns the finished builders into the chunk's merged scenery meshes (each within the vertex limit).</summary>
    public void Finish(Material lit, Material glow)
    {
        Emit(Solid, lit, "Scenery");
        Emit(Glow, glow, "Lights");
    }

    private void Emit(MeshBuilder builder, Material material, string name)
    {
        if (builder.VertexCount == 0)
        {
            return;
        }

        foreach (var mesh in builder.BuildSplit($"{Chunk.Name} {name}"))
        {
            var o = Game.CreateObject(mesh.Name, Chunk.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.IsStatic = true;
        }
    }
}
