namespace SkyPatrol.Platform.Device;

/// <summary>How the game sees the computer's network connection.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierData,
    ReachableViaLocalNetwork,
}
