/*
 * Turns keys, pad buttons and an action's bindings into short display text. The two Of overloads
 * name a single key or button through a switch; Keys and PadButtons look an action up in the given
 * bindings and join those names in the order the bindings list them. Nothing is stored, so a
 * caller has to ask again after a rebind.
 */
using System.Globalization;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Options;

/// <summary>How keys and pad buttons are written in the options, the help and the button hints.</summary>
public static class KeyNames
{
    /// <summary>
    /// Digit keys show their distance from D0, so D7 gives "7"; this needs D0 to D9 to have
    /// consecutive values. A key without an arm of its own falls through to its enum name, as F11
    /// does.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "—",
        Key.Escape => "Esc",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "Bksp",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Backslash => "\\",
        Key.Grave => "`",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    /// <summary>Pad buttons by the common layout's letters.</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Guide => "Guide",
        GamepadButton.LeftStick => "L-Stick",
        GamepadButton.RightStick => "R-Stick",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        _ => button.ToString(),
    };

    /// <summary>An action's keys as "W / ↑", or "—" when it has none.</summary>
    public static string Keys(InputBindings bindings, string action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var keys = bindings.KeysFor(action);
        return keys.Count == 0 ? Of(Key.None) : string.Join(" / ", keys.Select(Of));
    }

    /// <summary>
    /// Returns an empty string, not the dash Keys gives, when the action has no button:
    /// HelpLines.Pad tests the length to leave such an action out, as it does Fullscreen under the
    /// default bindings.
    /// </summary>
    public static string PadButtons(InputBindings bindings, string action)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        var buttons = bindings.ButtonsFor(action);
        return buttons.Count == 0 ? string.Empty : string.Join(" / ", buttons.Select(Of));
    }
}
