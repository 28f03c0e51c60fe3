/*
 * Turns advert results into events through a queue, so code that posts a notification never runs
 * the game's handlers itself. Post appends to the queue under a lock; DeliverPending moves the
 * whole queue into a second list, records each item in the history and hands it to Dispatch, which
 * raises the event matching its kind. Subscribers therefore see events in posting order, on the
 * thread that calls DeliverPending.
 */
namespace SkyPatrol.Platform.Sdk.Ads;

public sealed partial class AdNetwork
{
    /// <summary>
    /// Guards the queue alone; the delivering and history lists are touched without it, so they
    /// belong to the thread that runs DeliverPending.
    /// </summary>
    private readonly Lock queueGate = new();
    private readonly List<AdNotification> queue = [];
    /// <summary>
    /// The batch being delivered, kept as a field so that its storage is reused. It is empty
    /// between calls.
    /// </summary>
    private readonly List<AdNotification> delivering = [];
    private readonly List<AdNotification> history = [];

    /// <summary>How many delivered notifications <see cref="Delivered"/> keeps (oldest dropped first).</summary>
    private const int HistoryLimit = 1000;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    public event Action? BannerLeftApplication;

    /// <summary>
    /// Also raised when a load is asked for while an interstitial is already held ready, so one
    /// advert can announce itself more than once.
    /// </summary>
    public event Action? InterstitialReady;

    public event Action<AdError>? InterstitialLoadFailed;

    /// <summary>
    /// Follows InterstitialOpened in the same batch; demand-only shows raise just their opened
    /// event.
    /// </summary>
    public event Action? InterstitialShowSucceeded;

    public event Action<AdError>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    public event Action<string>? InterstitialReadyDemandOnly;

    public event Action<string, AdError>? InterstitialLoadFailedDemandOnly;

    public event Action<string, AdError>? InterstitialShowFailedDemandOnly;

    public event Action<string>? InterstitialClickedDemandOnly;

    public event Action<string>? InterstitialOpenedDemandOnly;

    public event Action<string>? InterstitialClosedDemandOnly;

    /// <summary>
    /// Comes when a plain interstitial has run its full duration and the RewardInterstitials option
    /// is on; demand-only ones do not earn it.
    /// </summary>
    public event Action? InterstitialRewarded;

    public event Action? RewardedVideoOpened;

    public event Action? RewardedVideoClosed;

    /// <summary>
    /// The network posts false as a video opens and true when the next has loaded. A failed load
    /// raises nothing and is retried after a delay.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoStarted;

    public event Action? RewardedVideoEnded;

    /// <summary>
    /// Arrives before RewardedVideoEnded, or after RewardedVideoClosed when RewardAfterClose is
    /// set, so a handler must not treat closing as proof that no reward follows.
    /// </summary>
    public event Action<AdPlacement>? RewardedVideoRewarded;

    public event Action<AdError>? RewardedVideoShowFailed;

    public event Action<AdPlacement>? RewardedVideoClicked;

    /// <summary>Every notification delivered so far, in order (for the diagnostics view and tests).</summary>
    public IReadOnlyList<AdNotification> Delivered => history;

    /// <summary>Notifications queued and not yet delivered.</summary>
    public int PendingNotifications
    {
        get
        {
            // During a delivery this counts only what was posted since the batch was taken.
            lock (queueGate)
            {
                return queue.Count;
            }
        }
    }

    /// <summary>
    /// Queues a notification as if the network had sent it; it is delivered with the others at the
    /// next frame. The network uses it for all its own notifications; tests use it to play a
    /// sequence the network would not produce by itself.
    /// </summary>
    public void Post(AdNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (queueGate)
        {
            queue.Add(notification);
        }
    }

