using System.Text.Json;
using System.Text.Json.Serialization;

namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// Everything the player or the person running the game can change without rebuilding it, kept as
/// one JSON file in the user's config folder. New sections are added as properties here; values
/// that other code owns (addresses, keys of outside services) go into <see cref="Addresses"/> and
/// <see cref="Keys"/> by the names in <see cref="SettingNames"/>. Properties a file names that this
/// build does not know are kept in <see cref="Unknown"/> and written back unchanged.
/// </summary>
public sealed partial class GameSettings
{
    public WindowSettings Window { get; set; } = new();

    public AudioSettings Audio { get; set; } = new();

    public ControlSettings Controls { get; set; } = new();

    /// <summary>Pause the game (time and sound) while the window has lost the keyboard focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>
    /// Web addresses by name (probe, spreadsheet host, poster feed, store and social links). An
    /// empty or missing address means the embedded local services stand in for it.
    /// </summary>
    public Dictionary<string, string> Addresses { get; set; } = SettingNames.DefaultAddresses();

    /// <summary>Identifiers and keys of outside services by name (advert app key, spreadsheet id, app ids).</summary>
    public Dictionary<string, string> Keys { get; set; } = SettingNames.DefaultKeys();

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>The address under the name, or <paramref name="fallback"/> when it is missing or empty.</summary>
    public string Address(string name, string fallback = "") =>
        Addresses.TryGetValue(name, out var v) && !string.IsNullOrWhiteSpace(v) ? v : fallback;

    /// <summary>The key under the name, or <paramref name="fallback"/> when it is missing or empty.</summary>
    public string Key(string name, string fallback = "") =>
        Keys.TryGetValue(name, out var v) && !string.IsNullOrWhiteSpace(v) ? v : fallback;

    /// <summary>
    /// Replaces missing sections with defaults and brings numbers into their ranges, so a hand-edited
    /// file with odd values still starts the game. Returns a line per value it changed.
    /// </summary>
    public List<string> Normalize()
    {
        var fixes = new List<string>();
        Window ??= new WindowSettings();
        Audio ??= new AudioSettings();
        Controls ??= new ControlSettings();
        Addresses ??= [];
        Keys ??= [];
        Controls.KeyBindings ??= [];

        // New names added in later builds appear in old files with their defaults.
        foreach (var (name, value) in SettingNames.DefaultAddresses())
        {
            Addresses.TryAdd(name, value);
        }

        foreach (var (name, value) in SettingNames.DefaultKeys())
        {
            Keys.TryAdd(name, value);
        }

        foreach (var (action, keys) in ControlSettings.DefaultBindings())
        {
            Controls.KeyBindings.TryAdd(action, keys);
        }

        Window.Width = Clamp(fixes, "Window.Width", Window.Width, WindowSettings.MinimumWidth, WindowSettings.MaximumSize);
        Window.Height = Clamp(fixes, "Window.Height", Window.Height, WindowSettings.MinimumHeight, WindowSettings.MaximumSize);
        Window.FrameCap = Clamp(fixes, "Window.FrameCap", Window.FrameCap, 0, 1000);
        if (!Rendering.AntialiasingChoice.TryParse(Window.Antialiasing, out var antialiasing))
        {
            fixes.Add($"Window.Antialiasing \"{Window.Antialiasing}\" is not one of off, 2x, 4x, auto; using auto.");
        }

        Window.Antialiasing = Rendering.AntialiasingChoice.Name(antialiasing);
        Audio.MasterVolume = Clamp(fixes, "Audio.MasterVolume", Audio.MasterVolume, 0f, 1f);
        Audio.MusicVolume = Clamp(fixes, "Audio.MusicVolume", Audio.MusicVolume, 0f, 1f);
        Audio.EffectsVolume = Clamp(fixes, "Audio.EffectsVolume", Audio.EffectsVolume, 0f, 1f);
        Controls.JoystickRange = Clamp(fixes, "Controls.JoystickRange", Controls.JoystickRange, 0.1f, 10f);
        Controls.GamepadDeadZone = Clamp(fixes, "Controls.GamepadDeadZone", Controls.GamepadDeadZone, 0f, 0.9f);
        if (Enum.TryParse<SkyPatrol.Game.Options.TouchControlsMode>(Controls.TouchControls, ignoreCase: true, out var touch) && Enum.IsDefined(touch) && !int.TryParse(Controls.TouchControls, out _))
        {
            Controls.TouchControls = touch.ToString();
        }
        else
        {
            fixes.Add($"Controls.TouchControls \"{Controls.TouchControls}\" is not Auto, On or Off; using Auto.");
            Controls.TouchControls = nameof(SkyPatrol.Game.Options.TouchControlsMode.Auto);
        }
        NormalizeServices(fixes);
        return fixes;
    }

    private static int Clamp(List<string> fixes, string name, int value, int min, int max)
    {
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value)
        {
            fixes.Add($"{name} {value} is out of range; using {clamped}.");
        }

        return clamped;
    }

    private static float Clamp(List<string> fixes, string name, float value, float min, float max)
    {
        var clamped = float.IsFinite(value) ? Math.Clamp(value, min, max) : max;
        if (clamped != value)
        {
            fixes.Add($"{name} {value} is out of range; using {clamped}.");
        }

        return clamped;
    }
}
