using System.Numerics;

namespace SkyPatrol.Platform.Interface;

/// <summary>
/// An axis-aligned rectangle: a corner (<see cref="X"/>, <see cref="Y"/>) and a size. In canvas units
/// the corner is the bottom-left (y up); in window pixels it is the top-left (y down).
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>True when the point lies inside or on the edge; a rectangle with a negative size is normalised first.</summary>
    public bool Contains(Vector2 p)
    {
        var n = Normalized();
        return p.X >= n.X && p.Y >= n.Y && p.X <= n.X + n.Width && p.Y <= n.Y + n.Height;
    }

    /// <summary>The same area with a non-negative width and height.</summary>
    public Rect Normalized()
    {
        var x = Width < 0 ? X + Width : X;
        var y = Height < 0 ? Y + Height : Y;
        return new Rect(x, y, MathF.Abs(Width), MathF.Abs(Height));
    }

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
