namespace SkyPatrol.Platform.Storage;

/// <summary>Whether what the player earns reaches the disk.</summary>
public enum SaveHealth
{
    /// <summary>Every value written so far is on disk.</summary>
    Safe,

    /// <summary>
    /// The store file cannot take writes right now (full disk, refused access, a read-only folder):
    /// values are kept and written as soon as it can, at the latest at exit.
    /// </summary>
    Waiting,

    /// <summary>
    /// The store file could not even be read: this run's progress lives in memory only, and the file
    /// is left exactly as it was so that nothing already saved is overwritten.
    /// </summary>
    RunOnly,
}
