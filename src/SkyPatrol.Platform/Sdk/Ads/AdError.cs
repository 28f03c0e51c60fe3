namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>Why an advert failed to load or show: a code from <see cref="AdErrorCodes"/> and a description.</summary>
public sealed record AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}
