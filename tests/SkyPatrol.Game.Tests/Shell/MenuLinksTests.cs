/*
 * Taps the menu's social buttons and posters and checks both results of a tap: the addresses that
 * reached the link opener and the event records written to disk. Menu opens the menu directly with
 * the analytics gate set by hand, MenuWithPosters boots from "Intro" against the embedded
 * services, and the last test does its own setup. All of them point analytics at one folder per
 * test, which Events reads back. The services must be started before a test asks for their
 * addresses, which InitializeAsync ensures.
 */
using System.Text.Json;
using SkyPatrol.Game.Analytics;
using SkyPatrol.Game.Shell;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Analytics;
using SkyPatrol.Services;

namespace SkyPatrol.Game.Tests.Shell;

/// <summary>The menu's outward links and its two posters, through the device's link opener, with the analytics records they write.</summary>
[Collection("Statics")]
public sealed class MenuLinksTests : IAsyncLifetime
{
    private const string FacebookApp = "com.facebook.katana";

    /// <summary>
    /// The addresses all differ, so a button that reads the wrong setting fails its row. Only the
    /// social page has an app link beside it.
    /// </summary>
    private static readonly ShellSettings Pages = new()
    {
        SocialPage = "https://social.test/studio",
        SocialAppLink = "fb://page/4242",
        ShortNewsPage = "https://news.test/studio",
        PhotoPage = "http://photos.test/studio",
        VideoPage = "https://video.test/c/studio",
    };

    /// <summary>
    /// A new name for each test keeps the records of one out of the counts of another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skypatrol-links-" + Guid.NewGuid().ToString("N"));
    private readonly EmbeddedServices services = new();
    /// <summary>
    /// Built by the test itself, since the constructor arguments differ; it stays null if a test
    /// fails before that point.
    /// </summary>
    private ShellGame? shell;

    public async Task InitializeAsync() => await services.StartAsync();

