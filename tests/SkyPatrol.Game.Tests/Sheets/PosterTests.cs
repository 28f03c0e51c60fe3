using SkyPatrol.Game.Sheets;
using SkyPatrol.TestSupport;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>The picked game's poster, downloaded from a real server on 127.0.0.1.</summary>
public sealed class PosterTests : IAsyncLifetime
{
    private LoopbackServer server = null!;
    private SyncHarness harness = null!;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        harness = new SyncHarness(server.BaseAddress);
        var png = await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "Fixtures", "basn2c08.png"));
        var corrupt = await File.ReadAllBytesAsync(Path.Combine(AppContext.BaseDirectory, "Fixtures", "xcrn0g04.png"));
        server.Map("/a.png", ctx => ctx.Response.Body.WriteAsync(png).AsTask());
        server.Map("/b.png", ctx => ctx.Response.Body.WriteAsync(png).AsTask());
        server.Map("/corrupt.png", ctx => ctx.Response.Body.WriteAsync(corrupt).AsTask());
        server.Map("/page.png", "<html>not a picture</html>", 200, "text/html");
    }

    public async Task DisposeAsync()
    {
        harness.Dispose();
        await server.DisposeAsync();
    }

    private GameURL Catalogue(params string[] posters) => new()
    {
        gameName = [.. posters.Select(p => "game " + p)],
        gameURL = [.. posters.Select(p => "https://store.example/" + p)],
        gameImageURL = [.. posters.Select(p => server.BaseAddress + p)],
    };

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

    // Columns: poster path.
    [Theory]
    [InlineData("/missing.png")]
    [InlineData("/page.png")]
    [InlineData("/corrupt.png")]
    public void AFailedDownloadLeavesNoPosterAndOneErrorWarning(string path)
    {
        var catalogue = Catalogue(path);
        catalogue.GetRandomGame();

        Download(catalogue);

        Assert.Null(catalogue.randomTexture);
        var warning = Assert.Single(harness.Warnings);
        Assert.StartsWith("error:", warning, StringComparison.Ordinal);
        Assert.True(warning.Length > "error:".Length, "the warning carries the request's error text");
    }

    [Fact]
    public void ANewPickClearsThePosterUntilItsOwnArrives()
    {
        var catalogue = Catalogue("/a.png");
        catalogue.GetRandomGame();
        Download(catalogue);

        catalogue.GetRandomGame();

        Assert.Null(catalogue.randomTexture);
        Download(catalogue);
        Assert.NotNull(catalogue.randomTexture);
    }

    [Fact]
    public void APosterArrivingAfterANewerPickIsNotShownForIt()
    {
        var release = new TaskCompletionSource();
        var png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "basn2c08.png"));
        server.Map("/slow.png", async ctx =>
        {
            await release.Task;
            await ctx.Response.Body.WriteAsync(png);
        });
        var catalogue = Catalogue("/slow.png");
        catalogue.GetRandomGame();
        var first = harness.Owner.StartRoutine(catalogue.getTexture(harness.Game));

        catalogue.GetRandomGame();
        release.SetResult();
        harness.StepUntilDone(first);

        Assert.Null(catalogue.randomTexture);
    }

    [Fact]
    public void StoppingTheDownloadReleasesTheRequest()
    {
        var catalogue = Catalogue("/never.png");
        server.Map("/never.png", ctx => Task.Delay(Timeout.Infinite, ctx.RequestAborted));
        catalogue.GetRandomGame();
        var routine = harness.Owner.StartRoutine(catalogue.getTexture(harness.Game));
        harness.Host.Step(3);
        Assert.Equal(1, harness.Game.Web.RunningCount);

        harness.Owner.StopRoutine(routine);
        harness.Host.Step();

        Assert.Equal(0, harness.Game.Web.RunningCount);
        Assert.Null(catalogue.randomTexture);
    }
}
