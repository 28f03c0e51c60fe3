using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// Merges the static scenery under one root (a map chunk) into a few meshes: every active renderer marked
/// static with a mesh is baked, relative to the root, into merged meshes grouped by how they are shaded
/// (unlit, emissive colour, transparency), with the material colour baked into the vertex colours. The
/// merged renderers become children of the root, so they move with it; the originals are hidden.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Merges and returns the new renderers (none when nothing under the root is static).</summary>
    public static List<MeshRenderer> Combine(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var rootInverse = Matrix4x4.Invert(root.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<(bool Unlit, Color32 Emissive, byte Alpha), List<MeshPart>>();
        var merged = new List<MeshRenderer>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsStatic || !r.ShouldDraw || r.Mesh is null)
            {
                continue;
            }

            var m = r.Material;
            var key = (m?.Unlit ?? false, m?.Emissive ?? Color32.Black, m?.Color.A ?? (byte)255);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
            }

            var tint = (m?.Color ?? Color32.White) with { A = 255 };
            list.Add(new MeshPart(r.Mesh, r.Transform.LocalToWorld * rootInverse, tint));
            r.Visible = false;
        }

        var groupIndex = 0;
        foreach (var ((unlit, emissive, alpha), parts) in groups)
        {
            var material = new Material($"{root.Name} batch {groupIndex}") { Unlit = unlit, Emissive = emissive, Color = new Color32(255, 255, 255, alpha) };
            foreach (var mesh in MeshBuilder.Merge(parts, $"{root.Name} batch {groupIndex}"))
            {
                var obj = root.Game.CreateObject(mesh.Name, root.Transform);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = material;
                renderer.IsStatic = true;
                merged.Add(renderer);
            }

            groupIndex++;
        }

        return merged;
    }
}
