using Microsoft.Data.Sqlite;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Storage;

/// <summary>
/// The saved state: 32-bit integers and texts under text keys, kept in one SQLite file.
/// A key never written reads 0 or empty text; reading a key of the other type gives that default.
/// Every write is its own durable transaction: when <see cref="SetInt"/> or <see cref="SetString"/>
/// returns, the value is on disk (write-ahead log, synced), so a crash or power loss keeps it.
/// Nothing is cached: every read asks the file, so a second copy of the game on the same file
/// sees this one's writes. A write the disk refuses is logged as an error and still reads back
/// for the rest of the run. Meant for the main thread; calls from other threads are serialised.
/// </summary>
public sealed partial class SavedState : IDisposable
{
    private const long IntKind = 1;
    private const long TextKind = 2;

    private readonly Lock gate = new();
    private readonly GameLog log;
    private readonly SqliteConnection connection;
    private readonly SqliteCommand readCommand;
    private readonly SqliteParameter readKey;
    private readonly SqliteCommand writeCommand;
    private readonly SqliteParameter writeKey;
    private readonly SqliteParameter writeKind;
    private readonly SqliteParameter writeInt;
    private readonly SqliteParameter writeText;

    // Values whose write failed this run. Reads look here first, so the run keeps what the
    // player earned even when the disk refuses it; the next good write of a key clears it.
    private readonly Dictionary<string, (long Kind, int Int, string Text)> unsaved = new(StringComparer.Ordinal);
    private bool disposed;

    private SavedState(SqliteConnection connection, GameLog log, string? path)
    {
        this.connection = connection;
        this.log = log;
        FilePath = path;

        readCommand = connection.CreateCommand();
        readCommand.CommandText = "SELECT kind, int_value, text_value FROM saved_state WHERE key = $key";
        readKey = readCommand.Parameters.Add("$key", SqliteType.Text);
        readKey.Value = string.Empty;
        readCommand.Prepare();

        writeCommand = connection.CreateCommand();
        writeCommand.CommandText =
            "INSERT INTO saved_state (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
        writeKey = writeCommand.Parameters.Add("$key", SqliteType.Text);
        writeKind = writeCommand.Parameters.Add("$kind", SqliteType.Integer);
        writeInt = writeCommand.Parameters.Add("$int", SqliteType.Integer);
        writeText = writeCommand.Parameters.Add("$text", SqliteType.Text);
        writeKey.Value = string.Empty;
        writeKind.Value = IntKind;
        writeInt.Value = 0L;
        writeText.Value = string.Empty;
        writeCommand.Prepare();
    }

    /// <summary>The store file, or null for an in-memory store (tests, or a file that could not be used).</summary>
    public string? FilePath { get; }

    /// <summary>Where an unusable store file was moved when this store was opened; null when none was.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The connection's journal mode and sync level ("wal", 2 = FULL), for tests that guard durability.</summary>
    internal (string Journal, long Synchronous) DurabilitySettings
    {
        get
        {
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                return (Query(connection, "PRAGMA journal_mode"), long.Parse(Query(connection, "PRAGMA synchronous"), System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>The integer under the key; 0 when absent or when the key holds a text.</summary>
    public int GetInt(string key)
    {
        var (kind, value, _) = Read(key);
        return kind == IntKind ? value : 0;
    }

    /// <summary>Writes the integer durably before returning; the key stops holding any text.</summary>
    public void SetInt(string key, int value) => Write(key, IntKind, value, string.Empty);

    /// <summary>The text under the key; empty when absent or when the key holds an integer.</summary>
    public string GetString(string key)
    {
        var (kind, _, text) = Read(key);
        return kind == TextKind ? text : string.Empty;
    }

    /// <summary>Writes the text durably before returning (null is stored as empty text).</summary>
    public void SetString(string key, string value) => Write(key, TextKind, 0, value ?? string.Empty);

    /// <summary>Closes the file. Later calls throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            readCommand.Dispose();
            writeCommand.Dispose();
            connection.Dispose();
        }
    }

    private (long Kind, int Int, string Text) Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (unsaved.TryGetValue(key, out var pending))
            {
                return pending;
            }

            try
            {
                readKey.Value = key;
                using var reader = readCommand.ExecuteReader();
                if (!reader.Read())
                {
                    return (0, 0, string.Empty);
                }

                var kind = reader.GetInt64(0);
                var number = reader.GetInt64(1);
                var text = reader.IsDBNull(2) ? string.Empty : reader.GetString(2);

                // Only this store writes the file, but another program could have: a number
                // outside the 32-bit range reads as the default rather than a wrapped value.
                return (kind, number is >= int.MinValue and <= int.MaxValue ? (int)number : 0, text);
            }
            catch (SqliteException e)
            {
                log.Error($"Saved state: reading \"{key}\" failed: {e.Message}");
                return (0, 0, string.Empty);
            }
        }
    }

    private void Write(string key, long kind, int number, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                writeKey.Value = key;
                writeKind.Value = kind;
                writeInt.Value = (long)number;
                writeText.Value = text;
                writeCommand.ExecuteNonQuery();
                unsaved.Remove(key);
            }
            catch (SqliteException e)
            {
                unsaved[key] = (kind, number, text);
                log.Error($"Saved state: writing \"{key}\" failed, kept for this run only: {e.Message}");
            }
        }
    }
}
