using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>A mesh placed by a transform (row-vector matrix) and tinted, as one piece of a merge.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color32 Tint);