    /// <summary>
    /// The game goes first, while the services it may be calling still run, and the folder last,
    /// once nothing is left to write to it. Directory.Delete throws on a missing folder, hence the
    /// check.
    /// </summary>
    public async Task DisposeAsync()
    {
        shell?.Dispose();
        await services.DisposeAsync();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The menu on its own, as after an online boot (the analytics gate open), with the settings given.</summary>
    private ShellGame Menu(ShellSettings settings, params string[] installed)
    {
        // The "fb" scheme has to be allowed here for the app link in Pages to get through the
        // opener.
        shell = new ShellGame(
            shell: settings,
            analytics: new AnalyticsOptions { ReadinessDelay = TimeSpan.Zero, DataFolder = folder },
            device: new DeviceOptions { AllowedExtraScheme = "fb", InstalledApps = installed });
        // No intro runs on this path to open the gate, so it is set by hand, before the menu
        // starts.
        AnalyticsManager.IsAnalyticsInited = true;
        shell.Open("Splash");
        return shell;
    }

    /// <summary>The events the analytics stand-in wrote, as "NAME param=value".</summary>
    private List<string> Events()
    {
        // The file holds one JSON document per line, and a missing file counts as no events. An
        // event named Free_Cash_Twitter with one parameter Twitter of value Twitter becomes
        // "Free_Cash_Twitter Twitter=Twitter"; a JSON string value prints without its quotes.
        var path = Path.Combine(folder, AnalyticsSdk.RecordFileName);
        return !File.Exists(path) ? [] :
        [
            .. File.ReadAllLines(path)
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Where(e => e.GetProperty("type").GetString() == "event")
                .Select(e => e.GetProperty("name").GetString() + string.Concat(e.GetProperty("params").EnumerateArray()
                    .Select(p => $" {p.GetProperty("name").GetString()}={p.GetProperty("value")}"))),
        ];
    }

    /// <summary>
    /// The app link is chosen only when the exact package name is installed: the third row shows
    /// that neither a longer name nor one in other letter case counts. The event is the same
    /// whichever link is used.
    /// </summary>
    public static TheoryData<string, string[], string, string> SocialButtons => new()
    {
        // button, installed packages, link handed to the desktop, event written
        { nameof(Splash.FacebookLike), [FacebookApp], "fb://page/4242", "Free_Cash_Facebook Facebook=Facebook" },
        { nameof(Splash.FacebookLike), [], "https://social.test/studio", "Free_Cash_Facebook Facebook=Facebook" },
        { nameof(Splash.FacebookLike), [FacebookApp + ".lite", "COM.FACEBOOK.KATANA"], "https://social.test/studio", "Free_Cash_Facebook Facebook=Facebook" },
        { nameof(Splash.TwitterFollow), [FacebookApp], "https://news.test/studio", "Free_Cash_Twitter Twitter=Twitter" },
        { nameof(Splash.InstagramFollow), [], "http://photos.test/studio", "Free_Cash_Instagram Instagram=Instagram" },
        { nameof(Splash.YoutubeSubscribe), [], "https://video.test/c/studio", "Free_Cash_Youtube Youtube=Youtube" },
    };

    [Theory]
    [MemberData(nameof(SocialButtons))]
    public void EachSocialButtonOpensItsPageAndLogsItsRecordOnEveryTapWithoutAClick(string button, string[] installed, string link, string logged)
    {
        var game = Menu(Pages, installed);
        // The row carries only the method's name, so the handler is found by reflection; it must
        // stay public and take no parameters.
        var tap = typeof(Splash).GetMethod(button)!;
        game.Host.StepSeconds(0.1f);
        // Two taps show that neither the link nor the record is limited to the first.
        for (var i = 0; i < 2; i++)
        {
            tap.Invoke(game.Menu, null);
            Assert.False(BGSound.Instance!.BTSound!.IsPlaying, "the social buttons play no click");
            game.Host.Step();
        }

        Assert.Equal([link, link], game.Links.Opened);
        // The prefix filter keeps other events in the same file out of the comparison.
        Assert.Equal([logged, logged], Events().Where(e => e.StartsWith("Free_Cash", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://scan/#Intent;scheme=zxing;end")]
    [InlineData("")]
    public void APageSettingThatIsNoWebAddressIsRefusedWithAWarningAndTheRecordIsStillLogged(string page)
    {
        var game = Menu(new ShellSettings { ShortNewsPage = page });
        game.Menu.TwitterFollow();

        Assert.Empty(game.Links.Opened);
        Assert.Contains(game.Lines(LogLevel.Warning), l => l.StartsWith("Links: refused to open", StringComparison.Ordinal));
        Assert.Equal(["Free_Cash_Twitter Twitter=Twitter"], Events().Where(e => e.StartsWith("Free_Cash", StringComparison.Ordinal)));
    }

    /// <summary>The menu after an online boot against the sample services, once both posters are up.</summary>
    private ShellGame MenuWithPosters()
    {
        // The probe, the catalogue and the poster feed are all answered by the embedded services,
        // so the boot can get through to both posters.
        shell = new ShellGame(
            shell: new ShellSettings { ProbeAddress = services.ProbeAddress, SpreadsheetId = SampleData.CatalogueSpreadsheetId },
            feedHost: services.FeedHost,
            posterFeed: services.PosterFeedAddress(SampleData.MarketingFeedId),
            analytics: new AnalyticsOptions { ReadinessDelay = TimeSpan.Zero, DataFolder = folder });
        shell.Open("Intro");
        shell.StepUntil(() => shell.SceneName == "Splash", "the menu opened");
        var menu = shell.Menu;
        // Waiting for both lets a test tap either one straight away.
        shell.StepUntil(() => menu.moreGamePoster!.ActiveSelf && menu.marketingPanel!.ActiveSelf, "both posters shown");
        return shell;
    }

    [Fact]
    public void TheMoreGamesPosterOpensThePickedGameAndReportsTheGameNamedWhenTheTableWasBuilt()
    {
        var game = MenuWithPosters();
        var catalogue = AnalyticsManager.instance!.gameURL!;
        // Kept now because the test overwrites the field between its two taps.
        var picked = catalogue.randomGameName;
        Assert.Same(catalogue.randomTexture, game.Menu.moreGameImg!.Picture);

        game.Menu.PosterClick();
        // The second record must still carry the earlier name, which proves that the report does
        // not read this field at the time of the tap.
        catalogue.randomGameName = "Picked Later";
        game.Menu.PosterClick();

        Assert.Equal([catalogue.randomGameUrl, catalogue.randomGameUrl], game.Links.Opened);
        Assert.StartsWith("https://", catalogue.randomGameUrl, StringComparison.Ordinal);
        var tap = $"Marketing_Game_Tap Marketing_Game={picked}";
        Assert.Equal([tap, tap], Events().Where(e => e.StartsWith("Marketing", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheMarketingPanelOpensThePromotedGameOrJustClosesAndLogsNothing()
    {
        var game = MenuWithPosters();
        var menu = game.Menu;
        // A baseline is compared instead of an empty list, because the boot may have logged events
        // of its own.
        var before = Events().Count;
        Assert.NotNull(menu.posterImage!.Picture);

        menu.GameMarketingClick();
        Assert.False(menu.marketingPanel!.ActiveSelf);
        Assert.Equal([SampleData.StoreLink("com.skypatrolstudio.nightcourier")], game.Links.Opened);

        // The next menu start fetches the feed again and shows the panel again; closing opens nothing.
        game.Open("Splash");
        // Reopening the scene starts a new menu, so the old reference must not be used for the
        // checks that follow.
        menu = game.Menu;
        game.StepUntil(() => menu.marketingPanel!.ActiveSelf, "the panel shown again");
        menu.GameMarketingCloseClick();
        Assert.False(menu.marketingPanel!.ActiveSelf);
        // The one link is still that of the first tap, so closing the panel added none.
        Assert.Single(game.Links.Opened);
        Assert.Equal(before, Events().Count);
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///home/player/.ssh/id_rsa")]
    public void APickedGameWhoseStoreLinkIsNoWebAddressKeepsTheMoreGamesPosterHidden(string storeLink)
    {
        shell = new ShellGame(analytics: new AnalyticsOptions { ReadinessDelay = TimeSpan.Zero, DataFolder = folder });
        AnalyticsManager.IsAnalyticsInited = true;
        // The three lists run in parallel, one index per game. With a single entry the random pick
        // can only fall on this one, and its picture is a real one from the services, so the link
        // alone can keep the poster hidden.
        var catalogue = Content.ShellObjects.Catalogue(shell.Game);
        catalogue.gameName.Add("Trap");
        catalogue.gameURL.Add(storeLink);
        catalogue.gameImageURL.Add(services.PosterAddress("harbor-hopper.png"));
        shell.Open("Splash");
        var menu = shell.Menu;

        // The poster is hidden before its picture arrives too, so the check below means something
        // only once the texture is set and the routine has ended.
        shell.StepUntil(() => catalogue.randomTexture is not null && !menu.IsRoutineRunning(nameof(Splash.OpenImage)), "the poster arrived");
        Assert.False(menu.moreGamePoster!.ActiveSelf);
        Assert.Contains(shell.Lines(LogLevel.Warning), l => l.StartsWith("More games:", StringComparison.Ordinal));
        Assert.Empty(shell.Links.Opened);
    }
}
