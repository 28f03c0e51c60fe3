using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using SkyPatrol.Game;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Hosting;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Sdk.Sheets;
using SkyPatrol.Services;

namespace SkyPatrol.Bench;

/// <summary>
/// From nothing to the menu taking input, as the desktop program starts with its default settings:
/// the embedded services come up, the game is made, the boot scene probes, waits for the analytics
/// stand-in (its default readiness delay), syncs the sample catalogue and loads the menu; the clock
/// is real (frames take the time they take, capped at 1/3 s as on the desktop). The boot's fixed
/// waits are 2.0 s (three dots of 0.5 s before the sync, 0.5 s after it), so the time beyond them
/// is the mean minus 2.0 s; goal: at most 0.6 s. The cold job runs each start in a fresh process,
/// with everything still to be compiled, as a real start is.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 6, warmupCount: 0, iterationCount: 1, id: "cold")]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 6, id: "warm")]
public class StartupBench
{
    /// <summary>The fixed waits of the boot scene, seconds.</summary>
    public const double FixedWaits = 2.0;

    [Benchmark]
    public async Task<long> StartToInteractiveMenu()
    {
        await using var services = new EmbeddedServices();
        await services.StartAsync();

        GameStatics.ResetAll();
        var log = new GameLog { RecordLimit = 64 };
        using var host = new HeadlessHost(new GameOptions { Log = log });
        var game = host.Game;
        game.Services.Set(new ShellSettings { ProbeAddress = services.ProbeAddress, SpreadsheetId = SampleData.CatalogueSpreadsheetId });
        game.Services.Set(new SheetFeedOptions { Host = services.FeedHost });
        game.Services.Set(new AdvertSettings { PosterFeedUrl = services.PosterFeedAddress(SampleData.MarketingFeedId), AppLink = SampleData.OwnStoreLink });
        using var analytics = new AnalyticsSdk(new AnalyticsOptions(), log: log);
        game.Services.Set(analytics);
        GameContent.Register(game);
        game.Scenes.LoadNow(GameContent.FirstScene);

        // The menu takes input from the end of its first frame (its start-up has run).
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var frames = 0L;
        var menuFrames = 0;
        while (menuFrames < 1)
        {
            var now = clock.Elapsed;
            game.Frame((float)Math.Min((now - last).TotalSeconds, 1.0 / 3.0));
            last = now;
            frames++;
            if (game.Scenes.Active.Name == SplashScene.Name && Splash.instance is not null)
            {
                menuFrames++;
            }

            if (clock.Elapsed > TimeSpan.FromSeconds(30))
            {
                throw new TimeoutException("The menu did not open within 30 s.");
            }
        }

        GameStatics.ResetAll();
        return frames;
    }
}
