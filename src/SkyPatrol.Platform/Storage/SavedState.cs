using System.Globalization;
using Microsoft.Data.Sqlite;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Storage;

/// <summary>
/// The saved state: 32-bit integers and texts under text keys, kept in one SQLite file.
/// A key never written reads 0 or empty text; reading a key of the other type gives that default,
/// and so does a value another program stored with a type the key's kind does not allow (logged
/// once per key). Every write is a durable transaction: when <see cref="SetInt"/>,
/// <see cref="SetString"/> or <see cref="SetAll"/> returns, its values are on disk (write-ahead
/// log, synced), or, when the disk refuses them, kept as pending. A frame loop may instead have the
/// sync done beside it (<see cref="SyncInBackground"/>) and wait for it once a frame
/// (<see cref="WaitUntilSynced"/>). Pending values read back at once,
/// and are written together with the next write, every <see cref="RetryInterval"/> while any are
/// pending, and when the store is closed; <see cref="Health"/> and <see cref="Problem"/> say which
/// it is. <see cref="SetAll"/> makes several values one transaction: after a crash all of them are
/// on disk or none. Reads ask the file each time, so a second store on the same file sees this
/// one's writes. Meant for the main thread; calls from other threads are serialised.
/// </summary>
public sealed partial class SavedState : IDisposable
{
    /// <summary>How often pending values are tried again while the disk refuses them.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(3);

    private const long IntKind = 1;
    private const long TextKind = 2;

    private readonly Lock gate = new();
    private int version;
    private readonly GameLog log;
    private readonly TimeProvider clock;

    // Values the disk has not taken yet, newest per key. Reads look here first.
    private readonly Dictionary<string, SavedValue> pending = new(StringComparer.Ordinal);

    // The last value read or written per key: what a read gives when the file cannot answer.
    private readonly Dictionary<string, SavedValue> known = new(StringComparer.Ordinal);

    // Keys whose stored value had a type its kind does not allow; each is logged once.
    private readonly HashSet<string> malformedLogged = new(StringComparer.Ordinal);

    private SqliteConnection connection;
    private Commands commands;
    private StoreMode mode;
    private ITimer? retry;
    private bool failureLogged;
    private bool disposed;

    // The file could not be read at all: this run's values live in a memory store and the file is never written.
    private bool runOnly;

    private SavedState(SqliteConnection connection, GameLog log, string? path, StoreMode mode, TimeProvider clock)
    {
        this.connection = connection;
        this.log = log;
        this.mode = mode;
        this.clock = clock;
        FilePath = path;
        commands = new Commands(connection);
    }

    private enum StoreMode
    {
        /// <summary>Reads and writes go to the file.</summary>
        File,

        /// <summary>Reads come from a copy of the file taken at open; writes wait until the file can be opened for writing.</summary>
        Copy,
    }

    /// <summary>The store file, or null for a store that lives only in memory (tests, or a file that could not be read: see <see cref="Health"/>).</summary>
    public string? FilePath { get; }

    /// <summary>Where an unusable store file was moved when this store was opened; null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether the values written so far are on disk.</summary>
    public SaveHealth Health
    {
        get
        {
            lock (gate)
            {
                return runOnly ? SaveHealth.RunOnly
                    : mode == StoreMode.Copy || pending.Count > 0 || SyncFailed ? SaveHealth.Waiting
                    : SaveHealth.Safe;
            }
        }
    }

    /// <summary>Why progress cannot be saved, in the player's words ("the disk is full"); null while it can.</summary>
    public string? Problem
    {
        get => problem ?? (SyncFailed ? "the disk reported an error" : null);
        private set => problem = value;
    }

    private string? problem;

    /// <summary>How many keys wait to be written.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>The connection's journal mode and sync level ("wal", 2 = FULL), for tests that guard durability.</summary>
    internal (string Journal, long Synchronous) DurabilitySettings
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return (Query(connection, "PRAGMA journal_mode"), long.Parse(Query(connection, "PRAGMA synchronous"), CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>How many write transactions reached the file (tests check that one change is one transaction).</summary>
    internal long CommittedTransactions { get; private set; }

    /// <summary>Runs one statement on the store's own connection (tests inject a full store with max_page_count).</summary>
    internal string Pragma(string sql)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Query(connection, sql);
        }
    }

