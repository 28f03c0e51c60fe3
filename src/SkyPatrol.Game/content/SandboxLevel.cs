using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Content;

/// <summary>
/// The sandbox's stand-in for the level's start: on its first frame it creates the car saved in
/// "UserCar" at <see cref="SandboxScene.CarStart"/>, hands it the flight joystick, its knob and the
/// two button pictures, switches on the light bar and points the follow camera at it.
/// </summary>
public sealed class SandboxLevel : Behaviour
{
    public GameObject? Joystick { get; set; }

    public Transform? Knob { get; set; }

    public Image? PlaneImage { get; set; }

    public Image? BoosterImage { get; set; }

    /// <summary>The car instance, once created.</summary>
    public GameObject? Car { get; private set; }

    public DriveMe? Drive { get; private set; }

    public CarController? CarControl { get; private set; }

    protected override void Start()
    {
        var number = Game.Store.GetInt("UserCar");
        Car = Game.Instantiate(VehicleTemplates.CarPrefix + number, SandboxScene.CarStart, System.Numerics.Quaternion.Identity);
        if (Car is null)
        {
            return;
        }

        Drive = Car.GetComponent<DriveMe>();
        CarControl = Car.GetComponent<CarController>();
        if (CarControl is not null)
        {
            CarControl.IndicatorsOn = 3;
        }

        if (Drive is not null)
        {
            Drive.planeimg = PlaneImage;
            Drive.BoosterImg = BoosterImage;
            Drive.joystick = Joystick;
            Drive.JoyObject = Knob;
        }

        if (Game.FindObjectOfType<FollowCamera>() is { } follow)
        {
            follow.Target = Car.Transform;
            follow.SnapToTarget();
        }
    }
}
