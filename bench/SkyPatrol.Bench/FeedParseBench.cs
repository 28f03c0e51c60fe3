/*
 * Builds one synthetic cell feed in memory and measures three ways through it: XML reading alone,
 * parsing into cells, and parsing plus building a sheet. Setup has to run first, because the byte
 * array is empty until then. The benchmarks share those bytes through read-only streams, and each
 * returns a count so that its work has a used result.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using BenchmarkDotNet.Attributes;
using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Bench;

/// <summary>
/// Reading a 10,000-cell feed (1,000 rows by 10 columns, in the service's wire shape) into cell
/// records, against a bare XmlReader pass over the same bytes with the same limits. Goal: at most 2x.
/// </summary>
[MemoryDiagnoser]
public class FeedParseBench
{
    /// <summary>
    /// Includes the heading row, so 999 rows hold numbers. The feed's header states 10000 results
    /// and 1000 rows as literal text, which must be changed along with these constants.
    /// </summary>
    private const int Rows = 1000;
    private const int Columns = 10;

    private static readonly Uri Source = new("http://127.0.0.1/feeds/cells/key/od6/public/full");

    private readonly SheetFeedOptions options = new();
    private readonly GameLog log = new() { RecordLimit = 16 };
    private byte[] feed = [];

    [GlobalSetup]
    public void Setup() => feed = Encoding.UTF8.GetBytes(BuildFeed());

    [Benchmark(Baseline = true)]
    public int RawReaderPass()
    {
        using var reader = XmlReader.Create(new MemoryStream(feed, writable: false), FeedReader.CreateSettings(options.MaxCharactersInDocument));
        var nodes = 0;
        // Read does not stop at attributes, so the count leaves them out.
        while (reader.Read())
        {
            nodes++;
        }

        return nodes;
    }

    [Benchmark]
    public int ParseCellFeed() => FeedReader.ReadCells(new MemoryStream(feed, writable: false), Source, options).Cells.Count;

    [Benchmark]
    public int ParseAndBuildSheet()
    {
        // Parses again rather than reusing cells, so the time beyond ParseCellFeed's is the cost
        // of building and counting the sheet.
        var cells = FeedReader.ReadCells(new MemoryStream(feed, writable: false), Source, options).Cells;
        return new Sheet("Bench", cells, log).Count();
    }

    private static string BuildFeed()
    {
        var sb = new StringBuilder();
        // The XML declaration must be the very first characters, or XmlReader rejects the
        // document; the raw string strips the indentation before it.
        sb.Append(CultureInfo.InvariantCulture, $"""
            <?xml version='1.0' encoding='UTF-8'?>
            <feed xmlns='http://www.w3.org/2005/Atom' xmlns:openSearch='{SkyPatrol.Platform.Sdk.Sheets.FeedReader.OpenSearchRssNamespace}' xmlns:gs='http://schemas.google.com/spreadsheets/2006'>
            <id>http://127.0.0.1/feeds/cells/key/od6/public/full</id><updated>2024-05-01T10:00:00.000Z</updated>
            <title type='text'>Bench</title>
            <openSearch:totalResults>10000</openSearch:totalResults><openSearch:startIndex>1</openSearch:startIndex>
            <gs:rowCount>1000</gs:rowCount><gs:colCount>26</gs:colCount>
            """);
        for (var r = 1; r <= Rows; r++)
        {
            for (var c = 1; c <= Columns; c++)
            {
                // One letter names the column, so row 12, column 3 gives "C12"; past 26 columns
                // the result would no longer be a letter.
                var name = (char)('A' + c - 1) + r.ToString(CultureInfo.InvariantCulture);
                // Row 1 holds text headings without a numericValue; row 12, column 3 holds 36 with
                // numericValue='36.0'.
                var value = r == 1 ? $"Column {c}" : (r * c).ToString(CultureInfo.InvariantCulture);
                var numeric = r == 1 ? string.Empty : $" numericValue='{r * c}.0'";
                sb.Append(CultureInfo.InvariantCulture, $"""
                    <entry><id>http://127.0.0.1/feeds/cells/key/od6/public/full/R{r}C{c}</id><updated>2024-05-01T10:00:00.000Z</updated>
                    <category scheme='http://schemas.google.com/spreadsheets/2006' term='http://schemas.google.com/spreadsheets/2006#cell'/>
                    <title type='text'>{name}</title><content type='text'>{value}</content>
                    <link rel='self' type='application/atom+xml' href='http://127.0.0.1/feeds/cells/key/od6/public/full/R{r}C{c}'/>
                    <gs:cell row='{r}' col='{c}' inputValue='{value}'{numeric}>{value}</gs:cell></entry>

                    """);
            }
        }

        sb.Append("</feed>");
        return sb.ToString();
    }
}
