using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// A view into the scene from its object's pose, looking along its forward (+z) axis. The renderer draws
/// from the main camera (<see cref="FindMain"/>).
/// </summary>
public sealed class Camera : Component
{
    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>Marks the camera the game looks through.</summary>
    public bool IsMain { get; set; } = true;

    public bool Enabled { get; set; } = true;

    /// <summary>Cleared to this where no sky is set.</summary>
    public Color32 Background { get; set; } = new(49, 77, 121, 255);

    /// <summary>
    /// The camera to draw from: the first enabled camera marked main on an active object, else the first
    /// enabled one; null when there is none.
    /// </summary>
    public static Camera? FindMain(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        // Walked in place rather than through a found list: the renderer asks every frame.
        Camera? fallback = null;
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
                if (components[k] is not Camera { Enabled: true, IsDestroyed: false } c)
                {
                    continue;
                }

                if (c.IsMain)
                {
                    return c;
                }

                fallback ??= c;
            }
        }

        return fallback;
    }
}
