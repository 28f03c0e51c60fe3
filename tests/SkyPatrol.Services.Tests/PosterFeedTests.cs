/*
 * Checks the tab-separated poster feed, from its raw text to the picture it points at. The tests
 * on sample content share the fixture's running server, while the test of the row format starts
 * its own server with a small feed whose cells contain awkward characters. The last test varies
 * the query string to pin down which requests are answered.
 */
using System.Net;
using SkyPatrol.Services.Data;

namespace SkyPatrol.Services.Tests;

public sealed class PosterFeedTests(ServicesFixture fixture) : IClassFixture<ServicesFixture>
{
    [Fact]
    public async Task SampleFeedCutAtCommasGivesAServedPosterAStoreLinkAndAName()
    {
        using var response = await fixture.Http.GetAsync(fixture.Services.PosterFeedAddress(SampleData.MarketingFeedId));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/tab-separated-values", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();

        // The game cuts the whole text at commas and trims each field.
        var fields = text.Split(',').Select(f => f.Trim()).ToArray();
        Assert.True(fields.Length >= 3, text);
        var (poster, store, name) = (fields[0], fields[1], fields[2]);

        Assert.StartsWith(fixture.Services.FeedHost + "/posters/", poster);
        Assert.StartsWith("https://", store);
        // The promoted game must differ from the one behind OwnStoreLink, which the catalogue
        // sheet does list.
        Assert.NotEqual(SampleData.OwnStoreLink, store);
        Assert.Equal("Night Courier", name);
        var picture = await fixture.Http.GetByteArrayAsync(poster);
        Assert.True(PngCheck.IsValid(picture, out _, out _));
    }

    [Fact]
    public async Task RowsAreJoinedByTabsAndLineBreaksWithTheServerAddressFilledIn()
    {
        await using var services = new EmbeddedServices(new EmbeddedServicesOptions
        {
            PosterFeeds = [new PosterFeedData("feed", [["{server}/posters/x.png", "b\tc"], ["line\nbreak", "d"]])],
        });
        await services.StartAsync();

        var text = await fixture.Http.GetStringAsync(services.PosterFeedAddress("feed"));

        // A tab or line break inside a cell would look like a separator, so each turns into a
        // space: "b\tc" gives "b c". Rows are joined by "\r\n", with none after the last.
        Assert.Equal($"{services.FeedHost}/posters/x.png\tb c\r\nline break\td", text);
    }

    [Theory]
    // columns: query after "pub", expected status
    [InlineData("?output=tsv", HttpStatusCode.OK)]
    [InlineData("?gid=0&single=true&output=tsv", HttpStatusCode.OK)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("?output=csv", HttpStatusCode.BadRequest)]
    public async Task OnlyTheTabSeparatedOutputIsPublished(string query, HttpStatusCode expected)
    {
        // Built by hand because PosterFeedAddress already carries a query, and the cases need
        // other ones or none.
        var address = fixture.Services.FeedHost + $"/spreadsheets/d/e/{SampleData.MarketingFeedId}/pub" + query;

        using var response = await fixture.Http.GetAsync(address);

        Assert.Equal(expected, response.StatusCode);
    }
}
