namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>A rewarded-video placement: its name and the reward it gives (name and amount).</summary>
public sealed record AdPlacement(string Name, string RewardName, int RewardAmount);
