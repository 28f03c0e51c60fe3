namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>The error codes of the simulated advert network.</summary>
public static class AdErrorCodes
{
    /// <summary>The network was not initialised, or initialising failed (a bad app key).</summary>
    public const int NotInitialised = 501;

    /// <summary>The network had no advert to give (fill rate).</summary>
    public const int NoFill = 509;

    /// <summary>A show was asked for with nothing loaded.</summary>
    public const int NotReady = 520;

    /// <summary>Another full-screen advert is on screen.</summary>
    public const int AlreadyShowing = 524;

    /// <summary>A failure switched on in <see cref="AdOptions.Failures"/>.</summary>
    public const int Injected = 599;
}
