using System.Collections;
using System.Numerics;
using SkyPatrol.Platform.Animation;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Rendering;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// The player's police car as the game's vehicle, on the root of each car template. The car
/// controller drives it on the ground; this component adds the ten-second booster, the wings
/// (plane mode), take-off at speed, flight steered by the on-screen joystick, landing on the city or
/// the road, propellers that break off, and the wreck after five hard hits against the city.
/// The engine runs whenever the car is not flying. Main thread only.
/// </summary>
public sealed partial class DriveMe : Behaviour
{
    /// <summary>The wing clip of the car's animation player.</summary>
    public const string WingClip = "Take 001";

    /// <summary>Saved-state key: 1 while the plane button has plane mode on.</summary>
    public const string PlaneKey = "plane";

    /// <summary>Take-off speed in km/h, with the wings out and the main propeller intact.</summary>
    public const float TakeOffSpeed = 45f;

    /// <summary>A contact with the city at this speed (km/h) or more counts as a hard hit.</summary>
    public const float HardHitSpeed = 30f;

    /// <summary>Hard hits against the city that wreck the car are those after this many.</summary>
    public const int HitsSurvived = 4;

    /// <summary>
    /// Contacts with the city this many seconds of game time after a counted hard hit belong to the same
    /// impact and do not count again: one crash into a car or a kerb makes the physics report the contact
    /// starting several times within a few steps as the bodies bounce and scrape.
    /// </summary>
    public const float SameImpactSeconds = 1f;

    /// <summary>Game time of the last counted hard hit.</summary>
    private double lastHardHit = double.NegativeInfinity;

    /// <summary>Above this world height the car is put back to <see cref="CeilingResetHeight"/>.</summary>
    public const float Ceiling = 30f;

    public const float CeilingResetHeight = 20f;

    public static readonly Color32 PlaneOnColour = new(255, 0, 0, 255);

    public static readonly Color32 PlaneOffColour = new(255, 255, 255, 255);

    /// <summary>The last ground contact read from the front-left, front-right, rear-left and rear-right wheel.</summary>
    public WheelHit FL;
    public WheelHit FR;
    public WheelHit RL;
    public WheelHit RR;

    /// <summary>The car controller's wheel colliders, taken on the first frame.</summary>
    public WheelCollider? FRC;
    public WheelCollider? FLC;
    public WheelCollider? RLC;
    public WheelCollider? RRC;

    /// <summary>The jet effects; they run while the wings are out.</summary>
    public ParticleSystem[] booster = [];

    /// <summary>Picture of the plane button: red while plane mode is on, white otherwise (set by the level).</summary>
    public Image? planeimg;

    /// <summary>Picture of the booster button: hidden while plane mode is on (set by the level).</summary>
    public Image? BoosterImg;

    /// <summary>The flight joystick's knob: its local (x, y) is the stick deflection (set by the level).</summary>
    public Transform? JoyObject;

    /// <summary>Airborne and steered by the joystick.</summary>
    public bool IsFlyCar;

    /// <summary>Plane mode: the wings are out.</summary>
    public bool IsFan;

    /// <summary>The flight is established (0.5 s after take-off); landing and self-levelling need it.</summary>
    public bool IsTriger;

    /// <summary>The propellers can break off (3 s after the wings came out).</summary>
    public bool DestroyFan;

    /// <summary>The main propeller has broken off: no more take-off.</summary>
    public bool IsMainFan;

    /// <summary>Hard hits against objects tagged "CITY" so far.</summary>
    public int collisionCount;

    /// <summary>The on-screen flight joystick, shown only in flight (set by the level).</summary>
    public GameObject? joystick;

    /// <summary>Current flight speed, world units per second along the car's forward axis.</summary>
    public float moveSkySpeed = 3f;

    /// <summary>The cruising speed the flight speed climbs to.</summary>
    public float moveMaxSpeed = 25f;

    /// <summary>The car controller on this object, taken on the first frame.</summary>
    public CarController? CarControl;

    /// <summary>The rigid body on this object, taken on the first frame.</summary>
    public Rigidbody? Rigid;

    /// <summary>The propeller spinner, if the template has one.</summary>
    public FanRotate? FanR;

    /// <summary>The booster is running.</summary>
    public bool Booster;

    /// <summary>The wreck that took the car's place at its last game over.</summary>
    public GameObject? Blast;

    /// <summary>Gate for the wheel-contact landing test.</summary>
    public bool flyUp;

    /// <summary>Game over is armed; false from a game over until the crash continue re-arms it.</summary>
    public bool Crashed = true;

    private Animation? wings;

    /// <summary>On creation and on every continue the button, the flag and the jets show the wings as they are.</summary>
    protected override void OnEnable() => ShowPlaneState();

    protected override void Start()
    {
        CarControl = GetComponent<CarController>();
        Rigid = GetComponent<Rigidbody>();
        StartRoutine(nameof(joystrickdelay), joystrickdelay());
        FLC = CarControl?.FrontLeftWheel?.WheelCollider;
        FRC = CarControl?.FrontRightWheel?.WheelCollider;
        RLC = CarControl?.RearLeftWheel?.WheelCollider;
        RRC = CarControl?.RearRightWheel?.WheelCollider;
    }

