using System.Globalization;

namespace SkyPatrol.Platform.Storage;

/// <summary>
/// Keeps a second copy of the game away from a data folder this one uses: an exclusive OS lock on
/// "skypatrol.lock" in the folder, held until <see cref="Dispose"/> or the process ends (a killed
/// process loses it at once, so a crash never locks the player out). Take it before the log or
/// the store are opened: a second copy must not touch either.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skypatrol.lock";

    // What the runtime reports when another process holds the lock: Windows' sharing and lock
    // violations, or the lock call's "would block" (EWOULDBLOCK on Linux and on macOS).
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;

    private readonly FileStream? file;

    private DataFolderLock(LockOutcome outcome, FileStream? file, string? problem)
    {
        Outcome = outcome;
        this.file = file;
        Problem = problem;
    }

    public enum LockOutcome
    {
        /// <summary>This process holds the folder.</summary>
        Taken,

        /// <summary>Another process holds it: quit without touching anything in it.</summary>
        HeldByAnother,

        /// <summary>The lock file cannot be made (the folder cannot be created or written): go on unguarded.</summary>
        Unavailable,
    }

    public LockOutcome Outcome { get; }

    /// <summary>Why the lock could not be taken (for the log); null when it was.</summary>
    public string? Problem { get; }

    /// <summary>Tries to take the folder's lock at once, without waiting; creates the folder.</summary>
    public static DataFolderLock Take(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(LockOutcome.Unavailable, null, e.Message);
        }

        // Read-write to note our process id; a read-only folder still lets us lock an existing file.
        foreach (var access in (ReadOnlySpan<FileAccess>)[FileAccess.ReadWrite, FileAccess.Read])
        {
            try
            {
                var stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
                if (access == FileAccess.ReadWrite)
                {
                    NoteOwner(stream);
                }

                return new DataFolderLock(LockOutcome.Taken, stream, null);
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                return new DataFolderLock(LockOutcome.HeldByAnother, null, e.Message);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (access == FileAccess.Read)
                {
                    return new DataFolderLock(LockOutcome.Unavailable, null, e.Message);
                }
            }
        }

        return new DataFolderLock(LockOutcome.Unavailable, null, "the lock file cannot be opened");
    }

    public void Dispose() => file?.Dispose();

    private static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is SharingViolation or LockViolation
        : e.HResult is WouldBlockLinux or WouldBlockMac;

    // The holder's process id, for a person looking at the folder; nothing reads it back.
    private static void NoteOwner(FileStream stream)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }
    }
}
