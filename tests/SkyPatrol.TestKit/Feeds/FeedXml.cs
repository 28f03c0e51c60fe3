/*
 * Builds Atom feeds as strings: Worksheets writes one entry per worksheet and Cells one per cell,
 * with A1 supplying each cell's title. Both append a feed header, then the entries in input order,
 * then the closing tag. The openSearch argument sets the namespace bound to that prefix, so a test
 * can produce either of the two variants declared here. Titles and cell values are escaped on the
 * way in.
 */
using System.Globalization;
using System.Security;
using System.Text;

namespace SkyPatrol.TestKit;

/// <summary>Builds worksheet and cell feeds in the service's wire shape, small enough to read in a test.</summary>
public static partial class FeedXml
{
    public const string OpenSearch11 = "http://a9.com/-/spec/opensearch/1.1/";
    public const string OpenSearchRss = "http://a9.com/-/spec/opensearchrss/1.0/";

    /// <summary>A worksheet feed; each worksheet's cell-feed link is <c>host + cellsPath</c>, placed second among its links.</summary>
    public static string Worksheets(string host, IEnumerable<(string Title, string CellsPath)> worksheets, string openSearch = OpenSearchRss)
    {
        // Copied to a list because the header states the count before any entry is written, and
        // the input should be enumerated only once.
        var list = worksheets.ToList();
        var sb = new StringBuilder();
        // The indentation of the closing quotes is stripped from each line, so the XML declaration
        // starts at the very first character. A parser rejects a declaration with white space
        // before it.
        sb.Append(CultureInfo.InvariantCulture, $"""
            <?xml version='1.0' encoding='UTF-8'?>
            <feed xmlns='http://www.w3.org/2005/Atom' xmlns:openSearch='{openSearch}' xmlns:gs='http://schemas.google.com/spreadsheets/2006'>
            <id>{host}/feeds/worksheets/key/public/full</id><updated>2024-05-01T10:00:00.000Z</updated>
            <title type='text'>Game data</title>
            <link rel='self' type='application/atom+xml' href='{host}/feeds/worksheets/key/public/full'/>
            <author><name>maker</name><email>maker@example.com</email></author>
            <openSearch:totalResults>{list.Count}</openSearch:totalResults><openSearch:startIndex>1</openSearch:startIndex>
            """);
        foreach (var (title, cellsPath) in list)
        {
            // Escape also covers both kinds of quote. The host and cellsPath are inserted as
            // given, so a path containing an ampersand must arrive already written as &amp;.
            var t = SecurityElement.Escape(title);
            sb.Append(CultureInfo.InvariantCulture, $"""
                <entry><id>{host}{cellsPath}/id</id><updated>2024-05-01T10:00:00.000Z</updated>
                <title type='text'>{t}</title><content type='text'>{t}</content>
                <link rel='http://schemas.google.com/spreadsheets/2006#listfeed' type='application/atom+xml' href='{host}/feeds/list/key/od6/public/full'/>
                <link rel='http://schemas.google.com/spreadsheets/2006#cellsfeed' type='application/atom+xml' href='{host}{cellsPath}'/>
                <link rel='http://schemas.google.com/visualization/2008#visualizationApi' type='application/atom+xml' href='{host}/tq?key=key&amp;sheet=od6'/>
                <link rel='http://schemas.google.com/spreadsheets/2006#exportcsv' type='text/csv' href='{host}/export?format=csv'/>
                <link rel='self' type='application/atom+xml' href='{host}/feeds/worksheets/key/public/full/od6'/>
                <gs:colCount>26</gs:colCount><gs:rowCount>1000</gs:rowCount></entry>
                """);
        }

        sb.Append("</feed>");
        return sb.ToString();
    }

    /// <summary>A cell feed listing the given cells in the order given; numbers get a numericValue like the service's.</summary>
    public static string Cells(IEnumerable<(int Row, int Col, string Value)> cells, string openSearch = OpenSearchRss)
    {
        var list = cells.ToList();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"""
            <?xml version='1.0' encoding='UTF-8'?>
            <feed xmlns='http://www.w3.org/2005/Atom' xmlns:openSearch='{openSearch}' xmlns:gs='http://schemas.google.com/spreadsheets/2006'>
            <id>cells</id><updated>2024-05-01T10:00:00.000Z</updated><title type='text'>Sheet</title>
            <openSearch:totalResults>{list.Count}</openSearch:totalResults><openSearch:startIndex>1</openSearch:startIndex>
            <gs:rowCount>1000</gs:rowCount><gs:colCount>26</gs:colCount>
            """);
        foreach (var (row, col, value) in list)
        {
            // The escaped text serves both as element content and inside the single-quoted
            // inputValue attribute, where a bare apostrophe would end the value early.
            var v = SecurityElement.Escape(value);
            // The raw value is parsed, not the escaped one, with a dot as decimal point whatever
            // the machine's culture. The format keeps one to four decimals: "5" gives 5.0 and
            // "3.14159" gives 3.1416. Float style allows no thousands separators, so "1,000"
            // counts as text and gets no numericValue.
            var numeric = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                ? string.Create(CultureInfo.InvariantCulture, $" numericValue='{d:0.0###}'")
                : string.Empty;
            var name = A1(row, col);
            sb.Append(CultureInfo.InvariantCulture, $"""
                <entry><id>cells/R{row}C{col}</id><updated>2024-05-01T10:00:00.000Z</updated>
                <category scheme='http://schemas.google.com/spreadsheets/2006' term='http://schemas.google.com/spreadsheets/2006#cell'/>
                <title type='text'>{name}</title><content type='text'>{v}</content>
                <link rel='self' type='application/atom+xml' href='cells/R{row}C{col}'/>
                <gs:cell row='{row}' col='{col}' inputValue='{v}'{numeric}>{v}</gs:cell></entry>
                """);
        }

        sb.Append("</feed>");
        return sb.ToString();
    }

    /// <summary>A cell's A1 name: column letters then the row number.</summary>
    public static string A1(int row, int col)
    {
        var letters = string.Empty;
        // Columns count from 1 and there is no zero digit, hence the c - 1 in both steps. Letters
        // come out last first and are put in front: 28 gives B, then c becomes 1 and gives A, so
        // "AB"; 26 gives Z and stops. A column of 0 or less yields no letters, only the row
        // number.
        for (var c = col; c > 0; c = (c - 1) / 26)
        {
            letters = (char)('A' + ((c - 1) % 26)) + letters;
        }

        return letters + row.ToString(CultureInfo.InvariantCulture);
    }
}
