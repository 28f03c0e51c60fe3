namespace SkyPatrol.Platform.Tests.Storage;

/// <summary>A wall clock stopped at one moment.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
