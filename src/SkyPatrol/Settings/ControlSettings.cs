using SkyPatrol.Platform.Input;

namespace SkyPatrol.Desktop.Settings;

/// <summary>Key bindings by action, the flight joystick's range and the gamepad's dead zone.</summary>
public sealed class ControlSettings
{
    /// <summary>Action name to key names (the names of <see cref="Key"/>, e.g. "W", "Up", "LeftShift").</summary>
    public Dictionary<string, List<string>> KeyBindings { get; set; } = DefaultBindings();

    /// <summary>How far the flight joystick's knob deflects on each axis (±range).</summary>
    public float JoystickRange { get; set; } = 1f;

    /// <summary>Stick values below this read as 0.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    public static Dictionary<string, List<string>> DefaultBindings() => new(StringComparer.Ordinal)
    {
        ["throttle"] = ["W", "Up"],
        ["brake"] = ["S", "Down"],
        ["left"] = ["A", "Left"],
        ["right"] = ["D", "Right"],
        ["booster"] = ["LeftShift", "RightShift"],
        ["wings"] = ["F"],
        ["handbrake"] = ["Space"],
        ["siren"] = ["H"],
        ["pause"] = ["Escape", "P"],
    };
}
