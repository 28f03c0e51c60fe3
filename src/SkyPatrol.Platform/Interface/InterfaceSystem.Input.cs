using System.Numerics;
using SkyPatrol.Platform.Input;

namespace SkyPatrol.Platform.Interface;

public sealed partial class InterfaceSystem
{
    private const float StickPress = 0.5f;
    private const float StickRearm = 0.3f;

    private readonly List<Button> buttonSnapshot = [];
    private readonly List<Joystick> joystickSnapshot = [];
    private readonly List<Button> candidates = [];
    private readonly List<Canvas> canvasOrder = [];
    private readonly List<Button> shortcutTargets = [];
    private Button? pressed;
    private Joystick? dragging;
    private bool stickArmed = true;
    private Vector2 lastMouse;
    private readonly List<Func<bool>> inputCaptures = [];
    private readonly List<Func<Vector2, bool>> pointerCaptures = [];

    /// <summary>The interactable button under the pointer at the last input pass, or null.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button with the gamepad focus (moved by the d-pad or left stick, clicked by Enter or South).</summary>
    public Button? Focused { get; private set; }

    /// <summary>Gamepad and keyboard focus navigation; turning it off drops the focus.</summary>
    public bool NavigationEnabled { get; set; } = true;

    /// <summary>
    /// Whether the arrow keys and Tab (Shift+Tab back) move the focus as the d-pad does. An arrow key
    /// that is a shortcut of a button on screen clicks that button instead. The level turns this off
    /// while the player drives, when the arrows steer the car.
    /// </summary>
    public bool KeyboardNavigation { get; set; } = true;

    /// <summary>
    /// Whether the pad's left stick also moves the focus. It never does while a flight joystick is active,
    /// because the stick steers it then.
    /// </summary>
    public bool StickNavigation { get; set; } = true;

    /// <summary>
    /// Something drawn over the whole interface that takes the input while it is up (an advert
    /// screen): while any of these says true, the interface routes no pointer, key or pad input,
    /// a press in progress is dropped, and nothing is hovered. Checked once a frame.
    /// </summary>
    public void AddInputCapture(Func<bool> captures)
    {
        ArgumentNullException.ThrowIfNull(captures);
        inputCaptures.Add(captures);
    }

    /// <summary>
    /// Something drawn over part of the interface (an advert banner): where it says true for the
    /// pointer's position, the pointer reaches no widget below it (keys and pads still do).
    /// </summary>
    public void AddPointerCapture(Func<Vector2, bool> covers)
    {
        ArgumentNullException.ThrowIfNull(covers);
        pointerCaptures.Add(covers);
    }

