namespace SkyPatrol.Platform.Rendering;

/// <summary>How the renderer draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,

    /// <summary>A small cube (debris, sparks).</summary>
    Cube,
}
