namespace SkyPatrol.Platform.Log;

/// <summary>
/// Appends log lines to a file (the game keeps "skypatrol.log" in the user's data folder).
/// The previous run's file is kept once as "skypatrol.log.1".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path, bool rotate = true)
    {
        Path = path;
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (rotate && File.Exists(path))
        {
            File.Copy(path, path + ".1", overwrite: true);
            File.Delete(path);
        }

        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        writer.WriteLine($"{entry.Frame,8} {ConsoleLogSink.Format(entry)}");
    }

    /// <summary>Closes the file; a disk that refuses the last lines (full, gone) does not stop the program's exit.</summary>
    public void Dispose()
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
            // The lines that did not fit are lost; the console had them too.
        }
    }
}
