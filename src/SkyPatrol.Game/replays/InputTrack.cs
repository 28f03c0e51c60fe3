/*
 * Folds a replay's changes into one full picture of the input. Apply overwrites only the value a
 * change names, so the rest carries over from earlier frames, and changes must be applied in frame
 * order because the last one wins. WriteTo then copies the picture into an InputState, except
 * FrameTime, which has to be read from its field. Without a Reset between runs, values of the
 * earlier run stay in force.
 */
using System.Numerics;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Game.Replays;

/// <summary>
/// The input a replay knows, held between frames: what the recorder last wrote down, or what the
/// player has read so far. Starts as a fresh game's input: nothing held, focus on, no pad.
/// </summary>
internal sealed class InputTrack
{
    /// <summary>
    /// Indexed by the enum's numeric value but sized by its member count, so the values must run
    /// from 0 without gaps; the three arrays below rely on the same.
    /// </summary>
    public readonly bool[] Keys = new bool[Enum.GetValues<Key>().Length];
    public readonly bool[] Pad = new bool[Enum.GetValues<GamepadButton>().Length];
    public readonly bool[] Mouse = new bool[Enum.GetValues<MouseButton>().Length];
    public readonly float[] Axes = new float[Enum.GetValues<GamepadAxis>().Length];
    public Vector2 Pointer;
    public Vector2 Window = new InputState().WindowSize;
    public bool Focus = true;
    public bool PadConnected;
    public FrameTime FrameTime = Replay.DefaultFrameTime;

    public void Reset()
    {
        // Cleared in place, so a reference taken to an array stays valid.
        Array.Clear(Keys);
        Array.Clear(Pad);
        Array.Clear(Mouse);
        Array.Clear(Axes);
        Pointer = Vector2.Zero;
        Window = new Vector2(1280, 720);
        Focus = true;
        PadConnected = false;
        FrameTime = Replay.DefaultFrameTime;
    }

    public void Apply(in ReplayChange c)
    {
        switch (c.Kind)
        {
            case ReplayChangeKind.FrameTime:
                // The fraction travels as Code over X: 1/60 s arrives as Code 1 and X 60, and the
                // cast drops any fractional part of X.
                FrameTime = new FrameTime(c.Code, (int)c.X);
                break;
            case ReplayChangeKind.Key:
                Keys[c.Code] = c.Down;
                break;
            case ReplayChangeKind.PadButton:
                Pad[c.Code] = c.Down;
                break;
            case ReplayChangeKind.Mouse:
                Mouse[c.Code] = c.Down;
                break;
            case ReplayChangeKind.Axis:
                Axes[c.Code] = c.X;
                break;
            case ReplayChangeKind.Pointer:
                Pointer = c.Point;
                break;
            case ReplayChangeKind.Window:
                Window = c.Point;
                break;
            case ReplayChangeKind.Focus:
                Focus = c.Down;
                break;
            case ReplayChangeKind.PadConnected:
                PadConnected = c.Down;
                break;
        }
    }

    /// <summary>Puts all of it into the game's input, as the desktop fills it before a frame.</summary>
    public void WriteTo(InputState input)
    {
        // Starts at 1, so whatever is stored at index 0 never reaches the input.
        for (var i = 1; i < Keys.Length; i++)
        {
            input.SetKey((Key)i, Keys[i]);
        }

        for (var i = 0; i < Pad.Length; i++)
        {
            input.SetGamepadButton((GamepadButton)i, Pad[i]);
        }

        for (var i = 0; i < Mouse.Length; i++)
        {
            input.SetMouseButton((MouseButton)i, Mouse[i]);
        }

        for (var i = 0; i < Axes.Length; i++)
        {
            input.SetGamepadAxis((GamepadAxis)i, Axes[i]);
        }

        input.MousePosition = Pointer;
        input.WindowSize = Window;
        input.WindowFocused = Focus;
        input.GamepadConnected = PadConnected;
    }
}
