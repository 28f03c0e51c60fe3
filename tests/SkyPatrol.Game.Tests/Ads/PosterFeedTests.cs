/*
 * Tests the poster feed from its download to the panel in the menu, against a local PosterServer.
 * GetAllData runs as a routine on the menu: it fetches the feed, cuts it into poster link, store
 * link and game name, and has the manager's GetTexture routine fetch the picture, which the menu
 * then shows. Since the two routines have different owners, leaving the menu stops the first but
 * not the second. Requests take real time, so the tests step frames until both are finished, and
 * use the server's gates to hold an answer back.
 */
using System.Diagnostics;
using SkyPatrol.Game.Ads;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Loop;

namespace SkyPatrol.Game.Tests.Ads;

[Collection("Statics")]
public sealed class PosterFeedTests : IAsyncLifetime
{
    private const string StoreLink = "https://store.test/store/apps/details?id=com.other.racer";

    /// <summary>
    /// xUnit makes a new instance for each test and awaits InitializeAsync before the test body, so
    /// these fields are filled before use.
    /// </summary>
    private PosterServer server = null!;
    private AdvertScene scene = null!;
    private TestMenu menu = null!;

    private GoogleMobileAdsDemoScript Manager => scene.Manager;

    public async Task InitializeAsync()
    {
        // The server must be running first, because its address goes into the settings the manager
        // reads at start-up.
        server = await PosterServer.StartAsync();
        scene = new AdvertScene(settings: new AdvertSettings { PosterFeedUrl = server.Url("/feed") });
        menu = scene.Game.CreateObject("Splash").AddComponent<TestMenu>();
    }

