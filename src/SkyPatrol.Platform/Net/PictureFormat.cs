namespace SkyPatrol.Platform.Net;

/// <summary>The picture formats the game accepts from the network.</summary>
public enum PictureFormat
{
    Png,
    Jpeg,
}
