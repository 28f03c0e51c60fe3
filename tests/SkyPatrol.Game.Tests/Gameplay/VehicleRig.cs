using System.Numerics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Gameplay;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Tests.Gameplay;

/// <summary>
/// A headless level for the player's car at 60 frames a second with real physics: a ground tagged
/// "CITY", a road tagged "Road" along z (the car starts on it facing +z), the level controller on
/// "Main Camera" with its booster button, and the controls the level hands to the car. The knob is
/// a plain transform, so a test sets the stick deflection and it stays put.
/// </summary>
internal sealed class VehicleRig : IDisposable
{
    public const float RoadTop = 0.05f;

    public VehicleRig(int car = 0, Vector3? start = null)
    {
        Host = new TestGame();
        VehicleTemplates.Register(Game);
        Game.Store.SetInt(SavedKeys.UserCar, car);

        Static("Ground", "CITY", new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 2000f));
        Static("Road", "Road", new Vector3(0f, RoadTop - 0.15f, 0f), new Vector3(16f, 0.3f, 2000f));

        // The level controller creates the car saved in "UserCar" on its first frame and hands it the controls.
        var cam = Game.CreateObject("Main Camera");
        Level = cam.AddComponent<PlayArea>();
        var boosterObject = Game.CreateObject("BoosterButton");
        BoosterImage = boosterObject.AddComponent<Image>();
        Level.booster = boosterObject.AddComponent<Button>();
        PlaneImage = Game.CreateObject("PlaneButton").AddComponent<Image>();
        Joystick = Game.CreateObject("Joystick");
        Knob = Game.CreateObject("Knob", Joystick.Transform).Transform;
        Level.planeimg = PlaneImage;
        Level.BoosterImg = BoosterImage;
        Level.joyStick = Joystick;
        Level.JoyObject = Knob;
        Host.Step();

        Car = Level.Car!;
        Drive = Car.GetComponent<DriveMe>()!;
        CarControl = Car.GetComponent<CarController>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        CarControl.ReadInput = false;
        Body.Velocity = Vector3.Zero;
        Car.Transform.Position = start ?? new Vector3(0f, RoadTop + 0.05f, -800f);
        Host.Step();
    }

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public PlayArea Level { get; }

    public Image BoosterImage { get; }

    public Image PlaneImage { get; }

    public GameObject Joystick { get; }

    public Transform Knob { get; }

    public GameObject Car { get; }

    public DriveMe Drive { get; }

    public CarController CarControl { get; }

    public Rigidbody Body { get; }

    public int Plane => Game.Store.GetInt(DriveMe.PlaneKey);

    public Fan MainFan => Car.GetComponentsInChildren<Fan>().Single(f => f.Imain == 1);

    public Fan SideFan(string wing) => Car.Transform.FindDeep(wing + "Fan")!.GameObject.GetComponent<Fan>()!;

    /// <summary>A static box with a collider and a tag.</summary>
    public GameObject Static(string name, string tag, Vector3 center, Vector3 size)
    {
        var obj = Game.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = center;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    /// <summary>Full throttle until the car reports at least <paramref name="kmh"/>.</summary>
    public int DriveTo(float kmh, int maxFrames = 1200)
    {
        CarControl.Throttle = 1f;
        return StepUntil(() => CarControl.Speed >= kmh, maxFrames, $"the car reached {kmh} km/h");
    }

    /// <summary>Wings out, then full throttle until the car is airborne.</summary>
    public void TakeOff()
    {
        Drive.PlaneTakeClick();
        CarControl.Throttle = 1f;
        StepUntil(() => Drive.IsFlyCar, 1200, "take-off");
    }

    /// <summary>Takes off and waits for the flight to be established (0.5 s later).</summary>
    public void Fly()
    {
        TakeOff();
        StepUntil(() => Drive.IsTriger, 60, "the flight established");
    }

    public void Dispose() => Host.Dispose();
}
