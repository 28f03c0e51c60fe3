using SkyPatrol.Platform.Core;

namespace SkyPatrol.Game.Analytics;

/// <summary>
/// Makes the analytics manager's start-of-play report once per run, the first time the menu opens,
/// and sends whatever was held back while the analytics gate was still closed as soon as it opens.
/// Later visits to the menu report nothing.
/// </summary>
public sealed class StartOfPlayReport : Behaviour
{
    private bool flushPending;

    protected override void Start()
    {
        if (Game.Services.Get<Reported>() is not null || AnalyticsManager.instance is not { IsDestroyed: false } manager)
        {
            Enabled = false;
            return;
        }

        Game.Services.Set(new Reported());
        manager.DoAfterAnalyticsInit();
        flushPending = !AnalyticsManager.IsAnalyticsInited;
        Enabled = flushPending;
    }

    protected override void Update()
    {
        if (flushPending && AnalyticsManager.IsAnalyticsInited)
        {
            flushPending = false;
            AnalyticsManager.FireAnalyticsInitedAction();
            Enabled = false;
        }
    }

    /// <summary>Marks the run's report as made (kept in the game's services, so a new game reports again).</summary>
    private sealed class Reported;
}
