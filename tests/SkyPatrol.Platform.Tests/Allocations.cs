namespace SkyPatrol.Platform.Tests;

/// <summary>Bytes a piece of steady work allocates on the test's thread.</summary>
internal static class Allocations
{
    /// <summary>
    /// The fewest bytes any of a few runs of <paramref name="window"/> allocated. The thread's count can
    /// jump by the unused rest of its allocation block when another test's collection lands inside a run;
    /// work that really allocates does so in every run, so the least of them tells the two apart.
    /// </summary>
    public static long Fewest(Action window, int runs = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            window();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return fewest;
    }
}
