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
        // Walked in place rather than through a found list: the renderer asks every frame.
        var all = game.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || o.MarkedForDestroy)
            {
                continue;
            }

            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is Light { Enabled: true, IsDestroyed: false } l)
                {
                    return l;
                }
            }
        }

        return null;
    }
}
