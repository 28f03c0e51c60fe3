using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Content;

/// <summary>
/// Flies the sandbox's car by itself, as a player would: full throttle, the plane button after
/// half a second, take-off at speed, then the stick held back (the up key) for a few seconds of
/// climb, released so the car levels out, and a gentle turn. For looking at the car in motion.
/// </summary>
public sealed class SandboxAutopilot : Behaviour
{
    public const float WingsAt = 0.5f;
    public const float ClimbSeconds = 2.5f;
    public const float TurnAfter = 6f;

    private SandboxLevel? level;
    private bool wingsOut;
    private float flying = -1f;
    private float elapsed;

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
        if (!wingsOut && elapsed >= WingsAt)
        {
            wingsOut = true;
            drive.PlaneTakeClick();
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
