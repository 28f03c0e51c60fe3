using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Vehicles;

namespace SkyPatrol.Game.Gameplay;

/// <summary>
/// What the player hears of the car, read every frame from the car's public state and never changing
/// it: the engine loop, its pitch following the revs through the gears and its loudness the throttle
/// and the speed; the booster's roar; the wings swinging out or in; the take-off whoosh; wind and
/// propeller in flight; the landing thump; a crunch at every hard hit; tyre squeal on the handbrake,
/// in hard steering and when the tyres slide. The explosion of a wreck is the blast's own
/// (<see cref="BlastSound"/>). Everything is silent while the player's sound switch is off.
/// </summary>
public sealed class CarSounds : Behaviour
{
    /// <summary>Speeds (km/h) at which the engine changes up: its pitch falls back at each.</summary>
    public static readonly float[] GearChanges = [28f, 58f, 92f, 132f];

    /// <summary>Engine loudness at rest with no throttle, and at speed with full throttle (source volumes).</summary>
    public const float EngineIdleVolume = 0.13f;

    public const float EngineFullVolume = 0.34f;

    /// <summary>The engine loop.</summary>
    public AudioSource? Engine;

    /// <summary>The booster's roar (loops while the booster runs).</summary>
    public AudioSource? BoosterRoar;

    /// <summary>Wind and propeller (loops while flying).</summary>
    public AudioSource? Flight;

    /// <summary>Tyre squeal (loops while the tyres slide).</summary>
    public AudioSource? Squeal;

    /// <summary>The single sounds: wings, take-off, landing, hard hits.</summary>
    public AudioSource? Effects;

    private DriveMe? drive;

    private CarController? car;
    private VehicleSounds? clips;
    private bool wasFan;
    private bool wasFlying;
    private int hitsHeard;
    private float engineLevel;
    private float boosterLevel;
    private float flightLevel;
    private float squealLevel;

    /// <summary>The engine's pitch (playback speed) at a speed in km/h and a throttle of 0 to 1.</summary>
    public static float EnginePitch(float kmh, float throttle)
    {
        var speed = MathF.Max(0f, kmh);
        var gear = 0;
        while (gear < GearChanges.Length && speed >= GearChanges[gear])
        {
            gear++;
        }

        var low = gear == 0 ? 0f : GearChanges[gear - 1];
        var high = gear < GearChanges.Length ? GearChanges[gear] : low + 140f;
        var withinGear = Math.Clamp((speed - low) / (high - low), 0f, 1.6f);
        return Math.Clamp(0.72f + (0.12f * gear) + (0.7f * withinGear) + (0.1f * Math.Clamp(throttle, 0f, 1f)), 0.6f, 2.6f);
    }

    /// <summary>The engine's source volume at a speed in km/h and a throttle of 0 to 1: rises with both.</summary>
    public static float EngineVolume(float kmh, float throttle)
    {
        var speed = Math.Clamp(kmh / 150f, 0f, 1f);
        var t = Math.Clamp(throttle, 0f, 1f);
        return EngineIdleVolume + ((EngineFullVolume - EngineIdleVolume) * ((0.45f * t) + (0.55f * speed)));
    }

    protected override void Start()
    {
        drive = GetComponent<DriveMe>();
        car = GetComponent<CarController>();
        clips = VehicleSounds.Clips;
        Engine = Loop("EngineSound", clips.Engine);
        BoosterRoar = Loop("BoosterSound", clips.Booster);
        Flight = Loop("FlightSound", clips.Flight);
        Squeal = Loop("SquealSound", clips.Squeal);
        Effects = Game.CreateObject("CarEffects", Transform).AddComponent<AudioSource>();
        wasFan = drive?.IsFan ?? false;
        wasFlying = drive?.IsFlyCar ?? false;
        hitsHeard = drive?.collisionCount ?? 0;
    }

    protected override void OnEnable()
    {
        // Back in play after a wreck was repaired: only hits from now on are heard.
        hitsHeard = drive?.collisionCount ?? 0;
    }

