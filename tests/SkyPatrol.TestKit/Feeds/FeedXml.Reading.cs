/*
 * Fetches a feed over HTTP, parses it into an XDocument and looks up links in its entries.
 * GetAsync fails the test on a status other than 200 or a wrong media type before it parses any
 * XML. Link expects exactly one link with the given rel and throws when there are none or several.
 */
using System.Xml;
using System.Xml.Linq;

namespace SkyPatrol.TestKit;

/// <summary>Reading feeds the way the game must: XmlReader with DTDs refused and no resolver.</summary>
public static partial class FeedXml
{
    public static readonly XNamespace Atom = "http://www.w3.org/2005/Atom";
    public static readonly XNamespace Gs = "http://schemas.google.com/spreadsheets/2006";
    public static readonly XNamespace OpenSearchPlain = OpenSearchRss;
    public static readonly XNamespace OpenSearchVersioned = OpenSearch11;
    public const string CellsFeedRel = "http://schemas.google.com/spreadsheets/2006#cellsfeed";

    public static async Task<XDocument> GetAsync(HttpClient http, string address, string? version = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (version is not null)
        {
            request.Headers.Add("GData-Version", version);
        }
        using var response = await http.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        // MediaType leaves out parameters, so "application/atom+xml; charset=UTF-8" passes too.
        Assert.Equal("application/atom+xml", response.Content.Headers.ContentType?.MediaType);
        await using var stream = await response.Content.ReadAsStreamAsync();
        // A DTD or a document over 4,000,000 characters makes the load throw an XmlException.
        // Async must stay true, because LoadAsync calls the reader's async methods.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = 4_000_000,
            Async = true,
        };
        using var reader = XmlReader.Create(stream, settings);
        return await XDocument.LoadAsync(reader, LoadOptions.None, CancellationToken.None);
    }

    /// <summary>The href of the entry's link with <paramref name="rel"/>.</summary>
    public static string Link(XElement entry, string rel) =>
        entry.Elements(Atom + "link").Single(l => (string?)l.Attribute("rel") == rel).Attribute("href")!.Value;
}
