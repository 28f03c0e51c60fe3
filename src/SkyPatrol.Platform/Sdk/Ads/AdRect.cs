using System.Numerics;

namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>A rectangle in window pixels, x to the right and y down from the top-left corner.</summary>
public readonly record struct AdRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>True when the point lies inside, edges included.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= Right && point.Y >= Y && point.Y <= Bottom;
}
