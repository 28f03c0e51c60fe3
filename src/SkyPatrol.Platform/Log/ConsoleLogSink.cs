/*
 * Prints log entries at or above a minimum level to the console, and supplies the line format that
 * the file sink also uses after its frame number.
 */
namespace SkyPatrol.Platform.Log;

/// <summary>Writes log lines to standard error (warnings and errors) and standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        // Levels compare in declaration order, so a minimum of Warning drops only Info.
        if (entry.Level < MinimumLevel)
        {
            return;
        }

#pragma warning disable RS0030 // the log sink is the one place that writes to the console
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
#pragma warning restore RS0030
        writer.WriteLine(Format(entry));
    }

    /// <summary>
    /// Escapes nothing itself; GameLog.Write has already escaped the message to one line.
    /// </summary>
    internal static string Format(in LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Warning => "warning",
            LogLevel.Error => "error",
            _ => "info",
        };
        return $"[{level}] {entry.Message}";
    }
}
