namespace SkyPatrol.Platform.Input;

/// <summary>
/// The named actions the game's controls read through <see cref="InputBindings"/>, with their default
/// keys and pad buttons. The car reads the driving actions, the flight stick the four directions, the
/// level's buttons their own action; the player can rebind every key here.
/// </summary>
public static class InputActions
{
    public const string Throttle = "throttle";
    public const string Brake = "brake";
    public const string Left = "left";
    public const string Right = "right";
    public const string Handbrake = "handbrake";
    public const string Booster = "booster";
    public const string Wings = "wings";
    public const string Siren = "siren";
    public const string Gear = "gear";
    public const string Reset = "reset";
    public const string Pause = "pause";
    public const string Help = "help";
    public const string Fullscreen = "fullscreen";

    /// <summary>Every action in the order the options and the help list them, with its display name.</summary>
    public static readonly (string Action, string Label)[] All =
    [
        (Throttle, "Accelerate / stick up"),
        (Brake, "Brake, reverse / stick down"),
        (Left, "Steer left"),
        (Right, "Steer right"),
        (Handbrake, "Handbrake"),
        (Booster, "Booster"),
        (Wings, "Wings (take off)"),
        (Siren, "Siren"),
        (Gear, "Forward / reverse"),
        (Reset, "Back on the road"),
        (Pause, "Pause"),
        (Help, "Help"),
        (Fullscreen, "Fullscreen"),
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
        [Throttle] = [Key.W, Key.Up],
        [Brake] = [Key.S, Key.Down],
        [Left] = [Key.A, Key.Left],
        [Right] = [Key.D, Key.Right],
        [Handbrake] = [Key.Space],
        [Booster] = [Key.B, Key.LeftShift],
        [Wings] = [Key.F],
        [Siren] = [Key.H],
        [Gear] = [Key.R],
        [Reset] = [Key.T],
        [Pause] = [Key.Escape, Key.P],
        [Help] = [Key.F1],
        [Fullscreen] = [Key.F11],
    };

    /// <summary>
    /// The pad's buttons for each action. Triggers, sticks and the d-pad are not rebindable: the right
    /// trigger accelerates, the left brakes, the left stick steers and flies, and in menus the d-pad or
    /// stick moves the focus, South confirms and East goes back.
    /// </summary>
    public static Dictionary<string, GamepadButton[]> DefaultPadButtons() => new(StringComparer.Ordinal)
    {
        [Handbrake] = [GamepadButton.South],
        [Booster] = [GamepadButton.RightBumper],
        [Wings] = [GamepadButton.North],
        [Siren] = [GamepadButton.West],
        [Gear] = [GamepadButton.LeftBumper],
        [Reset] = [GamepadButton.RightStick],
        [Pause] = [GamepadButton.Start],
        [Help] = [GamepadButton.Back],
    };
}
