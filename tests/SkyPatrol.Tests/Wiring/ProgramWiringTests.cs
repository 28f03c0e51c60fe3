/*
 * Starts the game wired up as the desktop program does it and checks that settings reach the
 * services, adverts, analytics, links and saved state. Most tests write a settings file or take
 * the defaults, start the fixture, load the first scene and step frames by hand. LocalServices
 * runs a web server on this machine for each service address that is empty or unusable, and its
 * request list shows what the game fetched. Some tests skip the game and call SettingsMapping or
 * LocalServices directly.
 */
using System.Net.Sockets;
using System.Text;
using SkyPatrol.Desktop.Settings;
using SkyPatrol.Desktop.Wiring;
using SkyPatrol.Game.Ads;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Content;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Ads;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Platform.Storage;
using SkyPatrol.Services;

namespace SkyPatrol.Tests.Wiring;

/// <summary>
/// These tests read static instances such as AnalyticsManager.instance. xUnit does not run classes
/// of one collection in parallel with each other, so sharing the name keeps their games from
/// mixing.
/// </summary>
[Collection("Statics")]
public sealed class ProgramWiringTests : IAsyncLifetime
{
    private readonly WiredGameFixture fixture = new();

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The fixture is closed asynchronously, which is why the class uses IAsyncLifetime and not
    /// IDisposable.
    /// </summary>
    public async Task DisposeAsync() => await fixture.DisposeAsync();

