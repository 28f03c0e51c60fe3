namespace SkyPatrol.Platform.Log;

/// <summary>Severity of a debug-log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the debug log, with the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>Receives every line written to a <see cref="GameLog"/>.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's debug log. Lines go to every attached sink (console, log file, the in-memory
/// record tests read), one line per entry whatever the message holds. Thread-safe: worker threads (analytics readiness, web requests) may log.
/// </summary>
public sealed class GameLog
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();
    private readonly List<LogEntry> recent = [];

    /// <summary>Frame number stamped on new lines; the game instance keeps it current.</summary>
    public long Frame { get; set; }

    /// <summary>How many lines the in-memory record keeps (oldest dropped first).</summary>
    public int RecordLimit { get; set; } = 10_000;

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one entry; control characters in the message are escaped (<see cref="LogText.Escape"/>), so it is always one line.</summary>
    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, LogText.Escape(message), Frame);
        lock (gate)
        {
            if (recent.Count >= RecordLimit)
            {
                recent.RemoveRange(0, recent.Count / 2);
            }

            recent.Add(entry);
            foreach (var sink in sinks)
            {
                try
                {
                    sink.Write(entry);
                }
                catch (IOException)
                {
                    // A full disk or a closed console must never take the game down with it.
                }
            }
        }
    }

    /// <summary>A copy of the lines written so far (the newest <see cref="RecordLimit"/> at most).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. recent];
            }
        }
    }

    /// <summary>True when some line of the given level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in recent)
            {
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public void Clear()
    {
        lock (gate)
        {
            recent.Clear();
        }
    }
}
