using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>Scene-wide drawing settings: the sky material, fog and ambient light.</summary>
public sealed class RenderSettings
{
    public SkyMaterial? Sky { get; set; }

    public bool Fog { get; set; } = true;

    public float FogStart { get; set; } = 150f;

    public float FogEnd { get; set; } = 600f;

    /// <summary>Linear colour 0-1 used when the sky gives none.</summary>
    public Vector3 FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);

    public float Ambient { get; set; } = 0.35f;

    /// <summary>Scenery faded this frame where it stands between the camera and what it follows.</summary>
    public FadeVolumes Fades { get; } = new();
}
