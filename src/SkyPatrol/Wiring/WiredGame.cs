using SkyPatrol.Desktop.Settings;
using SkyPatrol.Game.Content;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Desktop.Wiring;

/// <summary>
/// The game instance as the program runs it, with everything the settings give it: the saved state
/// in the data folder, the device layer (link opener, installed apps, the social link scheme), the
/// web limits, the shell's and the advert manager's settings, the spreadsheet feed options, the
/// analytics stand-in recording into the data folder, the simulated advert network, and the game's
/// scenes. Disposing closes the game (and with it the store), then the analytics stand-in.
/// Nothing here opens a window, so tests build the same game and step it themselves.
/// </summary>
internal sealed class WiredGame : IDisposable
{
    private WiredGame(GameInstance game, AnalyticsSdk analytics, AdNetwork adverts)
    {
        Game = game;
        Analytics = analytics;
        Adverts = adverts;
    }

    public GameInstance Game { get; }

    public AnalyticsSdk Analytics { get; }

    public AdNetwork Adverts { get; }

    /// <summary>The saved-state file in a data folder.</summary>
    public static string StorePath(string dataFolder) => Path.Combine(dataFolder, UserPaths.StoreFileName);

    /// <param name="dataFolder">The user's data folder: saved state and the analytics record.</param>
    /// <param name="links">What opens links; the desktop's opener when null.</param>
    public static WiredGame Create(
        GameSettings settings,
        string dataFolder,
        GameLog log,
        ServiceEndpoints endpoints,
        ILinkLauncher? links = null,
        bool multithreadedPhysics = true)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(endpoints);
        var store = SavedState.Open(StorePath(dataFolder), log);
        var game = new GameInstance(new GameOptions
        {
            Log = log,
            Store = store,
            Device = new DeviceServices(log, SettingsMapping.Device(settings), links),
            Web = SettingsMapping.Web(settings),
            MultithreadedPhysics = multithreadedPhysics,
        });

        AnalyticsSdk? analytics = null;
        try
        {
            SettingsApplier.Apply(game, settings);
            game.Services.Set(SettingsMapping.Shell(settings, endpoints));
            game.Services.Set(SettingsMapping.Advert(settings, endpoints));
            game.Services.Set(SettingsMapping.Feeds(settings, endpoints));
            analytics = CreateAnalytics(settings, dataFolder, log);
            game.Services.Set(analytics);
            var adverts = AdNetwork.Attach(game, SettingsMapping.Adverts(settings, log));
            GameContent.Register(game);
            log.Info($"Game wired: saved state {store.FilePath ?? "(in memory)"}, probe {endpoints.Probe}, feeds {endpoints.SpreadsheetHost}, poster feed {endpoints.PosterFeed}.");
            return new WiredGame(game, analytics, adverts);
        }
        catch
        {
            game.Dispose();
            analytics?.Dispose();
            throw;
        }
    }

    /// <summary>The analytics stand-in; one that keeps no record when the data folder cannot be written.</summary>
    private static AnalyticsSdk CreateAnalytics(GameSettings settings, string dataFolder, GameLog log)
    {
        var options = SettingsMapping.Analytics(settings, dataFolder, log);
        try
        {
            return new AnalyticsSdk(options, log: log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Analytics: cannot keep the record in {dataFolder} ({ex.Message}); reports are not recorded this run.");
            return new AnalyticsSdk(new AnalyticsOptions
            {
                CollectorAddress = options.CollectorAddress,
                ReadinessStatus = options.ReadinessStatus,
                ReadinessDelay = options.ReadinessDelay,
                PostTimeout = options.PostTimeout,
            }, log: log);
        }
    }

    public void Dispose()
    {
        Game.Dispose();
        Analytics.Dispose();
    }
}
