/*
 * Builds a cell's name from its row and column numbers, rejecting either below 1.
 */
namespace SkyPatrol.Services.Feeds;

/// <summary>A1-style cell names: column letters (A..Z, AA..) followed by the 1-based row number.</summary>
internal static class CellName
{
    public static string Of(int row, int col)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(row, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(col, 1);
        return ColumnLetters(col) + row.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static string ColumnLetters(int col)
    {
        Span<char> letters = stackalloc char[8];
        var at = letters.Length;
        while (col > 0)
        {
            // There is no zero letter, so each round first steps down: 28 becomes 27, giving B,
            // then 1 becomes 0, giving A: "AB".
            col--;
            letters[--at] = (char)('A' + col % 26);
            col /= 26;
        }
        return new string(letters[at..]);
    }
}
