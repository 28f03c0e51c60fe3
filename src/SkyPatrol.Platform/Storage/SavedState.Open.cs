using System.Buffers.Binary;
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

        /// <summary>Truly not a store: garbage, damaged, cut short, another program's table, a folder. Set it aside.</summary>
        Unusable,

        /// <summary>A store we may not get at right now (full disk, refused access, read-only, busy): leave it exactly as it is.</summary>
        Unavailable,
    }

    /// <summary>A store that lives only as long as this object (tests, headless runs).</summary>
    public static SavedState InMemory(GameLog? log = null) => new(OpenMemory(), log ?? new GameLog(), path: null, StoreMode.File, TimeProvider.System);

    /// <summary>
    /// Opens (or creates) the store file at <paramref name="path"/>, creating its folder. The game
    /// always gets a store. Only a file that is truly not a store (not a database, damaged pages,
    /// a header that contradicts the file's length, another program's table, a folder in the way)
    /// is renamed aside with the time in its name, never deleted, together with its companion
    /// files, and a fresh store starts in its place; that is logged as an error. Any other failure
    /// (full disk, refused access, a read-only folder, a busy file) leaves the file where and as it
    /// is: its values are read from it when that works and the writes wait (<see cref="SaveHealth.Waiting"/>),
    /// else this run keeps its progress in memory only (<see cref="SaveHealth.RunOnly"/>); either
    /// way <see cref="Problem"/> says why, for the player, and the log says so too.
    /// </summary>
    /// <param name="clock">Wall clock for the set-aside name and the retry timer; the system clock when null.</param>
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
            return RunOnly(path, Describe(e, path), e.Message, log, clock);
        }

        var outcome = TryOpen(path, log, out var store, out var problem, clock);
        if (outcome == OpenOutcome.Unusable)
        {
            var aside = SetAside(path, clock, log);
            if (aside is null)
            {
                return RunOnly(path, "the saved progress is damaged and cannot be moved aside", problem, log, clock);
            }

            log.Error($"Saved state \"{path}\" was not a usable store ({problem}); moved it to \"{aside}\" and started a new one");
            outcome = TryOpen(path, log, out store, out problem, clock);
            if (store is not null)
            {
                store.SetAsidePath = aside;
            }
        }

        if (outcome == OpenOutcome.Opened)
        {
            return store!;
        }

        // Leave the file alone, and read what it holds if we can.
        var cause = Describe(problem, path);
        if (ReadCopy(path, out var copy, out var readProblem))
        {
            log.Error($"Saved state \"{path}\" cannot be written ({problem}); its values are read from it, and new ones are kept until it can be written");
            return new SavedState(copy!, log, path, StoreMode.Copy, clock) { Problem = cause };
        }

        return RunOnly(path, cause, $"{problem}; reading it failed too: {readProblem}", log, clock);
    }

    private static SavedState RunOnly(string path, string cause, string detail, GameLog log, TimeProvider clock)
    {
        log.Error($"Saved state \"{path}\" cannot be used ({detail}); the file is left as it is and progress is kept in memory for this run");
        return new SavedState(OpenMemory(), log, path: null, StoreMode.File, clock) { Problem = cause, runOnly = true };
    }

    private static SqliteConnection OpenMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        CreateSchema(connection);
        return connection;
    }

    private static OpenOutcome TryOpen(string path, GameLog log, out SavedState? store, out string problem, TimeProvider clock)
    {
        store = null;
        var outcome = Inspect(path, out problem);
        if (outcome != OpenOutcome.Opened)
        {
            return outcome;
        }

        outcome = OpenForWriting(path, log, out var connection, out problem);
        if (outcome == OpenOutcome.Opened)
        {
            store = new SavedState(connection!, log, path, StoreMode.File, clock);
        }

        return outcome;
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

            Span<byte> header = stackalloc byte[100];
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
            {
                if (info.Length < header.Length || stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length ||
                    !header[..DatabaseMagic.Length].SequenceEqual(DatabaseMagic))
                {
                    problem = "not a database";
                    return OpenOutcome.Unusable;
                }
            }

            if (ContradictsLength(header, info.Length, LogPending(path)) is { } contradiction)
            {
                problem = contradiction;
                return OpenOutcome.Unusable;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return OpenOutcome.Unavailable;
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

    /// <summary>
    /// The header's page size and page count against the file's length. Only a file whose log has
    /// been folded in can be judged: while a write-ahead log or a rollback journal is beside it, the
    /// file may rightly be shorter or longer. A file cut short reads zeros where its last bytes were,
    /// which SQLite's own checks do not always notice.
    /// </summary>
    internal static string? ContradictsLength(ReadOnlySpan<byte> header, long length, bool logPending)
    {
        var pageSize = (long)((header[16] << 8) | header[17]);
        if (pageSize == 1)
        {
            pageSize = 65536;
        }

        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
        {
            return $"the header gives an impossible page size ({pageSize})";
        }

        if (logPending)
        {
            return null;
        }

        if (length % pageSize != 0)
        {
            return $"its length ({length} bytes) is not a whole number of {pageSize}-byte pages: the file was cut or padded";
        }

        // The page count is only meant when it was written by the same change as the counter beside it.
        var changeCounter = BinaryPrimitives.ReadUInt32BigEndian(header[24..]);
        var pageCount = BinaryPrimitives.ReadUInt32BigEndian(header[28..]);
        var validFor = BinaryPrimitives.ReadUInt32BigEndian(header[92..]);
        if (pageCount != 0 && validFor == changeCounter && pageCount * pageSize != length)
        {
            return $"its header gives {pageCount} pages of {pageSize} bytes, but the file has {length} bytes";
        }

        return null;
    }

    // A non-empty write-ahead log or rollback journal beside the store.
    private static bool LogPending(string path)
    {
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-journal"])
        {
            var companion = new FileInfo(path + suffix);
            if (companion.Exists && companion.Length > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Copies the store's values into memory without writing a byte of the file: read-only first,
    /// then, when no log is pending beside it, as an unchanging file (which needs no lock files,
    /// so it works on a full disk or in a read-only folder). A missing file gives an empty copy.
    /// </summary>
    private static bool ReadCopy(string path, out SqliteConnection? copy, out string problem)
    {
        copy = null;
        problem = string.Empty;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            copy = OpenMemory();
            return true;
        }

        var sources = new List<string> { Settings(path, SqliteOpenMode.ReadOnly) };
        if (!LogPending(path))
        {
            sources.Add(new SqliteConnectionStringBuilder
            {
                DataSource = FileUri(path) + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
        }

        foreach (var source in sources)
        {
            var memory = new SqliteConnection("Data Source=:memory:;Pooling=False");
            try
            {
                using var file = new SqliteConnection(source);
                file.Open();
                memory.Open();
                file.BackupDatabase(memory);
                CreateSchema(memory);
                copy = memory;
                return true;
            }
            catch (SqliteException e)
            {
                memory.Dispose();
                problem = e.Message;
            }
        }

        return false;
    }

    // "file:" address of a path, each part escaped, for SQLite's URI file names.
    private static string FileUri(string path)
    {
        var parts = path.Replace('\\', '/').Split('/');
        var escaped = string.Join('/', parts.Select(Uri.EscapeDataString));
        return "file:" + (escaped.StartsWith('/') ? escaped : "/" + escaped);
    }

    private static OpenOutcome OpenForWriting(string path, GameLog log, out SqliteConnection? store, out string problem)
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
            store = connection;
            return OpenOutcome.Opened;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            problem = e.Message;
            return Classify(e);
        }
    }

    // Only "corrupt" and "not a database" say the file itself is bad; anything else (busy, full,
    // refused, read-only, an I/O error) may happen to a perfectly good store: leave it alone.
    private static OpenOutcome Classify(SqliteException e) =>
        (e.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase ? OpenOutcome.Unusable : OpenOutcome.Unavailable;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Why the store cannot be written, in the player's words.</summary>
    private static string Describe(SqliteException e, string? path) => (e.SqliteErrorCode & 0xFF) switch
    {
        13 => "the disk is full",
        8 => ReadOnlyCause(path),
        3 or 23 => "the data folder may not be written",
        5 or 6 => "another program is using the saved progress",
        _ when DiskFull(path) => "the disk is full",
        14 => "the saved progress cannot be opened",
        _ => "the disk reported an error",
    };

    private static string Describe(Exception e, string? path) => e switch
    {
        UnauthorizedAccessException => "the data folder may not be written",
        _ when DiskFull(path) => "the disk is full",
        _ => "the data folder cannot be used",
    };

    private static string Describe(string problem, string path) =>
        DiskFull(path) ? "the disk is full"
        : problem.Contains(" full", StringComparison.OrdinalIgnoreCase) ? "the disk is full"
        : problem.Contains("readonly", StringComparison.OrdinalIgnoreCase) || problem.Contains("read-only", StringComparison.OrdinalIgnoreCase) ? ReadOnlyCause(path)
        : problem.Contains("denied", StringComparison.OrdinalIgnoreCase) || problem.Contains("permission", StringComparison.OrdinalIgnoreCase) ? "the saved progress may not be read"
        : problem.Contains("unable to open", StringComparison.OrdinalIgnoreCase) && IsReadOnlyFolder(Path.GetDirectoryName(path)!) ? "the data folder is read-only"
        : problem.Contains("locked", StringComparison.OrdinalIgnoreCase) || problem.Contains("busy", StringComparison.OrdinalIgnoreCase) ? "another program is using the saved progress"
        : "the saved progress cannot be opened";

    private static string ReadOnlyCause(string? path) =>
        path is not null && IsReadOnlyFolder(Path.GetDirectoryName(path)!) ? "the data folder is read-only" : "the saved progress may not be written";

    // Less room than a few pages: every write will fail, so say so rather than "an error".
    private static bool DiskFull(string? path)
    {
        try
        {
            var folder = path is null ? null : Path.GetDirectoryName(path);
            return folder is not null && Directory.Exists(folder) && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    // A file that cannot be made there (read-only mount or permissions); it deletes itself on close.
    private static bool IsReadOnlyFolder(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".write-probe-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e is UnauthorizedAccessException || !DiskFull(Path.Combine(folder, "x"));
        }
    }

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
