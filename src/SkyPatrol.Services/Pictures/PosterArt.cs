namespace SkyPatrol.Services.Pictures;

/// <summary>
/// How a generated poster looks: a vertical gradient from <see cref="Top"/> to <see cref="Bottom"/>, a
/// <see cref="Motif"/> in <see cref="Accent"/>, and a skyline along the bottom edge. Colours are 0xRRGGBB.
/// </summary>
public sealed record PosterArt(uint Top, uint Bottom, uint Accent, PosterMotif Motif)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; init; } = 512;

    /// <summary>Height in pixels.</summary>
    public int Height { get; init; } = 256;

    /// <summary>Seed of the skyline's building heights, so two posters with equal colours still differ.</summary>
    public int Seed { get; init; } = 1;
}
