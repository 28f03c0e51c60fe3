using SkyPatrol.Game.Replays;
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
    private readonly GameSettings settings;

    private WiredGame(GameInstance game, AnalyticsSdk analytics, AdNetwork adverts, GameSettings settings)
    {
        this.settings = settings;
        Game = game;
        Analytics = analytics;
        Adverts = adverts;
    }

    public GameInstance Game { get; }

    public AnalyticsSdk Analytics { get; }

    public AdNetwork Adverts { get; }

    /// <summary>The folder of the data folder that keeps the runs of the levels.</summary>
    public const string ReplayFolderName = "replays";

    /// <summary>The saved-state file in a data folder.</summary>
    public static string StorePath(string dataFolder) => Path.Combine(dataFolder, UserPaths.StoreFileName);

    /// <summary>
    /// Builds the game. The addresses of its remote data may follow with <see cref="UseEndpoints"/>
    /// (the program starts its local services meanwhile); they must be in place before the first
    /// scene loads, or the game's own defaults apply.
    /// </summary>
    /// <param name="dataFolder">The user's data folder: saved state and the analytics record.</param>
    /// <param name="endpoints">Where the remote data comes from, when already known.</param>
    /// <param name="links">What opens links; the desktop's opener when null.</param>
    /// <param name="sounds">The game's sounds, already being synthesised; started here when null.</param>
    public static WiredGame Create(
        GameSettings settings,
        string dataFolder,
        GameLog log,
        ServiceEndpoints? endpoints = null,
        ILinkLauncher? links = null,
        bool multithreadedPhysics = true,
        ShellObjects.SoundsAhead? sounds = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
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
            analytics = CreateAnalytics(settings, dataFolder, log);
            game.Services.Set(analytics);
            var adverts = AdNetwork.Attach(game, SettingsMapping.Adverts(settings, log));
            GameContent.Register(game);
            VehicleTemplates.BuildMeshesAhead(game);
            ShellObjects.SynthesiseSoundsAhead(game, sounds);
            ReplayRecorder.Attach(game, Path.Combine(dataFolder, ReplayFolderName));
            log.Info($"Game wired: saved state {store.FilePath ?? "(in memory)"}.");
            var wired = new WiredGame(game, analytics, adverts, settings);
            if (endpoints is not null)
            {
                wired.UseEndpoints(endpoints);
            }

            return wired;
        }
        catch
        {
            game.Dispose();
            analytics?.Dispose();
            throw;
        }
    }

    /// <summary>Hands the game where its remote data comes from: the shell's, the advert manager's and the feed client's settings.</summary>
    public void UseEndpoints(ServiceEndpoints endpoints)
    {
        ArgumentNullException.ThrowIfNull(endpoints);
        Game.Services.Set(SettingsMapping.Shell(settings, endpoints));
        Game.Services.Set(SettingsMapping.Advert(settings, endpoints));
        Game.Services.Set(SettingsMapping.Feeds(settings, endpoints));
        Game.Log.Info($"Remote data: probe {endpoints.Probe}, feeds {endpoints.SpreadsheetHost}, poster feed {endpoints.PosterFeed}.");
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
