using System.Numerics;
using Raylib_cs;
using SkyPatrol.Platform.Input;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlMouse = Raylib_cs.MouseButton;

namespace SkyPatrol.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse and first gamepad plugged in (checked every frame, so pads can come and go) into the game's <see cref="InputState"/>
/// once per frame, before the frame runs. Main thread only, with the window open.
/// </summary>
internal static class RaylibInput
{
    /// <summary>Pad slots looked at; the first one with a pad in it is read (a pad plugged in later may not get slot 0).</summary>
    private const int PadSlots = 4;

    private static int padIndex;

    /// <summary>Our keys and raylib's, index by index of <see cref="Key"/> (None maps to nothing).</summary>
    internal static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly (Platform.Input.GamepadButton Ours, RlButton Theirs)[] ButtonMap =
    [
        (Platform.Input.GamepadButton.South, RlButton.RightFaceDown),
        (Platform.Input.GamepadButton.East, RlButton.RightFaceRight),
        (Platform.Input.GamepadButton.West, RlButton.RightFaceLeft),
        (Platform.Input.GamepadButton.North, RlButton.RightFaceUp),
        (Platform.Input.GamepadButton.LeftBumper, RlButton.LeftTrigger1),
        (Platform.Input.GamepadButton.RightBumper, RlButton.RightTrigger1),
        (Platform.Input.GamepadButton.Back, RlButton.MiddleLeft),
        (Platform.Input.GamepadButton.Start, RlButton.MiddleRight),
        (Platform.Input.GamepadButton.Guide, RlButton.Middle),
        (Platform.Input.GamepadButton.LeftStick, RlButton.LeftThumb),
        (Platform.Input.GamepadButton.RightStick, RlButton.RightThumb),
        (Platform.Input.GamepadButton.DpadUp, RlButton.LeftFaceUp),
        (Platform.Input.GamepadButton.DpadDown, RlButton.LeftFaceDown),
        (Platform.Input.GamepadButton.DpadLeft, RlButton.LeftFaceLeft),
        (Platform.Input.GamepadButton.DpadRight, RlButton.LeftFaceRight),
    ];

    public static void Fill(InputState input)
    {
        for (var i = 1; i < KeyMap.Length; i++)
        {
            input.SetKey((Key)i, Raylib.IsKeyDown(KeyMap[i]));
        }

        input.MousePosition = Raylib.GetMousePosition();
        input.SetMouseButton(Platform.Input.MouseButton.Left, Raylib.IsMouseButtonDown(RlMouse.Left));
        input.SetMouseButton(Platform.Input.MouseButton.Right, Raylib.IsMouseButtonDown(RlMouse.Right));
        input.SetMouseButton(Platform.Input.MouseButton.Middle, Raylib.IsMouseButtonDown(RlMouse.Middle));
        input.WindowSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var monitor = Raylib.GetCurrentMonitor();
        input.MonitorSize = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        padIndex = FirstPad();
        var connected = padIndex >= 0;
        input.GamepadConnected = connected;
        foreach (var (ours, theirs) in ButtonMap)
        {
            input.SetGamepadButton(ours, connected && Raylib.IsGamepadButtonDown(padIndex, theirs));
        }

        input.SetGamepadAxis(Platform.Input.GamepadAxis.LeftX, connected ? Raylib.GetGamepadAxisMovement(padIndex, RlAxis.LeftX) : 0f);
        input.SetGamepadAxis(Platform.Input.GamepadAxis.LeftY, connected ? Raylib.GetGamepadAxisMovement(padIndex, RlAxis.LeftY) : 0f);
        input.SetGamepadAxis(Platform.Input.GamepadAxis.RightX, connected ? Raylib.GetGamepadAxisMovement(padIndex, RlAxis.RightX) : 0f);
        input.SetGamepadAxis(Platform.Input.GamepadAxis.RightY, connected ? Raylib.GetGamepadAxisMovement(padIndex, RlAxis.RightY) : 0f);
        input.SetGamepadAxis(Platform.Input.GamepadAxis.LeftTrigger, connected ? Trigger(RlAxis.LeftTrigger) : 0f);
        input.SetGamepadAxis(Platform.Input.GamepadAxis.RightTrigger, connected ? Trigger(RlAxis.RightTrigger) : 0f);
    }

    private static int FirstPad()
    {
        for (var i = 0; i < PadSlots; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Pads report triggers from -1 (released) to 1 (pressed); the game reads 0 to 1.</summary>
    private static float Trigger(RlAxis axis) => Math.Clamp((Raylib.GetGamepadAxisMovement(padIndex, axis) + 1f) * 0.5f, 0f, 1f);

    private static KeyboardKey[] BuildKeyMap()
    {
        var keys = Enum.GetValues<Key>();
        var map = new KeyboardKey[keys.Length];
        foreach (var key in keys)
        {
            map[(int)key] = key switch
            {
                Key.None => KeyboardKey.Null,
                >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
                _ => Enum.Parse<KeyboardKey>(key.ToString()),
            };
        }

        return map;
    }
}
