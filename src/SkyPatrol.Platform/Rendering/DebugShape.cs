using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>One outline of the debug overlay, in world space; what <see cref="A"/> and <see cref="B"/> mean depends on <see cref="Kind"/>.</summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, Quaternion Rotation, Color32 Color);
