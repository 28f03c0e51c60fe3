/*
 * Adds the service sections to the settings and the step that makes them usable after loading.
 * Normalize calls NormalizeServices last, handing it the list of fixes it returns. Missing objects
 * are filled in first, then numbers are clamped, and only the clamps add a line to that list.
 */
namespace SkyPatrol.Desktop.Settings;

// The sections for the outside services the game talks to (adverts, analytics, the device, the web).
public sealed partial class GameSettings
{
    public AdvertNetworkSettings Adverts { get; set; } = new();

    public AnalyticsSettings Analytics { get; set; } = new();

    public DeviceSettings Device { get; set; } = new();

    public NetworkSettings Network { get; set; } = new();

    private void NormalizeServices(List<string> fixes)
    {
        // A null in the JSON overwrites a property's initialiser, so sections are restored before
        // the lines below reach into them.
        Adverts ??= new AdvertNetworkSettings();
        Analytics ??= new AnalyticsSettings();
        Device ??= new DeviceSettings();
        Network ??= new NetworkSettings();
        Adverts.Failures ??= [];
        Device.InstalledApps ??= [];
        // A null scheme or readiness status turns into an empty string, not the property's own
        // default.
        Device.SocialLinkScheme ??= string.Empty;
        Analytics.ReadinessStatus ??= string.Empty;

        Adverts.FillRate = Clamp(fixes, "Adverts.FillRate", Adverts.FillRate, 0.0, 1.0);
        Adverts.LoadDelaySeconds = Clamp(fixes, "Adverts.LoadDelaySeconds", Adverts.LoadDelaySeconds, 0f, 600f);
        Adverts.RewardedRetrySeconds = Clamp(fixes, "Adverts.RewardedRetrySeconds", Adverts.RewardedRetrySeconds, 0f, 3600f);
        Adverts.InterstitialSeconds = Clamp(fixes, "Adverts.InterstitialSeconds", Adverts.InterstitialSeconds, 0f, 600f);
        Adverts.InterstitialCloseAfterSeconds = Clamp(fixes, "Adverts.InterstitialCloseAfterSeconds", Adverts.InterstitialCloseAfterSeconds, 0f, 600f);
        Adverts.RewardedSeconds = Clamp(fixes, "Adverts.RewardedSeconds", Adverts.RewardedSeconds, 0f, 600f);
        Adverts.RewardedCloseAfterSeconds = Clamp(fixes, "Adverts.RewardedCloseAfterSeconds", Adverts.RewardedCloseAfterSeconds, 0f, 600f);
        Analytics.ReadinessDelaySeconds = Clamp(fixes, "Analytics.ReadinessDelaySeconds", Analytics.ReadinessDelaySeconds, 0f, 60f);

        // A time-out of 0 would fail every request: keep at least a second.
        Network.TimeoutSeconds = Clamp(fixes, "Network.TimeoutSeconds", Network.TimeoutSeconds, 1f, 300f);
    }

    private static double Clamp(List<string> fixes, string name, double value, double min, double max)
    {
        // NaN and both infinities become the maximum, so a FillRate of NaN ends as 1, as does 1.5.
        // NaN differs from every number, so the comparison below reports it too.
        var clamped = double.IsFinite(value) ? Math.Clamp(value, min, max) : max;
        if (clamped != value)
        {
            fixes.Add($"{name} {value} is out of range; using {clamped}.");
        }

        return clamped;
    }
}
