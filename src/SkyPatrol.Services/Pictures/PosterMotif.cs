namespace SkyPatrol.Services.Pictures;

/// <summary>The shape drawn over a poster's gradient.</summary>
public enum PosterMotif
{
    /// <summary>A large disc, like a low sun.</summary>
    Sun,

    /// <summary>Diagonal bands across the picture.</summary>
    Stripes,

    /// <summary>A centred diamond.</summary>
    Diamond,

    /// <summary>A row of chevrons pointing right.</summary>
    Chevrons,
}
