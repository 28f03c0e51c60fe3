using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    public Color32 Color { get; set; } = new(255, 244, 214, 255);

    public float Intensity { get; set; } = 1f;

    public bool Enabled { get; set; } = true;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The first enabled light on an active object, or null (the renderer then uses a default sun).</summary>
    public static Light? FindSun(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        foreach (var light in game.Active<Light>())
        {
            if (light.Enabled)
            {
                return light;
            }
        }

        return null;
    }
}