    protected override void Update()
    {
        if (drive is null || car is null || clips is null)
        {
            return;
        }

        var dt = Game.Time.UnscaledDeltaTime;
        if (!SoundSwitch.IsOn(Game))
        {
            Silence();
            return;
        }

        var kmh = car.Speed;
        var throttle = MathF.Abs(car.Throttle);
        var flying = drive.IsFlyCar;

        // The engine drives the car on the road; in flight the propeller takes over.
        var engineOn = car.EngineRunning && !flying;
        Drive(Engine, ref engineLevel, engineOn ? EngineVolume(kmh, throttle) : 0f, EnginePitch(kmh, throttle), dt, 1.5f);
        Drive(BoosterRoar, ref boosterLevel, drive.Booster ? 0.3f : 0f, 0.9f + (0.25f * Math.Clamp(kmh / 300f, 0f, 1f)), dt, 1.2f);

        var sky = Math.Clamp(drive.moveSkySpeed / 25f, 0f, 1.2f);
        Drive(Flight, ref flightLevel, flying ? 0.14f + (0.14f * sky) : 0f, 0.8f + (0.35f * sky), dt, 1f);

        var slide = flying ? 0f : Sliding(kmh);
        Drive(Squeal, ref squealLevel, 0.22f * slide, 0.95f + (0.12f * slide), dt, 4f);

        if (drive.IsFan != wasFan)
        {
            wasFan = drive.IsFan;
            Effects?.PlayOneShot(clips.Wings, 0.35f);
        }

        if (flying != wasFlying)
        {
            wasFlying = flying;
            Effects?.PlayOneShot(flying ? clips.TakeOff : clips.Landing, flying ? 0.4f : 0.55f);
        }

        if (drive.collisionCount > hitsHeard)
        {
            Effects?.PlayOneShot(clips.Hit, 0.6f);
        }

        hitsHeard = drive.collisionCount;
    }

    /// <summary>How hard the tyres slide, 0 to 1: the handbrake or hard steering at speed, or a wheel sliding sideways.</summary>
    private float Sliding(float kmh)
    {
        var slide = 0f;
        if (car!.Handbrake && kmh > 15f)
        {
            slide = Math.Clamp((kmh - 15f) / 40f, 0f, 1f);
        }

        if (MathF.Abs(car.Steer) > 0.7f && kmh > 60f)
        {
            slide = MathF.Max(slide, Math.Clamp((kmh - 60f) / 60f, 0.3f, 1f) * (MathF.Abs(car.Steer) - 0.5f) * 2f);
        }

        // The four wheels as fields, not through the car's wheel list, which makes an enumerator a call.
        foreach (var wheel in (ReadOnlySpan<CarWheel?>)[car.FrontLeftWheel, car.FrontRightWheel, car.RearLeftWheel, car.RearRightWheel])
        {
            if (wheel is not null && wheel.WheelCollider.GetGroundHit(out var hit))
            {
                slide = MathF.Max(slide, Math.Clamp((MathF.Abs(hit.SidewaysSlip) - 3f) / 5f, 0f, 1f));
            }
        }

        return Math.Clamp(slide, 0f, 1f);
    }

    private void Silence()
    {
        Engine?.Stop();
        BoosterRoar?.Stop();
        Flight?.Stop();
        Squeal?.Stop();
        Effects?.Stop();

        engineLevel = boosterLevel = flightLevel = squealLevel = 0f;
        wasFan = drive!.IsFan;
        wasFlying = drive.IsFlyCar;
        hitsHeard = drive.collisionCount;
    }

    /// <summary>Moves a loop's volume towards a target at a rate per second; starts it when it rises from silence and stops it once back there.</summary>
    private static void Drive(AudioSource? source, ref float level, float target, float pitch, float dt, float ratePerSecond)
    {
        if (source is null)
        {
            return;
        }

        var step = ratePerSecond * MathF.Max(dt, 0f);
        level = target > level ? MathF.Min(target, level + step) : MathF.Max(target, level - step);
        source.Volume = level;
        source.Pitch = pitch;
        if (level > 0f && !source.IsPlaying)
        {
            source.Play();
        }
        else if (level <= 0f && source.IsPlaying)
        {
            source.Stop();
        }
    }

    private AudioSource Loop(string name, AudioClip clip)
    {
        var source = Game.CreateObject(name, Transform).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }
}
