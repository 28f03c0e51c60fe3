using System.Globalization;
using System.Text.Json;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Sdk.Analytics;

namespace SkyPatrol.Game.Tests.Analytics;

/// <summary>
/// A headless game with the analytics manager on its object, the SDK stand-in recording into a
/// temporary folder, and a clock the test sets. Resets the class-wide fields before and after.
/// </summary>
internal sealed class AnalyticsHarness : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skypatrol-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public AnalyticsHarness()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Host = new TestGame();
        Sdk = new AnalyticsSdk(new AnalyticsOptions { DataFolder = folder });
        Host.Game.Services.Set(Sdk);
        Host.Game.Services.Set<TimeProvider>(Clock);
        Manager = Host.Game.CreateObject("Analytics").AddComponent<AnalyticsManager>();
        Manager.gameURL = new GameURL();
    }

    public TestGame Host { get; }

    public AnalyticsSdk Sdk { get; }

    public AnalyticsManager Manager { get; }

    public ManualClock Clock { get; } = new(new DateTimeOffset(2024, 5, 10, 15, 30, 0, TimeSpan.Zero));

    /// <summary>What the SDK recorded, one text per call: "event NAME p=v ..." or "user NAME=VALUE".</summary>
    public List<string> Records
    {
        get
        {
            var path = Path.Combine(folder, AnalyticsSdk.RecordFileName);
            if (!File.Exists(path))
            {
                return [];
            }

            return [.. File.ReadAllLines(path).Select(Describe)];
        }
    }

    private static string Describe(string line)
    {
        var root = JsonDocument.Parse(line).RootElement;
        var name = root.GetProperty("name").GetString();
        if (root.GetProperty("type").GetString() == "user_property")
        {
            return $"user {name}={root.GetProperty("value").GetString()}";
        }

        var ps = root.GetProperty("params").EnumerateArray().Select(p =>
        {
            var v = p.GetProperty("value");
            return $" {p.GetProperty("name").GetString()}={(v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind == JsonValueKind.Null ? "null" : v.GetRawText())}";
        });
        return $"event {name}{string.Concat(ps)}";
    }

    public void Dispose()
    {
        Host.Dispose();
        Sdk.Dispose();
        GameStatics.ResetAll();
        CultureInfo.CurrentCulture = culture;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>A clock that stands still until the test moves it; local time is UTC.</summary>
internal sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
