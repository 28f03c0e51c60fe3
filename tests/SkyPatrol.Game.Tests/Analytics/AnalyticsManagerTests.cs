/*
 * Drives the analytics manager through a headless game and compares what the SDK writes to its
 * record file with the expected event texts. Reports made while the start-up gate is closed are
 * deferred, and FireAnalyticsInitedAction sends them once the gate is open. Parameters logged
 * without sending are gathered and leave with the next event that is sent. The start-of-play
 * report builds on both and works from the saved "LastPlayed" date and the harness clock. Gate,
 * queue and counters are class-wide, so the tests run in the "Statics" collection and the harness
 * resets them afterwards.
 */
using SkyPatrol.Game.Analytics;
using SkyPatrol.Platform.Sdk.Analytics;
using static SkyPatrol.Game.Analytics.AnalyticEventParamNames;

namespace SkyPatrol.Game.Tests.Analytics;

/// <summary>The analytics manager: its single instance, the start-up gate, gathered parameters and the start-of-play report.</summary>
[Collection("Statics")]
public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// Built afresh for each test: en-US culture, a clock at 10 May 2024 15:30 UTC and an empty
    /// record folder. The expected date texts below depend on that culture.
    /// </summary>
    private readonly AnalyticsHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void TheFirstManagerServesAndSurvivesAndASecondRemovesItself()
    {
        // The scene is empty, so an "Analytics" object found after the load can only be the one
        // that survived it.
        h.Host.Game.Scenes.Register("Menu", _ => { });
        var second = h.Host.Game.CreateObject("Analytics 2").AddComponent<AnalyticsManager>();

        h.Host.Game.Scenes.Load("Menu");
        h.Host.Step(2);

        Assert.Same(h.Manager, AnalyticsManager.instance);
        Assert.False(h.Manager.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.NotNull(h.Host.Game.Find("Analytics"));
    }

    [Fact]
    public void ARecordLoggedWhileTheGateIsClosedIsSentOnlyWhenTheDeferredReportsRun()
    {
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonFacebook, "Facebook", true);
        // Opening the gate does not send what was deferred, as the empty record list shows. The
        // queue has to be run separately.
        AnalyticsManager.IsAnalyticsInited = true;

        Assert.Empty(h.Records);

        AnalyticsManager.FireAnalyticsInitedAction();
        // The second run sends nothing more, because the first one empties the queue.
        AnalyticsManager.FireAnalyticsInitedAction();

        Assert.Equal(["event Free_Cash_Facebook Facebook=Facebook"], h.Records);
    }

    [Fact]
    public void TheSameRecordDeferredTwiceSendsItsLastValueBothTimes()
    {
        // The queue refers to the shared record and not to a copy of its value. The second call
        // overwrites "first", so both queued sends read "Twitter".
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonTwitter, "first", true);
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonTwitter, "Twitter", true);
        AnalyticsManager.IsAnalyticsInited = true;

        AnalyticsManager.FireAnalyticsInitedAction();

        Assert.Equal(["event Free_Cash_Twitter Twitter=Twitter", "event Free_Cash_Twitter Twitter=Twitter"], h.Records);
    }

    [Fact]
    public void GatheredParametersRideOnTheNextImmediateEventInOrder()
    {
        AnalyticsManager.IsAnalyticsInited = true;

        // With false the parameter is only gathered. Its own event name, here "session_count",
        // does not appear in what is sent later.
        AnalyticsManager.LogAnalyticsEvent(AnalyticEventParamNames.SessionCount, 4, false);
        AnalyticsManager.LogAnalyticsEvent(new EventParamsFloat("level_time", "Time"), 12.5f, false);
        Assert.Empty(h.Records);
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonYoutube, "Youtube", true);
        // This overload sends the value already in the record. The list was emptied by the event
        // before, so neither count nor Time is repeated here.
        AnalyticsManager.LogAnalyticsEvent(MarketingGameTap, true);

        // The table is built at its first use above, when the catalogue has picked no game: an empty name.
        Assert.Equal(["event Free_Cash_Youtube count=4 Time=12.5 Youtube=Youtube", "event Marketing_Game_Tap Marketing_Game="], h.Records);
        Assert.Empty(AnalyticsManager.listOfParams);
        Assert.Equal(string.Empty, AnalyticsManager.currentEvent);
    }

    [Fact]
    public void ARecordOfNoKnownKindIsLoggedAndTheEventStillGoesWithWhatWasGathered()
    {
        AnalyticsManager.IsAnalyticsInited = true;
        AnalyticsManager.LogAnalyticsEvent(FreeCashButtonInstagram, "Instagram", false);

        // The base type is not an integer, float or text record, so it adds no parameter of its
        // own. The event still goes out under its name with the Instagram parameter gathered
        // before.
        AnalyticsManager.LogAnalyticsEvent(new EventParams("odd_event", "odd"), true);

        Assert.Equal(["event odd_event Instagram=Instagram"], h.Records);
        Assert.True(h.Host.Game.Log.Contains("Unknown event type"));
    }

    // Columns: reachability, value sent.
    [Theory]
    [InlineData(NetworkReach.None, "off")]
    [InlineData(NetworkReach.CarrierData, "on")]
    [InlineData(NetworkReach.LocalNetwork, "on")]
    public void TheConnectionReportSaysOffOnlyWhenNotReachable(NetworkReach reach, string value)
    {
        AnalyticsManager.IsAnalyticsInited = true;

        AnalyticsManager.OnInternetStatusChanged(reach);

        Assert.Equal([$"event internet action={value}"], h.Records);
        Assert.Equal(value, Internet.Value);
    }

    [Fact]
    public void TheGateOnlyOpens()
    {
        AnalyticsManager.IsAnalyticsInited = true;
        // Writing false has no effect once the gate is open. Only the reset of the class-wide
        // fields closes it again, as the counter test below shows.
        AnalyticsManager.IsAnalyticsInited = false;

        Assert.True(AnalyticsManager.IsAnalyticsInited);
    }

    [Fact]
    public async Task TheReadinessReportOnAWorkerThreadOpensTheGateForTheMainThread()
    {
        var ready = new TaskCompletionSource();
        h.Sdk.CheckDependencies(status =>
        {
            AnalyticsManager.IsAnalyticsInited = status == AnalyticsDependencyStatus.Ready;
            // Signalled after the gate is written, so the waiting test cannot read the gate too
            // early.
            ready.SetResult();
        });

        // The limit turns a callback that never comes into a failure instead of a hang.
        await ready.Task.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(AnalyticsManager.IsAnalyticsInited);
    }

    [Fact]
    public async Task DeferralsFromManyThreadsAtOnceAreAllKept()
    {
        // Holds all eight workers until the last has arrived, so that their calls overlap as much
        // as possible.
        var start = new Barrier(8);
        var workers = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < 250; i++)
            {
                AnalyticsManager.SetUserProperty("p", i);
            }
        }));
        // All workers must finish before the gate opens, otherwise some calls would be sent
        // directly and not test the queue.
        await Task.WhenAll(workers);
        AnalyticsManager.IsAnalyticsInited = true;

        AnalyticsManager.FireAnalyticsInitedAction();

        // 8 workers with 250 calls each make 2000. An entry lost to a race would leave fewer.
        Assert.Equal(2000, h.Records.Count);
    }

    // Columns: saved "LastPlayed" (null: none), expected records after the app-open event and the session property,
    // expected "LastPlayed" afterwards (TODAY: today's short date). The clock reads 10 May 2024, 15:30.
    [Theory]
    [InlineData("5/10/2024", "event gameplay count=1 gplay_count=1", "5/10/2024")]
    [InlineData("5/9/2024", "event install_day count=1 day_count=1|user consec_days_played=1", "TODAY")]
    [InlineData("5/7/2024", "event install_day count=1 day_count=1|user days_since_lastplay=3", "TODAY")]
    [InlineData("5/11/2024", "event gameplay count=1 gplay_count=1", "5/11/2024")]
    public void TheStartOfPlayReportCountsCalendarDaysSinceTheLastPlay(string saved, string expected, string after)
    {
        AnalyticsManager.IsAnalyticsInited = true;
        h.Host.Game.Store.SetString("LastPlayed", saved);

        h.Manager.DoAfterAnalyticsInit();

        // The count=1 in each row is the gathered session count riding on the first event sent
        // after it. From midnight on 5/7 to the clock is about 3.65 days, reported as 3. From 5/9
        // it is one whole day, which counts as consecutive. A date in the future is treated like
        // today and is left as saved.
        Assert.Equal(["event app_open", "user session_count=1", .. expected.Split('|')], h.Records);
        Assert.Equal(after == "TODAY" ? "5/10/2024" : after, h.Host.Game.Store.GetString("LastPlayed"));
    }

    // Columns: saved "LastPlayed" (empty: never saved).
    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void AFirstRunCountsFromTheFirstDayOfYearOne(string saved)
    {
        AnalyticsManager.IsAnalyticsInited = true;
        if (saved.Length > 0)
        {
            h.Host.Game.Store.SetString("LastPlayed", saved);
        }

        h.Manager.DoAfterAnalyticsInit();

        // A missing or unreadable date counts as DateTime.MinValue. The span is cut to whole days,
        // 739015 for this clock.
        var days = (int)(new DateTime(2024, 5, 10, 15, 30, 0) - DateTime.MinValue).TotalDays;
        Assert.Equal(["event app_open", "user session_count=1", "event install_day count=1 day_count=1", $"user days_since_lastplay={days}"], h.Records);
        Assert.Equal(days, AnalyticsManager.DaysSinceLastPlay);
        Assert.Equal("5/10/2024", h.Host.Game.Store.GetString("LastPlayed"));
    }

    [Fact]
    public void CountersRunOverStartsWithinARunAndStartAgainInTheNext()
    {
        AnalyticsManager.IsAnalyticsInited = true;
        h.Host.Game.Store.SetString("LastPlayed", "5/9/2024");

        h.Manager.DoAfterAnalyticsInit();
        // The first start saved 5/10/2024, so moving the clock to 11 May makes the gap one day
        // again and the consecutive count goes from 1 to 2.
        h.Clock.Now = h.Clock.Now.AddDays(1);
        h.Manager.DoAfterAnalyticsInit();

        Assert.Equal(2, AnalyticsManager.SessionCount);
        Assert.Equal(2, AnalyticsManager.InstallDays);
        Assert.Equal(2, AnalyticsManager.ConsecutiveDaysPlayed);
        Assert.Equal("user consec_days_played=2", h.Records[^1]);

        // Stands in for a new run of the program: the counters live in memory only.
        GameStatics.ResetAll();
        Assert.Equal(0, AnalyticsManager.ConsecutiveDaysPlayed);
        Assert.False(AnalyticsManager.IsAnalyticsInited);
    }

    [Fact]
    public void WhileTheGateIsClosedOnlyTheAppOpenEventGoesAndTheSessionPropertyIsFixedAtZero()
    {
        h.Host.Game.Store.SetString("LastPlayed", "5/9/2024");

        h.Manager.DoAfterAnalyticsInit();

        // The app-open event does not wait for the gate, and the date is saved at once too. The
        // other reports are queued.
        Assert.Equal(["event app_open"], h.Records);
        Assert.Equal(0, AnalyticsManager.SessionCount);
        Assert.Equal("5/10/2024", h.Host.Game.Store.GetString("LastPlayed"));

        AnalyticsManager.IsAnalyticsInited = true;
        AnalyticsManager.FireAnalyticsInitedAction();

        // The session property was given its value when it was queued, so it stays 0. The session
        // count on the install event is 1 because it is raised only while the queue runs.
        Assert.Equal(
            ["event app_open", "user session_count=0", "event install_day count=1 day_count=1", "user consec_days_played=1"],
            h.Records);
    }
}
