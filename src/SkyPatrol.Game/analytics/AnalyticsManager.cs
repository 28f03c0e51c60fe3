using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Analytics;

namespace SkyPatrol.Game.Analytics;

/// <summary>
/// The game's single analytics service: reports events with their gathered parameters, sets user
/// properties and makes the start-of-play report, all behind the start-up gate
/// <see cref="IsAnalyticsInited"/>. It survives every scene change and carries the game catalogue.
/// Reports run on the main thread; the gate may be opened and reports deferred from any thread.
/// The SDK is the game's <see cref="AnalyticsSdk"/> service and the clock its
/// <see cref="TimeProvider"/> service (the system clock when none is registered).
/// </summary>
public partial class AnalyticsManager : Behaviour
{
    /// <summary>The serving instance; null until one is created (and again once it is destroyed).</summary>
    public static AnalyticsManager? instance;

    /// <summary>Name of the event being handed to the SDK; empty between sends.</summary>
    public static string currentEvent = string.Empty;

    /// <summary>Parameters gathered for the next event sent, in order of arrival.</summary>
    public static List<AnalyticsParameter> listOfParams = [];

    /// <summary>Session-count reports made in this run.</summary>
    public static int SessionCount;

    /// <summary>Install-day reports made in this run.</summary>
    public static int InstallDays;

    /// <summary>Gameplay reports made in this run.</summary>
    public static int GameplayCount;

    /// <summary>Start-of-play reports in this run that found the last play exactly one day back.</summary>
    public static int ConsecutiveDaysPlayed;

    /// <summary>Whole days since the last play, as the last start-of-play report that found two or more saw it.</summary>
    public static int DaysSinceLastPlay;

    private static int analyticsInited;

    /// <summary>The game catalogue, set by the scene's set-up; the manager never assigns it.</summary>
    public GameURL? gameURL;

    /// <summary>
    /// Reports asked for while the gate was closed, in order of request. Adding and removing are
    /// atomic (compare-and-swap), so a deferral from one thread is not lost to a concurrent one.
    /// </summary>
    public static event Action? OnAnalyticsInitedAction;

    /// <summary>
    /// The start-up gate: true once the analytics SDK is ready. Safe to read and set from any
    /// thread; it only ever goes from false to true, so setting false does nothing.
    /// </summary>
    public static bool IsAnalyticsInited
    {
        get => Volatile.Read(ref analyticsInited) != 0;
        set
        {
            if (value)
            {
                Interlocked.Exchange(ref analyticsInited, 1);
            }
        }
    }

    private static AnalyticsManager? Serving => instance is { IsDestroyed: false } m ? m : null;

    private static AnalyticsSdk? Sdk => Serving?.Game.Services.Get<AnalyticsSdk>();

    private static GameLog? DebugLog => Serving?.Game.Log;

    private TimeProvider Clock => Game.Services.Get<TimeProvider>() ?? TimeProvider.System;

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            Game.DontDestroyOnLoad(GameObject);
        }
        else if (instance != this)
        {
            Game.Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Runs every deferred report once, in the order they were asked for, then removes them. A
    /// report deferred while these run stays for the next call.
    /// </summary>
    public static void FireAnalyticsInitedAction()
    {
        var log = DebugLog;
        log?.Info("FireAnalyticsInitedAction: sending the reports held back until analytics was ready");
        var deferred = Volatile.Read(ref OnAnalyticsInitedAction);
        if (deferred is null)
        {
            return;
        }

        var actions = deferred.GetInvocationList();
        foreach (var action in actions)
        {
            try
            {
                ((Action)action)();
            }
            catch (Exception ex)
            {
                log?.Error($"Deferred analytics report failed: {ex}");
            }
        }

        foreach (var action in actions)
        {
            OnAnalyticsInitedAction -= (Action)action;
        }
    }

    /// <summary>Runs the report now when the gate is open, else holds it back for <see cref="FireAnalyticsInitedAction"/>.</summary>
    private static void Gated(Action report)
    {
        if (IsAnalyticsInited)
        {
            report();
        }
        else
        {
            OnAnalyticsInitedAction += report;
        }
    }

    /// <summary>Forgets every class-wide value: no instance, gate closed, counters at 0, nothing gathered or deferred.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        currentEvent = string.Empty;
        listOfParams = [];
        SessionCount = 0;
        InstallDays = 0;
        GameplayCount = 0;
        ConsecutiveDaysPlayed = 0;
        DaysSinceLastPlay = 0;
        Volatile.Write(ref analyticsInited, 0);
        OnAnalyticsInitedAction = null;
    }
}
