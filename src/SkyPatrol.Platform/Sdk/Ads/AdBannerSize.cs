namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>A banner's size in interface reference units (the 1032 x 600 canvas).</summary>
public readonly record struct AdBannerSize(float Width, float Height)
{
    /// <summary>The network's standard banner.</summary>
    public static AdBannerSize Standard { get; } = new(320f, 50f);
}
