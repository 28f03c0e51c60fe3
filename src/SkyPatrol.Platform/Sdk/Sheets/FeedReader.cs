/*
 * Turns a downloaded worksheet or cell feed into a WorksheetList or a CellList. Both entry points
 * build a fresh Names, give its table to the XmlReader, check the root with EnterFeed and then let
 * ForEachChild drive one callback per child, which stores what it finds in the method's locals.
 * Entries go through the same loop one level deeper. The single reader is the shared state:
 * whoever handles an element must leave the reader just past it. Missing or unusable data throws
 * SheetFeedException, while malformed XML surfaces as XmlException, which SheetFeedClient wraps.
 */
using System.Globalization;
using System.Xml;

namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>
/// Streams the worksheet and cell Atom feeds into records. DTDs are prohibited and nothing is
/// resolved, so a DOCTYPE or an entity fails the read; the document size is capped. Element names
/// are compared as atoms of the reader's name table, which keeps a 10,000-cell feed cheap.
/// </summary>
internal static class FeedReader
{
    public const string AtomNamespace = "http://www.w3.org/2005/Atom";
    public const string SheetsNamespace = "http://schemas.google.com/spreadsheets/2006";
    /// <summary>
    /// The count element is accepted in this namespace or the RSS one below; see IsTotalResults.
    /// </summary>
    public const string OpenSearchNamespace = "http://a9.com/-/spec/opensearch/1.1/";
    public const string OpenSearchRssNamespace = "http://a9.com/-/spec/opensearchrss/1.0/";
    /// <summary>
    /// Link relation that marks an entry's cell feed. It is an attribute value, not a name, so it
    /// is compared by content and has no place in Names.
    /// </summary>
    public const string CellsFeedRel = SheetsNamespace + "#cellsfeed";

