using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// Gives an interface object its rectangle. The object's <see cref="Transform.LocalPosition"/> (x, y) is the
/// offset in canvas units from its anchor point in the parent widget (y up) to its pivot; <see cref="Size"/>
/// is its size in the parent's units, widened by the anchor span when <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/> differ (a stretched panel); <see cref="Transform.LocalScale"/> scales it and its
/// children about the pivot (a negative scale mirrors it). Rotation is ignored. Parents without a widget
/// are passed through; the nearest <see cref="Canvas"/> is the root.
/// </summary>
public sealed class Widget : Component
{
    private Vector2 size = new(100f, 100f);

    /// <summary>Where the anchor sits in the parent, 0-1 on each axis from its bottom-left.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>A single anchor point (sets both <see cref="AnchorMin"/> and <see cref="AnchorMax"/>).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The point of the rectangle that the position places and scaling keeps fixed, 0-1 from its bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in canvas units before scaling, added to the anchor span (negative sizes are kept at 0).</summary>
    public Vector2 Size
    {
        get => size;
        set => size = Vector2.Max(value, Vector2.Zero);
    }

    /// <summary>Multiplies the local position when laying out (the joystick knob maps its deflection to travel).</summary>
    internal Vector2 PositionScale { get; set; } = Vector2.One;

    /// <summary>The canvas this widget belongs to, or null when it has none.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>The widget's own width and height in its own units (what a layout script reads as its rectangle).</summary>
    public Vector2 LayoutSize => TryGetFrame(out var f) ? f.Size : size;

    /// <summary>The rectangle on its canvas in canvas units, after every scale on the way; normalised to a positive size.</summary>
    public Rect CanvasRect => TryGetFrame(out var f) ? new Rect(f.Origin.X, f.Origin.Y, f.Size.X * f.Scale.X, f.Size.Y * f.Scale.Y).Normalized() : default;

    /// <summary>True when an odd number of negative scales mirror the widget left to right (pictures draw mirrored).</summary>
    public bool FlippedX => TryGetFrame(out var f) && f.Scale.X < 0;

    public bool FlippedY => TryGetFrame(out var f) && f.Scale.Y < 0;

    /// <summary>The rectangle in window pixels (corner top-left), or an empty one without a canvas.</summary>
    public Rect WindowRect => Canvas is { } c ? c.CanvasToWindow(CanvasRect) : default;

    /// <summary>Whether a window point falls inside the widget.</summary>
    public bool ContainsWindowPoint(Vector2 windowPoint) =>
        Canvas is { } c && TryGetFrame(out var f) && f.Size.X * f.Scale.X != 0 && f.Size.Y * f.Scale.Y != 0 && CanvasRect.Contains(c.WindowToCanvas(windowPoint));

    internal bool TryGetFrame(out LayoutFrame frame)
    {
        if (GameObject.GetComponent<Canvas>() is { } own)
        {
            frame = new LayoutFrame(Vector2.Zero, Vector2.One, own.Size);
            return true;
        }

        if (!TryGetParentFrame(out var parent))
        {
            frame = default;
            return false;
        }

        var span = AnchorMax - AnchorMin;
        var mySize = (span * parent.Size) + size;
        var lp = Transform.LocalPosition;
        var pivotPoint = (parent.Size * (AnchorMin + (span * Pivot))) + (new Vector2(lp.X, lp.Y) * PositionScale);
        var ls = Transform.LocalScale;
        var myScale = new Vector2(ls.X, ls.Y);
        var originLocal = pivotPoint - (mySize * Pivot * myScale);
        frame = new LayoutFrame(parent.Origin + (originLocal * parent.Scale), parent.Scale * myScale, mySize);
        return true;
    }

    private bool TryGetParentFrame(out LayoutFrame frame)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Widget>() is { } w)
            {
                return w.TryGetFrame(out frame);
            }

            if (t.GameObject.GetComponent<Canvas>() is { } c)
            {
                frame = new LayoutFrame(Vector2.Zero, Vector2.One, c.Size);
                return true;
            }
        }

        frame = default;
        return false;
    }

    /// <summary>Adds a widget to the object unless it has one (texts, images, buttons and joysticks need one).</summary>
    internal static void Ensure(GameObject obj)
    {
        if (obj.GetComponent<Widget>() is null)
        {
            obj.AddComponent<Widget>();
        }
    }

    /// <summary>Where a widget's own units land on the canvas: the bottom-left corner before mirroring, the accumulated scale, and its own size.</summary>
    internal readonly record struct LayoutFrame(Vector2 Origin, Vector2 Scale, Vector2 Size);
}