    /// <summary>Starts the booster: the booster button is unavailable for 10 s; top speed 400 and torque 5000 stay.</summary>
    public void BusterStart()
    {
        SetBoosterButton(false);
        if (CarControl is not null)
        {
            CarControl.MaxSpeed = 400f;
            CarControl.EngineTorque = 5000f;
        }

        Booster = true;
        StartRoutine(nameof(BusterOff), BusterOff());
    }

    /// <summary>Ends a running booster at once (the level stops play); nothing when none runs.</summary>
    public void BusterOff_Crash()
    {
        if (!Booster)
        {
            return;
        }

        Booster = false;
        SetBoosterButton(true);
        StopRoutine(nameof(BusterOff));
    }

    /// <summary>
    /// The plane button: folds the wings when they are out (ending any flight), unfolds them
    /// otherwise. The button's colour, the saved flag "plane", the booster picture and the jets always
    /// follow the wings; a fold on the ground leaves the engine running.
    /// </summary>
    public void PlaneTakeClick()
    {
        if (IsFan)
        {
            FoldWings();
            return;
        }

        moveSkySpeed = 3f;
        Invoke(EnableFan, 3f);
        PlayWings(1f);
        IsFan = true;
        ShowPlaneState();
        StartRoutine(nameof(FanFlag), FanFlag());
    }

    /// <summary>
    /// The one way the wings go in, from any state: the plane button's fold, the landing, the loss of
    /// the main propeller and the reset. Any flight ends; the car is a driving body with its engine on
    /// again, and a car that was flying keeps its flight speed as speed along the road.
    /// </summary>
    private void FoldWings()
    {
        if (IsFlyCar && Rigid is not null)
        {
            var forward = Transform.Forward with { Y = 0f };
            if (forward.LengthSquared() > 1e-4f)
            {
                Rigid.Velocity = Vector3.Normalize(forward) * moveSkySpeed;
            }
        }

        if (IsFan)
        {
            PlayWings(-1f);
        }

        SetFalling();
        moveSkySpeed = 3f;
        IsFlyCar = false;
        IsFan = false;
        IsTriger = false;
        DestroyFan = false;
        holdHeight = float.NaN;
        StopRoutine(nameof(StartSkyFly));
        StopRoutine(nameof(FanFlag));
        joystick?.SetActive(false);
        if (FanR is not null)
        {
            FanR.Enabled = false;
        }

        if (CarControl is not null)
        {
            CarControl.EngineRunning = true;
        }

        ShowPlaneState();
        flyUp = false;
    }

    /// <summary>The button's colour, the saved flag, the booster picture and the jets as the wings are.</summary>
    private void ShowPlaneState()
    {
        SetPlaneColour(IsFan ? PlaneOnColour : PlaneOffColour);
        Game.Store.SetInt(PlaneKey, IsFan ? 1 : 0);
        BoosterImg?.GameObject.SetActive(!IsFan);
        if (IsFan)
        {
            PlayJets();
        }
        else
        {
            StopJets();
        }
    }

    /// <summary>Starts the propeller spinner (3 s after plane mode was switched on).</summary>
    public void EnableFan()
    {
        if (FanR is not null)
        {
            FanR.Enabled = true;
        }
    }

    private IEnumerator joystrickdelay()
    {
        joystick?.SetActive(false);
        yield return new WaitForSeconds(0.01f);
        joystick?.SetActive(false);
    }

    private IEnumerator BusterOff()
    {
        yield return new WaitForSeconds(10f);
        Booster = false;
        SetBoosterButton(true);
    }

    private IEnumerator FanFlag()
    {
        yield return new WaitForSeconds(3f);
        DestroyFan = true;
    }

    private void SetBoosterButton(bool available)
    {
        var playArea = Game.Find("Main Camera")?.GetComponent<PlayArea>();
        if (playArea?.booster is { } button)
        {
            button.Interactable = available;
        }
    }

    private void SetPlaneColour(Color32 colour)
    {
        if (planeimg is not null)
        {
            planeimg.Color = colour;
        }
    }

    /// <summary>Gravity on, not kinematic: the car is a falling or driving body again.</summary>
    private void SetFalling()
    {
        if (Rigid is not null)
        {
            Rigid.UseGravity = true;
            Rigid.IsKinematic = false;
        }
    }

    private void PlayJets()
    {
        foreach (var jet in booster)
        {
            jet?.Play();
        }
    }

    private void StopJets()
    {
        foreach (var jet in booster)
        {
            jet?.Stop();
        }
    }

    /// <summary>Plays the wing clip forwards (+1, wings out) or backwards (-1, folding from where it is).</summary>
    private void PlayWings(float speed)
    {
        wings ??= GameObject.GetComponentInChildren<Animation>(includeInactive: true);
        if (wings?[WingClip] is not { } state)
        {
            return;
        }

        state.Speed = speed;
        if (speed < 0f && state.Time <= 0f)
        {
            // A clip that ran to its end reads time 0: folding starts from the wings-out pose.
            state.Time = state.Length;
        }

        wings.Play(WingClip);
    }
}
