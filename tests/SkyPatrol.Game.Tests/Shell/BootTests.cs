/*
 * Plays the start of the game without a window, from the Intro scene through the connectivity
 * probe and the spreadsheet sync to the Splash menu, and checks its timing, log lines and
 * requests. Each test has its own local services; Start builds a game that points at them and
 * opens Intro, and StepUntil then steps frames until a condition holds. Faults, silent servers and
 * hostile feeds are set up before Start, because the boot begins to use the network as soon as
 * frames run. Game time advances 1/60 s per frame while answers arrive in real time, so exact
 * times are checked only where the network cannot shift them.
 */
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Analytics;
using Microsoft.AspNetCore.Http;
using SkyPatrol.Services;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>
/// The tests read and write statics such as AnalyticsManager.instance and IsAnalyticsInited.
/// Classes of one xUnit collection do not run in parallel, so they cannot change these under each
/// other.
/// </summary>
[Collection("Statics")]
public sealed class BootTests : IAsyncLifetime
{
    /// <summary>
    /// Compared with whole log messages, so both texts must match what the game writes character
    /// for character.
    /// </summary>
    private const string SyncLine = "=============loading -->======LoadScene";
    private const string ProbeLine = "Checking Internet Connection !";

    private readonly EmbeddedServices services = new();
    private ShellGame? shell;

    public async Task InitializeAsync() => await services.StartAsync();

    public async Task DisposeAsync()
    {
        shell?.Dispose();
        await services.DisposeAsync();
    }

    /// <summary>
    /// Builds new settings on each read, so a test can also hand them to a game that is already
    /// running, as the offline test does.
    /// </summary>
    private ShellSettings Online => new() { ProbeAddress = services.ProbeAddress, SpreadsheetId = SampleData.CatalogueSpreadsheetId };

    /// <summary>
    /// Keeps the game in the shell field for DisposeAsync; a second call in one test would leave
    /// the first game undisposed. The poster feed always comes from the embedded services, even
    /// when feedHost sends the spreadsheet sync elsewhere.
    /// </summary>
    private ShellGame Start(ShellSettings settings, AnalyticsOptions? analytics = null, string? feedHost = null, TimeSpan? timeout = null)
    {
        shell = new ShellGame(
            shell: settings,
            feedHost: feedHost ?? services.FeedHost,
            posterFeed: services.PosterFeedAddress(SampleData.MarketingFeedId),
            analytics: analytics,
            webTimeout: timeout);
        shell.Open("Intro");
        return shell;
    }

    /// <summary>
    /// Finds an object only while the boot scene is open. A callback that may still run after the
    /// switch to the menu has to check the scene name first.
    /// </summary>
    private static IntroInit Boot(ShellGame game) => game.Game.FindObjectOfType<IntroInit>()!;

    private static GameObjectState Panel(ShellGame game) => Boot(game).noInternetPanel!.ActiveSelf ? GameObjectState.Shown : GameObjectState.Hidden;

    /// <summary>
    /// Throws when the message was never logged, so wait for it before asking.
    /// </summary>
    private static long FrameOf(ShellGame game, string message) => game.Log.Entries.First(e => e.Message == message).Frame;

    /// <summary>
    /// Counted where the requests arrive and not in the log, so a probe whose connection was
    /// refused is not included.
    /// </summary>
    private int ProbeRequests => services.Requests.Count(r => r.EndsWith("/connectivity", StringComparison.Ordinal));

