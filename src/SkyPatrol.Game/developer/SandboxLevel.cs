using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Developer;

/// <summary>
/// What the sandbox's tools read about its car. The level controller on "Main Camera" creates the
/// car saved in "UserCar" on its first frame (at <see cref="SandboxScene.CarStart"/>, the template's
/// own pose), hands it the flight joystick and the button pictures and points the follow camera at
/// it, as in a level; this component only reaches that car.
/// </summary>
public sealed class SandboxLevel : Behaviour
{
    /// <summary>The level controller that owns the car.</summary>
    public PlayArea? PlayArea { get; set; }

    /// <summary>The car instance, once the level controller has created it.</summary>
    public GameObject? Car => PlayArea?.Car;

    public DriveMe? Drive => PlayArea?.DM;

    public CarController? CarControl => PlayArea?.CarControl;
}
