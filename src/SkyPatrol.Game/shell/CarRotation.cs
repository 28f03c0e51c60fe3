using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Shell;

/// <summary>A turntable: spins its object slowly about its own up axis, through its own position.</summary>
public sealed class CarRotation : Behaviour
{
    /// <summary>Spin speed in degrees per second of scaled time.</summary>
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

    /// <summary>One frame of spin: <see cref="rotationDegreesAmount"/> × frame time degrees about the object's own up axis.</summary>
    public void SwingOpen() => Transform.Rotate(Vector3.UnitY, rotationDegreesAmount * Game.Time.DeltaTime, Space.Self);
}