    /// <summary>Reader settings shared with the benchmark's raw pass, so both read under the same limits.</summary>
    public static XmlReaderSettings CreateSettings(long maxCharacters, XmlNameTable? names = null) => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = maxCharacters,
        MaxCharactersFromEntities = 1024,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = false,
        NameTable = names,
    };

    /// <summary>
    /// The client supplies the character limit and is also stored in each record, which later uses
    /// it to query its own cells. A feed without a title gives an empty one, and without a count a
    /// null total; the total is not checked against the number of entries.
    /// </summary>
    public static WorksheetList ReadWorksheets(Stream body, Uri source, SheetFeedClient client)
    {
        var names = new Names();
        // The reader must share the table of this Names, because Is compares references; with a
        // table of its own, elements would go unrecognised.
        using var reader = XmlReader.Create(body, CreateSettings(client.Options.MaxCharactersInDocument, names.Table));
        EnterFeed(reader, names, source);
        var title = string.Empty;
        int? total = null;
        var worksheets = new List<WorksheetRecord>();
        ForEachChild(reader, () =>
        {
            if (Is(reader, names.Entry, names.Atom))
            {
                worksheets.Add(ReadWorksheetEntry(reader, names, source, client));
            }
            else if (Is(reader, names.Title, names.Atom))
            {
                title = reader.ReadElementContentAsString();
            }
            else if (IsTotalResults(reader, names))
            {
                total = ReadCount(reader, source);
            }
            else
            {
                // Skip passes the whole subtree, so a title nested in an unknown element is not
                // mistaken for the feed's.
                reader.Skip();
            }
        });
        return new WorksheetList(title, worksheets, total);
    }

    public static CellList ReadCells(Stream body, Uri source, SheetFeedOptions options)
    {
        var names = new Names();
        using var reader = XmlReader.Create(body, CreateSettings(options.MaxCharactersInDocument, names.Table));
        EnterFeed(reader, names, source);
        int? total = null;
        var cells = new List<CellRecord>();
        ForEachChild(reader, () =>
        {
            if (Is(reader, names.Entry, names.Atom))
            {
                cells.Add(ReadCellEntry(reader, names, source));
            }
            else if (IsTotalResults(reader, names))
            {
                total = ReadCount(reader, source);
            }
            else
            {
                reader.Skip();
            }
        });
        return new CellList(cells, total);
    }

    private static WorksheetRecord ReadWorksheetEntry(XmlReader reader, Names names, Uri source, SheetFeedClient client)
    {
        string? title = null;
        string? cellsHref = null;
        ForEachChild(reader, () =>
        {
            if (Is(reader, names.Title, names.Atom))
            {
                title = reader.ReadElementContentAsString();
            }
            else if (Is(reader, names.Link, names.Atom))
            {
                // Picked by its relation, never by its position among the links.
                if (reader.GetAttribute(names.Rel) == CellsFeedRel)
                {
                    // The first matching link that has an href wins; one without an href leaves
                    // this null, so a later link can still fill it.
                    cellsHref ??= reader.GetAttribute(names.Href);
                }

                // Reading attributes does not move the reader, so the link must still be consumed,
                // whether it matched or not.
                reader.Skip();
            }
            else
            {
                reader.Skip();
            }
        });

        if (title is null)
        {
            throw new SheetFeedException($"{source}: a worksheet entry has no title.");
        }

        if (cellsHref is null)
        {
            throw new SheetFeedException($"{source}: worksheet '{title}' has no cell-feed link.");
        }

        return new WorksheetRecord(client, title, CheckCellFeedLink(cellsHref, source, title));
    }

    /// <summary>
    /// The link comes from downloaded data: it must be an http or https address on the same scheme,
    /// host and port as the worksheet feed, so a feed cannot send the client anywhere else.
    /// </summary>
    private static Uri CheckCellFeedLink(string href, Uri source, string title)
    {
        if (!Uri.TryCreate(source, href, out var link)
            || (link.Scheme != Uri.UriSchemeHttp && link.Scheme != Uri.UriSchemeHttps)
            || Uri.Compare(link, source, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) != 0)
        {
            throw new SheetFeedException($"{source}: the cell-feed link of worksheet '{title}' ({href}) is not on the feed's own host.");
        }

        return link;
    }

    private static CellRecord ReadCellEntry(XmlReader reader, Names names, Uri source)
    {
        string? title = null;
        string? value = null;
        uint row = 0;
        uint column = 0;
        ForEachChild(reader, () =>
        {
            if (Is(reader, names.Title, names.Atom))
            {
                title = reader.ReadElementContentAsString();
            }
            else if (Is(reader, names.Cell, names.Sheets))
            {
                // Both attributes are read before the text, since reading the content moves the
                // reader off the element.
                row = ReadIndex(reader.GetAttribute(names.Row), "row", source);
                column = ReadIndex(reader.GetAttribute(names.Col), "col", source);
                value = reader.ReadElementContentAsString();
            }
            else
            {
                reader.Skip();
            }
        });

        // Null means that no cell element was seen; an empty one gives an empty string and is
        // kept. This check also stops the initial row and column of 0 from reaching a record.
        if (value is null)
        {
            throw new SheetFeedException($"{source}: a cell entry ({title ?? "untitled"}) has no cell element.");
        }

        return new CellRecord(row, column, value, title ?? string.Empty);
    }

    /// <summary>Moves to the root element, which must be an Atom feed, and leaves the reader on it.</summary>
    private static void EnterFeed(XmlReader reader, Names names, Uri source)
    {
        // MoveToContent steps over the XML declaration and any leading whitespace to reach the
        // root.
        if (reader.MoveToContent() != XmlNodeType.Element || !Is(reader, names.Feed, names.Atom))
        {
            throw new SheetFeedException($"{source} is not an Atom feed.");
        }
    }

    /// <summary>
    /// Calls <paramref name="onElement"/> with the reader on each child element of the current one;
    /// the callback consumes the whole child. Returns with the reader past the current element.
    /// </summary>
    private static void ForEachChild(XmlReader reader, Action onElement)
    {
        // An element such as <entry/> has no end tag. Without this early return, the first Read
        // would land on the next sibling and the final Read would step over it.
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return;
        }

        // Children sit deeper than this and the end tag sits level with it: for an entry at depth
        // 1, nodes at depth 2 keep the loop going and its end tag at depth 1 stops it.
        var depth = reader.Depth;
        reader.Read();
        while (reader.Depth > depth)
        {
            if (reader.NodeType == XmlNodeType.Element)
            {
                // No Read follows, because the callback already left the reader on the next node;
                // another would lose a sibling. A callback that consumes nothing would loop
                // forever.
                onElement();
            }
            else
            {
                reader.Read();
            }

            if (reader.EOF)
            {
                throw new XmlException("Unexpected end of the feed.");
            }
        }

        // The end tag of the current element.
        reader.Read();
    }

    /// <summary>
    /// Reference comparison works only with strings from the Names whose table this reader uses; an
    /// equal string from elsewhere need not match.
    /// </summary>
    private static bool Is(XmlReader reader, string localName, string ns) =>
        ReferenceEquals(reader.LocalName, localName) && ReferenceEquals(reader.NamespaceURI, ns);

    private static bool IsTotalResults(XmlReader reader, Names names) =>
        ReferenceEquals(reader.LocalName, names.TotalResults)
        && (ReferenceEquals(reader.NamespaceURI, names.OpenSearch) || ReferenceEquals(reader.NamespaceURI, names.OpenSearchRss));

    private static int ReadCount(XmlReader reader, Uri source)
    {
        // Surrounding whitespace and a sign are parsed, so " 12 " gives 12, while "-1", empty text
        // and 3000000000 (too large for an int) fail.
        var text = reader.ReadElementContentAsString();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new SheetFeedException($"{source}: totalResults '{text}' is not a count.");
    }

    /// <summary>
    /// Only plain digits pass: "3" gives 3, but "0", "+3", " 3" and a missing attribute (null)
    /// fail. 2147483648 fits a uint yet is refused, so an accepted index always fits an int.
    /// </summary>
    private static uint ReadIndex(string? text, string what, Uri source) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= int.MaxValue
            ? n
            : throw new SheetFeedException($"{source}: cell {what} '{text}' is not a 1-based index.");

    /// <summary>The element and attribute names, atomised in one reader's name table.</summary>
    private sealed class Names
    {
        /// <summary>
        /// Each name the reader code compares or looks up must be added here, to the same table.
        /// </summary>
        public Names()
        {
            Table = new NameTable();
            Atom = Table.Add(AtomNamespace);
            Sheets = Table.Add(SheetsNamespace);
            OpenSearch = Table.Add(OpenSearchNamespace);
            OpenSearchRss = Table.Add(OpenSearchRssNamespace);
            Feed = Table.Add("feed");
            Entry = Table.Add("entry");
            Title = Table.Add("title");
            Link = Table.Add("link");
            Cell = Table.Add("cell");
            TotalResults = Table.Add("totalResults");
            Rel = Table.Add("rel");
            Href = Table.Add("href");
            Row = Table.Add("row");
            Col = Table.Add("col");
        }

        /// <summary>
        /// Handed to CreateSettings before reading starts; a new one per read means that concurrent
        /// reads share no table.
        /// </summary>
        public NameTable Table { get; }

        public string Atom { get; }

        public string Sheets { get; }

        public string OpenSearch { get; }

        public string OpenSearchRss { get; }

        public string Feed { get; }

        public string Entry { get; }

        public string Title { get; }

        public string Link { get; }

        public string Cell { get; }

        public string TotalResults { get; }

        public string Rel { get; }

        public string Href { get; }

        public string Row { get; }

        public string Col { get; }
    }
}