    [Fact]
    public async Task WithTheDefaultSettingsTheBootReachesTheMenuWithItsFeedsAndPostersFromTheLocalServices()
    {
        var settings = fixture.Settings();
        await fixture.StartAsync(settings);
        var local = fixture.Services.Services!;
        Assert.Equal("127.0.0.1", local.BaseAddress.Host);

        var game = fixture.Game;
        game.Scenes.LoadNow(GameContent.FirstScene);
        // Feeds and posters arrive over HTTP after an unknown number of frames, so the test steps
        // until all three conditions hold instead of counting frames.
        fixture.StepUntil(
            () => game.Scenes.Active.Name == IntroInit.MenuScene
                && GoogleMobileAdsDemoScript.Instance?.marketingTexture is not null
                && AnalyticsManager.instance?.gameURL?.randomTexture is not null,
            "the menu with the marketing poster and a more-games poster");

        var catalogue = AnalyticsManager.instance!.gameURL!;
        Assert.Contains("Harbor Hopper", catalogue.gameName);
        Assert.DoesNotContain("SkyPatrol", catalogue.gameName); // the default store link is this game's own listing
        Assert.Equal("Night Courier", GoogleMobileAdsDemoScript.Instance!.marketingAppName);

        var requests = local.Requests;
        Assert.Contains(requests, r => r.Contains("/connectivity", StringComparison.Ordinal));
        Assert.Contains(requests, r => r.Contains($"/feeds/worksheets/{SampleData.CatalogueSpreadsheetId}/", StringComparison.Ordinal));
        // The count is exact, so a cell feed that is fetched twice or left out fails the test.
        Assert.Equal(3, requests.Count(r => r.Contains("/feeds/cells/", StringComparison.Ordinal)));
        Assert.Contains(requests, r => r.Contains("/pub?output=tsv", StringComparison.Ordinal));
        // The poster is picked at random, so the expected request is built from the index the game
        // chose. Host and port are left out by comparing the path and query alone.
        Assert.Contains(requests, r => r.EndsWith(new Uri(catalogue.gameImageURL[catalogue.randomNumber]).PathAndQuery, StringComparison.Ordinal));
        Assert.Contains(requests, r => r.EndsWith(new Uri(GoogleMobileAdsDemoScript.Instance!.texturelinkURL).PathAndQuery, StringComparison.Ordinal));
        // The poster links inside the feed must lead to the local server as well, or the default
        // settings would reach out to the internet.
        Assert.StartsWith(local.BaseAddress.ToString(), catalogue.gameImageURL[catalogue.randomNumber], StringComparison.Ordinal);
        Assert.False(fixture.Log.Contains("Internet is not Connected"), "the probe answers at once");

        // The analytics stand-in records into the data folder.
        AnalyticsManager.SendAppOpen();
        // The record is read straight after the call, so the event has to be in the file by the
        // time SendAppOpen returns.
        var record = File.ReadAllText(Path.Combine(fixture.DataFolder, AnalyticsSdk.RecordFileName));
        Assert.Contains(AnalyticsSdk.AppOpenEventName, record, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheSavedStateIsASqliteFileInTheDataFolderThatKeepsTheFirstInstallAfterTheGameCloses()
    {
        var settings = fixture.Settings();
        await fixture.StartAsync(settings);
        var expected = Path.Combine(fixture.DataFolder, UserPaths.StoreFileName);
        // Guards the player's own saved state: the store has to lie under the tests' temporary
        // folder.
        Assert.StartsWith(Path.GetFullPath(Path.Combine(Path.GetTempPath(), "skypatrol-tests")), expected, StringComparison.Ordinal);
        Assert.Equal(Path.GetFullPath(expected), fixture.Game.Store.FilePath);

        fixture.Game.Scenes.LoadNow(GameContent.FirstScene);
        // One frame after the scene is loaded is enough for the first-install values to be stored.
        fixture.Game.Frame(1f / 60f);
        Assert.Equal(123456, fixture.Game.Store.GetInt("FirstTimeInstall"));
        // The game is closed before its file is opened again, so what follows is read from disk
        // and not from the running store.
        fixture.CloseGame();

        var header = new byte[16];
        using (var file = File.OpenRead(expected))
        {
            file.ReadExactly(header);
        }

        // An SQLite database starts with these 16 bytes, the closing zero included, which is why
        // the header buffer has that length.
        Assert.Equal("SQLite format 3\0", Encoding.ASCII.GetString(header));
        using var reopened = SavedState.Open(expected, new GameLog());
        Assert.Equal((123456, 1), (reopened.GetInt("FirstTimeInstall"), reopened.GetInt("PoliceLock0")));
    }

    [Fact]
    public async Task TheAdvertSectionOfTheSettingsFileReachesTheAdvertManagerAndTheNetwork()
    {
        // The values differ from one another, so two settings swapped on their way to the options
        // would show up below.
        fixture.WriteSettings("""
            {
              "Keys": { "AdvertAppKey": "0BADC0DE" },
              "Addresses": { "StoreLink": "https://apps.example.org/store/apps/details?id=org.example.sky", "DeveloperPage": "" },
              "Adverts": {
                "FillRate": 0.25, "LoadDelaySeconds": 3, "RewardedRetrySeconds": 4,
                "Failures": ["InterstitialLoad", "rewardedshow", "Sideways", "0"],
                "InterstitialSeconds": 6, "InterstitialCloseAfterSeconds": 2,
                "RewardedSeconds": 20, "RewardedCloseAfterSeconds": 8,
                "RewardAfterClose": true, "Seed": 42
              }
            }
            """);
        var settings = fixture.Settings();
        var wired = await fixture.StartAsync(settings);

        var advert = wired.Game.Services.Require<AdvertSettings>();
        Assert.Equal("0BADC0DE", advert.AppKey);
        Assert.Equal("https://apps.example.org/store/apps/details?id=org.example.sky", advert.AppLink);
        Assert.Equal(AdvertSettings.DefaultDeveloperPage, advert.DeveloperPage); // emptied in the file: the default
        // The file gives no poster feed, so this address comes from the local services.
        Assert.StartsWith(fixture.Services.Services!.BaseAddress.ToString(), advert.PosterFeedUrl, StringComparison.Ordinal);

        var o = wired.Adverts.Options;
        // The game must look up the same network object that was configured, since a second one
        // would run with other options.
        Assert.Same(wired.Adverts, wired.Game.Services.Get<AdNetwork>());
        Assert.Equal((0.25, 3f, 4f, 42), (o.FillRate, o.LoadDelaySeconds, o.RewardedRetrySeconds, o.Seed));
        // Names are matched without regard to case, so "rewardedshow" counts. "Sideways" and "0"
        // add nothing to the flags and are reported below; a numeral is not taken as an enum
        // value.
        Assert.Equal(AdFailures.InterstitialLoad | AdFailures.RewardedShow, o.Failures);
        Assert.Equal((6f, 2f, 20f, 8f, true), (o.InterstitialSeconds, o.InterstitialCloseAfterSeconds, o.RewardedSeconds, o.RewardedCloseAfterSeconds, o.RewardAfterClose));
        Assert.True(fixture.Log.Contains("\"Sideways\" in Adverts.Failures", LogLevel.Warning));
        Assert.True(fixture.Log.Contains("\"0\" in Adverts.Failures", LogLevel.Warning));

        wired.Game.Scenes.LoadNow(GameContent.FirstScene);
        wired.Game.Frame(1f / 60f);
        // The network starts when the first scene runs, not while the game is wired up, so a scene
        // and a frame come first.
        Assert.True(wired.Adverts.IsInitialised, "the file's key starts the network");
    }

    // Columns: the app key in the settings file (null: the key left out), whether the network starts.
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("5a3c9e1", false)]
    [InlineData("not-a-key", false)]
    public async Task AnAppKeyOfTheWrongFormKeepsAdvertsOffAndTheGameGoesOn(string? key, bool initialised)
    {
        // A null key writes a file without the setting, and "" writes it empty. Both must start
        // the network, so neither may be treated as a malformed key.
        fixture.WriteSettings(key is null ? "{}" : $$"""{ "Keys": { "AdvertAppKey": "{{key}}" } }""");
        var wired = await fixture.StartAsync(fixture.Settings());

        wired.Game.Scenes.LoadNow(GameContent.FirstScene);
        // Several frames pass, so a bad key that broke the game a little after the start would be
        // noticed too.
        for (var i = 0; i < 10; i++)
        {
            wired.Game.Frame(1f / 60f);
        }

        Assert.Equal(initialised, wired.Adverts.IsInitialised);
        // The error must appear exactly when the network stays off: "5a3c9e1" is hexadecimal but
        // has seven characters, and "not-a-key" has letters outside the range.
        Assert.Equal(!initialised, fixture.Log.Contains("app key must be 8 hexadecimal characters", LogLevel.Error));
        Assert.Equal("Intro", wired.Game.Scenes.Active.Name);
    }

    [Fact]
    public void OutOfRangeServiceSettingsAreBroughtIntoRangeWithAWarningAndUnknownNamesFallBack()
    {
        fixture.WriteSettings("""
            {
              "Adverts": { "FillRate": 3, "LoadDelaySeconds": -2, "RewardedSeconds": 1e9, "Failures": null },
              "Analytics": { "ReadinessStatus": "Sleepy", "ReadinessDelaySeconds": -1 },
              "Network": { "TimeoutSeconds": 0 },
              "Device": null,
              "Addresses": { "Collector": "ftp://collector.example.org/" }
            }
            """);
        var settings = fixture.Settings();

        // Each number moves to the nearest end of its range: fill rate 3 becomes 1, a delay of -2
        // becomes 0 and 1e9 seconds becomes 600.
        Assert.Equal((1.0, 0f, 600f), (settings.Adverts.FillRate, settings.Adverts.LoadDelaySeconds, settings.Adverts.RewardedSeconds));
        // The null list becomes an empty one, and the null Device section below gets an empty app
        // list, so readers need no null checks.
        Assert.Empty(settings.Adverts.Failures);
        Assert.Equal(1f, settings.Network.TimeoutSeconds);
        Assert.Empty(settings.Device.InstalledApps);
        Assert.True(fixture.Log.Contains("Adverts.FillRate", LogLevel.Warning));
        Assert.True(fixture.Log.Contains("Network.TimeoutSeconds", LogLevel.Warning));

        // The analytics values are checked in the mapping, which takes the log for its warnings:
        // "Sleepy" falls back to Ready, a delay of -1 becomes zero and the ftp collector is
        // dropped.
        var analytics = SettingsMapping.Analytics(settings, fixture.DataFolder, fixture.Log);
        Assert.Equal(AnalyticsDependencyStatus.Ready, analytics.ReadinessStatus);
        Assert.Equal(TimeSpan.Zero, analytics.ReadinessDelay);
        Assert.Null(analytics.CollectorAddress);
        Assert.True(fixture.Log.Contains("\"Sleepy\"", LogLevel.Warning));
        Assert.True(fixture.Log.Contains("ftp://collector.example.org/", LogLevel.Warning));
        // A known name must pass through, which shows that Ready above was a fallback and not a
        // fixed answer. Set changes the same settings object, so this check comes last.
        Assert.Equal(AnalyticsDependencyStatus.Unavailable, SettingsMapping.Analytics(Set(settings, "Unavailable"), "", fixture.Log).ReadinessStatus);

        static GameSettings Set(GameSettings s, string status)
        {
            s.Analytics.ReadinessStatus = status;
            return s;
        }
    }

    // Columns: the social link scheme setting, a link the menu may open, whether it is handed to the desktop.
    [Theory]
    [InlineData("fb", "fb://page/104937185512345", true)]
    [InlineData("fb", "https://social.example.org/studio", true)]
    [InlineData("", "fb://page/104937185512345", false)]
    [InlineData("file", "file:///etc/passwd", false)]
    [InlineData("javascript", "javascript:alert(1)", false)]
    public async Task TheDeviceSectionSetsTheInstalledAppsAndTheOneExtraLinkScheme(string scheme, string link, bool opened)
    {
        // The blank entry in the app list is there for the check that an empty name does not count
        // as an installed app.
        fixture.WriteSettings($$"""{ "Device": { "InstalledApps": ["org.example.social", "  "], "SocialLinkScheme": "{{scheme}}" } }""");
        var wired = await fixture.StartAsync(fixture.Settings());

        Assert.True(wired.Game.Device.IsAppInstalled("org.example.social"));
        Assert.False(wired.Game.Device.IsAppInstalled(""));
        // The setting adds one scheme beside the web ones: with "fb", both fb and https links
        // open. Naming file or javascript there does not unlock them, because those schemes are
        // refused whatever the setting says.
        Assert.Equal(opened, wired.Game.Device.OpenUrl(link));
        // Links collects what was handed over, so a refused link must leave it empty and an
        // accepted one must appear once, unchanged.
        Assert.Equal(opened ? [link] : [], fixture.Links.Opened);
    }

    [Fact]
    public async Task LinksAndPagesComeFromTheSettingsAndEmptiedOnesFallBackToTheStudiosPages()
    {
        // Covers a page that is given, one that is emptied and others that are left out. The last
        // two kinds must both end up at the default.
        fixture.WriteSettings("""
            { "Addresses": { "SocialPage": "https://social.example.org/us", "SocialAppLink": "", "VideoPage": "https://video.example.org/c/us" } }
            """);
        var wired = await fixture.StartAsync(fixture.Settings());

        var shell = wired.Game.Services.Require<ShellSettings>();
        Assert.Equal(("https://social.example.org/us", ShellSettings.DefaultSocialAppLink, "https://video.example.org/c/us"), (shell.SocialPage, shell.SocialAppLink, shell.VideoPage));
        Assert.Equal((ShellSettings.DefaultShortNewsPage, ShellSettings.DefaultPhotoPage), (shell.ShortNewsPage, shell.PhotoPage));
        // The spreadsheet id and probe address are not in the file either; they come from the
        // local services and not from the shell's defaults.
        Assert.Equal(SampleData.CatalogueSpreadsheetId, shell.SpreadsheetId);
        Assert.Equal(fixture.Services.Services!.ProbeAddress, shell.ProbeAddress);
    }

    /// <summary>
    /// Tells whether a server still listens by trying to connect. Any socket error counts as
    /// refused, while other exceptions go on to the test.
    /// </summary>
    private static bool Refuses(Uri address)
    {
        using var client = new TcpClient();
        try
        {
            client.Connect(address.Host, address.Port);
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    // Columns: probe, spreadsheet host, poster feed and spreadsheet id in the settings ("" = left empty);
    // whether the local services start; the spreadsheet id the game reads.
    [Theory]
    [InlineData("", "", "", "", true, SampleData.CatalogueSpreadsheetId)]
    [InlineData("https://probe.example.org/ok", "", "", "", true, SampleData.CatalogueSpreadsheetId)]
    [InlineData("", "https://sheets.example.org", "", "", true, "")]
    [InlineData("", "https://sheets.example.org", "", "sheet-7", true, "sheet-7")]
    [InlineData("https://probe.example.org/ok", "https://sheets.example.org", "https://sheets.example.org/pub?output=tsv", "sheet-7", false, "sheet-7")]
    [InlineData("https://probe.example.org/ok", "https://sheets.example.org", "https://sheets.example.org/pub?output=tsv", "", false, "")]
    public async Task EachEmptyServiceAddressIsTheLocalServicesOneAndWithNoneEmptyNoServiceStarts(
        string probe, string host, string feed, string id, bool started, string expectedId)
    {
        // The settings are built in memory, so the addresses go to LocalServices without passing
        // through a file.
        var settings = new GameSettings();
        settings.Normalize();
        settings.Addresses[SettingNames.ProbeAddress] = probe;
        settings.Addresses[SettingNames.SpreadsheetHost] = host;
        settings.Addresses[SettingNames.PosterFeed] = feed;
        settings.Keys[SettingNames.SpreadsheetId] = id;

        await using var services = await LocalServices.StartAsync(settings, fixture.Log);
        var e = services.Endpoints(settings);

        Assert.Equal(started, services.Services is not null);
        Assert.Equal(started, e.Embedded);
        // The base address ends in a slash, which is cut off so that paths can be added. "(none)"
        // is never compared: without a server, all three addresses are given.
        var local = services.Services?.BaseAddress.ToString().TrimEnd('/') ?? "(none)";
        Assert.Equal(probe.Length > 0 ? probe : local + "/connectivity", e.Probe);
        Assert.Equal(host.Length > 0 ? host : local, e.SpreadsheetHost);
        Assert.Equal(feed.Length > 0 ? feed : $"{local}/spreadsheets/d/e/{SampleData.MarketingFeedId}/pub?output=tsv", e.PosterFeed);
        // The sample id belongs to the local spreadsheet host. With another host the id stays as
        // the player wrote it, even when empty, since the sample id would mean nothing there.
        Assert.Equal(expectedId, e.SpreadsheetId);

        if (services.Services is { } running)
        {
            // The address is taken before the services are disposed, so that the port can be tried
            // afterwards.
            var address = running.BaseAddress;
            // Disposed here to test the stop, and again by the await using at the end of the
            // method, so DisposeAsync has to bear a second call.
            await services.DisposeAsync();
            Assert.True(Refuses(address), "the services stop with the program");
        }
    }

    // Columns: a service address that is not an absolute http(s) one; the setting it is given in.
    [Theory]
    [InlineData("not a url", SettingNames.ProbeAddress)]
    [InlineData("ftp://probe.example.org/ok", SettingNames.ProbeAddress)]
    [InlineData("sheets.example.org", SettingNames.SpreadsheetHost)]
    [InlineData("/pub?output=tsv", SettingNames.PosterFeed)]
    public async Task AServiceAddressThatIsNotAWebAddressIsRefusedWithAWarningAndServedLocally(string address, string name)
    {
        var settings = new GameSettings();
        settings.Normalize();
        // All three addresses start out valid, which alone would start no server. One is then
        // replaced, so a running server can be put down to that bad address.
        settings.Addresses[SettingNames.ProbeAddress] = "https://probe.example.org/ok";
        settings.Addresses[SettingNames.SpreadsheetHost] = "https://sheets.example.org";
        settings.Addresses[SettingNames.PosterFeed] = "https://sheets.example.org/pub?output=tsv";
        settings.Addresses[name] = address;

        await using var services = await LocalServices.StartAsync(settings, fixture.Log);
        var e = services.Endpoints(settings);

        Assert.NotNull(services.Services);
        var local = services.Services.BaseAddress.ToString().TrimEnd('/');
        // Picks the endpoint that belongs to the setting under test; the last arm stands for the
        // poster feed, the remaining name in the rows.
        var used = name switch
        {
            SettingNames.ProbeAddress => e.Probe,
            SettingNames.SpreadsheetHost => e.SpreadsheetHost,
            _ => e.PosterFeed,
        };
        // The unusable address must be replaced by one on the local server, just as an empty one
        // is.
        Assert.StartsWith(local, used, StringComparison.Ordinal);
        // The warning names both the setting and its value, so a player can find the entry to
        // correct.
        Assert.True(fixture.Log.Contains($"Addresses.{name} \"{address}\" is not an http or https address", LogLevel.Warning));
        Assert.Equal(address, settings.Addresses[name]); // the player's setting is kept as written
    }
}
