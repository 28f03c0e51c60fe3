using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Core;

/// <summary>What a game instance is built with; anything left null gets a default (in-memory store, a fresh log).</summary>
public sealed class GameOptions
{
    public GameLog? Log { get; init; }

    public SavedState? Store { get; init; }

    public DeviceServices? Device { get; init; }

    public WebOptions? Web { get; init; }

    /// <summary>Seed of <see cref="GameInstance.Random"/>; null for a different game every run.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>Run physics steps on several threads (the desktop does; tests stay single-threaded for determinism).</summary>
    public bool MultithreadedPhysics { get; init; }
}
