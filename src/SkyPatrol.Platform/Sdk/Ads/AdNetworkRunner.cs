using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>Drives the advert network once per frame on the main thread; lives on a persistent object.</summary>
internal sealed class AdNetworkRunner(AdNetwork network) : Behaviour
{
    public AdNetwork Network { get; } = network;

    protected internal override void Update() => Network.Tick();
}