    public async Task DisposeAsync()
    {
        // The game is closed before the server it sends requests to.
        scene.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>Steps frames, with real time passing for the requests, until the condition holds.</summary>
    private void StepUntil(Func<bool> condition, string what) => scene.Host.StepUntil(condition, TimeSpan.FromSeconds(10), what);

    /// <summary>
    /// The poster routine is looked up on the manager by its method name, since the manager starts
    /// it and no test holds a Routine for it.
    /// </summary>
    private bool PosterRunning => Manager.IsRoutineRunning(nameof(GoogleMobileAdsDemoScript.GetTexture));

    /// <summary>Starts the feed as the menu does and runs it and the poster download to their end.</summary>
    private void RunFeed(string feed)
    {
        server.FeedText = feed;
        Routine routine = menu.StartRoutine(Manager.GetAllData());
        // Both conditions are needed: the poster may still be downloading when the feed routine is
        // done, and before the feed arrives no poster routine is running yet.
        StepUntil(() => routine.IsDone && !PosterRunning, "the feed and its poster finished");
    }

    /// <summary>
    /// Theory data is built without a running server, so its address is written as {base} and
    /// filled in here.
    /// </summary>
    private string At(string template) => template.Replace("{base}", server.BaseUrl, StringComparison.Ordinal);

    /// <summary>
    /// White space is cut only from the ends of a field: "\r\n,Road\tRush\r\n" gives "Road\tRush"
    /// with its inner tab. A fourth field is ignored. With fewer than three fields the missing ones
    /// are empty and no poster is fetched.
    /// </summary>
    public static TheoryData<string, string, string, string, bool> Feeds => new()
    {
        // feed text; expected poster link, store link, game name; whether the poster is fetched and shown
        { " {base}/poster.png ,  " + StoreLink + " , Road Rush \n", "{base}/poster.png", StoreLink, "Road Rush", true },
        { "{base}/poster.png," + StoreLink + ",Road Rush,https://ignored.test,4", "{base}/poster.png", StoreLink, "Road Rush", true },
        { "\t{base}/poster.png\t,\t" + StoreLink + "\r\n,Road\tRush\r\n", "{base}/poster.png", StoreLink, "Road\tRush", true },
        { "{base}/poster.png\n", "{base}/poster.png", "", "", false },
        { "{base}/poster.png, " + StoreLink, "{base}/poster.png", StoreLink, "", false },
    };

    [Theory]
    [MemberData(nameof(Feeds))]
    public void FeedIsCutAtCommasIntoThreeTrimmedFieldsAndThePosterShownInThePanel(string feed, string poster, string store, string name, bool shown)
    {
        RunFeed(At(feed));

        // The feed is read only as far as its third field.
        Assert.Equal(string.Join(',', At(feed).Split(',').Take(3)), Manager.MainString);
        Assert.Equal((At(poster), store, name), (Manager.texturelinkURL, Manager.applinkURL, Manager.marketingAppName));
        Assert.Equal(shown ? 1 : 0, server.PosterRequests);
        Assert.Equal(shown ? 1 : 0, menu.Shown.Count);
        if (shown)
        {
            // The menu must get the very texture the manager keeps, which is the 2 by 2 picture
            // served as poster.png.
            Assert.Same(Manager.marketingTexture, menu.Shown[0]);
            Assert.Equal((2, 2), (menu.Shown[0].Width, menu.Shown[0].Height));
        }
    }

    [Fact]
    public void TenMegabytesOfCommasAfterTheFieldsAreNeverReadOrSplit()
    {
        // If the rest of the feed were split too, splitedString would hold millions of empty
        // entries instead of three.
        RunFeed(At("{base}/poster.png," + StoreLink + ",Road Rush," + new string(',', 10_000_000)));

        Assert.Equal(["{base}/poster.png", StoreLink, "Road Rush"], Manager.splitedString.Select(f => f.Replace(server.BaseUrl, "{base}", StringComparison.Ordinal)));
        Assert.Equal(At("{base}/poster.png," + StoreLink + ",Road Rush"), Manager.MainString);
        Assert.Single(menu.Shown);
    }

    /// <summary>
    /// The padding picks the path: 100,000 characters pass the 65,536 limit, so the feed itself is
    /// refused, while 60,000 fit and the link fails only at the poster step, whose error line must
    /// still be cut short.
    /// </summary>
    [Theory]
    // feed text with a very long field or line breaks; the start of the log line it gives
    [InlineData("{base}/long", 100_000, "Error : The first 3 fields are longer than the 65536 characters allowed")]
    [InlineData("{base}/poster.png\n[info] Scene Splash loaded.", 0, "error:")]
    [InlineData("file:///x\n[info] Scene Splash loaded.", 60_000, "error:")]
    public void FeedTextWithLineBreaksOrAHugeLinkGivesOneShortLogLine(string posterLink, int padding, string line)
    {
        RunFeed(At(posterLink + new string('x', padding) + "," + StoreLink + ",Road Rush"));

        var lines = scene.Game.Log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith(line, StringComparison.Ordinal));
        // A break inside a link must not reach the log, where the text after it would look like an
        // entry of its own.
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
        Assert.All(lines, l => Assert.True(l.Length < 1000, $"a line of {l.Length} characters"));
        Assert.Empty(menu.Shown);
    }

    [Fact]
    public void FailedOrEmptyFeedLogsAndKeepsTheFieldsOfTheLastGoodRead()
    {
        var good = At("{base}/poster.png," + StoreLink + ",Road Rush");
        RunFeed(good);

        server.FeedStatus = 404;
        // Only lines of the failed run are left to search, so the error and the "Not Connected"
        // that directly follows it belong to the 404.
        scene.Game.Log.Clear();
        RunFeed(good);
        var lines = scene.Game.Log.Entries.Select(e => e.Message).ToList();
        var error = lines.FindIndex(l => l.StartsWith("Error : ", StringComparison.Ordinal));
        Assert.True(error >= 0, "the error line is logged");
        Assert.Equal("Not Connected", lines[error + 1]);

        server.FeedStatus = 200;
        RunFeed(string.Empty);
        // An empty feed is a successful read: it clears MainString but leaves the three fields
        // from the first run, and no second poster is requested.
        Assert.Equal(string.Empty, Manager.MainString);

        Assert.Equal((At("{base}/poster.png"), StoreLink, "Road Rush"), (Manager.texturelinkURL, Manager.applinkURL, Manager.marketingAppName));
        Assert.Equal(1, server.PosterRequests);
        Assert.Single(menu.Shown);
    }

