using SkyPatrol.Platform.Input;

namespace SkyPatrol.Platform.Vehicles;

public sealed partial class CarController
{
    /// <summary>Throttle, 0 to 1.</summary>
    public float Throttle { get; set; }

    /// <summary>Brake, 0 to 1 (at a standstill it selects reverse and then drives backwards).</summary>
    public float Brake { get; set; }

    /// <summary>Steering, -1 (full left) to 1 (full right).</summary>
    public float Steer { get; set; }

    public bool Handbrake { get; set; }

    /// <summary>Read the inputs from the keyboard, gamepad and on-screen pedals every frame; off when code drives.</summary>
    public bool ReadInput { get; set; } = true;

    /// <summary>The on-screen gas pedal is held (set by the interface).</summary>
    public bool PedalGas { get; set; }

    /// <summary>The on-screen brake pedal is held.</summary>
    public bool PedalBrake { get; set; }

    /// <summary>The on-screen steer-left button is held.</summary>
    public bool SteerLeft { get; set; }

    /// <summary>The on-screen steer-right button is held.</summary>
    public bool SteerRight { get; set; }

    private void ReadDevices()
    {
        var input = Game.Input;
        var throttle = input.IsActionDown(InputActions.Throttle) || PedalGas ? 1f : 0f;
        var brake = input.IsActionDown(InputActions.Brake) || PedalBrake ? 1f : 0f;
        var steer = 0f;
        if (input.IsActionDown(InputActions.Right) || SteerRight)
        {
            steer += 1f;
        }

        if (input.IsActionDown(InputActions.Left) || SteerLeft)
        {
            steer -= 1f;
        }

        // Bound pad buttons count in IsActionDown; the triggers and the stick are read here.
        var handbrake = input.IsActionDown(InputActions.Handbrake);
        if (input.GamepadConnected)
        {
            throttle = Math.Max(throttle, input.GetGamepadAxis(GamepadAxis.RightTrigger));
            brake = Math.Max(brake, input.GetGamepadAxis(GamepadAxis.LeftTrigger));
            steer += input.GetGamepadAxis(GamepadAxis.LeftX);
        }

        Throttle = throttle;
        Brake = brake;
        Steer = Math.Clamp(steer, -1f, 1f);
        Handbrake = handbrake;
    }
}
