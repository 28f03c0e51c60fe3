namespace SkyPatrol.Game.Content;

/// <summary>
/// The measures of the endless city. The map is 4 × 4 chunks of <see cref="ChunkX"/> × <see cref="ChunkZ"/>,
/// so it repeats every <see cref="RepeatX"/> along x and <see cref="RepeatZ"/> along z: the lengths a chunk
/// jumps by. Every chunk has the same road grid (two roads along z and two along x, evenly spaced over the
/// whole map), so a chunk's roads meet its neighbours' across every edge whichever way the chunks jump.
/// Chunk (column, row) starts centred at ((column − 1.5) × ChunkX + <see cref="RoadAlongZ"/>, 0, (row − 1.5) × ChunkZ),
/// so that a road along z runs through the origin, where the player's car starts; heights in metres above the
/// ground, whose top is at y = 0.
/// </summary>
public static class CityLayout
{
    public const int Columns = 4;
    public const int Rows = 4;

    /// <summary>Repeat length of the map along x.</summary>
    public const float RepeatX = 1100.24f;

    /// <summary>Repeat length of the map along z.</summary>
    public const float RepeatZ = 1320.62f;

    public const float ChunkX = RepeatX / Columns;
    public const float ChunkZ = RepeatZ / Rows;

    public const float HalfX = ChunkX / 2f;
    public const float HalfZ = ChunkZ / 2f;

    /// <summary>Local x of the two roads running along z (a quarter of the chunk in from each side).</summary>
    public const float RoadAlongZ = ChunkX / 4f;

    /// <summary>Local z of the two roads running along x.</summary>
    public const float RoadAlongX = ChunkZ / 4f;

    /// <summary>Full width of a road: two lanes and their margins.</summary>
    public const float RoadWidth = 12f;

    /// <summary>Distance of a lane's centre line from the road's centre line.</summary>
    public const float LaneOffset = 3f;

    public const float SidewalkWidth = 3f;

    /// <summary>Thickness of the ground slab under each chunk.</summary>
    public const float GroundThickness = 1f;

    /// <summary>Height of the road surface's top (just above the ground so it reads first under a wheel).</summary>
    public const float RoadTop = 0.02f;

    /// <summary>Local x of the roads along z, west then east.</summary>
    public static readonly float[] RoadXs = [-RoadAlongZ, RoadAlongZ];

    /// <summary>Local z of the roads along x, south then north.</summary>
    public static readonly float[] RoadZs = [-RoadAlongX, RoadAlongX];

    /// <summary>The world centre of chunk (column, row) at the start of a level.</summary>
    public static System.Numerics.Vector3 ChunkCenter(int column, int row) =>
        new(((column - 1.5f) * ChunkX) + RoadAlongZ, 0f, (row - 1.5f) * ChunkZ);
}
