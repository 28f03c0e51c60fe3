/*
 * Checks posters both as served over HTTP and as painted directly by PosterPainter. The sample
 * posters come from the fixture's shared server; the caching test starts its own server with a
 * counting factory in place of a painter. PngCheck decides whether the bytes form a valid PNG and
 * reads back the size to compare with the requested one.
 */
using System.Net;
using SkyPatrol.Services.Pictures;

namespace SkyPatrol.Services.Tests;

public sealed class PosterTests(ServicesFixture fixture) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task EverySamplePosterIsServedAsAValidPngOfItsSize()
    {
        foreach (var (name, art) in SampleData.PosterArts)
        {
            using var response = await fixture.Http.GetAsync(fixture.Services.PosterAddress(name));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            var bytes = await response.Content.ReadAsByteArrayAsync();

            Assert.True(PngCheck.IsValid(bytes, out var width, out var height), $"{name} is not a valid PNG");
            Assert.Equal((art.Width, art.Height), (width, height));
        }
    }

    [Fact]
    public async Task APosterIsMadeOnceAndServedIdenticallyAfterwards()
    {
        var calls = 0;
        var picture = PosterPainter.Paint(new PosterArt(0x102030, 0x405060, 0xFFFFFF, PosterMotif.Diamond) { Width = 64, Height = 32 });
        // The factory runs on the server's side, away from the test's own flow, hence the
        // interlocked count. Both requests must return the same bytes while the count stays at 1,
        // so the second answer came from a stored result.
        await using var services = new EmbeddedServices(new EmbeddedServicesOptions
        {
            Posters = new Dictionary<string, Func<byte[]>> { ["p.png"] = () => { Interlocked.Increment(ref calls); return picture; } },
        });
        await services.StartAsync();

        var first = await fixture.Http.GetByteArrayAsync(services.PosterAddress("p.png"));
        var second = await fixture.Http.GetByteArrayAsync(services.PosterAddress("p.png"));

        Assert.Equal(picture, first);
        Assert.Equal(picture, second);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void PaintingIsDeterministicAndDifferentArtGivesDifferentPictures()
    {
        var arts = SampleData.PosterArts.Values.ToList();
        var painted = arts.Select(PosterPainter.Paint).ToList();

        Assert.Equal(painted[0], PosterPainter.Paint(arts[0]));
        // Byte arrays compare by reference in Distinct, which would make any two pictures count as
        // different; as Base64 text they compare by content.
        Assert.Equal(painted.Count, painted.Select(Convert.ToBase64String).Distinct().Count());
    }

    [Theory]
    // columns: width, height
    [InlineData(8, 8)]
    [InlineData(513, 17)]
    [InlineData(1024, 512)]
    public void OddAndLargeSizesEncodeToValidPngs(int width, int height)
    {
        // 513 by 17 is odd in both directions, and 1024 by 512 gives far more pixel data than the
        // 8 by 8 case.
        var bytes = PosterPainter.Paint(new PosterArt(0xFF0000, 0x0000FF, 0x00FF00, PosterMotif.Chevrons) { Width = width, Height = height });

        Assert.True(PngCheck.IsValid(bytes, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }
}
