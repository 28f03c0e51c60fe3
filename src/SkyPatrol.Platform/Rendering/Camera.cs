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
        Camera? fallback = null;
        foreach (var camera in game.Active<Camera>())
        {
            if (!camera.Enabled)
            {
                continue;
            }

            if (camera.IsMain)
            {
                return camera;
            }

            fallback ??= camera;
        }

        return fallback;
    }
}
