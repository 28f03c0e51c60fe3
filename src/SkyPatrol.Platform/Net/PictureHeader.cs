namespace SkyPatrol.Platform.Net;

/// <summary>What a picture's header says about it, read before any pixel is decoded.</summary>
/// <param name="Width">Width in pixels (at least 1).</param>
/// <param name="Height">Height in pixels (at least 1).</param>
public readonly record struct PictureHeader(PictureFormat Format, int Width, int Height);
