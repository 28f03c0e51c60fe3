/*
 * Checks how GetCategories splits consecutive rows into groups under a key column. A test lays out
 * its keys through WithKeys, asks the sheet for its categories and compares their sizes, row
 * indexes or texts. A Category acts both as the row that opened it, so it can be parsed like one,
 * and as the list of rows that belong to it. Warnings are read back through the fixture; xUnit
 * makes a new instance for each test, so the log starts empty.
 */
using SkyPatrol.Game.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>Grouping consecutive rows under a key column.</summary>
public sealed class CategoryTests
{
    private readonly SheetFixture fx = new();

    /// <summary>A sheet with the columns "Key" and "Other"; each row gets the key given and an "Other" text so it is valid.</summary>
    private Sheet WithKeys(params string[] keys)
    {
        var cells = new List<(int, int, string)> { (1, 1, "Key"), (1, 2, "Other") };
        for (var i = 0; i < keys.Length; i++)
        {
            // Row 1 is the header and cells count from 1, so keys[0] goes to sheet row 2, which is
            // data row 0.
            cells.Add((i + 2, 1, keys[i]));
            cells.Add((i + 2, 2, $"other{i}"));
        }

        return fx.Build([.. cells]);
    }

    // Columns: key values of consecutive rows ('|'-separated), expected category sizes (',' separated; empty for none).
    [Theory]
    [InlineData("A|||B|", "3,2")]
    [InlineData("|A", "1")]
    [InlineData("||", "")]
    [InlineData("A|B|C", "1,1,1")]
    [InlineData("A|  |", "1,2")]
    public void RowsWithAKeyOpenACategoryAndTheFollowingBlanksJoinIt(string keys, string sizes)
    {
        // "A|||B|" splits into A, two blanks, B and a blank: groups of 3 and 2. A blank before the
        // first key, as in "|A", is in no group.
        var sheet = WithKeys(keys.Split('|'));

        var categories = sheet.GetCategories("Key").ToList();

        // Splitting an empty text still gives one empty piece, which int.Parse would throw on, so
        // "no categories" is handled apart.
        Assert.Equal(sizes.Length == 0 ? [] : sizes.Split(',').Select(int.Parse).ToArray(), categories.Select(c => c.rows.Count).ToArray());
    }

    [Fact]
    public void ACategoryIsItsHeadRowAndYieldsItsRowsInOrder()
    {
        var sheet = WithKeys("A", "", "", "B", "");

        var categories = sheet.GetCategories("Key").ToList();

        Assert.Equal(2, categories.Count);
        Assert.Equal([0, 1, 2], categories[0].Select(r => r.row));
        Assert.Equal([3, 4], categories[1].Select(r => r.row));
        Assert.Equal("other0", categories[0].ParseString("Other"));
        Assert.Equal("B", categories[1].ParseString("key"));
        Assert.Equal(3, categories[1].row);
        Assert.Empty(fx.Warnings);
    }

    [Fact]
    public void AMissingKeyColumnGivesNoCategoriesAndOneWarningPerRow()
    {
        var sheet = WithKeys("A", "", "B");

        Assert.Empty(sheet.GetCategories("Game Name"));
        // The blank-key row looks the column up too, hence three warnings for three rows.
        Assert.Equal(Enumerable.Repeat("[PlayStore] No column gamename", 3), fx.Warnings);
    }

    [Fact]
    public void ACategoryCopiesItsRowsAndNeedsAtLeastOne()
    {
        var sheet = WithKeys("A", "");
        var rows = sheet.ToList();

        var category = new Category(rows);
        // Emptying the source list shows whether the category holds a list of its own.
        rows.Clear();

        Assert.Equal(2, category.rows.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Category([]));
    }

    [Fact]
    public void EachCallBuildsNewCategories()
    {
        var sheet = WithKeys("A");

        Assert.NotSame(sheet.GetCategories("Key").Single(), sheet.GetCategories("Key").Single());
    }
}
