/*
 * Checks how Sheet turns a list of cells, placed by 1-based row and column, into a header, a
 * zero-based grid and rows to enumerate. The topmost listed row becomes the header and the
 * leftmost listed column becomes column 0; data rows are counted from just below the header.
 * GetCell finds a column by name and warns when there is none, while Cell takes plain indexes. The
 * last tests cover extreme positions and counts, and the form of the warnings, which the fixture's
 * log collects.
 */
using SkyPatrol.Game.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>How a worksheet's cells become a header, a grid and rows.</summary>
public sealed class SheetTests
{
    private readonly SheetFixture fx = new();

    [Fact]
    public void ContentStartingAtTheThirdRowAndColumnPutsTheHeaderThereAndCountsFromIt()
    {
        // The header is in row 3 and the first column is 3, so the cell at (5, 4) becomes data row
        // 5 - 4 = 1 and column 4 - 3 = 1.
        var sheet = fx.Build((3, 3, "Name"), (3, 4, "Year"), (4, 3, "Alpha"), (5, 4, "1999"));

        Assert.Equal(2, sheet.DataRowCount);
        Assert.Equal(2, sheet.ColumnCount);
        Assert.Equal(new Dictionary<string, int> { ["name"] = 0, ["year"] = 1 }, sheet.header);
        Assert.Equal("Alpha", sheet.GetCell(0, "Name"));
        // The column exists but the cell is not listed: null, and no warning.
        Assert.Null(sheet.GetCell(0, "Year"));
        Assert.Equal("1999", sheet.GetCell(1, "Year"));
        Assert.Equal([0, 1], sheet.Select(r => r.row));
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void ANoteAboveTheColumnNamesBecomesTheHeaderAndTheNamesBecomeDataRowZero()
    {
        // Row 1 is the header although it has one cell. The leftmost column is 1, set by the rows
        // below, so the note in column 3 gets index 2.
        var sheet = fx.Build((1, 3, "note"), (2, 1, "Game Name"), (2, 2, "Game URL"), (3, 1, "Alpha"));

        Assert.Equal(["note"], sheet.header.Keys);
        Assert.Equal(2, sheet.header["note"]);
        Assert.Equal([0, 1], sheet.Select(r => r.row));
        // Reading by index needs no header name, so the displaced names can still be reached.
        Assert.Equal("Game Name", sheet.Cell(0, 0));
        Assert.Null(sheet.GetCell(0, "Game Name"));
        Assert.Equal(["[PlayStore] No column gamename"], fx.Warnings);
    }

    // Columns: the name a caller asks for, whether it reaches the header 'Game Name'.
    [Theory]
    [InlineData("Game Name", true)]
    [InlineData("game name", true)]
    [InlineData("GameName", true)]
    [InlineData("GAME NAME", true)]
    [InlineData(" g a m e n a m e ", true)]
    [InlineData("Game_Name", false)]
    [InlineData("Game\tName", false)]
    public void ColumnNamesMatchIgnoringCaseAndSpacesOnly(string asked, bool found)
    {
        var sheet = fx.Build((1, 1, "Game Name"), (2, 1, "Alpha"));

        Assert.Equal(found ? "Alpha" : null, sheet.GetCell(0, asked));
        // A name that matches no column logs one warning; a match logs none.
        Assert.Equal(found ? 0 : 1, fx.Warnings.Count);
    }

    [Fact]
    public void ADuplicateColumnNameIsAWarningAndTheFirstColumnKeepsTheName()
    {
        // Both names reduce to "gamename". The second, in B1, is left out of the header, so
        // lookups by name read column A.
        var sheet = fx.Build((1, 1, "Game Name"), (1, 2, "game name"), (2, 1, "first"), (2, 2, "second"));

        Assert.Equal(["[PlayStore] Duplicate column name: B1"], fx.Warnings);
        Assert.Equal("first", sheet.GetCell(0, "GAMENAME"));
        Assert.Equal(["gamename"], sheet.header.Keys);
    }

    [Fact]
    public void AHeaderOfOnlySpacesIsAnEmptyNameButItsDataStillMakesRows()
    {
        var sheet = fx.Build((1, 1, "Name"), (1, 2, "   "), (2, 2, "orphan"), (3, 1, "Alpha"));

        Assert.Equal(["[PlayStore] Empty column name: B1"], fx.Warnings);
        Assert.Equal([0, 1], sheet.Select(r => r.row));
        // A column with an empty name can be read by index.
        Assert.Equal("orphan", sheet.Cell(0, 1));
    }

    [Fact]
    public void RowsWithOnlyEmptyOrUnlistedCellsGetNoRowAndTheOthersKeepTheirIndex()
    {
        // The last listed row is 6, so there are 6 - 1 = 5 data rows. Data row 1 has only an empty
        // cell and data row 3 has none, so enumeration skips both without renumbering the rest.
        var sheet = fx.Build((1, 1, "Name"), (1, 2, "Link"), (2, 1, "Alpha"), (3, 2, string.Empty), (4, 1, "Beta"), (6, 2, "x"));

        Assert.Equal(5, sheet.DataRowCount);
        Assert.Equal([0, 2, 4], sheet.Select(r => r.row));
        // A listed empty cell reads as an empty text, an unlisted one as null.
        Assert.Equal(string.Empty, sheet.Cell(1, 1));
        Assert.Null(sheet.Cell(1, 0));
    }

    [Fact]
    public void AHeaderOnlyWorksheetHasNoRowsAndNoCategories()
    {
        var sheet = fx.Build((1, 1, "Game Name"), (1, 2, "Game URL"));

        Assert.Empty(sheet);
        Assert.Equal(0, sheet.DataRowCount);
        Assert.Empty(sheet.GetCategories("Game Name"));
    }

    [Fact]
    public void AWorksheetWithNoCellsCannotBeBuilt()
    {
        // Without a cell there is no top row to serve as the header.
        Assert.Throws<ArgumentOutOfRangeException>(() => fx.Build());
    }

    // Cells far apart: what the sheet allocates follows the listed cells, not the rectangle they span.
    [Theory]
    [InlineData(2, 4_000_000)]
    [InlineData(2_000_000_000, 10_000)]
    [InlineData(2, int.MaxValue)]
    public void AFarAwayCellCostsNoMoreThanANearOne(int row, int column)
    {
        // A first build, so that one-time costs of running this code are not counted in the
        // measurement below.
        fx.Build((1, 1, "Name"), (2, 1, "near"));
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var sheet = fx.Build((1, 1, "Name"), (row, column, "far"), (2, 1, "near"));

        // A grid with even one byte per column would need 4,000,000 bytes in the first case, far
        // over this limit of 16,384.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 * 1024);
        Assert.Equal("near", sheet.GetCell(0, "Name"));
        // Row 2 is data row 0 and column 1 is index 0, hence row - 2 and column - 1.
        Assert.Equal("far", sheet.Cell(row - 2, column - 1));
        // One past the last data row: with row = 2 there is one data row, and index 1 must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => sheet.GetCell(row - 1, "Name"));
    }

    [Fact]
    public void AHeaderOnlySheetWithAHugeColumnHasNoRows()
    {
        var sheet = fx.Build((1, 1, "Name"), (1, int.MaxValue, "Far"));

        Assert.Empty(sheet);
        // Columns 1 to int.MaxValue make a count that just fits in an int, with the last index one
        // lower; neither may overflow.
        Assert.Equal(int.MaxValue, sheet.ColumnCount);
        Assert.Equal(int.MaxValue - 1, sheet.header["far"]);
    }

    [Fact]
    public void MoreCellsThanASheetTakesAreRefusedBeforeTheSheetAllocates()
    {
        // Lays the cells out 100 to a row, so no position repeats: i = 99 is (1, 100) and i = 100
        // is (2, 1). One cell over the limit is enough to be refused.
        var records = Enumerable.Range(0, Sheet.MaxCells + 1).Select(i => (1 + (i / 100), 1 + (i % 100), "x")).ToArray();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => fx.Build(records));

        Assert.Contains($"lists {Sheet.MaxCells + 1} cells, more than the {Sheet.MaxCells}", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WarningsCarryTheSheetTitleAndTheCell()
    {
        var sheet = fx.Build("Levels", (1, 1, "Name"), (2, 1, "Alpha"));
        var row = sheet.First();

        Assert.Equal(string.Empty, row.ParseString("Game Year"));
        // The row's warning takes a cell name and puts it after the text, while the sheet's own
        // carries the title alone.
        row.Warning("Bad value", "C3");
        sheet.Warning("Checked");

        Assert.Equal(["[Levels] No column gameyear", "[Levels] Bad value: C3", "[Levels] Checked"], fx.Warnings);
        Assert.Equal("Levels", sheet.Title);
    }
}
