using System.Numerics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Gameplay;

public sealed partial class DriveMe
{
    /// <summary>The car's speed in km/h as the player sees it: the flight speed in the air, the car's own on the ground.</summary>
    public float SpeedKmh => IsFlyCar ? moveSkySpeed * 3.6f : CarControl?.Speed ?? 0f;

    /// <summary>
    /// Puts the car back on the nearest free road lane, facing along it the way the car was mostly
    /// heading: upright, at rest, wings folded, engine on, the camera behind it. The hits taken so
    /// far stay. False (and nothing changes) when the city has no road.
    /// </summary>
    public bool PlaceOnRoad()
    {
        var heading = Transform.Forward;
        if (MathF.Abs(heading.Y) > 0.95f)
        {
            // Nose straight up or down: the roof or the floor says which way the car was going.
            heading = heading.Y > 0f ? -Transform.Up : Transform.Up;
        }

        if (!RoadLanes.TryFind(Game, Transform.Position, heading, Rigid, out var position, out var rotation))
        {
            return false;
        }

        FoldWings();
        Transform.SetPositionAndRotation(position, rotation);
        if (Rigid is not null)
        {
            Rigid.Velocity = Vector3.Zero;
            Rigid.AngularVelocity = Vector3.Zero;
        }

        if (CarControl is not null)
        {
            CarControl.EngineRunning = true;
        }

        Game.FindObjectOfType<FollowCamera>()?.SnapToTarget();
        return true;
    }
}
