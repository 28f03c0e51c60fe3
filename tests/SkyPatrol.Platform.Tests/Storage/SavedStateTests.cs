/*
 * Exercises SavedState on files and in memory: default values, type mismatches, reopening, sharing
 * one file, setting unusable files aside, and keeping refused writes until they can be made. Tests
 * of what was saved close the first store and read through a second one, so that the answers come
 * from the file. MakeUnusable, WholeStore and Garbage build the broken files, and FixedClock makes
 * the names of set-aside copies predictable. xUnit creates the class anew for every case, so each
 * has its own folder and log.
 */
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
        // Both kinds of store must agree on what an absent key reads as, so a game that falls back
        // to memory behaves the same.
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

        // An absent key is an ordinary state and not a fault, so reading one logs nothing.
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ValuesSurviveClosingAndReopeningTheFile()
    {
        var path = folder.File("savedstate.db");
        // Spliced into a statement, this key would close the quoted text and drop the table.
        // Reading 7 back under it, with the other values intact, shows that it is handled as plain
        // data.
        var keyLikeSql = "x'); DROP TABLE saved_state; --";
        using (var store = SavedState.Open(path, log))
        {
            store.SetInt("PoliceTotal_Money", 1499);
            store.SetInt("PoliceTotal_Money", 1500); // the last write wins
            // The two ends of the 32-bit range must come back exactly, since integers outside it
            // are read as the default.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetString("SceneName", "Main");
            store.SetString("LastPlayed", "31/12/2025");
            store.SetString("unicode", "Ünïcödé 車 🚓");
            store.SetString("empty", string.Empty);
            store.SetInt(keyLikeSql, 7);
        }

        // The block above has closed the first store, so every value below is read from the file.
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
        // Nothing is converted between the types: the number 42 does not read as "42", nor the
        // text "42" as 42.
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
        // SyncInBackground is not called here, so the commit itself does the sync; after that call
        // the second setting reads 1 instead.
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
        // The first store wrote 10 itself and must still see 11, so a store may not answer from
        // its own last write while another has the file open.
        Assert.Equal(11, first.GetInt("PoliceTotal_Money"));
        Assert.Equal("Splash", first.GetString("SceneName"));
    }

    // Columns: case name. Each case puts something in the store's place that is not a usable store.
    public static TheoryData<string> UnusableFiles => ["garbage", "truncated header", "damaged pages", "one byte short", "foreign table", "folder"];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void AnUnusableStoreIsSetAsideWithItsBytesAndAFreshStoreStarts(string kind)
    {
        var path = folder.File("savedstate.db");
        // Holds the exact bytes of the broken file, or null in the folder case, where there is no
        // single file to compare.
        var original = MakeUnusable(path, kind);
        // (A store with a log pending may rightly differ from its header's length, so that case has none.)
        var leftoverLog = original is null || kind == "one byte short" ? null : Garbage(1000, seed: 3);
        if (leftoverLog is not null)
        {
            File.WriteAllBytes(path + "-wal", leftoverLog); // a leftover log must travel with its store, untouched
        }

        // The stopped clock fixes the set-aside name: 2025-03-04 05:06:07 UTC becomes
        // "broken-20250304T050607Z".
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        using (var store = SavedState.Open(path, log, clock))
        {
            var aside = folder.File("savedstate.broken-20250304T050607Z.db");
            Assert.Equal(aside, store.SetAsidePath);
            if (original is null)
            {
                // The folder is moved whole, so the path ending in .db is a directory here.
                Assert.True(File.Exists(Path.Combine(aside, "inside.txt")), "the folder in the way is moved aside with its contents");
            }
            else
            {
                // Equal bytes show that finding the file unusable, and moving it, changed nothing
                // in it.
                Assert.Equal(original, File.ReadAllBytes(aside));
                if (leftoverLog is not null)
                {
                    // The log takes the new name plus "-wal", which is where SQLite looks for a
                    // database's log, so the pair still belongs together.
                    Assert.Equal(leftoverLog, File.ReadAllBytes(aside + "-wal"));
                }
            }

            Assert.True(log.Contains(aside, LogLevel.Error), "the set-aside is logged as an error naming the new file");
            Assert.Equal(0, store.GetInt("PoliceTotal_Money"));
            store.SetInt("PoliceTotal_Money", 5);
        }

        // This open must find a sound store at the original path: it reads the 5 and sets nothing
        // aside a second time.
        using var reopened = SavedState.Open(path, log, clock);
        Assert.Equal(5, reopened.GetInt("PoliceTotal_Money"));
        Assert.Null(reopened.SetAsidePath);
    }

    [Fact]
    public void AStoreBrokenTwiceInTheSameSecondKeepsBothCopies()
    {
        var path = folder.File("savedstate.db");
        // With the clock stopped both rounds arrive at the same time stamp, so the second copy
        // needs a name of its own or it would replace the first.
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 4, 5, 6, 7, TimeSpan.Zero));
        var asides = new List<string>();
        for (var round = 0; round < 2; round++)
        {
            // Overwrites the store that the previous round started and closed. The round is also
            // the seed, so the two copies differ and can be told apart.
            File.WriteAllBytes(path, Garbage(4096, seed: round));
            using var store = SavedState.Open(path, log, clock);
            Assert.NotNull(store.SetAsidePath);
            asides.Add(store.SetAsidePath);
            store.SetInt("round", round + 1);
            Assert.Equal(round + 1, store.GetInt("round"));
        }

        Assert.Equal(2, asides.Distinct().Count());
        // Garbage gives the same bytes for the same seed, so the expected content is made again
        // here instead of being kept.
        Assert.Equal(Garbage(4096, seed: 0), File.ReadAllBytes(asides[0]));
        Assert.Equal(Garbage(4096, seed: 1), File.ReadAllBytes(asides[1]));
    }

    [Fact]
    public void AStoreWhoseFolderCannotBeMadeRunsInMemoryForTheRun()
    {
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        using var store = SavedState.Open(Path.Combine(blocker, "savedstate.db"), log);

        // A null FilePath marks a store with no file behind it.
        Assert.Null(store.FilePath);
        Assert.True(log.Contains("kept in memory", LogLevel.Error));
        store.SetString("SceneName", "Main");
        Assert.Equal("Main", store.GetString("SceneName"));
        // The file in the way belongs to someone else as far as the store knows, so it must be
        // left as it was.
        Assert.Equal("a file where the data folder should be", File.ReadAllText(blocker));
    }

    // Columns: how the pending values get their next chance once the store takes writes again.
    public static TheoryData<string> Recoveries => ["the next write", "the retry timer", "closing the game"];

    [Theory]
    [MemberData(nameof(Recoveries))]
    public void ValuesTheStoreRefusesStayPendingTogetherAndAreWrittenAtTheNextChance(string recovery)
    {
        var path = folder.File("savedstate.db");
        var store = SavedState.Open(path, log);
        try
        {
            store.SetInt("PoliceTotal_Money", 1235);

            // The store may not grow by a page: as good as a full disk for SQLite.
            store.Pragma("PRAGMA max_page_count = " + store.Pragma("PRAGMA page_count"));
            // The two small values might fit into pages the file already has; the 20,000
            // characters cannot, so they make the whole transaction fail. The small ones must then
            // be refused with them, which gives three pending values.
            store.SetAll(SavedValue.Of("PoliceTotal_Money", 735), SavedValue.Of("PoliceLock2", 1), SavedValue.Of("Big", new string('x', 20_000)));

            Assert.Equal((SaveHealth.Waiting, "the disk is full", 3), (store.Health, store.Problem, store.PendingCount));
            Assert.Equal(735, store.GetInt("PoliceTotal_Money")); // this run goes on with what the player did
            Assert.Equal(1, store.GetInt("PoliceLock2"));
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("kept and tried again", StringComparison.Ordinal));
            using (var other = SavedState.Open(path, new GameLog()))
            {
                // A second store sees only what was committed: the old 1235 coins and no car,
                // while the first already answers 735 and 1.
                Assert.Equal((1235, 0), (other.GetInt("PoliceTotal_Money"), other.GetInt("PoliceLock2"))); // nothing half-written
            }

            store.SetInt("Mode", 2); // still refused: one more pending value, one error line in all
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error);

            // Raising the limit writes nothing by itself; the four pending values, Mode among
            // them, still wait for one of the recoveries below.
            store.Pragma("PRAGMA max_page_count = 1000000");
            switch (recovery)
            {
                case "the next write":
                    store.SetInt("PoliceTotal_Money", 736);
                    break;
                case "the retry timer":
                    var waited = System.Diagnostics.Stopwatch.StartNew();
                    // Leaves as soon as the timer has done its work. Three intervals are the most
                    // it waits, after which the health check below fails the test.
                    while (store.Health != SaveHealth.Safe && waited.Elapsed < SavedState.RetryInterval * 3)
                    {
                        Thread.Sleep(50);
                    }

                    break;
                case "closing the game":
                    store.Dispose();
                    break;
            }

            // A closed store is not asked for its state; in that case the reopened file below is
            // the evidence.
            if (recovery != "closing the game")
            {
                Assert.Equal((SaveHealth.Safe, null, 0), (store.Health, store.Problem, store.PendingCount));
            }
        }
        finally
        {
            // The closing case has already disposed the store, so Dispose has to bear a second
            // call. For the other cases this closes it before the file is reopened.
            store.Dispose();
        }

        using var reopened = SavedState.Open(path, new GameLog());
        // Only "the next write" sets the coins again, to 736; the other two recoveries save the
        // pending 735.
        Assert.Equal(recovery == "the next write" ? 736 : 735, reopened.GetInt("PoliceTotal_Money"));
        Assert.Equal(1, reopened.GetInt("PoliceLock2"));
        Assert.Equal(2, reopened.GetInt("Mode"));
        Assert.Equal(20_000, reopened.GetString("Big").Length);
    }

    [Fact]
    public void SeveralValuesWrittenTogetherAreOneTransactionAndTheLastOfAKeyWins()
    {
        using var store = SavedState.Open(folder.File("savedstate.db"), log);
        store.SetAll(SavedValue.Of("PoliceTotal_Money", 1000), SavedValue.Of("PoliceLock1", 1), SavedValue.Of("SceneName", "Main"), SavedValue.Of("PoliceTotal_Money", 500));

        // Four values in one call count as one commit. The coins appear twice, and the later
        // argument, 500, replaces the 1000.
        Assert.Equal(1, store.CommittedTransactions);
        Assert.Equal((500, 1, "Main"), (store.GetInt("PoliceTotal_Money"), store.GetInt("PoliceLock1"), store.GetString("SceneName")));
        store.SetAll(); // nothing to write, nothing written
        Assert.Equal(1, store.CommittedTransactions);
    }

    // Columns: the row's kind, int_value and text_value as SQL literals, as another program might
    // have stored them; whether the key is read as a text (else as an integer).
    public static TheoryData<string, string, string, bool> WrongTypes => new()
    {
        { "1", "1.5", "''", false }, // a real number in an integer key must not read as 1 (a car owned)
        { "1", "'12abc'", "''", false }, // nor a text as 12
        { "1", "x'01'", "''", false },
        { "1", "NULL", "''", false },
        { "1", "4294967296", "''", false }, // outside 32 bits
        { "2", "0", "NULL", true },
        { "2", "0", "x'4d61696e'", true }, // the bytes of "Main", but not a text
        { "NULL", "5", "'5'", false },
        { "1.5", "5", "''", false },
        { "7", "5", "''", false },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AValueOfAnotherTypeThanItsKindReadsTheDefaultLoggedOnceAndNeverThrows(string kind, string number, string text, bool asText)
    {
        var path = folder.File("savedstate.db");
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // stay open while the store under test uses it.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var command = other.CreateCommand();

            // The game's columns without its constraints, so any value fits.
            command.CommandText =
                "CREATE TABLE saved_state (key TEXT PRIMARY KEY, kind INTEGER, int_value INTEGER, text_value TEXT) WITHOUT ROWID;" +
                $"INSERT INTO saved_state VALUES ('Odd', {kind}, {number}, {text}), ('PoliceTotal_Money', 1, 1234, '')";
            command.ExecuteNonQuery();
        }

        using var store = SavedState.Open(path, log);
        // Three rounds through both getters make six reads of the odd row, and only a single
        // warning may come of them.
        for (var read = 0; read < 3; read++)
        {
            Assert.Equal(0, store.GetInt("Odd"));
            Assert.Equal(string.Empty, store.GetString("Odd"));
        }

        Assert.Null(store.SetAsidePath);
        // The sound row beside the odd one still reads, and the file stays in place: one bad value
        // does not make a store unusable.
        Assert.Equal(1234, store.GetInt("PoliceTotal_Money"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"Odd\"", warning.Message, StringComparison.Ordinal);

        // The write replaces the row's kind along with its value, so a row whose kind was 7 or
        // NULL reads 3 afterwards.
        store.SetInt("Odd", asText ? 0 : 3); // written again by the game, it reads as written
        Assert.Equal(asText ? 0 : 3, store.GetInt("Odd"));
    }

    /// <summary>
    /// Leaves the named fault at the path and returns the resulting file's bytes, so that the
    /// caller can check the set-aside copy against them. A new kind needs its own case here;
    /// without one nothing is written and the read at the end throws.
    /// </summary>
    private static byte[]? MakeUnusable(string path, string kind)
    {
        switch (kind)
        {
            case "garbage":
                File.WriteAllBytes(path, Garbage(8192, seed: 1));
                break;
            case "truncated header":
                // SQLite's header takes 100 bytes, so 60 leave even that incomplete.
                File.WriteAllBytes(path, WholeStore()[..60]);
                break;
            case "one byte short":
                // SQLite's own checks pass such a file and read zeros for the missing byte.
                File.WriteAllBytes(path, WholeStore()[..^1]);
                break;
            case "damaged pages":
                var bytes = WholeStore();
                Assert.True(bytes.Length >= 3 * 4096, "the fixture store spans several pages");
                // Starts at byte 4096, so the first page with the file header stays whole and the
                // damage shows only to a check that reads further.
                Garbage(4096, seed: 2).CopyTo(bytes, 4096); // the table's root page
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign table":
                // This is a valid SQLite file with a table of the expected name, so only its
                // columns give it away.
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
                // Returns early because reading a folder as a file would throw.
                return null;
        }

        return File.ReadAllBytes(path);
    }

    // A closed store file with enough keys to fill several pages.
    private static byte[] WholeStore()
    {
        // Built in a folder of its own, so that no finished store or log is left at the path where
        // the test puts its broken one.
        using var scratch = new TempFolder();
        var path = scratch.File("whole.db");
        // SQLite folds the write-ahead log into the file when the last connection closes; bytes
        // read before that could lack rows.
        using (var store = SavedState.Open(path, new GameLog()))
        {
            // The values alone come to 400 * 40 = 16,000 characters, more than the three pages of
            // 4,096 bytes that the damaged case requires.
            for (var i = 0; i < 400; i++)
            {
                store.SetString("key" + i, new string('x', 40));
            }
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// Equal lengths and seeds give equal bytes, which lets a test rebuild what it wrote earlier
    /// and compare.
    /// </summary>
    private static byte[] Garbage(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
