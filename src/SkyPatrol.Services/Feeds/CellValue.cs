using System.Globalization;
using System.Text.RegularExpressions;

namespace SkyPatrol.Services.Feeds;

/// <summary>How a typed cell text appears in a cell entry: its shown text, and a numeric value for numbers.</summary>
internal static partial class CellValue
{
    /// <summary>
    /// The <c>numericValue</c> attribute for a plain decimal number ("5" → "5.0", "-2.25" → "-2.25"), or
    /// null for any other text. Texts with leading zeros, signs other than '-', or exponents stay text.
    /// </summary>
    public static string? NumericValue(string text)
    {
        if (!PlainNumber().IsMatch(text))
        {
            return null;
        }
        var value = double.Parse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        var written = value.ToString("R", CultureInfo.InvariantCulture);
        return written.Contains('.') || written.Contains('E') ? written : written + ".0";
    }

    [GeneratedRegex(@"^-?(0|[1-9][0-9]{0,14})(\.[0-9]{1,12})?$", RegexOptions.CultureInvariant)]
    private static partial Regex PlainNumber();
}
