/*
 * Checks GameURL.getTexture, the routine that downloads the picked entry's poster into
 * randomTexture. InitializeAsync starts a local server and maps good, broken and oversized
 * pictures; a test then builds a catalogue of their addresses, calls GetRandomGame and runs the
 * routine by stepping the harness's game. The pick has to come first, since it decides which
 * address is fetched and clears the previous texture. Catalogues here have a single entry, so the
 * random pick is certain.
 */
using SkyPatrol.Game.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>The picked game's poster, downloaded from a real server on 127.0.0.1.</summary>
[Collection("Statics")]
public sealed class PosterTests : IAsyncLifetime
{
    private LoopbackServer server = null!;
    private SyncHarness harness = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        // The harness takes the server's address, so the server must be up first.
        harness = new SyncHarness(server.BaseAddress);
        var png = TestPictures.PngSuite("basn2c08.png");
        var corrupt = TestPictures.PngSuite("xcrn0g04.png");
        server.Map("/a.png", ctx => ctx.Response.Body.WriteAsync(png).AsTask());
        server.Map("/b.png", ctx => ctx.Response.Body.WriteAsync(png).AsTask());
        server.Map("/corrupt.png", ctx => ctx.Response.Body.WriteAsync(corrupt).AsTask());
        // Status 200 lets the request itself succeed, so the refusal has to come from looking at
        // the content.
        server.Map("/page.png", "<html>not a picture</html>", 200, "text/html");
        // The body is a few bytes long, but the claimed size is 10,000,000,000 pixels, so decoding
        // must be refused by the header's numbers and not by the length of the download.
        var huge = HugePng();
        server.Map("/huge.png", ctx => ctx.Response.Body.WriteAsync(huge).AsTask());
    }

    /// <summary>A well-formed PNG (sound chunks and checksums) whose header claims 100000 x 100000 pixels.</summary>
    private static byte[] HugePng() => TestPictures.Png(100_000, 100_000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);

    public async Task DisposeAsync()
    {
        // Torn down in the reverse order of the setup: the game that makes requests goes before
        // the server that answers them.
        harness.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Paths begin with a slash and are appended to BaseAddress as they are, so "/a.png" must match
    /// a path mapped on the server.
    /// </summary>
    private GameURL Catalogue(params string[] posters) => new()
    {
        gameName = [.. posters.Select(p => "game " + p)],
        gameURL = [.. posters.Select(p => "https://store.example/" + p)],
        gameImageURL = [.. posters.Select(p => server.BaseAddress + p)],
    };

    /// <summary>
    /// Starts the routine and steps the game until it has ended, so the texture and the warnings
    /// are final on return.
    /// </summary>
    private void Download(GameURL catalogue) => harness.StepUntilDone(harness.Owner.StartRoutine(catalogue.getTexture(harness.Game)));

    [Fact]
    public void APosterThatArrivesBecomesThePicksTexture()
    {
        var catalogue = Catalogue("/a.png");
        catalogue.GetRandomGame();

        Download(catalogue);

        Assert.NotNull(catalogue.randomTexture);
        Assert.Equal((32, 32), (catalogue.randomTexture.Width, catalogue.randomTexture.Height));
        Assert.Empty(harness.Warnings);
    }

    // Columns: poster path, a part of the error text.
    [Theory]
    [InlineData("/missing.png", "404")]
    [InlineData("/page.png", "not a PNG or JPEG")]
    [InlineData("/corrupt.png", "corrupt.png")]
    [InlineData("/huge.png", "100000 x 100000, larger than")] // refused from its header, before anything that size is allocated
    public void AFailedDownloadLeavesNoPosterAndOneErrorWarning(string path, string reason)
    {
        var catalogue = Catalogue(path);
        catalogue.GetRandomGame();

        Download(catalogue);

        Assert.Null(catalogue.randomTexture);
        var warning = Assert.Single(harness.Warnings);
        Assert.StartsWith("error:", warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewPickClearsThePosterUntilItsOwnArrives()
    {
        var catalogue = Catalogue("/a.png");
        catalogue.GetRandomGame();
        Download(catalogue);

        // With one entry this picks the same game again; the old poster is cleared even so, and
        // needs a new download.
        catalogue.GetRandomGame();

        Assert.Null(catalogue.randomTexture);
        Download(catalogue);
        Assert.NotNull(catalogue.randomTexture);
    }

    [Fact]
    public void APosterArrivingAfterANewerPickIsNotShownForIt()
    {
        // Holds the server's answer back until the test has made its second pick.
        var release = new TaskCompletionSource();
        var png = TestPictures.PngSuite("basn2c08.png");
        server.Map("/slow.png", async ctx =>
        {
            await release.Task;
            await ctx.Response.Body.WriteAsync(png);
        });
        var catalogue = Catalogue("/slow.png");
        catalogue.GetRandomGame();
        var first = harness.Owner.StartRoutine(catalogue.getTexture(harness.Game));

        // Both picks have the same index and address, so comparing those could not tell them
        // apart. The late poster must be dropped because a newer pick was made.
        catalogue.GetRandomGame();
        // Must stay after the second pick; released earlier, the poster could arrive while the
        // first pick was still current.
        release.SetResult();
        harness.StepUntilDone(first);

        Assert.Null(catalogue.randomTexture);
    }

    [Fact]
    public void StoppingTheDownloadReleasesTheRequest()
    {
        var catalogue = Catalogue("/never.png");
        // This answer never ends by itself; the wait is cancelled only when the request is
        // aborted.
        server.Map("/never.png", ctx => Task.Delay(Timeout.Infinite, ctx.RequestAborted));
        catalogue.GetRandomGame();
        var routine = harness.Owner.StartRoutine(catalogue.getTexture(harness.Game));
        harness.Host.Step(3);
        // Proves that the request is under way, without which the zero after the stop would mean
        // nothing.
        Assert.Equal(1, harness.Game.Web.RunningCount);

        harness.Owner.StopRoutine(routine);
        harness.Host.Step();

        Assert.Equal(0, harness.Game.Web.RunningCount);
        Assert.Null(catalogue.randomTexture);
    }
}
