using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Desktop.Settings;

/// <summary>Hands the settings to a game instance: the settings object as a service, key bindings, the dead zone.</summary>
public static class SettingsApplier
{
    public static void Apply(GameInstance game, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        game.Services.Set(settings);
        game.Input.GamepadDeadZone = settings.Controls.GamepadDeadZone;
        foreach (var (action, names) in settings.Controls.KeyBindings)
        {
            game.Input.Bindings.Bind(action, [.. ParseKeys(names, bad => game.Log.Warning($"Settings: the key \"{bad}\" bound to \"{action}\" is not a key; it is left out."))]);
        }
    }

    /// <summary>Key names as the settings file holds them; names that are no key are skipped (and reported).</summary>
    public static List<Key> ParseKeys(IEnumerable<string>? names, Action<string>? skipped = null)
    {
        var keys = new List<Key>();
        foreach (var name in names ?? [])
        {
            if (!int.TryParse(name, out _) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key))
            {
                keys.Add(key);
            }
            else
            {
                skipped?.Invoke(name);
            }
        }

        return keys;
    }

    /// <summary>Per frame: settings that apply to objects the game creates at any time (the flight joystick's range and pitch).</summary>
    public static void ApplyFrame(GameInstance game, GameSettings settings)
    {
        var joysticks = game.Interface.Joysticks;
        for (var i = 0; i < joysticks.Count; i++)
        {
            joysticks[i].Range = settings.Controls.JoystickRange;
            joysticks[i].InvertY = settings.Controls.InvertPitch;
        }
    }
}
