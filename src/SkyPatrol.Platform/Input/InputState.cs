using System.Numerics;

namespace SkyPatrol.Platform.Input;

/// <summary>
/// Keyboard, mouse and gamepad state for the current frame. The host (desktop backend or a test)
/// sets what is held before the frame runs; "pressed" and "released" compare with the last frame.
/// Main thread only.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] previousKeys = new bool[KeyCount];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly bool[] pad = new bool[ButtonCount];
    private readonly bool[] previousPad = new bool[ButtonCount];
    private readonly float[] axes = new float[AxisCount];

    /// <summary>Named actions and the keys and pad buttons that trigger them (remappable).</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Window size in pixels (the interface scales its reference size to it).</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    public bool GamepadConnected { get; set; }

    /// <summary>Pixels of the monitor the window is on; zero when unknown (the headless host).</summary>
    public Vector2 MonitorSize { get; set; }

    /// <summary>
    /// Whether the game window has the keyboard focus. The host sets it each frame; headless it stays
    /// true. Losing it in a level opens the pause panel (when the player wants that).
    /// </summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Stick values smaller than this read as 0.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    /// <summary>The most recent key pressed this frame, for rebinding.</summary>
    public Key LastKeyPressed { get; private set; }

    /// <summary>
    /// False when no key or pad button can read as pressed this frame (none went down since the last
    /// frame), so whatever only answers presses (the buttons' shortcuts) can be skipped.
    /// </summary>
    public bool AnyPressed { get; private set; }

    public void SetKey(Key key, bool down)
    {
        keys[(int)key] = down;
        if (down && !previousKeys[(int)key])
        {
            LastKeyPressed = key;
            AnyPressed = true;
        }
    }

    public bool IsKeyDown(Key key) => keys[(int)key];

    public bool WasKeyPressed(Key key) => keys[(int)key] && !previousKeys[(int)key];

    public bool WasKeyReleased(Key key) => !keys[(int)key] && previousKeys[(int)key];

    public void SetMouseButton(MouseButton button, bool down) => mouse[(int)button] = down;

    public bool IsMouseDown(MouseButton button) => mouse[(int)button];

    public bool WasMousePressed(MouseButton button) => mouse[(int)button] && !previousMouse[(int)button];

    public bool WasMouseReleased(MouseButton button) => !mouse[(int)button] && previousMouse[(int)button];

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        pad[(int)button] = down;
        AnyPressed |= down && !previousPad[(int)button];
    }

    public bool IsGamepadDown(GamepadButton button) => pad[(int)button];

    public bool WasGamepadPressed(GamepadButton button) => pad[(int)button] && !previousPad[(int)button];

    public void SetGamepadAxis(GamepadAxis axis, float value) => axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>The axis as the host set it, before the dead zone.</summary>
    public float GetRawGamepadAxis(GamepadAxis axis) => axes[(int)axis];

    /// <summary>The axis with the dead zone applied (sticks); triggers as they are.</summary>
    public float GetGamepadAxis(GamepadAxis axis)
    {
        var v = axes[(int)axis];
        if (axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
        {
            return Math.Clamp(v, 0f, 1f);
        }

        if (MathF.Abs(v) < GamepadDeadZone)
        {
            return 0f;
        }

        // Rescale so the stick still reaches 1 at full tilt.
        return MathF.Sign(v) * (MathF.Abs(v) - GamepadDeadZone) / (1f - GamepadDeadZone);
    }

    /// <summary>True while any key or pad button bound to the action is held.</summary>
    public bool IsActionDown(string action)
    {
        // Index loops: a foreach over the read-only lists would box their enumerators every frame.
        var keyList = Bindings.KeysFor(action);
        for (var i = 0; i < keyList.Count; i++)
        {
            if (IsKeyDown(keyList[i]))
            {
                return true;
            }
        }

        var buttonList = Bindings.ButtonsFor(action);
        for (var i = 0; i < buttonList.Count; i++)
        {
            if (IsGamepadDown(buttonList[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True in the frame a key or pad button bound to the action went down.</summary>
    public bool WasActionPressed(string action)
    {
        // Index loops: a foreach over the read-only lists would box their enumerators every frame.
        var keyList = Bindings.KeysFor(action);
        for (var i = 0; i < keyList.Count; i++)
        {
            if (WasKeyPressed(keyList[i]))
            {
                return true;
            }
        }

        var buttonList = Bindings.ButtonsFor(action);
        for (var i = 0; i < buttonList.Count; i++)
        {
            if (WasGamepadPressed(buttonList[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Releases everything (focus lost, tests between phases).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        Array.Clear(axes);
    }

    internal void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Copy(pad, previousPad, pad.Length);
        LastKeyPressed = Key.None;
        AnyPressed = false;
    }
}
