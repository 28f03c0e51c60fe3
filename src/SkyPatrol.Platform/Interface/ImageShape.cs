namespace SkyPatrol.Platform.Interface;

/// <summary>The outline of a code-drawn image (one without a picture; a picture is clipped to the shape too).</summary>
public enum ImageShape
{
    Rectangle,
    Rounded,
    Circle,
}
