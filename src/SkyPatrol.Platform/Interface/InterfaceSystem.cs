using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// The interface layer of one game instance: the canvases of the loaded scenes and of persistent
/// objects, hit-testing, routing of pointer, key and pad input to buttons and the flight joystick (once a
/// frame, after first-frame calls and before physics), and the immediate drawing of interface passes.
/// Main thread only.
/// </summary>
public sealed partial class InterfaceSystem
{
    private readonly GameInstance game;
    private readonly List<Canvas> canvases = [];
    private readonly List<Button> buttons = [];
    private readonly List<Joystick> joysticks = [];
    private readonly List<Canvas> sortedScratch = [];
    private readonly List<Widget> widgetScratch = [];
    private int canvasSequence;

    internal InterfaceSystem(GameInstance game)
    {
        this.game = game;
        Gui = new Gui(() => game.Input.WindowSize);
    }

    /// <summary>Immediate drawing of the current interface pass (the screen fade draws through it).</summary>
    public Gui Gui { get; }

    /// <summary>Every canvas alive, in creation order (active or not).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public IReadOnlyList<Button> Buttons => buttons;

    public IReadOnlyList<Joystick> Joysticks => joysticks;

    /// <summary>The active canvases in drawing order: ascending <see cref="Canvas.SortOrder"/>, then creation order.</summary>
    public void GetSortedCanvases(List<Canvas> result)
    {
        result.Clear();
        foreach (var c in canvases)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                result.Add(c);
            }
        }

        result.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>
    /// Every widget to draw this frame, back to front: canvas by canvas in drawing order, each canvas's
    /// objects depth first (a parent before its children, siblings in order). Inactive objects and their
    /// children are left out; a nested canvas draws in its own turn.
    /// </summary>
    public void CollectDrawList(List<Widget> result)
    {
        result.Clear();
        GetSortedCanvases(sortedScratch);
        foreach (var c in sortedScratch)
        {
            Collect(c.Transform, c, result);
        }

        sortedScratch.Clear();
    }

    /// <summary>The widgets of one canvas in drawing order.</summary>
    public void CollectDrawList(Canvas canvas, List<Widget> result)
    {
        result.Clear();
        if (canvas.GameObject.ActiveInHierarchy)
        {
            Collect(canvas.Transform, canvas, result);
        }
    }

    private static void Collect(Transform t, Canvas root, List<Widget> result)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return;
        }

        if (obj.GetComponent<Canvas>() is { } nested && nested != root)
        {
            return;
        }

        if (obj.GetComponent<Widget>() is { } w)
        {
            result.Add(w);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), root, result);
        }
    }

    /// <summary>
    /// The top-most widget that catches the pointer at a window point (an image, a button, a joystick, or a
    /// text marked as a target), searching canvases from the front; null when the point is over no interface.
    /// </summary>
    public Widget? RaycastWidget(Vector2 windowPoint)
    {
        GetSortedCanvases(sortedScratch);
        try
        {
            for (var ci = sortedScratch.Count - 1; ci >= 0; ci--)
            {
                CollectDrawList(sortedScratch[ci], widgetScratch);
                for (var i = widgetScratch.Count - 1; i >= 0; i--)
                {
                    var w = widgetScratch[i];
                    if (CatchesPointer(w.GameObject) && w.ContainsWindowPoint(windowPoint))
                    {
                        return w;
                    }
                }
            }

            return null;
        }
        finally
        {
            sortedScratch.Clear();
            widgetScratch.Clear();
        }
    }

    /// <summary>
    /// The button a click at the window point would reach: the one on (or above) the top-most widget there, if
    /// it is interactable. A panel or an unavailable button on top blocks what lies under it.
    /// </summary>
    public Button? HitTest(Vector2 windowPoint)
    {
        var top = RaycastWidget(windowPoint);
        var button = top is null ? null : OwnerOf<Button>(top);
        return button is not null && button.CanClick ? button : null;
    }

    /// <summary>The joystick whose area is the top-most at the window point, or null.</summary>
    public Joystick? JoystickAt(Vector2 windowPoint)
    {
        var top = RaycastWidget(windowPoint);
        return top is null ? null : OwnerOf<Joystick>(top);
    }

    /// <summary>True when the pointer was over an interface element at the last input pass.</summary>
    public bool IsPointerOverUi { get; private set; }

    private static bool CatchesPointer(GameObject obj)
    {
        if (obj.GetComponent<Button>() is not null || obj.GetComponent<Joystick>() is not null)
        {
            return true;
        }

        if (obj.GetComponent<Image>() is { RaycastTarget: true })
        {
            return true;
        }

        return obj.GetComponent<Text>() is { RaycastTarget: true };
    }

    /// <summary>The component on the widget's object or the nearest ancestor below its canvas.</summary>
    private static T? OwnerOf<T>(Widget w) where T : Component
    {
        for (var t = w.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } c)
            {
                return c;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    internal void Register(Canvas canvas)
    {
        canvas.Sequence = canvasSequence++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(Button button) => buttons.Add(button);

    internal void Unregister(Button button)
    {
        buttons.Remove(button);
        if (pressed == button)
        {
            pressed = null;
        }

        if (Focused == button)
        {
            Focused = null;
        }
    }

    internal void Register(Joystick joystick) => joysticks.Add(joystick);

    internal void Unregister(Joystick joystick)
    {
        joysticks.Remove(joystick);
        if (dragging == joystick)
        {
            dragging = null;
        }
    }

    internal void BeginPass() => Gui.Begin();
}
