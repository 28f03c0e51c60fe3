/*
 * Tests CellTable, a map from pairs of whole-number coordinates to values, by comparing its
 * answers with known ones. One test runs a long random mix of operations on the table and on a
 * Dictionary side by side, the other stores a few awkward cells and reads them back. The random
 * seeds are fixed, so a failing run repeats exactly.
 */
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Tests.Physics;

public sealed class CellTableTests
{
    [Theory]
    [InlineData(4, 1)]
    [InlineData(40, 2)]
    [InlineData(3000, 3)]
    public void AgreesWithADictionaryThroughAddsRemovesGrowthAndClears(int spread, int seed)
    {
        // Cells crowded into a small square collide and form long runs, so removals inside runs are
        // exercised; a wide spread makes the table grow.
        var random = new Random(seed);
        // Starts small so that the table has to grow during the run.
        var table = new CellTable<int>(4);
        var expected = new Dictionary<(int, int), int>();
        for (var step = 0; step < 20000; step++)
        {
            var cell = (random.Next(-spread, spread), random.Next(-spread, spread));
            // Half the steps add or overwrite, four in ten remove, and the rest clear both maps
            // one time in fifty, which is about once in 500 steps.
            switch (random.Next(10))
            {
                case < 5:
                    ref var value = ref table.GetOrAdd(cell.Item1, cell.Item2, out var existed);
                    Assert.Equal(expected.ContainsKey(cell), existed);
                    // Writes through the returned reference, straight into the table's slot. The
                    // step number differs each time, so a stale or misplaced value is noticed.
                    value = step;
                    expected[cell] = step;
                    break;
                case < 9:
                    Assert.Equal(expected.Remove(cell), table.Remove(cell.Item1, cell.Item2));
                    break;
                default:
                    if (random.Next(50) == 0)
                    {
                        table.Clear();
                        expected.Clear();
                    }

                    break;
            }

            Assert.Equal(expected.Count, table.Count);
            // Walking all the entries is slow, so it is done only now and then, to catch entries
            // lost by an earlier removal or growth.
            if (step % 97 == 0)
            {
                foreach (var ((x, z), v) in expected)
                {
                    Assert.True(table.TryGetValue(x, z, out var got), $"step {step}: cell {x},{z} lost");
                    Assert.Equal(v, got);
                }
            }

            var probe = (random.Next(-spread, spread), random.Next(-spread, spread));
            Assert.Equal(expected.TryGetValue(probe, out var want), table.TryGetValue(probe.Item1, probe.Item2, out var have));
            // On a miss the dictionary gives 0, and the table must hand back the same default.
            Assert.Equal(want, have);
        }
    }

    [Fact]
    public void CellsFarApartAndAtTheCoordinateLimitsAreKeptApart()
    {
        var table = new CellTable<string>();
        (int X, int Z)[] cells = [(0, 0), (0, -1), (-1, 0), (1_000_000_000, -1_000_000_000), (-1_000_000_000, 1_000_000_000), (1, 0), (0, 1)];
        foreach (var (x, z) in cells)
        {
            // Each value spells out its own cell, so mixed-up signs or swapped coordinates show in
            // the read-back.
            table.GetOrAdd(x, z, out _) = $"{x},{z}";
        }

        foreach (var (x, z) in cells)
        {
            Assert.True(table.TryGetValue(x, z, out var name));
            Assert.Equal($"{x},{z}", name);
        }

        Assert.False(table.TryGetValue(1, 1, out _));
    }
}
