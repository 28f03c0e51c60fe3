namespace SkyPatrol.Platform.Sdk.Ads;

public sealed partial class AdNetwork
{
    /// <summary>
    /// What the network holds at a moment, with its timers as seconds from now: enough, with the same
    /// options and a seed for its random source, to go on exactly as it did from there (a replay).
    /// </summary>
    public AdNetworkState Capture() => new(
        IsInitialised,
        ClientSideCallbacks,
        SlotOf(interstitial),
        SlotOf(rewarded),
        new AdSlotState(Banner.IsLoaded, Banner.IsLoading, Banner.IsLoading ? Banner.DueAt - Now : 0.0),
        Banner.DisplayRequested,
        Banner.Size,
        Banner.Position);

    /// <summary>
    /// Puts the network in a captured state, with its random source seeded afresh: timers count from
    /// now, notifications not yet delivered and a screen that is up are dropped.
    /// </summary>
    public void Restore(AdNetworkState state, int seed)
    {
        ArgumentNullException.ThrowIfNull(state);
        random = new Random(seed);
        IsInitialised = state.Initialised;
        ClientSideCallbacks = state.ClientSideCallbacks;
        SetSlot(interstitial, state.Interstitial);
        SetSlot(rewarded, state.Rewarded);
        demandOnly.Clear();
        Banner.IsLoaded = state.Banner.Ready;
        Banner.IsLoading = state.Banner.Loading;
        Banner.DueAt = Now + state.Banner.DueIn;
        Banner.DisplayRequested = state.BannerShown;
        Banner.Size = state.BannerSize;
        Banner.Position = state.BannerPosition;
        Banner.Text = options.BannerText;
        Overlay = null;
        lock (queueGate)
        {
            queue.Clear();
        }
    }

    /// <summary>Seeds the random source of fill decisions afresh.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    private AdSlotState SlotOf(LoadSlot slot) => new(slot.Ready, slot.Loading, slot.Loading ? slot.DueAt - Now : 0.0);

    private void SetSlot(LoadSlot slot, AdSlotState state)
    {
        slot.Ready = state.Ready;
        slot.Loading = state.Loading;
        slot.DueAt = Now + state.DueIn;
    }
}

/// <summary>An advert slot: loaded, or loading and due in so many seconds.</summary>
public readonly record struct AdSlotState(bool Ready, bool Loading, double DueIn);

/// <summary>The advert network's state at a moment (see <see cref="AdNetwork.Capture"/>).</summary>
public sealed record AdNetworkState(
    bool Initialised,
    bool ClientSideCallbacks,
    AdSlotState Interstitial,
    AdSlotState Rewarded,
    AdSlotState Banner,
    bool BannerShown,
    AdBannerSize BannerSize,
    AdBannerPosition BannerPosition);
