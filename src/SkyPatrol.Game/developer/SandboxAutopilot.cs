using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Developer;

/// <summary>What the sandbox's autopilot does with the car.</summary>
public enum SandboxManoeuvre
{
    /// <summary>Full throttle, the wings after half a second, take-off, a climb, level flight and a gentle turn.</summary>
    Fly,

    /// <summary>Full throttle and the booster after half a second, straight down the road.</summary>
    Boost,

    /// <summary>Four hard hits already counted; full throttle, then a swerve into the buildings on the right.</summary>
    Crash,
}

/// <summary>
/// Drives the sandbox's car by itself, as a player would, for looking at the car in motion: see
/// <see cref="SandboxManoeuvre"/>. In flight the stick is held back (the up key) for a few seconds of
/// climb and released so the car levels out.
/// </summary>
public sealed class SandboxAutopilot : Behaviour
{
    public const float ActAt = 0.5f;
    public const float ClimbSeconds = 2.5f;
    public const float TurnAfter = 6f;
    public const float SwerveAt = 2.5f;

    private SandboxLevel? level;
    private bool acted;
    private float flying = -1f;
    private float elapsed;

    public SandboxManoeuvre Manoeuvre { get; set; }

    protected override void Start() => level = GetComponent<SandboxLevel>();

    protected override void Update()
    {
        var car = level?.CarControl;
        var drive = level?.Drive;
        if (car is null || drive is null)
        {
            return;
        }

        car.ReadInput = false;
        car.Throttle = 1f;
        elapsed += Game.Time.DeltaTime;
        if (!acted && elapsed >= ActAt)
        {
            acted = true;
            switch (Manoeuvre)
            {
                case SandboxManoeuvre.Fly:
                    drive.PlaneTakeClick();
                    break;
                case SandboxManoeuvre.Boost:
                    drive.BusterStart();
                    break;
                case SandboxManoeuvre.Crash:
                    drive.collisionCount = Gameplay.DriveMe.HitsSurvived;
                    break;
            }
        }

        if (Manoeuvre == SandboxManoeuvre.Crash)
        {
            car.Steer = elapsed >= SwerveAt ? 1f : 0f;
            return;
        }

        if (drive.IsFlyCar && flying < 0f)
        {
            flying = 0f;
        }

        if (flying < 0f)
        {
            return;
        }

        flying += Game.Time.DeltaTime;
        var input = Game.Input;
        input.SetKey(Key.Up, drive.IsTriger && flying < ClimbSeconds + 0.5f);
        input.SetKey(Key.Right, flying > TurnAfter && flying < TurnAfter + 1.5f);
    }
}
