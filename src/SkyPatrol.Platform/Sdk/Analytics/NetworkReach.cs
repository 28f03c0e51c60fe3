namespace SkyPatrol.Platform.Sdk.Analytics;

/// <summary>How the computer reaches the network, as the connection report names it.</summary>
public enum NetworkReach
{
    None,
    CarrierData,
    LocalNetwork,
}
