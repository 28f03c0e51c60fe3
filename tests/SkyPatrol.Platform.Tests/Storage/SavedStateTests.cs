using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Tests.Storage;

public sealed class SavedStateTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly GameLog log = new();

    // Columns: key, true when the game stores a text under it (else an integer).
    public static TheoryData<string, bool> GameKeys => new()
    {
        { "PoliceTotal_Money", false },
        { "PoliceLock0", false },
        { "PoliceLock1", false },
        { "PoliceLock2", false },
        { "UserCar", false },
        { "Mode", false },
        { "SceneName", true },
        { "Flying_Game_Sound", false },
        { "Zombie", false },
        { "FirstTimeInstall", false },
        { "FirstTime", false },
        { "plane", false },
        { "LastPlayed", true },
    };

    public void Dispose() => folder.Dispose();

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void EveryGameKeyReadsItsAbsentValueInAFreshStore(string key, bool text)
    {
        using var memory = SavedState.InMemory(log);
        using var file = SavedState.Open(folder.File("fresh.db"), log);
        foreach (var store in new[] { memory, file })
        {
            if (text)
            {
                Assert.Equal(string.Empty, store.GetString(key));
            }
            else
            {
                Assert.Equal(0, store.GetInt(key));
            }
        }

        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ValuesSurviveClosingAndReopeningTheFile()
    {
        var path = folder.File("savedstate.db");
        var keyLikeSql = "x'); DROP TABLE saved_state; --";
        using (var store = SavedState.Open(path, log))
        {
            store.SetInt("PoliceTotal_Money", 1499);
            store.SetInt("PoliceTotal_Money", 1500); // the last write wins
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("SceneName", "Main");
            store.SetString("LastPlayed", "31/12/2025");
            store.SetString("unicode", "Ünïcödé 車 🚓");
            store.SetString("empty", string.Empty);
            store.SetInt(keyLikeSql, 7);
        }

        using var reopened = SavedState.Open(path, log);
        Assert.Equal(1500, reopened.GetInt("PoliceTotal_Money"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal("Main", reopened.GetString("SceneName"));
        Assert.Equal("31/12/2025", reopened.GetString("LastPlayed"));
        Assert.Equal("Ünïcödé 車 🚓", reopened.GetString("unicode"));
        Assert.Equal(string.Empty, reopened.GetString("empty"));
        Assert.Equal(7, reopened.GetInt(keyLikeSql));
        Assert.Null(reopened.SetAsidePath);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadingAKeyAsTheOtherTypeGivesTheDefault(bool onFile)
    {
        using var store = onFile ? SavedState.Open(folder.File("types.db"), log) : SavedState.InMemory(log);
        store.SetInt("number", 42);
        store.SetString("text", "42");
        Assert.Equal(string.Empty, store.GetString("number"));
        Assert.Equal(0, store.GetInt("text"));

        // A key rewritten with the other type holds only the new value.
        store.SetString("number", "now text");
        Assert.Equal(0, store.GetInt("number"));
        Assert.Equal("now text", store.GetString("number"));
        store.SetInt("text", -3);
        Assert.Equal(string.Empty, store.GetString("text"));
        Assert.Equal(-3, store.GetInt("text"));
    }

    [Fact]
    public void AFileStoreSyncsItsWriteAheadLogAtEveryCommit()
    {
        using var store = SavedState.Open(folder.File("durable.db"), log);
        Assert.Equal(("wal", 2L), store.DurabilitySettings); // 2 = FULL: each write is on disk when it returns
    }

    [Fact]
    public void TwoStoresOnOneFileSeeEachOthersWrites()
    {
        var path = folder.File("shared.db");
        using var first = SavedState.Open(path, log);
        using var second = SavedState.Open(path, new GameLog());
        Assert.Equal(0, second.GetInt("PoliceTotal_Money")); // read before the write: nothing stale after it

        first.SetInt("PoliceTotal_Money", 10);
        Assert.Equal(10, second.GetInt("PoliceTotal_Money"));
        second.SetInt("PoliceTotal_Money", 11);
        second.SetString("SceneName", "Splash");
        Assert.Equal(11, first.GetInt("PoliceTotal_Money"));
        Assert.Equal("Splash", first.GetString("SceneName"));
    }

    // Columns: case name. Each case puts something in the store's place that is not a usable store.
    public static TheoryData<string> UnusableFiles => ["garbage", "truncated header", "damaged pages", "foreign table", "folder"];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableStoreIsSetAsideWithItsBytesAndAFreshStoreStarts(string kind)
    {
        var path = folder.File("savedstate.db");
        var original = MakeUnusable(path, kind);
        var leftoverLog = original is null ? null : Garbage(1000, seed: 3);
        if (leftoverLog is not null)
        {
            File.WriteAllBytes(path + "-wal", leftoverLog); // a leftover log must travel with its store, untouched
        }

        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        using (var store = SavedState.Open(path, log, clock))
        {
            var aside = folder.File("savedstate.broken-20250304T050607Z.db");
            Assert.Equal(aside, store.SetAsidePath);
            if (original is null)
            {
                Assert.True(File.Exists(Path.Combine(aside, "inside.txt")), "the folder in the way is moved aside with its contents");
            }
            else
            {
                Assert.Equal(original, File.ReadAllBytes(aside));
                Assert.Equal(leftoverLog, File.ReadAllBytes(aside + "-wal"));
            }

            Assert.True(log.Contains(aside, LogLevel.Error), "the set-aside is logged as an error naming the new file");
            Assert.Equal(0, store.GetInt("PoliceTotal_Money"));
            store.SetInt("PoliceTotal_Money", 5);
        }

        using var reopened = SavedState.Open(path, log, clock);
        Assert.Equal(5, reopened.GetInt("PoliceTotal_Money"));
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void AStoreBrokenTwiceInTheSameSecondKeepsBothCopies()
    {
        var path = folder.File("savedstate.db");
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        var asides = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            File.WriteAllBytes(path, Garbage(4096, seed: round));
            using var store = SavedState.Open(path, log, clock);
            Assert.NotNull(store.SetAsidePath);
            asides.Add(store.SetAsidePath);
            store.SetInt("round", round + 1);
            Assert.Equal(round + 1, store.GetInt("round"));
        }

        Assert.Equal(2, asides.Distinct().Count());
        Assert.Equal(Garbage(4096, seed: 0), File.ReadAllBytes(asides[0]));
        Assert.Equal(Garbage(4096, seed: 1), File.ReadAllBytes(asides[1]));
    }

    [Fact]
    public void AStoreWhoseFolderCannotBeMadeRunsInMemoryForTheRun()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var store = SavedState.Open(Path.Combine(blocker, "savedstate.db"), log);

        Assert.Null(store.FilePath);
        Assert.True(log.Contains("kept in memory", LogLevel.Error));
        store.SetString("SceneName", "Main");
        Assert.Equal("Main", store.GetString("SceneName"));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void AWriteTheFileRefusesIsLoggedAndStillReadsBackThisRun()
    {
        var path = folder.File("savedstate.db");
        using var store = SavedState.Open(path, log);
        store.SetInt("PoliceTotal_Money", 2);
        using (var vandal = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            vandal.Open();
            using var command = vandal.CreateCommand();
            command.CommandText = "DROP TABLE saved_state";
            command.ExecuteNonQuery();
        }

        store.SetInt("PoliceTotal_Money", 3);
        store.SetString("SceneName", "Main");

        Assert.True(log.Contains("writing \"PoliceTotal_Money\" failed", LogLevel.Error));
        Assert.Equal(3, store.GetInt("PoliceTotal_Money"));
        Assert.Equal("Main", store.GetString("SceneName"));
        Assert.Equal(string.Empty, store.GetString("PoliceTotal_Money"));
    }

    private static byte[]? MakeUnusable(string path, string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(path, Garbage(8192, seed: 1));
                break;
            case "truncated header":
                File.WriteAllBytes(path, WholeStore()[..60]);
                break;
            case "damaged pages":
                var bytes = WholeStore();
                Assert.True(bytes.Length >= 3 * 4096, "the fixture store spans several pages");
                Garbage(4096, seed: 2).CopyTo(bytes, 4096); // the table's root page
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign table":
                using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE saved_state (name TEXT, score REAL); INSERT INTO saved_state VALUES ('a', 1.5)";
                    command.ExecuteNonQuery();
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                return null;
        }

        return File.ReadAllBytes(path);
    }

    // A closed store file with enough keys to fill several pages.
    private static byte[] WholeStore()
    {
        using var scratch = new TempFolder();
        var path = scratch.File("whole.db");
        using (var store = SavedState.Open(path, new GameLog()))
        {
            for (var i = 0; i < 400; i++)
            {
                store.SetString("key" + i, new string('x', 40));
            }
        }

        return File.ReadAllBytes(path);
    }

    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
