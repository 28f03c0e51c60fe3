using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>One live particle, in world space. <see cref="Size"/> and <see cref="Color"/> are this frame's, after the changes over its life.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color32 Color;

    /// <summary>Age as a fraction of the lifetime, 0 to 1.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