    [Fact]
    public void AnOnlineStartSyncsAtTheFirstDotsMarkAndOpensTheMenuHalfASecondAfterTheSync()
    {
        var game = Start(Online);
        var catalogue = AnalyticsManager.instance!.gameURL!;
        var labels = new HashSet<string>();
        var panelSeen = false;
        // A value of -1 means not seen yet; each mark is written once, at the first frame on which
        // its condition holds.
        float syncStarted = -1f, syncEnded = -1f, menuAsked = -1f;
        game.StepUntil(() => game.SceneName == "Splash", "the menu scene opened", () =>
        {
            // The step that opens the menu still runs this callback, and by then there is no boot
            // object left to read.
            if (game.SceneName != "Intro")
            {
                return;
            }

            labels.Add(Boot(game).loadingTxt!.Value);
            panelSeen |= Panel(game) == GameObjectState.Shown;
            var now = game.Game.Time.Time;
            if (syncStarted < 0f && game.Logged(SyncLine))
            {
                syncStarted = now;
            }

            // The end of the sync is not logged, so it is taken from the first frame on which the
            // catalogue has entries.
            if (syncEnded < 0f && catalogue.gameName.Count > 0)
            {
                syncEnded = now;
            }

            if (menuAsked < 0f && Boot(game).MenuLoadStarted)
            {
                menuAsked = now;
            }
        }, hold: () => game.Game.Time.Time > 1f && !AnalyticsManager.IsAnalyticsInited);

        Assert.False(panelSeen, "the no-internet panel never shows on an online start");
        Assert.Superset(new HashSet<string> { "LOADING.", "LOADING..", "LOADING..." }, labels);

        // Three waits of 0.5 s from the first frame (at 1/60 s): the sync starts 1.5 s later, the menu load 0.5 s after it ends.
        Assert.InRange(syncStarted, 1.5f, 1.53f);
        // Half a second is 30 frames; the upper bound leaves room for one more, as 31/60 is about
        // 0.517.
        Assert.InRange(menuAsked - syncEnded, 0.49f, 0.52f);
        Assert.Equal(["Harbor Hopper", "Desert Rally Rush", "Snowline Rescue", "Night Courier"], catalogue.gameName);
        Assert.True(AnalyticsManager.IsAnalyticsInited);
        Assert.Equal(1, ProbeRequests);
    }

    [Fact]
    public void TheServiceObjectsOfTheBootSceneServeTheMenuAndTheMenuCopiesRemoveThemselves()
    {
        var game = Start(Online);
        // Taken while the boot scene is open, so the checks below compare the same objects across
        // the scene change.
        var sound = BGSound.Instance;
        var ads = GoogleMobileAdsDemoScript.Instance;
        var analytics = AnalyticsManager.instance;
        game.StepUntil(() => game.SceneName == "Splash", "the menu scene opened");
        // Gives the menu scene's own copies time to start and remove themselves before they are
        // counted.
        game.Host.Step(2);

        Assert.Same(sound, Assert.Single(game.Game.FindObjectsOfType<BGSound>()));
        Assert.Same(ads, Assert.Single(game.Game.FindObjectsOfType<GoogleMobileAdsDemoScript>()));
        Assert.Same(analytics, Assert.Single(game.Game.FindObjectsOfType<AnalyticsManager>()));
        Assert.True(sound!.BackgroundSound!.IsPlaying, "the first start turns the sound on and the menu starts the music");

        // The promotions run against the sample services: the picked game's poster and the marketing panel.
        var menu = game.Menu;
        // Both posters are downloaded, so the wait is for a state and not for a number of frames.
        game.StepUntil(() => menu.moreGamePoster!.ActiveSelf && menu.marketingPanel!.ActiveSelf, "both posters shown");
        Assert.Equal(AnalyticsManager.instance!.gameURL!.randomGameUrl, menu.url);
        Assert.NotNull(menu.posterImage!.Picture);

        // Online once is enough: no probe is made again, so a later outage shows no panel.
        Assert.Equal(1, ProbeRequests);
    }

    [Theory]
    [InlineData(0)] // the probe's connection is refused
    [InlineData(503)]
    [InlineData(404)]
    public void AnOfflineStartShowsThePanelProbesEverySecondAndGoesOnOnceOnline(int status)
    {
        var settings = status == 0
            ? new ShellSettings { ProbeAddress = LoopbackServer.RefusedAddress(), SpreadsheetId = SampleData.CatalogueSpreadsheetId }
            : Online;
        if (status != 0)
        {
            // Set before the game starts, so that the very first probe already meets the fault.
            services.SetFault("/connectivity", ServiceFault.Status(status));
        }

        var game = Start(settings);
        game.StepUntil(() => Panel(game) == GameObjectState.Shown, "the no-internet panel shown");
        var labels = new HashSet<string>();
        // Collecting the labels over four probes shows that the loading text keeps cycling through
        // its three forms while the game is offline.
        game.StepUntil(() => game.Lines(LogLevel.Info).Count(l => l == ProbeLine) >= 4, "four probes", () => labels.Add(Boot(game).loadingTxt!.Value));

        Assert.Equal(GameObjectState.Shown, Panel(game));
        Assert.Equal(3, labels.Count);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == SyncLine);
        var probes = game.Log.Entries.Where(e => e.Message == ProbeLine).Select(e => e.Frame).ToList();
        for (var i = 1; i < probes.Count; i++)
        {
            // At 1/60 s per frame, 60 frames are one second. Only a lower bound is possible,
            // because the wait for each answer adds frames.
            Assert.True(probes[i] - probes[i - 1] >= 60, $"probes {i} and {i + 1} came {probes[i] - probes[i - 1]} frames apart");
        }

