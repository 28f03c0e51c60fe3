/*
 * Checks the typed parsers of Row against one cell's text. With builds a one-row sheet around the
 * text under test, while the shared row serves the tests of absent cells and missing columns. The
 * rule running through them is that a number cell that is there but unreadable gives zero, whereas
 * an absent cell or column gives the caller's fallback; only a missing column warns. Number
 * formats follow the thread's current culture, so the constructor sets it and Dispose puts it
 * back.
 */
using System.Globalization;
using SkyPatrol.Game.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>The typed parsers of a row, read under a fixed culture so number formats are known.</summary>
public sealed class RowTests : IDisposable
{
    private readonly SheetFixture fx = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the culture from before
    /// the change below.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly Row row;

    public RowTests()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

        // Column "V" holds the text under test in A2; "Blank" is listed in the header but has no cell in row 2.
        row = fx.Build((1, 1, "V"), (1, 2, "Blank"), (2, 1, "placeholder")).First();
    }

    public void Dispose() => CultureInfo.CurrentCulture = culture;

    /// <summary>
    /// The text in C2 is needed when the text under test is empty: a row with nothing but empty
    /// cells is not yielded, and First would throw.
    /// </summary>
    private Row With(string text) => fx.Build((1, 1, "V"), (1, 2, "Blank"), (2, 1, text), (2, 3, "keeps the row")).First();

    // Columns: cell text, expected (default 42).
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("12abc", 0)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData("99999999999", 0)]
    public void ParseIntReadsADecimalOrGivesZero(string text, int expected) => Assert.Equal(expected, With(text).ParseInt("V", 42));

    // Columns: cell text, expected (default 4.5).
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -2.5e2 ", -250f)]
    [InlineData("1,234.5", 1234.5f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    public void ParseFloatReadsTheCurrentNumberFormatOrGivesZero(string text, float expected) => Assert.Equal(expected, With(text).ParseFloat("V", 4.5f));

    [Fact]
    public void ParseFloatKnowsTheCultureSymbolsForInfinityAndNotANumber()
    {
        // The symbols are taken from the culture in effect, not written out, because they depend
        // on the culture data of the machine.
        var symbols = CultureInfo.CurrentCulture.NumberFormat;

        Assert.Equal(float.PositiveInfinity, With(symbols.PositiveInfinitySymbol).ParseFloat("V", 1f));
        Assert.Equal(float.NegativeInfinity, With(symbols.NegativeInfinitySymbol).ParseFloat("V", 1f));
        Assert.True(float.IsNaN(With(symbols.NaNSymbol).ParseFloat("V", 1f)));
    }

    // Columns: cell text, expected.
    [Theory]
    [InlineData(" YES ", true)]
    [InlineData("true", true)]
    [InlineData("Y", true)]
    [InlineData("1", true)]
    [InlineData("no", false)]
    [InlineData("2", false)]
    [InlineData("", false)]
    [InlineData("yes please", false)]
    public void ParseBoolKnowsFourWordsForTrue(string text, bool expected) => Assert.Equal(expected, With(text).ParseBool("V"));

    /// <summary>
    /// Spaces stay here, unlike in ParseSequence, which strips them, and in the number and bool
    /// parsers, which ignore them at the ends.
    /// </summary>
    [Fact]
    public void ParseStringKeepsTheTextExactly() => Assert.Equal("  spaced  ", With("  spaced  ").ParseString("V"));

    [Fact]
    public void AbsentCellsAndMissingColumnsGiveTheFallbacksAndOnlyMissingColumnsWarn()
    {
        // Column "Blank" exists but row 2 has no cell in it, so the fallback 42 comes back. A
        // listed but empty cell gives 0 for the same fallback.
        Assert.Equal(42, row.ParseInt("Blank", 42));
        Assert.Equal(4.5f, row.ParseFloat("Blank", 4.5f));
        Assert.False(row.ParseBool("Blank"));
        Assert.Equal(string.Empty, row.ParseString("Blank"));
        Assert.Empty(row.ParseSequence("Blank", s => s));
        Assert.Empty(fx.Warnings);

        Assert.Equal(42, row.ParseInt("Missing Column", 42));
        Assert.Equal(4.5f, row.ParseFloat("Missing", 4.5f));
        // The warnings show the name as it is looked up: lower case and without spaces.
        Assert.Equal(["[PlayStore] No column missingcolumn", "[PlayStore] No column missing"], fx.Warnings);
    }

    // Columns: cell text, separators ("" for none), expected pieces joined with '|'.
    [Theory]
    [InlineData("1, 2,3", ",", "1|2|3")]
    [InlineData("a,,b", ",", "a||b")]
    [InlineData(",a,", ",", "|a|")]
    [InlineData("", ",", "")]
    [InlineData("a;b|c", ";|", "a|b|c")]
    [InlineData("a, b", "", "a,b")]
    [InlineData("a\tb", ",", "a\tb")]
    public void ParseSequenceRemovesSpacesAndKeepsEmptyPieces(string text, string separators, string expected)
    {
        // Empty separators become an empty array, and then commas still split nothing: "a, b"
        // comes out as the single piece "a,b". The tab in "a\tb" stays, since only spaces are
        // removed.
        var pieces = With(text).ParseSequence("V", s => s, separators.ToCharArray());

        // An empty expected text splits into one empty piece, which matches what an empty cell
        // must give.
        Assert.Equal(expected.Split('|'), pieces);
    }

    [Fact]
    public void ParseSequenceConvertsEachPieceInOrderAndDefaultsToCommas()
    {
        var calls = new List<string>();

        var numbers = With("3, 1,2").ParseSequence("V", s =>
        {
            // Records what the converter is handed: " 1" from the cell arrives as "1", so spaces
            // go before the conversion.
            calls.Add(s);
            return int.Parse(s, CultureInfo.InvariantCulture);
        });

        Assert.Equal([3, 1, 2], numbers);
        Assert.Equal(["3", "1", "2"], calls);
        // An empty cell gives one empty piece, while an absent cell gives none.
        Assert.Single(With("").ParseSequence("V", s => s));
    }

    [Fact]
    public void ACopiedRowReadsTheSameSheetAndRow()
    {
        var copy = new Row(row);

        // The copy shares the sheet object instead of duplicating its cells.
        Assert.Same(row.sheet, copy.sheet);
        Assert.Equal(row.row, copy.row);
        Assert.Equal("placeholder", copy.ParseString("v"));
    }
}
