/*
 * Turns the loaded settings, and the endpoints worked out from them, into the option objects the
 * game is built with. The methods share no state and can run in any order, but the shell, advert
 * and feed mappings need the ServiceEndpoints that LocalServices.Endpoints gives, so that step
 * comes first. Service addresses are taken from those endpoints, while page links, keys and
 * switches come straight from the settings. Bad names and a bad collector address are logged and
 * replaced by something usable, so a typing slip does not stop the start. LocalServices also uses
 * the web address test here to decide which service addresses it accepts.
 */
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Desktop.Wiring;

/// <summary>
/// Turns the settings file into the options the game's parts are built with. Values that cannot be
/// used (an unknown failure name, a collector address that is not a web address) are logged and
/// left out; the game always gets usable options. A link the settings leave empty gets the game's
/// default.
/// </summary>
internal static class SettingsMapping
{
    /// <summary>
    /// The probe and spreadsheet id come from the endpoints, not the settings, so that the embedded
    /// services' values get through. The probe is empty when the settings give none and no local
    /// services run; then the shell's default applies. The id has no such fallback and may stay
    /// empty.
    /// </summary>
    public static ShellSettings Shell(GameSettings settings, ServiceEndpoints endpoints)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(endpoints);
        return new ShellSettings
        {
            ProbeAddress = NonEmpty(endpoints.Probe, ShellSettings.DefaultProbeAddress),
            SpreadsheetId = endpoints.SpreadsheetId,
            SocialPage = settings.Address(SettingNames.SocialPage, ShellSettings.DefaultSocialPage),
            SocialAppLink = settings.Address(SettingNames.SocialAppLink, ShellSettings.DefaultSocialAppLink),
            ShortNewsPage = settings.Address(SettingNames.ShortNewsPage, ShellSettings.DefaultShortNewsPage),
            PhotoPage = settings.Address(SettingNames.PhotoPage, ShellSettings.DefaultPhotoPage),
            VideoPage = settings.Address(SettingNames.VideoPage, ShellSettings.DefaultVideoPage),
        };
    }

    /// <summary>
    /// The poster feed follows the endpoints, with the default standing in for an empty one; the
    /// store link and developer page are read from the settings by name.
    /// </summary>
    public static AdvertSettings Advert(GameSettings settings, ServiceEndpoints endpoints)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(endpoints);
        return new AdvertSettings
        {
            // A key of the wrong form is passed on as it is: the network logs it and keeps adverts off.
            AppKey = settings.Key(SettingNames.AdvertAppKey, AdvertSettings.DefaultAppKey),
            AppLink = settings.Address(SettingNames.StoreLink, Services.SampleData.OwnStoreLink),
            DeveloperPage = settings.Address(SettingNames.DeveloperPage, AdvertSettings.DefaultDeveloperPage),
            PosterFeedUrl = NonEmpty(endpoints.PosterFeed, AdvertSettings.DefaultPosterFeedUrl),
        };
    }

    public static AdOptions Adverts(GameSettings settings, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var a = settings.Adverts;
        var failures = AdFailures.None;
        foreach (var name in a.Failures)
        {
            // Enum.TryParse also accepts numbers, so "1" would pass as a failure; the int test
            // refuses it first. IsDefined refuses a comma list whose combined value has no name of
            // its own. A null entry fails both parses and ends in the warning.
            if (!int.TryParse(name, out _) && Enum.TryParse<AdFailures>(name?.Trim(), ignoreCase: true, out var f) && f != AdFailures.None && Enum.IsDefined(f))
            {
                // Each accepted name adds its bits, so order does not matter and a repeated name
                // changes nothing.
                failures |= f;
            }
            else
            {
                log.Warning($"Settings: \"{name}\" in Adverts.Failures is not an advert failure ({string.Join(", ", FailureNames)}); it is left out.");
            }
        }

        return new AdOptions
        {
            Enabled = a.Enabled,
            Seed = a.Seed,
            FillRate = a.FillRate,
            LoadDelaySeconds = a.LoadDelaySeconds,
            RewardedRetrySeconds = a.RewardedRetrySeconds,
            Failures = failures,
            InterstitialSeconds = a.InterstitialSeconds,
            InterstitialCloseAfterSeconds = a.InterstitialCloseAfterSeconds,
            RewardedSeconds = a.RewardedSeconds,
            RewardedCloseAfterSeconds = a.RewardedCloseAfterSeconds,
            RewardAfterClose = a.RewardAfterClose,
        };
    }

    public static DeviceOptions Device(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var apps = new List<string>();
        foreach (var app in settings.Device.InstalledApps)
        {
            // Blank entries are dropped without a warning; the others are trimmed and keep their
            // order, duplicates included.
            if (!string.IsNullOrWhiteSpace(app))
            {
                apps.Add(app.Trim());
            }
        }

        // The device layer itself refuses schemes that reach local files or run code.
        return new DeviceOptions { AllowedExtraScheme = settings.Device.SocialLinkScheme, InstalledApps = apps };
    }

    /// <summary>
    /// The same time-out also bounds the sheet feeds and the analytics posts, so changing it moves
    /// all three; the default of 15 gives 15 seconds.
    /// </summary>
    public static WebOptions Web(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new WebOptions { Timeout = TimeSpan.FromSeconds(settings.Network.TimeoutSeconds) };
    }

    /// <summary>
    /// The host is passed on as the endpoints give it, empty included; no default is filled in
    /// here.
    /// </summary>
    public static SheetFeedOptions Feeds(GameSettings settings, ServiceEndpoints endpoints)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(endpoints);
        return new SheetFeedOptions { Host = endpoints.SpreadsheetHost, Timeout = TimeSpan.FromSeconds(settings.Network.TimeoutSeconds) };
    }

    /// <summary>The analytics stand-in's options; its record goes into <paramref name="dataFolder"/>.</summary>
    public static AnalyticsOptions Analytics(GameSettings settings, string dataFolder, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        var a = settings.Analytics;
        var status = AnalyticsDependencyStatus.Ready;
        // Case and outer spaces are ignored, so " ready " is taken as Ready, while a number such
        // as "0" is refused although Enum.TryParse would accept it.
        if (!int.TryParse(a.ReadinessStatus, out _) && Enum.TryParse<AnalyticsDependencyStatus>(a.ReadinessStatus.Trim(), ignoreCase: true, out var parsed) && Enum.IsDefined(parsed))
        {
            status = parsed;
        }
        else
        {
            log.Warning($"Settings: Analytics.ReadinessStatus \"{a.ReadinessStatus}\" is not one of {string.Join(", ", Enum.GetNames<AnalyticsDependencyStatus>())}; using Ready.");
        }

        var collector = settings.Address(SettingNames.AnalyticsCollector);
        // An empty collector is a valid choice and passes without a warning; only a text that is
        // no web address is reported.
        if (collector.Length > 0 && !IsWebAddress(collector))
        {
            log.Warning($"Settings: the analytics collector \"{collector}\" is not an http or https address; reports are only kept in the data folder.");
            // Emptied so that the options below get null: an ftp address, for instance, is logged
            // here and then nothing is posted.
            collector = string.Empty;
        }

        return new AnalyticsOptions
        {
            DataFolder = dataFolder,
            CollectorAddress = collector.Length > 0 ? collector : null,
            ReadinessStatus = status,
            ReadinessDelay = TimeSpan.FromSeconds(a.ReadinessDelaySeconds),
            PostTimeout = TimeSpan.FromSeconds(settings.Network.TimeoutSeconds),
        };
    }

    /// <summary>
    /// None is left out because Adverts refuses it as an entry, so the warning lists only names
    /// that would be accepted.
    /// </summary>
    private static IEnumerable<string> FailureNames => Enum.GetNames<AdFailures>().Where(n => n != nameof(AdFailures.None));

    /// <summary>
    /// Only a text of length zero takes the fallback; one made of spaces would be kept.
    /// </summary>
    private static string NonEmpty(string value, string fallback) => value.Length > 0 ? value : fallback;

    /// <summary>True for an absolute http or https address with a host.</summary>
    internal static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