    /// <summary>True while an input capture (see <see cref="AddInputCapture"/>) holds the input.</summary>
    public bool InputCaptured
    {
        get
        {
            foreach (var c in inputCaptures)
            {
                if (c())
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Puts the focus on a button (null drops it).</summary>
    public void SetFocus(Button? button)
    {
        if (Focused is not null)
        {
            Focused.IsFocused = false;
        }

        Focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    /// <summary>
    /// One frame of interface input: hover, mouse press and release on buttons (a click needs both inside the
    /// same button), joystick drags, keys and pad buttons, then shortcut keys and focus navigation.
    /// </summary>
    internal void ProcessInput()
    {
        if (InputCaptured)
        {
            ReleaseCapturedInput();
            return;
        }

        var input = game.Input;
        var mouse = input.MousePosition;
        var covered = PointerCovered(mouse);
        var top = covered ? null : RaycastWidget(mouse);
        IsPointerOverUi = covered || top is not null;
        var topButton = top is null ? null : OwnerOf<Button>(top);
        Hovered = topButton is { CanClick: true } ? topButton : null;

        buttonSnapshot.Clear();
        buttonSnapshot.AddRange(buttons);
        foreach (var b in buttonSnapshot)
        {
            b.IsHovered = b == Hovered;
        }

        if (Vector2.DistanceSquared(mouse, lastMouse) > 1f)
        {
            SetFocus(null);
        }

        lastMouse = mouse;
        RoutePointer(input, top);
        StepJoysticks(input);

        var modal = TopModalCanvas();

        // A panel that came up over the focused button (a question, a backdrop) takes the focus away from it.
        if (Focused is not null && (!Focused.CanClick || (modal is not null && Focused.Widget.Canvas != modal) || !Reachable(Focused)))
        {
            SetFocus(null);
        }

        // A key press reaches the buttons that could take it when it arrived: a button that a click shows
        // in this pass (Esc opens the pause panel, whose resume button also answers Esc) waits for the next
        // press. Most frames nothing went down, and no button need be asked.
        // Enter presses the focused button alone while one has the focus.
        shortcutTargets.Clear();
        arrowShortcuts = 0;
        if (input.AnyPressed)
        {
            var focusTakesEnter = Focused is { CanClick: true };
            foreach (var b in buttonSnapshot)
            {
                if (b.CanClick && (modal is null || b.Widget.Canvas == modal))
                {
                    NoteArrowShortcuts(b);
                    if (ShortcutPressed(b, input, focusTakesEnter) && !Covered(b))
                    {
                        shortcutTargets.Add(b);
                    }
                }
            }
        }

        foreach (var b in shortcutTargets)
        {
            if (b.CanClick)
            {
                ClickOnce(b);
            }
        }

        shortcutTargets.Clear();

        Navigate(input);
        buttonSnapshot.Clear();
    }

    private bool PointerCovered(Vector2 point)
    {
        foreach (var c in pointerCaptures)
        {
            if (c(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>While the input is captured: no hover, no press held over, no drag, no focus.</summary>
    private void ReleaseCapturedInput()
    {
        IsPointerOverUi = false;
        Hovered = null;
        foreach (var b in buttons)
        {
            b.IsHovered = false;
            b.IsPressed = false;
        }

        pressed = null;
        if (dragging is not null)
        {
            dragging.IsDragging = false;
            dragging = null;
        }

        SetFocus(null);
        lastMouse = game.Input.MousePosition;
    }

    private void RoutePointer(InputState input, Widget? top)
    {
        if (input.WasMousePressed(MouseButton.Left))
        {
            pressed = Hovered;
            if (pressed is not null)
            {
                pressed.IsPressed = true;
            }

            var stick = top is null ? null : OwnerOf<Joystick>(top);
            if (stick is not null)
            {
                dragging = stick;
                stick.IsDragging = true;
            }
        }
        else if (!input.IsMouseDown(MouseButton.Left))
        {
            if (pressed is { } target)
            {
                target.IsPressed = false;
                pressed = null;
                if (input.WasMouseReleased(MouseButton.Left) && Hovered == target)
                {
                    ClickOnce(target);
                }
            }

            if (dragging is not null)
            {
                dragging.IsDragging = false;
                dragging = null;
            }
        }
    }

    private void StepJoysticks(InputState input)
    {
        joystickSnapshot.Clear();
        joystickSnapshot.AddRange(joysticks);
        var delta = game.Time.UnscaledDeltaTime;
        foreach (var j in joystickSnapshot)
        {
            if (j.IsDestroyed || !j.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            Vector2? drag = null;
            if (j == dragging && j.GetComponent<Widget>()?.Canvas is { } canvas)
            {
                drag = canvas.WindowToCanvas(input.MousePosition);
            }

            j.Step(input, delta, drag);
        }

        joystickSnapshot.Clear();
    }

    /// <summary>
    /// A shortcut key, the pad shortcut, the bound action, or the pad's East button on a button that
    /// Escape clicks (East is the pad's "back", as Escape is the keyboard's).
    /// </summary>
    private static bool ShortcutPressed(Button b, InputState input, bool skipEnter)
    {
        foreach (var k in b.Shortcuts)
        {
            if (k != Key.None && !(skipEnter && k == Key.Enter) && input.WasKeyPressed(k))
            {
                return true;
            }

            if (k == Key.Escape && input.WasGamepadPressed(GamepadButton.East))
            {
                return true;
            }
        }

        if (b.Action is { } action && input.WasActionPressed(action))
        {
            return true;
        }

        return b.PadShortcut is { } p && input.WasGamepadPressed(p);
    }

    /// <summary>The front-most active canvas marked modal, or null.</summary>
    public Canvas? TopModalCanvas()
    {
        Canvas? top = null;
        foreach (var c in canvases)
        {
            if (c.Modal && !c.IsDestroyed && c.GameObject.ActiveInHierarchy &&
                (top is null || c.SortOrder > top.SortOrder || (c.SortOrder == top.SortOrder && c.Sequence > top.Sequence)))
            {
                top = c;
            }
        }

        return top;
    }

    /// <summary>A button is clicked at most once a frame, however many inputs reach it.</summary>
    private void ClickOnce(Button b)
    {
        if (b.LastClickFrame != game.Time.FrameCount)
        {
            b.Click();
        }
    }

    private void Navigate(InputState input)
    {
        if (Focused is not null && (!Focused.CanClick || Focused.GetComponent<Widget>()?.Canvas is null))
        {
            SetFocus(null);
        }

        if (!NavigationEnabled)
        {
            SetFocus(null);
            return;
        }

        var tab = TabStep(input);
        if (tab != 0)
        {
            GatherCandidates();
            if (candidates.Count > 0)
            {
                var at = Focused is null ? -1 : candidates.IndexOf(Focused);
                var next = at < 0 ? (tab > 0 ? 0 : candidates.Count - 1) : (at + tab + candidates.Count) % candidates.Count;
                SetFocus(candidates[next]);
            }

            candidates.Clear();
        }

        var dir = NavigationDirection(input);
        if (dir != Vector2.Zero)
        {
            GatherCandidates();
            if (Focused is null || !candidates.Contains(Focused))
            {
                SetFocus(candidates.Count > 0 ? candidates[0] : null);
            }
            else if (Nearest(Focused, dir) is { } next)
            {
                SetFocus(next);
            }

            candidates.Clear();
        }

        if (Focused is not null && (input.WasKeyPressed(Key.Enter) || input.WasGamepadPressed(GamepadButton.South)))
        {
            ClickOnce(Focused);
        }
    }

    // The arrow keys that a clickable button takes as its shortcut this frame, one bit per direction.
    private int arrowShortcuts;

    private static readonly (Key Key, Vector2 Direction)[] ArrowKeys =
    [
        (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY), (Key.Left, -Vector2.UnitX), (Key.Right, Vector2.UnitX),
    ];

    private void NoteArrowShortcuts(Button b)
    {
        foreach (var k in b.Shortcuts)
        {
            for (var i = 0; i < ArrowKeys.Length; i++)
            {
                if (ArrowKeys[i].Key == k)
                {
                    arrowShortcuts |= 1 << i;
                }
            }
        }
    }

    /// <summary>Tab (+1) or Shift+Tab (-1) pressed for the keyboard's walk through the buttons; 0 otherwise.</summary>
    private int TabStep(InputState input)
    {
        if (!KeyboardNavigation || !input.WasKeyPressed(Key.Tab))
        {
            return 0;
        }

        return input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1;
    }

    private Vector2 NavigationDirection(InputState input)
    {
        if (KeyboardNavigation && input.AnyPressed)
        {
            for (var i = 0; i < ArrowKeys.Length; i++)
            {
                if ((arrowShortcuts & (1 << i)) == 0 && input.WasKeyPressed(ArrowKeys[i].Key))
                {
                    return ArrowKeys[i].Direction;
                }
            }
        }

        if (input.WasGamepadPressed(GamepadButton.DpadUp))
        {
            return Vector2.UnitY;
        }

        if (input.WasGamepadPressed(GamepadButton.DpadDown))
        {
            return -Vector2.UnitY;
        }

        if (input.WasGamepadPressed(GamepadButton.DpadLeft))
        {
            return -Vector2.UnitX;
        }

        if (input.WasGamepadPressed(GamepadButton.DpadRight))
        {
            return Vector2.UnitX;
        }

        if (!StickNavigation || !input.GamepadConnected || AnyJoystickActive())
        {
            stickArmed = true;
            return Vector2.Zero;
        }

        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), -input.GetGamepadAxis(GamepadAxis.LeftY));
        var size = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (size < StickRearm)
        {
            stickArmed = true;
            return Vector2.Zero;
        }

        if (!stickArmed || size < StickPress)
        {
            return Vector2.Zero;
        }

        stickArmed = false;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private bool AnyJoystickActive()
    {
        foreach (var j in joysticks)
        {
            if (!j.IsDestroyed && j.GameObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The clickable buttons the pointer can reach, of the modal canvas or else of the front-most canvas that has any, in drawing order.</summary>
    private void GatherCandidates()
    {
        candidates.Clear();
        canvasOrder.Clear();
        GetSortedCanvases(sortedScratch);
        if (TopModalCanvas() is { } modal)
        {
            canvasOrder.Add(modal);
        }
        else
        {
            canvasOrder.AddRange(sortedScratch);
        }

        sortedScratch.Clear();

        // The pointer test below walks the canvases itself: the buttons are gathered first.
        for (var ci = canvasOrder.Count - 1; ci >= 0 && candidates.Count == 0; ci--)
        {
            CollectDrawList(canvasOrder[ci], widgetScratch);
            foreach (var w in widgetScratch)
            {
                if (w.GetComponent<Button>() is { CanClick: true } b)
                {
                    candidates.Add(b);
                }
            }

            widgetScratch.Clear();
            candidates.RemoveAll(b => !Reachable(b));
        }

        canvasOrder.Clear();
    }

    /// <summary>
    /// A button on screen with something in front of it at its centre (a panel's backdrop that
    /// catches clicks): its keys wait until it is uncovered. A button shrunk to nothing covers
    /// nothing and is not covered, so the keys of hidden touch controls still work.
    /// </summary>
    private bool Covered(Button b)
    {
        var rect = b.Widget.WindowRect;
        return rect.Width > 0f && rect.Height > 0f && HitTest(rect.Center) != b;
    }

    /// <summary>
    /// Whether the pointer could click the button at its centre: a button shrunk to nothing, or one
    /// that a panel in front covers (a backdrop that catches clicks), takes no focus either.
    /// </summary>
    private bool Reachable(Button b)
    {
        var rect = b.Widget.WindowRect;
        return rect.Width > 0f && rect.Height > 0f && HitTest(rect.Center) == b;
    }

    /// <summary>The candidate nearest in the direction, favouring those straight ahead; null when none lies that way.</summary>
    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = from.GetComponent<Widget>()!.CanvasRect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from)
            {
                continue;
            }

            var delta = c.GetComponent<Widget>()!.CanvasRect.Center - origin;
            var along = Vector2.Dot(delta, dir);
            if (along <= 1e-3f)
            {
                continue;
            }

            var across = MathF.Abs((delta.X * dir.Y) - (delta.Y * dir.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        return best;
    }
}
