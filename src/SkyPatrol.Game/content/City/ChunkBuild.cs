using System.Numerics;
using SkyPatrol.Game.Gameplay;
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

    /// <summary>Trees and posts merged into the meshes, kept apart for the camera to fade (chunk space).</summary>
    public List<SceneryProp> Props { get; } = [];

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

    /// <summary>
    /// Turns the finished builders into the chunk's merged scenery meshes (each within the vertex limit): the
    /// long pieces (ground, roads, sidewalks) in one mesh, the rest in one mesh per quarter of the chunk, so
    /// that the renderer can leave out the quarters outside the view.
    /// </summary>
    public void Finish(Material lit, Material glow)
    {
        Emit(Solid, lit, "Scenery");
        Emit(Glow, glow, "Lights");
        if (Props.Count > 0)
        {
            Chunk.AddComponent(new SceneryProps { Props = [.. Props] });
        }
    }

    /// <summary>A triangle longer than this on the ground goes with the long pieces.</summary>
    private const float LongPiece = 40f;

    private void Emit(MeshBuilder builder, Material material, string name)
    {
        if (builder.VertexCount == 0)
        {
            return;
        }

        string[] parts = ["long", "south-west", "south-east", "north-west", "north-east"];
        var areas = new MeshBuilder[parts.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            areas[i] = new MeshBuilder();
        }

        var v = new int[3];
        foreach (var whole in builder.BuildSplit(name))
        {
            var ix = whole.Indices;
            var remap = new Dictionary<(int Area, int Vertex), int>();
            for (var t = 0; t < ix.Length; t += 3)
            {
                var a = whole.Positions[ix[t]];
                var b = whole.Positions[ix[t + 1]];
                var c = whole.Positions[ix[t + 2]];
                var min = Vector3.Min(a, Vector3.Min(b, c));
                var max = Vector3.Max(a, Vector3.Max(b, c));
                var mid = (a + b + c) / 3f;
                var area = MathF.Max(max.X - min.X, max.Z - min.Z) > LongPiece ? 0 : 1 + (mid.X > 0f ? 1 : 0) + (mid.Z > 0f ? 2 : 0);
                var target = areas[area];
                for (var k = 0; k < 3; k++)
                {
                    var old = ix[t + k];
                    if (!remap.TryGetValue((area, old), out var now))
                    {
                        now = target.AddVertex(whole.Positions[old], whole.Normals[old], whole.Colors[old]);
                        remap[(area, old)] = now;
                    }

                    v[k] = now;
                }

                target.AddTriangle(v[0], v[1], v[2]);
            }
        }

        for (var i = 0; i < areas.Length; i++)
        {
            if (areas[i].VertexCount == 0)
            {
                continue;
            }

            foreach (var mesh in areas[i].BuildSplit($"{Chunk.Name} {name} {parts[i]}"))
            {
                var o = Game.CreateObject(mesh.Name, Chunk.Transform);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = material;
                r.IsStatic = true;
            }
        }
    }
}
