using SkyPatrol.Game.Options;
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

    /// <summary>Up and down swapped on the flight stick for the keys and the pad.</summary>
    public bool InvertPitch { get; set; }

    /// <summary>The level's on-screen driving buttons: "Auto" (shown while the mouse is used), "On" or "Off".</summary>
    public string TouchControls { get; set; } = "Auto";

    /// <summary>The game's own defaults (the actions the controls read), by key name.</summary>
    public static Dictionary<string, List<string>> DefaultBindings()
    {
        var bindings = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (action, keys) in GameControls.DefaultKeys())
        {
            bindings[action] = [.. keys.Select(static k => k.ToString())];
        }

        return bindings;
    }
}
