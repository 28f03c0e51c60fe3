using SkyPatrol.Desktop.Settings;
using SkyPatrol.Platform.Log;
using SkyPatrol.Services;

namespace SkyPatrol.Desktop.Wiring;

/// <summary>
/// The embedded local web services as the program runs them: started on 127.0.0.1 (a port the
/// system picks) when the settings leave any service address empty, not at all when every one names
/// a real host, and stopped when the program ends. A service address that is not an absolute http
/// or https address is refused with a warning and the local services stand in for it, as for an
/// empty one. A failed start is logged and the game goes on with the settings' own addresses (the
/// boot scene then reports no connection).
/// </summary>
internal sealed class LocalServices : IAsyncDisposable, IDisposable
{
    private LocalServices(EmbeddedServices? services) => Services = services;

    /// <summary>The running services, or null when none were needed or they could not start.</summary>
    public EmbeddedServices? Services { get; }

    /// <summary>True when the settings leave a service address to the embedded services.</summary>
    public static bool Needed(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        foreach (var name in SettingNames.ServiceAddresses)
        {
            if (ServiceAddress(settings, name).Length == 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The service address the settings give, or empty when they leave it empty or it is not a web address.</summary>
    internal static string ServiceAddress(GameSettings settings, string name) =>
        settings.Address(name) is { Length: > 0 } set && SettingsMapping.IsWebAddress(set.Trim()) ? set.Trim() : string.Empty;

    private static void WarnAboutRefusedAddresses(GameSettings settings, GameLog log)
    {
        foreach (var name in SettingNames.ServiceAddresses)
        {
            var set = settings.Address(name);
            if (set.Length > 0 && ServiceAddress(settings, name).Length == 0)
            {
                log.Warning($"Settings: Addresses.{name} \"{set}\" is not an http or https address; the local services answer for it instead.");
            }
        }
    }

    /// <summary>Starts the services the settings need (none when every address is set). Never throws for a failed start.</summary>
    public static async Task<LocalServices> StartAsync(GameSettings settings, GameLog log, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(log);
        WarnAboutRefusedAddresses(settings, log);
        if (!Needed(settings))
        {
            log.Info("Services: every address names a real host; the local services are not started.");
            return new LocalServices(null);
        }

        var services = new EmbeddedServices();
        try
        {
            await services.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Net.Sockets.SocketException or OperationCanceledException)
        {
            log.Error($"Services: the local services could not start ({ex.Message}); the game goes on without them.");
            await services.DisposeAsync().ConfigureAwait(false);
            return new LocalServices(null);
        }

        log.Info($"Services: local services at {services.BaseAddress} (started in {services.StartTime.TotalMilliseconds:0} ms).");
        return new LocalServices(services);
    }

    /// <summary>
    /// The addresses for this run: each address the settings set, else the embedded services' one.
    /// Without running services an empty address stays empty and the game's own default applies.
    /// </summary>
    public ServiceEndpoints Endpoints(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var s = Services;
        string Pick(string name, Func<EmbeddedServices, string> local) =>
            ServiceAddress(settings, name) is { Length: > 0 } set ? set : s is null ? string.Empty : local(s);

        var host = Pick(SettingNames.SpreadsheetHost, x => x.FeedHost);

        // The sample spreadsheet lives only on the local services: a real host needs the id from the settings.
        var id = settings.Key(SettingNames.SpreadsheetId) is { Length: > 0 } given ? given
            : s is not null && ServiceAddress(settings, SettingNames.SpreadsheetHost).Length == 0 ? SampleData.CatalogueSpreadsheetId
            : string.Empty;
        return new ServiceEndpoints(
            Pick(SettingNames.ProbeAddress, x => x.ProbeAddress),
            host,
            id,
            Pick(SettingNames.PosterFeed, x => x.PosterFeedAddress(SampleData.MarketingFeedId)),
            s is not null);
    }

    /// <summary>How long requests still being answered may hold up the program's exit.</summary>
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(2);

    public async ValueTask DisposeAsync()
    {
        if (Services is { } s)
        {
            using var grace = new CancellationTokenSource(StopGrace);
            try
            {
                await s.StopAsync(grace.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Past the grace time the open connections are dropped; the port is free either way.
            }
        }
    }

    /// <summary>Stops the services from the main thread at exit (the server stops within its own time-out).</summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
