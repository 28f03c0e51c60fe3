using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Content;

/// <summary>The city as built: its root object and its chunks in (column, row) order, row by row.</summary>
public sealed class CityMap(GameObject root, IReadOnlyList<GameObject> chunks)
{
    public GameObject Root { get; } = root;

    /// <summary>The 16 map chunks; chunk (column, row) is at index row × 4 + column at build time.</summary>
    public IReadOnlyList<GameObject> Chunks { get; } = chunks;
}
