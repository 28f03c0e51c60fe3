using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Options;

/// <summary>
/// The game's controls: every action with the name the options and the help show, and the keys and pad
/// buttons each starts on. <see cref="Install"/> hands the defaults to a game's bindings; the player can
/// rebind every key in the options or the settings file.
/// </summary>
public static class GameControls
{
    /// <summary>Every action in the order the options and the help list them, with its display name.</summary>
    public static readonly (string Action, string Label)[] All =
    [
        (InputActions.Throttle, "Accelerate / stick up"),
        (InputActions.Brake, "Brake, reverse / stick down"),
        (InputActions.Left, "Steer left"),
        (InputActions.Right, "Steer right"),
        (InputActions.Handbrake, "Handbrake"),
        (InputActions.Booster, "Booster"),
        (InputActions.Wings, "Wings (take off)"),
        (InputActions.Siren, "Siren"),
        (InputActions.Gear, "Forward / reverse"),
        (InputActions.Reset, "Back on the road"),
        (InputActions.Pause, "Pause"),
        (InputActions.Help, "Help"),
        (InputActions.Fullscreen, "Fullscreen"),
    ];

    /// <summary>The display name of an action, or the action itself when it is not one of ours.</summary>
    public static string LabelOf(string action)
    {
        foreach (var (a, label) in All)
        {
            if (a == action)
            {
                return label;
            }
        }

        return action;
    }

    /// <summary>The default keys of each action.</summary>
    public static Dictionary<string, Key[]> DefaultKeys() => new(StringComparer.Ordinal)
    {
        [InputActions.Throttle] = [Key.W, Key.Up],
        [InputActions.Brake] = [Key.S, Key.Down],
        [InputActions.Left] = [Key.A, Key.Left],
        [InputActions.Right] = [Key.D, Key.Right],
        [InputActions.Handbrake] = [Key.Space],
        [InputActions.Booster] = [Key.B, Key.LeftShift],
        [InputActions.Wings] = [Key.F],
        [InputActions.Siren] = [Key.H],
        [InputActions.Gear] = [Key.R],
        [InputActions.Reset] = [Key.T],
        [InputActions.Pause] = [Key.Escape, Key.P],
        [InputActions.Help] = [Key.F1],
        [InputActions.Fullscreen] = [Key.F11],
    };

    /// <summary>
    /// The pad's buttons for each action. Triggers, sticks and the d-pad are not rebindable: the right
    /// trigger accelerates, the left brakes, the left stick steers and flies, and in menus the d-pad or
    /// stick moves the focus, South confirms and East goes back.
    /// </summary>
    public static Dictionary<string, GamepadButton[]> DefaultPadButtons() => new(StringComparer.Ordinal)
    {
        [InputActions.Handbrake] = [GamepadButton.South],
        [InputActions.Booster] = [GamepadButton.RightBumper],
        [InputActions.Wings] = [GamepadButton.North],
        [InputActions.Siren] = [GamepadButton.West],
        [InputActions.Gear] = [GamepadButton.LeftBumper],
        [InputActions.Reset] = [GamepadButton.RightStick],
        [InputActions.Pause] = [GamepadButton.Start],
        [InputActions.Help] = [GamepadButton.Back],
    };

    /// <summary>Makes these the defaults of the game's bindings; actions not bound yet take them now.</summary>
    public static void Install(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Input.Bindings.UseDefaults(DefaultKeys(), DefaultPadButtons());
    }
}
