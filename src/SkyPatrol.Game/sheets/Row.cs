using System.Globalization;

namespace SkyPatrol.Game.Sheets;

/// <summary>
/// One data row of a sheet, read through typed parsers by column name. A missing column or an
/// unlisted cell gives each parser's fallback; a missing column also logs a warning.
/// </summary>
public class Row
{
    /// <summary>The sheet the row belongs to (shared, not owned).</summary>
    public readonly Sheet sheet;

    /// <summary>Data-row index into the sheet's grid; blank rows are skipped without renumbering.</summary>
    public readonly int row;

    public Row(Sheet sheet, int row)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        this.sheet = sheet;
        this.row = row;
    }

    /// <summary>Refers to the same sheet and row as <paramref name="other"/>.</summary>
    public Row(Row other)
    {
        ArgumentNullException.ThrowIfNull(other);
        sheet = other.sheet;
        row = other.row;
    }

    /// <summary>The cell text exactly as stored (not trimmed), or the empty text.</summary>
    public string ParseString(string column) => sheet.GetCell(row, column) ?? string.Empty;

    /// <summary>
    /// The cell read as a decimal integer in the current number format (white space around and a
    /// leading sign allowed); <paramref name="defaultValue"/> when there is no cell, 0 when the text does not read.
    /// </summary>
    public int ParseInt(string column, int defaultValue)
    {
        var text = sheet.GetCell(row, column);
        if (text is null)
        {
            return defaultValue;
        }

        return int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out var value) ? value : 0;
    }

    /// <summary>
    /// The cell read as a single-precision number in the current number format (exponent, group
    /// separators and the culture's infinity and not-a-number symbols allowed);
    /// <paramref name="defaultValue"/> when there is no cell, 0 when the text does not read.
    /// </summary>
    public float ParseFloat(string column, float defaultValue)
    {
        var text = sheet.GetCell(row, column);
        if (text is null)
        {
            return defaultValue;
        }

        return float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var value) ? value : 0f;
    }

    /// <summary>True exactly when the trimmed, lower-cased cell text is "true", "yes", "y" or "1".</summary>
    public bool ParseBool(string column)
    {
        var text = sheet.GetCell(row, column);
        if (text is null)
        {
            return false;
        }

        return text.ToLower(CultureInfo.CurrentCulture).Trim() is "true" or "yes" or "y" or "1";
    }

    /// <summary>The cell split at commas (spaces removed first, empty pieces kept), each piece converted.</summary>
    public T[] ParseSequence<T>(string column, Func<string, T> convert) => ParseSequence(column, convert, [',']);

    /// <summary>
    /// The cell with every space removed, split at any of <paramref name="separators"/> keeping empty
    /// pieces (no separators: the whole text is one piece), each piece converted in order; an
    /// unlisted cell gives an empty array.
    /// </summary>
    public T[] ParseSequence<T>(string column, Func<string, T> convert, char[] separators)
    {
        ArgumentNullException.ThrowIfNull(convert);
        ArgumentNullException.ThrowIfNull(separators);
        var text = sheet.GetCell(row, column);
        if (text is null)
        {
            return [];
        }

        text = text.Replace(" ", string.Empty, StringComparison.Ordinal);
        var pieces = separators.Length > 0 ? text.Split(separators) : [text];
        var result = new T[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            result[i] = convert(pieces[i]);
        }

        return result;
    }

    /// <summary>Logs the warning "[sheet title] error".</summary>
    public void Warning(string error) => sheet.Warning(error);

    /// <summary>Logs the warning "[sheet title] error: cell".</summary>
    public void Warning(string error, string cell) => sheet.Warning(error, cell);
}