        // Clearing the faults brings back the 503 and 404 rows. The refused row recovers through
        // the new settings, which works only because the probe address is read again from the
        // game's services.
        services.ClearFaults();
        game.Game.Services.Set(Online);
        game.StepUntil(() => Panel(game) == GameObjectState.Hidden, "the panel hidden after a good probe");
        game.StepUntil(() => game.SceneName == "Splash", "the menu opened");
        Assert.Contains("Internet is Connected !", game.Lines(LogLevel.Info));
    }

    [Fact]
    public void AnSdkThatBecomesReadyLateStartsTheSyncAtTheNextDotsMark()
    {
        // A delay of an hour keeps the SDK from reporting by itself during the test, so the flag
        // below is set at a known frame.
        var game = Start(Online, new AnalyticsOptions { ReadinessDelay = TimeSpan.FromHours(1) });
        // 3.2 s are 192 frames, so the dots marks at frames 91 and 181 have both passed without
        // starting a sync.
        game.Host.StepSeconds(3.2f);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == SyncLine);

        // What the SDK's worker does when it reports ready.
        AnalyticsManager.IsAnalyticsInited = true;
        game.StepUntil(() => game.Logged(SyncLine), "the sync started");

        // Dots marks at frames 91, 181, 271: the first one after the flag (frame 193).
        Assert.InRange(FrameOf(game, SyncLine), 270, 272);
        game.StepUntil(() => game.SceneName == "Splash", "the menu opened");
    }

    [Fact]
    public void AnSdkThatCannotRunIsLoggedAsAnErrorAndTheGameStartsWithoutAnalytics()
    {
        var game = Start(Online, new AnalyticsOptions { ReadinessDelay = TimeSpan.Zero, ReadinessStatus = AnalyticsDependencyStatus.Unavailable });
        float syncStarted = -1f;
        // The hold condition checks the scene name first, since Boot finds nothing once the menu
        // is open. It applies from 1 s of game time until the boot has noticed the unavailable
        // SDK, which has to happen before the mark at 1.5 s.
        game.StepUntil(
            () => game.SceneName == "Splash",
            "the menu opened",
            () => syncStarted = syncStarted < 0f && game.Logged(SyncLine) ? game.Game.Time.Time : syncStarted,
            hold: () => game.SceneName == "Intro" && game.Game.Time.Time > 1f && !Boot(game).AnalyticsUnavailable);

        Assert.Contains(game.Lines(LogLevel.Error), l => l.Contains("Unavailable", StringComparison.Ordinal));
        Assert.False(AnalyticsManager.IsAnalyticsInited, "the gate stays closed: reports are held back");
        // The same window as on a normal online start: a missing SDK costs the boot no extra time.
        Assert.InRange(syncStarted, 1.5f, 1.53f);
    }

    [Fact]
    public void ASpreadsheetHostThatNeverAnswersTimesOutAndTheMenuStillOpens()
    {
        using var silent = new SilentServer();
        // Only the feed host is silent; the probe still gets its answer from the embedded
        // services, so it is the sync that runs into the time-out.
        var game = Start(Online, feedHost: silent.Address, timeout: TimeSpan.FromSeconds(1));
        game.StepUntil(() => game.SceneName == "Splash", "the menu opened");

        var failure = Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Failed to sync with google data: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, failure.Level);
        Assert.Empty(AnalyticsManager.instance!.gameURL!.gameName);
        Assert.True(silent.Accepted >= 1);

        // An empty catalogue picks no game: the more-games poster stays hidden and nothing waits for it.
        game.Host.Step(30);
        Assert.False(game.Menu.moreGamePoster!.ActiveSelf);
        Assert.False(game.Menu.IsRoutineRunning(nameof(Splash.OpenImage)));
    }

    [Fact]
    public void AProbeThatNeverGetsAnAnswerCountsAsOfflineAfterItsTimeOut()
    {
        using var silent = new SilentServer();
        // The test ends at the panel, before a sync could start, so no spreadsheet id is needed.
        var game = Start(new ShellSettings { ProbeAddress = silent.Address }, timeout: TimeSpan.FromSeconds(1));
        game.StepUntil(() => Panel(game) == GameObjectState.Shown, "the no-internet panel shown");
        Assert.Contains("Internet is not Connected", game.Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData("external-entity")]
    [InlineData("entity-bomb")]
    [InlineData("truncated")]
    [InlineData("fifty-megabytes")]
    public async Task AHostileSpreadsheetFeedIsRefusedWithOneLineAndTheGameGoesOnToTheMenu(string kind)
    {
        await using var feeds = await LoopbackServer.StartAsync();
        const string atom = "xmlns='http://www.w3.org/2005/Atom'";
        var path = $"/feeds/worksheets/{SampleData.CatalogueSpreadsheetId}/public/full";
        // Mapped so that a parser that followed the entity would get an answer and show up in the
        // request count.
        feeds.Map("/secret", "<title>stolen</title>");
        switch (kind)
        {
            case "external-entity":
                feeds.Map(path, $"<?xml version='1.0'?><!DOCTYPE feed [<!ENTITY ext SYSTEM '{feeds.BaseAddress}/secret'>]><feed {atom}><title>&ext;</title></feed>");
                break;
            case "entity-bomb":
                // Nine levels of ten references each make l9 stand for 10^9 copies of the three
                // letters, so the feed has to be refused before anything is expanded.
                var bomb = new System.Text.StringBuilder("<?xml version='1.0'?><!DOCTYPE feed [<!ENTITY l0 'lol'>");
                for (var i = 1; i < 10; i++)
                {
                    bomb.Append(System.Globalization.CultureInfo.InvariantCulture, $"<!ENTITY l{i} '{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}'>");
                }

                feeds.Map(path, bomb.Append(System.Globalization.CultureInfo.InvariantCulture, $"]><feed {atom}><title>&l9;</title></feed>").ToString());
                break;
            case "truncated":
                // Stops in the middle of the title's text, with the title, entry and feed elements
                // all still open.
                feeds.Map(path, $"<?xml version='1.0'?><feed {atom}><title>Promo</title><entry><title type='text'>Play");
                break;
            default:
                feeds.Map(path, async ctx =>
                {
                    // Up to 50 blocks of 1 MiB of spaces follow the root's start tag, valid XML as
                    // far as it goes, so the size is what ends the reading.
                    var chunk = new byte[1024 * 1024];
                    Array.Fill(chunk, (byte)' ');
                    await ctx.Response.WriteAsync($"<feed {atom}>");
                    try
                    {
                        for (var i = 0; i < 50; i++)
                        {
                            await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                        }
                    }
                    catch (OperationCanceledException)
                    {
                        // The game stopped reading at its cap.
                    }
                });
                break;
        }

        var game = Start(Online, feedHost: feeds.BaseAddress);
        game.StepUntil(() => game.SceneName == "Splash", "the menu opened");

        var failure = Assert.Single(game.Log.Entries, e => e.Message.StartsWith("Failed to sync with google data: ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, failure.Level);
        Assert.Empty(AnalyticsManager.instance!.gameURL!.gameName);
        Assert.Equal(0, feeds.CountOf("/secret"));
        // Exactly one request: a refused feed is not asked for again.
        Assert.Equal(1, feeds.CountOf(path));
    }

    /// <summary>
    /// Used in place of a bool so that a failed comparison prints Shown or Hidden.
    /// </summary>
    private enum GameObjectState
    {
        Hidden,
        Shown,
    }
}
