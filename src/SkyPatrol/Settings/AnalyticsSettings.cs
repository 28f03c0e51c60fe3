namespace SkyPatrol.Desktop.Settings;

/// <summary>
/// The analytics stand-in's knobs. Every report goes to "analytics.jsonl" in the data folder, and to
/// the collector when the "Collector" address is set.
/// </summary>
public sealed class AnalyticsSettings
{
    /// <summary>What the start-up dependency check reports: "Ready", or a failure such as "Unavailable".</summary>
    public string ReadinessStatus { get; set; } = "Ready";

    /// <summary>Seconds the dependency check takes.</summary>
    public float ReadinessDelaySeconds { get; set; } = 0.25f;
}
