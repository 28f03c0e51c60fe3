namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>
/// One queued notification and the data it carries: the error of a failure, the instance id of a
/// demand-only interstitial, the placement of a reward or a rewarded-video tap, the new availability.
/// </summary>
public sealed record AdNotification(
    AdNotificationKind Kind,
    AdError? Error = null,
    string? InstanceId = null,
    AdPlacement? Placement = null,
    bool Available = false);
