using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>
/// A headless game with the shell's scenes and a trivial "Main" (or the real gameplay scene), fakes only at the edge: a link
/// launcher that records, the analytics stand-in with a chosen readiness, and addresses the test
/// points at real servers on 127.0.0.1 (a refused port unless told otherwise).
/// </summary>
internal sealed class ShellGame : IDisposable
{
    public const string MainScene = "Main";

    public ShellGame(
        string? probe = null,
        string? feedHost = null,
        string? posterFeed = null,
        AnalyticsOptions? analytics = null,
        DeviceOptions? device = null,
        ShellSettings? shell = null,
        TimeSpan? webTimeout = null,
        int mainLoadFrames = 3,
        bool realMain = false)
    {
        Log = new GameLog();
        Device = new DeviceServices(Log, device ?? new DeviceOptions(), Links);
        Host = new TestGame(new GameOptions
        {
            Log = Log,
            Device = Device,
            Web = new WebOptions { Timeout = webTimeout ?? TimeSpan.FromSeconds(5) },
        });

        var refused = LoopbackServer.RefusedAddress();
        Game.Services.Set(shell ?? new ShellSettings { ProbeAddress = probe ?? refused });
        Game.Services.Set(new SheetFeedOptions { Host = feedHost ?? refused, Timeout = webTimeout ?? TimeSpan.FromSeconds(5) });
        Game.Services.Set(new AdvertSettings { PosterFeedUrl = posterFeed ?? refused + "/feed", AppLink = Services.SampleData.OwnStoreLink });
        Game.Services.Set(new AnalyticsSdk(analytics ?? new AnalyticsOptions { ReadinessDelay = TimeSpan.Zero }, log: Log));
        GameContent.Register(Game);
        if (!realMain)
        {
            Game.Scenes.Register(MainScene, static g => g.CreateObject("Main Camera"), mainLoadFrames);
        }
    }

    public GameLog Log { get; }

    public RecordingLinkLauncher Links { get; } = new();

    public DeviceServices Device { get; }

    public TestGame Host { get; }

    public GameInstance Game => Host.Game;

    public string SceneName => Game.Scenes.Active.Name;

    public Splash Menu => Game.FindObjectOfType<Splash>() ?? throw new InvalidOperationException("No menu is loaded.");

    public List<string> Lines(LogLevel level) => [.. Log.Entries.Where(e => e.Level == level).Select(e => e.Message)];

    public bool Logged(string message) => Log.Entries.Any(e => e.Message == message);

    /// <summary>Loads a scene now and runs its first frame.</summary>
    public void Open(string scene)
    {
        Game.Scenes.LoadNow(scene);
        Host.Step();
    }

    /// <summary>
    /// Steps frames, letting a little real time pass between them for the requests and the SDK's
    /// worker, until the condition holds; fails after 20 s of real time. While <paramref name="hold"/>
    /// holds, frames take no time, so the game clock waits for the network and the SDK (a machine on
    /// which they answer at once). Returns the frames stepped.
    /// </summary>
    public int StepUntil(Func<bool> condition, string what, Action? eachFrame = null, Func<bool>? hold = null) =>
        Host.StepUntil(condition, TimeSpan.FromSeconds(20), what, hold, eachFrame);

    public void Dispose()
    {
        Host.Dispose();
    }
}
