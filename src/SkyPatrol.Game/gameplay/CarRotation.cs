using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// A turntable: spins its object about its own up axis, through its own position, at
/// <see cref="rotationDegreesAmount"/> degrees per second of scaled time while <see cref="rotate1"/> is true.
/// Its first frame sets the time scale to 1 (a showroom is never paused).
/// </summary>
public sealed class CarRotation : Behaviour
{
    /// <summary>Spin speed in degrees per second.</summary>
    public float rotationDegreesAmount = 20f;

    /// <summary>The spin runs while this is true.</summary>
    public bool rotate1 = true;

    protected override void Start() => Game.Time.TimeScale = 1f;

    protected override void Update()
    {
        if (rotate1)
        {
            SwingOpen();
        }
    }

    /// <summary>One frame of spin.</summary>
    public void SwingOpen() => Transform.Rotate(0f, rotationDegreesAmount * Game.Time.DeltaTime, 0f, Space.Self);
}
