namespace SkyPatrol.Game.Content;

/// <summary>What <see cref="CityBuilder.Build"/> puts into the city besides its streets and buildings.</summary>
public sealed class CityOptions
{
    /// <summary>Traffic cars per chunk (0 to 8), half on each of the two loops round the chunk's middle block.</summary>
    public int TrafficCarsPerChunk { get; set; } = 6;

    /// <summary>Whether each chunk gets its checkpoints.</summary>
    public bool Checkpoints { get; set; } = true;

    /// <summary>Whether each chunk gets its parked car with doors.</summary>
    public bool ParkedCars { get; set; } = true;

    /// <summary>Seed of the chunks' lots, heights and colours (the same seed gives the same city).</summary>
    public int Seed { get; set; } = 1701;
}
