using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Desktop.Input;

/// <summary>
/// A restless player for robustness runs: for a set span of real time it holds random keys, clicks
/// (mostly on the buttons on screen, sometimes anywhere), drags the flight stick, and moves the pad's
/// sticks, triggers and buttons, all written into the game's input state after the window's own input,
/// every frame. Seeded, so a run can be repeated. It leaves alone the buttons that quit the game or hand
/// a link to the desktop (the run must last its span and open no browser), and the keys and focus that
/// would press them. When the span is over <see cref="Apply"/> returns false and the program closes as
/// usual. Main thread only.
/// </summary>
internal sealed class RandomInput
{
    /// <summary>The keys the game answers to, pressed far more often than the rest.</summary>
    private static readonly Key[] PlayKeys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.Space, Key.Enter, Key.Escape,
        Key.B, Key.F, Key.H, Key.R, Key.P, Key.V, Key.M, Key.T, Key.U, Key.X, Key.D1, Key.D2, Key.F1, Key.Tab,
    ];

    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private readonly Random random;
    private readonly TimeSpan span;
    private readonly Stopwatch clock = new();
    private readonly Dictionary<Key, int> heldKeys = [];
    private readonly Dictionary<GamepadButton, int> heldPad = [];
    private readonly List<Key> expired = [];
    private readonly List<GamepadButton> expiredPad = [];
    private readonly List<Button> clickable = [];
    private Vector2 pointer;
    private Vector2 dragFrom;
    private int mouseFrames;
    private bool dragging;
    private bool padPlugged;
    private Vector2 leftStick;
    private Vector2 rightStick;
    private float leftTrigger;
    private float rightTrigger;

    public RandomInput(TimeSpan span, int seed)
    {
        this.span = span;
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }

    public long Frames { get; private set; }

    public long KeyPresses { get; private set; }

    public long Clicks { get; private set; }

    public long PadPresses { get; private set; }

    public long StickMoves { get; private set; }

    /// <summary>Presses and clicks held back because they would have quit or opened a link.</summary>
    public long LeftAloneCount { get; private set; }

    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>
    /// Writes this frame's random input over what the window reported. Returns false once the span is
    /// over (nothing is written then, and everything is let go).
    /// </summary>
    public bool Apply(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!clock.IsRunning)
        {
            clock.Start();
            pointer = game.Input.WindowSize / 2f;
        }

        var input = game.Input;
        if (clock.Elapsed >= span)
        {
            input.ReleaseAll();
            return false;
        }

        Frames++;
        StepKeys(game);
        StepMouse(game);
        StepPad(game);
        return true;
    }

    /// <summary>One line for the log: what the run did.</summary>
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"Random input (seed {Seed}) ran {Elapsed.TotalSeconds:0.0} s: {Frames} frames, {KeyPresses} key presses, {Clicks} clicks, {PadPresses} pad presses, {StickMoves} stick moves, {LeftAloneCount} held back.");

    private void StepKeys(GameInstance game)
    {
        var input = game.Input;
        Age(heldKeys, expired);
        foreach (var k in expired)
        {
            input.SetKey(k, false);
        }

        if (random.NextDouble() < 0.08)
        {
            var key = random.NextDouble() < 0.85 ? PlayKeys[random.Next(PlayKeys.Length)] : AllKeys[random.Next(AllKeys.Length)];
            if (!heldKeys.ContainsKey(key))
            {
                if (WouldPressLeftAlone(game, key, null))
                {
                    LeftAloneCount++;
                }
                else
                {
                    // Driving keys are held for seconds at a time, the others tapped.
                    var drive = key is Key.W or Key.A or Key.S or Key.D or Key.Up or Key.Down or Key.Left or Key.Right;
                    heldKeys[key] = drive ? random.Next(20, 240) : random.Next(1, 12);
                    KeyPresses++;
                }
            }
        }

        foreach (var k in heldKeys.Keys)
        {
            input.SetKey(k, true);
        }
    }

    private void StepMouse(GameInstance game)
    {
        var input = game.Input;
        if (mouseFrames > 0)
        {
            mouseFrames--;
            if (dragging)
            {
                pointer = dragFrom + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 260f;
            }

            input.MousePosition = pointer;
            input.SetMouseButton(MouseButton.Left, mouseFrames > 0);
            if (mouseFrames == 0)
            {
                dragging = false;
            }

            return;
        }

        input.MousePosition = pointer;
        if (random.NextDouble() >= 0.05)
        {
            return;
        }

        var target = PickPoint(game);
        if (game.Interface.HitTest(target) is { } button && button.LeavesGame)
        {
            LeftAloneCount++;
            return;
        }

        pointer = target;
        input.MousePosition = pointer;
        dragging = game.Interface.JoystickAt(target) is not null;
        dragFrom = target;
        mouseFrames = dragging ? random.Next(20, 120) : random.Next(1, 8);
        input.SetMouseButton(MouseButton.Left, true);
        Clicks++;
    }

    /// <summary>Three clicks in four go to a button on screen, the rest anywhere in the window.</summary>
    private Vector2 PickPoint(GameInstance game)
    {
        var size = game.Input.WindowSize;
        if (random.NextDouble() < 0.75)
        {
            clickable.Clear();
            foreach (var b in game.Interface.Buttons)
            {
                if (b.CanClick && !b.LeavesGame)
                {
                    clickable.Add(b);
                }
            }

            foreach (var j in game.Interface.Joysticks)
            {
                if (!j.IsDestroyed && j.GameObject.ActiveInHierarchy && j.GetComponent<Widget>() is { } w && random.NextDouble() < 0.5)
                {
                    return w.WindowRect.Center;
                }
            }

            if (clickable.Count > 0)
            {
                var rect = clickable[random.Next(clickable.Count)].Widget.WindowRect;
                clickable.Clear();
                return rect.Center + new Vector2((random.NextSingle() - 0.5f) * rect.Width * 0.8f, (random.NextSingle() - 0.5f) * rect.Height * 0.8f);
            }
        }

        return new Vector2(random.NextSingle() * size.X, random.NextSingle() * size.Y);
    }

    private void StepPad(GameInstance game)
    {
        var input = game.Input;
        if (random.NextDouble() < 0.002)
        {
            padPlugged = !padPlugged;
        }

        input.GamepadConnected |= padPlugged;
        if (!padPlugged)
        {
            heldPad.Clear();
            return;
        }

        Age(heldPad, expiredPad);
        if (random.NextDouble() < 0.03)
        {
            var b = PadButtons[random.Next(PadButtons.Length)];
            if (WouldPressLeftAlone(game, null, b))
            {
                LeftAloneCount++;
            }
            else if (!heldPad.ContainsKey(b))
            {
                heldPad[b] = random.Next(1, 20);
                PadPresses++;
            }
        }

        if (random.NextDouble() < 0.02)
        {
            leftStick = RandomStick();
            rightStick = RandomStick();
            leftTrigger = random.NextDouble() < 0.5 ? 0f : random.NextSingle();
            rightTrigger = random.NextDouble() < 0.4 ? 0f : random.NextSingle();
            StickMoves++;
        }

        foreach (var b in heldPad.Keys)
        {
            input.SetGamepadButton(b, true);
        }

        input.SetGamepadAxis(GamepadAxis.LeftX, leftStick.X);
        input.SetGamepadAxis(GamepadAxis.LeftY, leftStick.Y);
        input.SetGamepadAxis(GamepadAxis.RightX, rightStick.X);
        input.SetGamepadAxis(GamepadAxis.RightY, rightStick.Y);
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, leftTrigger);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, rightTrigger);
    }

    /// <summary>Centred a third of the time, else anywhere in the square.</summary>
    private Vector2 RandomStick() =>
        random.NextDouble() < 0.33 ? Vector2.Zero : new Vector2((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f);

    /// <summary>
    /// Whether pressing the key or pad button now would reach a button left alone: as its shortcut, or
    /// as Enter or the pad's South on the button with the focus.
    /// </summary>
    private static bool WouldPressLeftAlone(GameInstance game, Key? key, GamepadButton? pad)
    {
        var ui = game.Interface;
        if (ui.Focused is { } focused && focused.LeavesGame && (key == Key.Enter || pad == GamepadButton.South))
        {
            return true;
        }

        foreach (var b in ui.Buttons)
        {
            if (!b.CanClick || !b.LeavesGame)
            {
                continue;
            }

            if ((key is { } k && b.Shortcuts.Contains(k)) || (pad is { } p && b.PadShortcut == p))
            {
                return true;
            }
        }

        // Moving the focus onto such a button is harmless; clicking it is caught above on the next press.
        return false;
    }

    private static void Age<T>(Dictionary<T, int> held, List<T> expiredList) where T : notnull
    {
        expiredList.Clear();
        foreach (var (k, frames) in held)
        {
            if (frames <= 1)
            {
                expiredList.Add(k);
            }
        }

        foreach (var k in expiredList)
        {
            held.Remove(k);
        }

        foreach (var k in held.Keys.ToList())
        {
            held[k]--;
        }
    }
}
