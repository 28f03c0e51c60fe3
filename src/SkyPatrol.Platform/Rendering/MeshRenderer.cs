using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's world pose with a material (white when none). Nothing is drawn for an
/// inactive object, a hidden renderer or a missing mesh. <see cref="IsStatic"/> marks scenery that never
/// moves relative to its map chunk, which <see cref="StaticBatcher"/> merges.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;

    public bool IsStatic { get; set; }

    /// <summary>Whether the renderer should draw it this frame.</summary>
    public bool ShouldDraw => Visible && Mesh is not null && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The mesh's box in world space (empty without a mesh).</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transform(Transform.LocalToWorld);
}
