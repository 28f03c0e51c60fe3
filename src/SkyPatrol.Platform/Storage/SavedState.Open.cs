using System.Globalization;
using Microsoft.Data.Sqlite;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Storage;

// Opening a store file, and what happens when the file in its place is not a usable store.
public sealed partial class SavedState
{
    /// <summary>How long a write waits for another copy of the game holding the file's lock.</summary>
    private const int BusyTimeoutMilliseconds = 5000;

    // Files SQLite keeps beside the store; they travel with it when it is set aside, or a fresh
    // store would replay a broken one's log.
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    // The first 16 bytes of every SQLite database file.
    private static ReadOnlySpan<byte> DatabaseMagic => "SQLite format 3\0"u8;

    private enum OpenOutcome
    {
        Opened,

        /// <summary>Not a store we can use (garbage, corrupt, a folder): set it aside.</summary>
        Unusable,

        /// <summary>A store we may not get at right now (locked, disk full): leave it alone.</summary>
        Unavailable,
    }

    /// <summary>A store that lives only as long as this object (tests, headless runs).</summary>
    public static SavedState InMemory(GameLog? log = null)
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        CreateSchema(connection);
        return new SavedState(connection, log ?? new GameLog(), path: null);
    }

    /// <summary>
    /// Opens (or creates) the store file at <paramref name="path"/>, creating its folder. The game
    /// always gets a store: a file that is not a usable store (garbage bytes, a damaged database,
    /// a folder in the way) is renamed aside with the time in its name, never deleted, together
    /// with its companion files, and a fresh store starts in its place; that is logged as an error.
    /// When no file can be used at all, the store is kept in memory for this run (also logged).
    /// </summary>
    /// <param name="clock">Wall clock for the set-aside name; the system clock when null.</param>
    public static SavedState Open(string path, GameLog log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        clock ??= TimeProvider.System;
        path = Path.GetFullPath(path);

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Saved state: cannot create the folder of \"{path}\" ({e.Message}); progress is kept in memory for this run");
            return InMemory(log);
        }

        var outcome = TryOpen(path, log, out var store, out var problem);
        if (outcome == OpenOutcome.Opened)
        {
            return store!;
        }

        if (outcome == OpenOutcome.Unusable)
        {
            var aside = SetAside(path, clock, log);
            if (aside is not null)
            {
                log.Error($"Saved state \"{path}\" was not a usable store ({problem}); moved it to \"{aside}\" and started a new one");
                outcome = TryOpen(path, log, out store, out problem);
                if (outcome == OpenOutcome.Opened)
                {
                    store!.SetAsidePath = aside;
                    return store;
                }
            }
        }

        log.Error($"Saved state \"{path}\" cannot be opened ({problem}); progress is kept in memory for this run");
        return InMemory(log);
    }

    private static OpenOutcome TryOpen(string path, GameLog log, out SavedState? store, out string problem)
    {
        store = null;
        var outcome = Inspect(path, out problem);
        return outcome == OpenOutcome.Opened ? OpenForWriting(path, log, out store, out problem) : outcome;
    }

    /// <summary>
    /// Checks the file in the store's place without changing a byte of it or its companions
    /// (SQLite drops a log it finds beside a file it cannot read, and folds a log into the file
    /// when it closes it, so a broken store is only ever opened read-only).
    /// </summary>
    private static OpenOutcome Inspect(string path, out string problem)
    {
        problem = string.Empty;
        if (Directory.Exists(path))
        {
            problem = "a folder is in its place";
            return OpenOutcome.Unusable;
        }

        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0)
            {
                return OpenOutcome.Opened; // a new store, or one whose first write is still in its log
            }

            Span<byte> header = stackalloc byte[DatabaseMagic.Length];
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                if (info.Length < 100 || stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length ||
                    !header.SequenceEqual(DatabaseMagic))
                {
                    problem = "not a database";
                    return OpenOutcome.Unusable;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return OpenOutcome.Unusable;
        }

        var settings = Settings(path, SqliteOpenMode.ReadOnly);
        using var connection = new SqliteConnection(settings);
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            var check = Query(connection, "PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                problem = "damaged: " + check.ReplaceLineEndings(" ");
                return OpenOutcome.Unusable;
            }

            var columns = Query(connection, "SELECT group_concat(name, ',') FROM (SELECT name FROM pragma_table_info('saved_state') ORDER BY cid)");
            if (columns.Length > 0 && columns != "key,kind,int_value,text_value")
            {
                problem = "another program's table is in the way";
                return OpenOutcome.Unusable;
            }

            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            return Classify(e);
        }
    }

    private static OpenOutcome OpenForWriting(string path, GameLog log, out SavedState? store, out string problem)
    {
        store = null;
        problem = string.Empty;
        var connection = new SqliteConnection(Settings(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            var journal = Query(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"Saved state \"{path}\": the write-ahead log is not available here, using journal mode \"{journal}\"");
            }

            // FULL syncs the log at every commit, so a write is on disk when the call returns
            // (fullfsync asks macOS to flush the drive's own cache too).
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "PRAGMA fullfsync = ON");
            CreateSchema(connection);
            store = new SavedState(connection, log, path);
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            problem = e.Message;
            return Classify(e);
        }
    }

    // Busy, locked, out of memory, interrupted, disk full: the file may well be fine, leave it.
    private static OpenOutcome Classify(SqliteException e) =>
        e.SqliteErrorCode is 5 or 6 or 7 or 9 or 13 ? OpenOutcome.Unavailable : OpenOutcome.Unusable;

    private static string Settings(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = false, // closing must release the file, so it can be set aside or reopened
        DefaultTimeout = BusyTimeoutMilliseconds / 1000,
    }.ToString();

    private static void CreateSchema(SqliteConnection connection) => Execute(
        connection,
        "CREATE TABLE IF NOT EXISTS saved_state (" +
        "key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER NOT NULL, text_value TEXT NOT NULL" +
        ") WITHOUT ROWID");

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Query(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    /// <summary>
    /// Renames the file (or folder) at <paramref name="path"/> and its companions to
    /// "name.broken-yyyyMMddTHHmmssZ.ext" (plus a counter if taken). Returns the new name, or
    /// null when it could not be moved (then nothing of the main file has moved).
    /// </summary>
    private static string? SetAside(string path, TimeProvider clock, GameLog log)
    {
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = Path.Combine(folder, $"{name}.broken-{stamp}{extension}");
        for (var n = 2; Exists(aside) || Array.Exists(Companions, c => Exists(aside + c)); n++)
        {
            aside = Path.Combine(folder, $"{name}.broken-{stamp}-{n}{extension}");
        }

        try
        {
            // Companions first: a fresh store must never start beside a broken store's log.
            foreach (var suffix in Companions)
            {
                if (Exists(path + suffix))
                {
                    Move(path + suffix, aside + suffix);
                }
            }

            if (Exists(path))
            {
                Move(path, aside);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Saved state: cannot move \"{path}\" aside: {e.Message}");
            return null;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static void Move(string from, string to)
    {
        if (Directory.Exists(from))
        {
            Directory.Move(from, to);
        }
        else
        {
            File.Move(from, to);
        }
    }
}
