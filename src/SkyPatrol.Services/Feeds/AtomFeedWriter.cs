/*
 * Turns a spreadsheet held in memory into UTF-8 XML bytes, either a list of its worksheets or a
 * list of one worksheet's filled cells. WorksheetFeed and CellFeed work out addresses and times
 * first, then hand a callback to Write, which creates the writer, opens and ends the document and
 * returns the bytes. Inside the callback StartFeed must come first, because it declares the
 * prefixes and leaves the feed element open for the totals and entries that follow. An instance
 * keeps only its base address, the version switch and the function that resolves cell texts.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using SkyPatrol.Services.Data;

namespace SkyPatrol.Services.Feeds;

/// <summary>
/// Writes the worksheet feed and the cell feeds of a spreadsheet in the service's Atom shape: feed
/// header (id, updated, category, title, links, author, paging totals), then one entry per worksheet or
/// per non-empty cell in row-major order.
/// </summary>
internal sealed class AtomFeedWriter(string baseAddress, bool versioned, Func<string, string> resolve)
{
    /// <summary>
    /// The output has no byte order mark. Entitizing writes a line break inside an attribute as a
    /// character reference, so a multi-line cell text in inputValue survives the attribute
    /// normalisation of XML parsers, which would otherwise turn the break into a space.
    /// </summary>
    private static readonly XmlWriterSettings Settings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = false,
        NewLineHandling = NewLineHandling.Entitize,
    };

    /// <summary>
    /// StartFeed binds the openSearch prefix to this address and Total writes its elements with it,
    /// so both must read the same value or the writer would declare the prefix again on the
    /// elements.
    /// </summary>
    private string OpenSearch => versioned ? FeedNamespaces.OpenSearchVersioned : FeedNamespaces.OpenSearchPlain;

    /// <summary>Address of the worksheet feed of <paramref name="sheet"/>.</summary>
    public string WorksheetFeedAddress(SpreadsheetData sheet) =>
        $"{baseAddress}/feeds/worksheets/{Uri.EscapeDataString(sheet.Id)}/public/full";

    /// <summary>Address of the cell feed of one worksheet.</summary>
    public string CellFeedAddress(SpreadsheetData sheet, WorksheetData worksheet) =>
        $"{baseAddress}/feeds/cells/{Uri.EscapeDataString(sheet.Id)}/{Uri.EscapeDataString(worksheet.Id)}/public/full";

    /// <summary>
    /// Every entry carries the spreadsheet's own update time. A spreadsheet without worksheets
    /// still gives a complete feed, with a total of 0 and no entries.
    /// </summary>
    public byte[] WorksheetFeed(SpreadsheetData sheet)
    {
        var self = WorksheetFeedAddress(sheet);
        var updated = Timestamp(sheet.Updated);
        var key = Uri.EscapeDataString(sheet.Id);
        return Write(w =>
        {
            StartFeed(w, sheet, self, updated, "worksheet", sheet.Title);
            Total(w, sheet.Worksheets.Count);

            for (var index = 0; index < sheet.Worksheets.Count; index++)
            {
                var ws = sheet.Worksheets[index];
                var wsKey = Uri.EscapeDataString(ws.Id);
                var entrySelf = $"{self}/{wsKey}";
                w.WriteStartElement("entry", FeedNamespaces.Atom);
                w.WriteElementString("id", FeedNamespaces.Atom, entrySelf);
                w.WriteElementString("updated", FeedNamespaces.Atom, updated);
                Category(w, "worksheet");
                Text(w, "title", ws.Title);
                Text(w, "content", ws.Title);
                Link(w, FeedNamespaces.Sheets + "#listfeed", "application/atom+xml", $"{baseAddress}/feeds/list/{key}/{wsKey}/public/full");
                Link(w, FeedNamespaces.Sheets + "#cellsfeed", "application/atom+xml", CellFeedAddress(sheet, ws));
                Link(w, FeedNamespaces.Visualization + "#visualizationApi", "application/atom+xml", $"{baseAddress}/tq?key={key}&sheet={wsKey}");
                // The gid is the worksheet's 0-based position in the list, not its id, so
                // reordering the worksheets changes these links.
                Link(w, FeedNamespaces.Sheets + "#exportcsv", "text/csv",
                    $"{baseAddress}/feeds/download/spreadsheets/Export?key={key}&exportFormat=csv&gid={index.ToString(CultureInfo.InvariantCulture)}");
                Link(w, "self", "application/atom+xml", entrySelf);
                w.WriteElementString("colCount", FeedNamespaces.Sheets, Number(ws.ColCount));
                w.WriteElementString("rowCount", FeedNamespaces.Sheets, Number(ws.RowCount));
                w.WriteEndElement();
            }
            // Closes the feed element that StartFeed left open.
            w.WriteEndElement();
        });
    }

    public byte[] CellFeed(SpreadsheetData sheet, WorksheetData worksheet)
    {
        var self = CellFeedAddress(sheet, worksheet);
        var updated = Timestamp(sheet.Updated);
        // The cells are gathered before writing starts because their count goes into the header,
        // ahead of the first entry.
        var cells = ListedCells(worksheet);
        return Write(w =>
        {
            StartFeed(w, sheet, self, updated, "cell", worksheet.Title);
            Total(w, cells.Count);
            var usedRows = worksheet.Rows.Count;
            // Max throws on an empty sequence, so a worksheet without rows is given 0 columns
            // here. Rows may differ in length; the longest one counts.
            var usedCols = worksheet.Rows.Count == 0 ? 0 : worksheet.Rows.Max(r => r.Count);
            // The stated size is raised to the filled area so that no listed cell lies outside it:
            // 3 declared rows with 5 rows of data are written as 5.
            w.WriteElementString("rowCount", FeedNamespaces.Sheets, Number(Math.Max(worksheet.RowCount, usedRows)));
            w.WriteElementString("colCount", FeedNamespaces.Sheets, Number(Math.Max(worksheet.ColCount, usedCols)));

            foreach (var (row, col, text) in cells)
            {
                // The address names the cell by numbers and the title by letters: row 3, column 2
                // ends in R3C2 and is titled B3.
                var entrySelf = $"{self}/R{Number(row)}C{Number(col)}";
                w.WriteStartElement("entry", FeedNamespaces.Atom);
                w.WriteElementString("id", FeedNamespaces.Atom, entrySelf);
                w.WriteElementString("updated", FeedNamespaces.Atom, updated);
                Category(w, "cell");
                Text(w, "title", CellName.Of(row, col));
                Text(w, "content", text);
                Link(w, "self", "application/atom+xml", entrySelf);
                w.WriteStartElement("gs", "cell", FeedNamespaces.Sheets);
                w.WriteAttributeString("row", Number(row));
                w.WriteAttributeString("col", Number(col));
                w.WriteAttributeString("inputValue", text);
                // Plain numbers get one more attribute: "5" adds numericValue "5.0", while "007"
                // adds none. It has to be written before the text below, as the writer accepts no
                // attribute once an element has content.
                if (CellValue.NumericValue(text) is { } numeric)
                {
                    w.WriteAttributeString("numericValue", numeric);
                }
                w.WriteString(text);
                w.WriteEndElement();
                w.WriteEndElement();
            }
            w.WriteEndElement();
        });
    }

    // Non-empty cells, row-major, with 1-based numbers and the server address filled in.
    private List<(int Row, int Col, string Text)> ListedCells(WorksheetData worksheet)
    {
        var cells = new List<(int, int, string)>();
        for (var r = 0; r < worksheet.Rows.Count; r++)
        {
            var row = worksheet.Rows[r];
            for (var c = 0; c < row.Count; c++)
            {
                // Skipped cells still count towards the position, so a first row of null and "x"
                // gives only (1, 2, "x"). Emptiness is judged on the stored text, before it is
                // resolved.
                if (!string.IsNullOrEmpty(row[c]))
                {
                    cells.Add((r + 1, c + 1, resolve(row[c]!)));
                }
            }
        }
        return cells;
    }

    /// <summary>
    /// Leaves the feed element open; the caller adds the totals and entries and then closes it.
    /// </summary>
    private void StartFeed(XmlWriter w, SpreadsheetData sheet, string self, string updated, string kind, string title)
    {
        w.WriteStartElement("feed", FeedNamespaces.Atom);
        // With the prefixes bound on the root, later elements given only a namespace pick up the
        // matching prefix, so colCount comes out as gs:colCount instead of redeclaring a default
        // namespace each time.
        w.WriteAttributeString("xmlns", "openSearch", null, OpenSearch);
        w.WriteAttributeString("xmlns", "gs", null, FeedNamespaces.Sheets);
        w.WriteAttributeString("xmlns", "gd", null, FeedNamespaces.Data);
        w.WriteElementString("id", FeedNamespaces.Atom, self);
        w.WriteElementString("updated", FeedNamespaces.Atom, updated);
        Category(w, kind);
        Text(w, "title", title);
        Link(w, "alternate", "application/atom+xml", $"{baseAddress}/spreadsheets/d/{Uri.EscapeDataString(sheet.Id)}/pubhtml");
        Link(w, FeedNamespaces.Data + "#feed", "application/atom+xml", self);
        Link(w, "self", "application/atom+xml", self);
        w.WriteStartElement("author", FeedNamespaces.Atom);
        w.WriteElementString("name", FeedNamespaces.Atom, sheet.AuthorName);
        w.WriteElementString("email", FeedNamespaces.Atom, sheet.AuthorEmail);
        w.WriteEndElement();
    }

    /// <summary>
    /// The whole list goes out as a single page, so the start index is fixed at 1 and the count
    /// equals the number of entries.
    /// </summary>
    private void Total(XmlWriter w, int count)
    {
        w.WriteElementString("openSearch", "totalResults", OpenSearch, Number(count));
        w.WriteElementString("openSearch", "startIndex", OpenSearch, "1");
    }

    private static void Category(XmlWriter w, string kind)
    {
        w.WriteStartElement("category", FeedNamespaces.Atom);
        w.WriteAttributeString("scheme", FeedNamespaces.Sheets);
        w.WriteAttributeString("term", FeedNamespaces.Sheets + "#" + kind);
        w.WriteEndElement();
    }

    /// <summary>
    /// WriteString escapes markup characters, but a control character that XML forbids, such as
    /// U+0001, makes the writer throw.
    /// </summary>
    private static void Text(XmlWriter w, string name, string value)
    {
        w.WriteStartElement(name, FeedNamespaces.Atom);
        w.WriteAttributeString("type", "text");
        w.WriteString(value);
        w.WriteEndElement();
    }

    /// <summary>
    /// Addresses are passed with a bare "&amp;" between query parameters; the writer escapes it,
    /// and escaping it beforehand would do so twice.
    /// </summary>
    private static void Link(XmlWriter w, string rel, string type, string href)
    {
        w.WriteStartElement("link", FeedNamespaces.Atom);
        w.WriteAttributeString("rel", rel);
        w.WriteAttributeString("type", type);
        w.WriteAttributeString("href", href);
        w.WriteEndElement();
    }

    private static byte[] Write(Action<XmlWriter> body)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed before the stream is read, or the end of the
        // document could be missing.
        using (var writer = XmlWriter.Create(stream, Settings))
        {
            writer.WriteStartDocument();
            body(writer);
            writer.WriteEndDocument();
        }
        return stream.ToArray();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Converts to UTC before formatting, so the literal Z holds true: 10:00 at +02:00 is written
    /// as 08:00:00.000Z.
    /// </summary>
    private static string Timestamp(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