    /// <summary>The integer under the key; 0 when absent or when the key holds a text.</summary>
    public int GetInt(string key)
    {
        var value = Read(key);
        return value is { IsText: false } v ? v.Number : 0;
    }

    /// <summary>Writes the integer durably before returning (or before the next <see cref="WaitUntilSynced"/>); the key stops holding any text.</summary>
    public void SetInt(string key, int value) => SetAll(SavedValue.Of(key, value));

    /// <summary>The text under the key; empty when absent or when the key holds an integer.</summary>
    public string GetString(string key)
    {
        var value = Read(key);
        return value is { IsText: true } v ? v.Text : string.Empty;
    }

    /// <summary>Writes the text durably before returning, or before the next <see cref="WaitUntilSynced"/> (null is stored as empty text).</summary>
    public void SetString(string key, string value) => SetAll(SavedValue.Of(key, value));

    /// <summary>
    /// Writes every value in one transaction: after a crash or power loss either all of them are on
    /// disk or none is. A later value of the same key wins. When the disk refuses the transaction,
    /// all of them stay pending together and are written together later.
    /// </summary>
    public void SetAll(params ReadOnlySpan<SavedValue> values)
    {
        foreach (var value in values)
        {
            ArgumentNullException.ThrowIfNull(value.Key, nameof(values));
        }

        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            foreach (var value in values)
            {
                pending[value.Key] = value;
            }

            version++;
            Flush();
        }
    }

    /// <summary>
    /// Goes up with every change this game makes, so a component that watches a value every frame can
    /// read it again only when something was written, instead of asking the file each frame.
    /// </summary>
    public int Version => Volatile.Read(ref version);

    /// <summary>Writes what is pending now (the retry timer does this by itself); true when nothing is left pending.</summary>
    public bool FlushPending()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            Flush();
            return pending.Count == 0;
        }
    }

    /// <summary>Writes what is pending one last time, then closes the file. Later calls throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            Flush();
            if (pending.Count > 0)
            {
                log.Error($"Saved state: {pending.Count} value(s) could not be saved before closing ({Problem}): {string.Join(", ", pending.Keys)}");
            }

            StopBackgroundSync();
            disposed = true;
            retry?.Dispose();
            retry = null;
            commands.Dispose();
            connection.Dispose();
        }
    }

    private SavedValue? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (pending.TryGetValue(key, out var waiting))
            {
                return waiting;
            }

            try
            {
                var value = commands.Read(key, out var malformed);
                if (malformed is not null && malformedLogged.Add(key))
                {
                    log.Warning($"Saved state: \"{key}\" holds {malformed}; it reads as the default");
                }

                if (value is { } v)
                {
                    known[key] = v;
                }
                else
                {
                    known.Remove(key);
                }

                return value;
            }
            catch (SqliteException e)
            {
                log.Error($"Saved state: reading \"{key}\" failed: {e.Message}");
                return known.TryGetValue(key, out var last) ? last : null;
            }
        }
    }

    // Under the gate: writes every pending value in one transaction, or keeps them all.
    private void Flush()
    {
        if (pending.Count == 0)
        {
            return;
        }

        if (mode == StoreMode.Copy && !TryReopenForWriting())
        {
            KeepRetrying();
            return;
        }

        try
        {
            commands.WriteAll(connection, pending.Values);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Problem = e is SqliteException sqlite ? Describe(sqlite, FilePath) : "the disk reported an error";
            if (!failureLogged)
            {
                failureLogged = true;
                log.Error($"Saved state: the disk refused {pending.Count} value(s) ({e.Message}); they are kept and tried again every {RetryInterval.TotalSeconds:0} s");
            }

            KeepRetrying();
            return;
        }

        CommittedTransactions++;
        if (logPath is not null)
        {
            CommittedWithoutSync();
        }

        foreach (var (key, value) in pending)
        {
            known[key] = value;
        }

        pending.Clear();
        if (failureLogged || Problem is not null)
        {
            log.Info("Saved state: every pending value is saved again");
        }

        failureLogged = false;
        Problem = null;
        retry?.Dispose();
        retry = null;
    }

    private void KeepRetrying()
    {
        if (retry is not null || disposed)
        {
            return;
        }

        retry = clock.CreateTimer(
            _ =>
            {
                // On a pool thread: nothing may escape, or it would end the program.
                try
                {
                    lock (gate)
                    {
                        if (!disposed)
                        {
                            Flush();
                        }
                    }
                }
                catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
                {
                    log.Error($"Saved state: retrying the pending values failed: {e.Message}");
                }
            },
            null,
            RetryInterval,
            RetryInterval);
    }

    // A store that could only be read when it opened: try the file again for writing, and move to it.
    private bool TryReopenForWriting()
    {
        var path = FilePath!;
        if (Inspect(path, out var problem) != OpenOutcome.Opened ||
            OpenForWriting(path, log, out var file, out problem) != OpenOutcome.Opened)
        {
            Problem = Describe(problem, path);
            return false;
        }

        commands.Dispose();
        connection.Dispose();
        connection = file!;
        commands = new Commands(file!);
        mode = StoreMode.File;
        StartBackgroundSync();
        log.Info($"Saved state \"{path}\" can be written again");
        return true;
    }

    /// <summary>The prepared statements of one connection.</summary>
    private sealed class Commands : IDisposable
    {
        private readonly SqliteCommand read;
        private readonly SqliteParameter readKey;
        private readonly SqliteCommand write;
        private readonly SqliteParameter writeKey;
        private readonly SqliteParameter writeKind;
        private readonly SqliteParameter writeInt;
        private readonly SqliteParameter writeText;

        public Commands(SqliteConnection connection)
        {
            read = connection.CreateCommand();
            read.CommandText =
                "SELECT kind, typeof(kind), int_value, typeof(int_value), text_value, typeof(text_value) FROM saved_state WHERE key = $key";
            readKey = read.Parameters.Add("$key", SqliteType.Text);
            readKey.Value = string.Empty;
            read.Prepare();

            write = connection.CreateCommand();
            write.CommandText =
                "INSERT INTO saved_state (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
            writeKey = write.Parameters.Add("$key", SqliteType.Text);
            writeKind = write.Parameters.Add("$kind", SqliteType.Integer);
            writeInt = write.Parameters.Add("$int", SqliteType.Integer);
            writeText = write.Parameters.Add("$text", SqliteType.Text);
            writeKey.Value = string.Empty;
            writeKind.Value = IntKind;
            writeInt.Value = 0L;
            writeText.Value = string.Empty;
            write.Prepare();
        }

        /// <summary>
        /// The value under the key, or null when there is none or it cannot be read as its kind
        /// (then <paramref name="malformed"/> says what was found instead).
        /// </summary>
        public SavedValue? Read(string key, out string? malformed)
        {
            malformed = null;
            readKey.Value = key;
            using var reader = read.ExecuteReader();
            if (!reader.Read())
            {
                return null;
            }

            var kind = reader.GetString(1) == "integer" ? reader.GetInt64(0) : 0;
            if (kind == IntKind)
            {
                var type = reader.GetString(3);
                if (type != "integer")
                {
                    malformed = $"a {Describe(type)} where an integer belongs";
                    return null;
                }

                // Only this store writes the file, but another program could have: a number
                // outside the 32-bit range reads as the default rather than a wrapped value.
                var number = reader.GetInt64(2);
                if (number is < int.MinValue or > int.MaxValue)
                {
                    malformed = "an integer outside the 32-bit range";
                    return null;
                }

                return SavedValue.Of(key, (int)number);
            }

            if (kind == TextKind)
            {
                var type = reader.GetString(5);
                if (type != "text")
                {
                    malformed = $"a {Describe(type)} where a text belongs";
                    return null;
                }

                return SavedValue.Of(key, reader.GetString(4));
            }

            malformed = "a value of no known kind";
            return null;
        }

        /// <summary>Writes the values in one transaction; on failure nothing of it is kept.</summary>
        public void WriteAll(SqliteConnection connection, IEnumerable<SavedValue> values)
        {
            using var transaction = connection.BeginTransaction();
            write.Transaction = transaction;
            try
            {
                foreach (var value in values)
                {
                    writeKey.Value = value.Key;
                    writeKind.Value = value.IsText ? TextKind : IntKind;
                    writeInt.Value = (long)value.Number;
                    writeText.Value = value.Text;
                    write.ExecuteNonQuery();
                }

                transaction.Commit();
            }
            finally
            {
                write.Transaction = null;
            }
        }

        public void Dispose()
        {
            read.Dispose();
            write.Dispose();
        }

        private static string Describe(string sqliteType) => sqliteType switch
        {
            "real" => "real number",
            "text" => "text",
            "blob" => "blob",
            "null" => "null",
            _ => sqliteType,
        };
    }
}
