namespace SkyPatrol.Platform.Sdk.Analytics;

/// <summary>Outcome of the analytics dependency check: ready, or why the SDK cannot run.</summary>
public enum AnalyticsDependencyStatus
{
    Ready,
    MissingComponents,
    Disabled,
    UpdateRequired,
    PermissionDenied,
    Unavailable,
}
