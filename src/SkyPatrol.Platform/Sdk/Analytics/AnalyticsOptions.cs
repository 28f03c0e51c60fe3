namespace SkyPatrol.Platform.Sdk.Analytics;

/// <summary>Settings of the analytics stand-in.</summary>
public sealed class AnalyticsOptions
{
    /// <summary>Folder of the record file "analytics.jsonl" and the unsent-posts file; null keeps no files.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Absolute http or https address every record is also posted to; null or empty posts nothing.</summary>
    public string? CollectorAddress { get; init; }

    /// <summary>How long the dependency check takes before it reports.</summary>
    public TimeSpan ReadinessDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>What the dependency check reports (a failure status simulates a machine the SDK cannot run on).</summary>
    public AnalyticsDependencyStatus ReadinessStatus { get; init; } = AnalyticsDependencyStatus.Ready;

    /// <summary>Time limit of one post to the collector.</summary>
    public TimeSpan PostTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Wait after a failed post before the next try; doubled after each failure up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(5);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(5);
}
