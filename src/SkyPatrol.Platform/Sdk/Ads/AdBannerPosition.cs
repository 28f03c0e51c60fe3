namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdBannerPosition
{
    Top,
    Bottom,
}
