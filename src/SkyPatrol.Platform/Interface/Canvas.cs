using System.Numerics;
using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// The root of an interface layout. Layouts are made for a reference size of 1032 × 600 canvas units;
/// the canvas is scaled to the window by the smaller of the two ratios, so the reference area always fits
/// and is centred, and the canvas covers the whole window (its size in canvas units grows along the longer
/// side). Canvas units have their origin at the bottom-left of the window, y up.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The layout size every scene's interface is made for.</summary>
    public static readonly Vector2 DefaultReferenceSize = new(1032f, 600f);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;

    /// <summary>Canvases draw in ascending order (ties in creation order); the highest gets the pointer first.</summary>
    public int SortOrder { get; set; }

    internal int Sequence { get; set; }

    /// <summary>
    /// While this canvas is active and modal (an open options or help panel), buttons on other canvases
    /// take no shortcut keys and no focus; the pointer reaches them only where nothing of this canvas covers them.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Window pixels per canvas unit for the current window size.</summary>
    public float Scale => ScaleFor(Game.Input.WindowSize);

    /// <summary>The canvas size in canvas units (the window size divided by <see cref="Scale"/>).</summary>
    public Vector2 Size => SizeFor(Game.Input.WindowSize);

    /// <summary>The whole canvas: a widget anchored to a corner lands on that corner of the window.</summary>
    public Rect Rect => new(0f, 0f, Size.X, Size.Y);

    public float ScaleFor(Vector2 windowSize)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0 || ReferenceSize.X <= 0 || ReferenceSize.Y <= 0)
        {
            return 1f;
        }

        return MathF.Min(windowSize.X / ReferenceSize.X, windowSize.Y / ReferenceSize.Y);
    }

    public Vector2 SizeFor(Vector2 windowSize) => windowSize / ScaleFor(windowSize);

    /// <summary>A window point (pixels, origin top-left, y down) in canvas units (origin bottom-left, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 windowPoint)
    {
        var window = Game.Input.WindowSize;
        var scale = ScaleFor(window);
        return new Vector2(windowPoint.X / scale, (window.Y - windowPoint.Y) / scale);
    }

    /// <summary>A canvas point in window pixels.</summary>
    public Vector2 CanvasToWindow(Vector2 canvasPoint)
    {
        var window = Game.Input.WindowSize;
        var scale = ScaleFor(window);
        return new Vector2(canvasPoint.X * scale, window.Y - (canvasPoint.Y * scale));
    }

    /// <summary>A canvas rectangle (corner bottom-left) as a window rectangle (corner top-left), normalised.</summary>
    public Rect CanvasToWindow(Rect canvasRect)
    {
        var n = canvasRect.Normalized();
        var topLeft = CanvasToWindow(new Vector2(n.X, n.Y + n.Height));
        var scale = Scale;
        return new Rect(topLeft.X, topLeft.Y, n.Width * scale, n.Height * scale);
    }

    internal override void OnAttached() => Game.Interface.Register(this);

    internal override void OnDetached() => Game.Interface.Unregister(this);
}
