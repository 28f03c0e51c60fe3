namespace SkyPatrol.Desktop.Settings;

/// <summary>Limits of the game's web requests.</summary>
public sealed class NetworkSettings
{
    /// <summary>Longest a request may take, seconds (probe, feeds, posters).</summary>
    public float TimeoutSeconds { get; set; } = 15f;
}
