using System.Text.RegularExpressions;
using SkyPatrol.Platform.Core;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Platform.Sdk.Ads;

/// <summary>
/// The simulated advert network: banners, interstitials and rewarded videos, with load delays, a
/// fill rate and failures from <see cref="AdOptions"/>. Full-screen adverts are drawn by the
/// renderer from <see cref="Overlay"/>; the banner from <see cref="Banner"/>. Notifications are
/// queued and delivered on the main thread once per frame, in the order they happened, by a
/// component the network puts on a persistent object. Every timer counts real (unscaled) time,
/// since the game is paused under a full-screen advert. Main thread only, except <see cref="Post"/>.
/// </summary>
public sealed partial class AdNetwork
{
    /// <summary>Name of the persistent object whose component drives the network each frame.</summary>
    public const string RunnerObjectName = "AdNetwork";

    private static readonly Regex AppKeyForm = new("^[0-9A-Fa-f]{8}$", RegexOptions.CultureInvariant);

    private readonly GameInstance game;
    private readonly AdOptions options;
    private readonly GameLog log;
    private Random random;

    private AdNetwork(GameInstance game, AdOptions options, Random random)
    {
        this.game = game;
        this.options = options;
        this.random = random;
        log = game.Log;
        Banner = new AdBanner();
    }

    public AdOptions Options => options;

    /// <summary>True once <see cref="Initialise"/> accepted an app key and adverts are on.</summary>
    public bool IsInitialised { get; private set; }

    /// <summary>Whether earned-reward notifications reach the game (they do only when switched on).</summary>
    public bool ClientSideCallbacks { get; private set; }

    /// <summary>The network's clock: real seconds since the game started.</summary>
    private double Now => game.Time.UnscaledTimeExact;

    /// <summary>
    /// Creates the network for a game, registers it with the game's services, makes the interface
    /// ignore input while an advert screen is up and the pointer over the shown banner, and puts its driving component on a persistent object. Call once, before the scenes that show adverts build.
    /// </summary>
    /// <param name="random">The random source for fill decisions; by default one seeded from <see cref="AdOptions.Seed"/>.</param>
    public static AdNetwork Attach(GameInstance game, AdOptions? options = null, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Services.Get<AdNetwork>() is not null)
        {
            throw new InvalidOperationException("This game already has an advert network.");
        }

        options ??= new AdOptions();
        random ??= options.Seed is int seed ? new Random(seed) : new Random();
        var network = new AdNetwork(game, options, random);
        game.Services.Set(network);

        // The advert screens sit over the interface: its buttons must not see the clicks and keys meant for them.
        game.Interface.AddInputCapture(() => network.CapturesInput);
        game.Interface.AddPointerCapture(network.CoversPointer);

        var runner = game.CreateObject(RunnerObjectName);
        game.DontDestroyOnLoad(runner);
        runner.AddComponent(new AdNetworkRunner(network));
        return network;
    }

    /// <summary>The game's advert network, attached with default options if the program set none up.</summary>
    public static AdNetwork Of(GameInstance game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return game.Services.Get<AdNetwork>() ?? Attach(game);
    }

    /// <summary>Switches delivery of earned-reward notifications to the game on or off.</summary>
    public void EnableClientSideCallbacks(bool enabled) => ClientSideCallbacks = enabled;

    /// <summary>Checks how the network is set up and writes what it finds to the debug log; changes nothing.</summary>
    public void ValidateIntegration()
    {
        log.Info("Advert network integration check:");
        log.Info($"  client-side reward callbacks: {(ClientSideCallbacks ? "on" : "off")}");
        log.Info($"  initialised: {(IsInitialised ? "yes" : "not yet")}");
        log.Info($"  adverts: {(options.Enabled ? "on" : "switched off in the settings")}");
        log.Info($"  fill rate {options.FillRate:P0}, load delay {options.LoadDelaySeconds:0.##} s");
        if (options.Failures != AdFailures.None)
        {
            log.Warning($"  failures switched on: {options.Failures}");
        }

        if (options.RewardedCloseAfterSeconds > options.RewardedSeconds)
        {
            log.Warning("  the rewarded video's close button appears only after the video has ended");
        }

        if (!ClientSideCallbacks)
        {
            log.Warning("  rewarded videos will not report earned rewards to the game");
        }
    }

    /// <summary>
    /// Starts the network with the game's app key (8 hexadecimal characters). Any other key is logged
    /// as an error and adverts stay off: loads then fail with <see cref="AdErrorCodes.NotInitialised"/>
    /// and the game goes on. On success a rewarded video starts loading by itself.
    /// </summary>
    public void Initialise(string? appKey)
    {
        if (IsInitialised)
        {
            return;
        }

        if (appKey is null || !AppKeyForm.IsMatch(appKey))
        {
            // The key itself stays out of the log: only its shape matters here.
            log.Error($"Advert network: the app key must be 8 hexadecimal characters (got {appKey?.Length ?? 0} characters); adverts are off.");
            return;
        }

        if (!options.Enabled)
        {
            log.Info("Advert network: adverts are switched off in the settings.");
            return;
        }

        IsInitialised = true;
        log.Info("Advert network: initialised.");
        StartRewardedLoad(0.0);
    }

    /// <summary>Advances loads and screens by the real time passed and delivers queued notifications. Called once per frame.</summary>
    internal void Tick()
    {
        HandleInput();
        UpdateOverlay();
        CompleteLoads();
        DeliverPending();
    }

    /// <summary>Decides a finished load: null when an advert came, otherwise why not (a failure switched on, or no fill).</summary>
    private AdError? LoadOutcome(AdFailures failure, string what)
    {
        if ((options.Failures & failure) != 0)
        {
            return InjectedError(what);
        }

        return random.NextDouble() < options.FillRate ? null : NoFill();
    }

    private static AdError NoFill() => new(AdErrorCodes.NoFill, "No fill: the network had no advert to give");

    private static AdError NotInitialisedError() => new(AdErrorCodes.NotInitialised, "Adverts are off: the network is not initialised");

    private static AdError InjectedError(string what) => new(AdErrorCodes.Injected, $"Simulated {what} failure");
}