    /// <summary>
    /// The scene leaves AppLink at its default, so the first row is the game's own link. The second
    /// differs in the case of its host and counts as another game's. The last two are not web
    /// addresses.
    /// </summary>
    [Theory]
    // the feed's store link, whether the panel shows (the comparison with the game's own link is exact)
    [InlineData(AdvertSettings.DefaultAppLink, false)]
    [InlineData("https://APPS.example.com/store/apps/details?id=com.skypatrol.game", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void GameNeverAdvertisesItselfOrALinkThatIsNotAWebAddress(string storeLink, bool shown)
    {
        RunFeed(At("{base}/poster.png," + storeLink + ",Some Game"));

        // The picture is fetched in all four cases; the store link decides only whether the panel
        // opens.
        Assert.NotNull(Manager.marketingTexture);
        Assert.Equal(shown ? 1 : 0, menu.Shown.Count);
    }

    [Theory]
    // poster link that cannot give a picture
    [InlineData("{base}/missing.png")]
    [InlineData("{base}/text.png")]
    [InlineData("file:///etc/hostname")]
    public void PosterErrorIsAWarningAndThePreviousPosterStays(string posterLink)
    {
        // A good poster comes first, so there is a texture that the failing link could wrongly
        // replace.
        RunFeed(At("{base}/poster.png," + StoreLink + ",Road Rush"));
        var previous = Manager.marketingTexture;

        RunFeed(At(posterLink + "," + StoreLink + ",Road Rush"));

        // "error:" alone is 6 characters, so a longer message proves that a reason follows it.
        Assert.Contains(scene.Game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("error:", StringComparison.Ordinal) && e.Message.Length > 6);
        Assert.Same(previous, Manager.marketingTexture);
        Assert.Single(menu.Shown);
    }

    [Fact]
    public void EveryMenuStartFetchesAgainAndShowsThePanelAgain()
    {
        var feed = At("{base}/poster.png," + StoreLink + ",Road Rush");
        RunFeed(feed);
        RunFeed(feed);

        // Two requests for the same link show that the poster is not reused from the first run.
        Assert.Equal(2, server.PosterRequests);
        Assert.Equal(2, menu.Shown.Count);
    }

    [Fact]
    public void PosterArrivingAfterTheMenuWasLeftIsKeptButNotShown()
    {
        // The server holds the poster back until the gate is set. The option keeps the server's
        // continuation from running inside SetResult on the test's thread.
        server.PosterGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.FeedText = At("{base}/other.png," + StoreLink + ",Road Rush");
        menu.StartRoutine(Manager.GetAllData());
        StepUntil(() => server.PosterRequests == 1, "the poster was asked for");

        // Destroying the menu leaves the poster routine running, because it belongs to the
        // manager.
        scene.Game.Destroy(menu.GameObject);
        scene.Host.Step();
        server.PosterGate.SetResult();
        StepUntil(() => !PosterRunning, "the poster routine finished");

        // other.png is 3 pixels wide and poster.png is 2, so the width shows which picture was
        // kept.
        Assert.Equal(3, Manager.marketingTexture?.Width);
        Assert.Empty(menu.Shown);
    }

    [Fact]
    public void MenuLeftWhileTheFeedDownloadsFetchesNoPoster()
    {
        server.FeedGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.FeedText = At("{base}/poster.png," + StoreLink + ",Road Rush");
        var routine = menu.StartRoutine(Manager.GetAllData());
        // A few frames let the feed request start before the menu is destroyed.
        scene.Host.Step(3);

        scene.Game.Destroy(menu.GameObject);
        scene.Host.Step();
        // The feed routine ends with the object it runs on, so nothing is left to read the answer
        // released below.
        Assert.True(routine.IsDone);
        server.FeedGate.SetResult();
        // A request that must not happen gives no condition to wait for, so frames are stepped for
        // 300 milliseconds of real time to give a late one the chance to show up.
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 300)
        {
            scene.Host.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(0, server.PosterRequests);
        Assert.Equal(string.Empty, Manager.MainString);
    }
}