    /// <summary>
    /// Delivers the notifications queued before this call, in order, on the calling (main) thread.
    /// Those that handlers queue while this runs wait for the next frame. A throwing handler is
    /// logged and the others still run.
    /// </summary>
    internal void DeliverPending()
    {
        lock (queueGate)
        {
            if (queue.Count == 0)
            {
                return;
            }

            // Copying and clearing under one lock means no post is lost or delivered twice. The
            // lock is released before handlers run, so they can post without changing the list
            // being enumerated. A handler must not call DeliverPending, which would alter this
            // batch mid-loop.
            delivering.AddRange(queue);
            queue.Clear();
        }

        foreach (var n in delivering)
        {
            if (history.Count >= HistoryLimit)
            {
                // Drops half at once rather than one per delivery: at 1000 entries the oldest 500
                // go, and the add below makes 501.
                history.RemoveRange(0, HistoryLimit / 2);
            }

            // Recorded before dispatch, so a handler finds its own notification in Delivered, and
            // one whose handler throws is kept too.
            history.Add(n);
            try
            {
                // The try covers one notification. An exception ends that event's remaining
                // subscribers, while later notifications still go out.
                Dispatch(n);
            }
            catch (Exception ex)
            {
                log.Error($"Advert notification {n.Kind} handler failed: {ex}");
            }
        }

        delivering.Clear();
    }

    private void Dispatch(AdNotification n)
    {
        var error = n.Error ?? new AdError(0, string.Empty);
        var id = n.InstanceId ?? string.Empty;
        var placement = n.Placement ?? options.RewardedPlacement;
        // A kind without a case here is recorded in the history but raises nothing, so a new kind
        // needs both an event and a case.
        switch (n.Kind)
        {
            case AdNotificationKind.BannerLoaded: BannerLoaded?.Invoke(); break;
            case AdNotificationKind.BannerLoadFailed: BannerLoadFailed?.Invoke(error); break;
            case AdNotificationKind.BannerClicked: BannerClicked?.Invoke(); break;
            case AdNotificationKind.BannerScreenPresented: BannerScreenPresented?.Invoke(); break;
            case AdNotificationKind.BannerScreenDismissed: BannerScreenDismissed?.Invoke(); break;
            case AdNotificationKind.BannerLeftApplication: BannerLeftApplication?.Invoke(); break;
            case AdNotificationKind.InterstitialReady: InterstitialReady?.Invoke(); break;
            case AdNotificationKind.InterstitialLoadFailed: InterstitialLoadFailed?.Invoke(error); break;
            case AdNotificationKind.InterstitialShowSucceeded: InterstitialShowSucceeded?.Invoke(); break;
            case AdNotificationKind.InterstitialShowFailed: InterstitialShowFailed?.Invoke(error); break;
            case AdNotificationKind.InterstitialClicked: InterstitialClicked?.Invoke(); break;
            case AdNotificationKind.InterstitialOpened: InterstitialOpened?.Invoke(); break;
            case AdNotificationKind.InterstitialClosed: InterstitialClosed?.Invoke(); break;
            case AdNotificationKind.InterstitialReadyDemandOnly: InterstitialReadyDemandOnly?.Invoke(id); break;
            case AdNotificationKind.InterstitialLoadFailedDemandOnly: InterstitialLoadFailedDemandOnly?.Invoke(id, error); break;
            case AdNotificationKind.InterstitialShowFailedDemandOnly: InterstitialShowFailedDemandOnly?.Invoke(id, error); break;
            case AdNotificationKind.InterstitialClickedDemandOnly: InterstitialClickedDemandOnly?.Invoke(id); break;
            case AdNotificationKind.InterstitialOpenedDemandOnly: InterstitialOpenedDemandOnly?.Invoke(id); break;
            case AdNotificationKind.InterstitialClosedDemandOnly: InterstitialClosedDemandOnly?.Invoke(id); break;
            case AdNotificationKind.InterstitialRewarded: InterstitialRewarded?.Invoke(); break;
            case AdNotificationKind.RewardedVideoOpened: RewardedVideoOpened?.Invoke(); break;
            case AdNotificationKind.RewardedVideoClosed: RewardedVideoClosed?.Invoke(); break;
            case AdNotificationKind.RewardedVideoAvailabilityChanged: RewardedVideoAvailabilityChanged?.Invoke(n.Available); break;
            case AdNotificationKind.RewardedVideoStarted: RewardedVideoStarted?.Invoke(); break;
            case AdNotificationKind.RewardedVideoEnded: RewardedVideoEnded?.Invoke(); break;
            case AdNotificationKind.RewardedVideoRewarded: RewardedVideoRewarded?.Invoke(placement); break;
            case AdNotificationKind.RewardedVideoShowFailed: RewardedVideoShowFailed?.Invoke(error); break;
            case AdNotificationKind.RewardedVideoClicked: RewardedVideoClicked?.Invoke(placement); break;
        }
    }
}
