using System.Globalization;
using System.Text;

namespace SkyPatrol.Platform.Log;

/// <summary>
/// Makes text that came from outside the game (feed titles and cells, links, server answers, file
/// names, error texts that quote them) safe for one log line: control characters and line
/// separators are written as escapes, so an entry can never pass for another line, and a long value
/// is cut, with the length it had. Every line the log writes goes through <see cref="Escape"/>;
/// call sites that log outside text use <see cref="Outside"/> to cut it too. Thread-safe.
/// </summary>
public static class LogText
{
    /// <summary>Most characters of one outside value that reach the log.</summary>
    public const int MaxValueLength = 300;

    /// <summary>
    /// The value escaped (see <see cref="Escape"/>) and, when longer than <paramref name="maxLength"/>
    /// characters, cut there with a note such as "… (cut, 9000182 characters)". Null gives "".
    /// </summary>
    public static string Outside(string? value, int maxLength = MaxValueLength)
    {
        if (string.IsNullOrEmpty(value))
        {
            return string.Empty;
        }

        maxLength = Math.Max(1, maxLength);
        if (value.Length <= maxLength)
        {
            return Escape(value);
        }

        // Never split a surrogate pair at the cut.
        var keep = char.IsHighSurrogate(value[maxLength - 1]) ? maxLength - 1 : maxLength;
        return EscapeSpan(value.AsSpan(0, keep)) + string.Create(CultureInfo.InvariantCulture, $"… (cut, {value.Length} characters)");
    }

    /// <summary>
    /// The text with every control character (C0, DEL, C1) and the line and paragraph separators
    /// written as escapes: \n, \r, \t, and \u followed by four hex digits for the rest. A backslash
    /// stays as it is. Text with nothing to escape is returned as the same instance.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        return NeedsEscape(text) < 0 ? text : EscapeSpan(text);
    }

    private static string EscapeSpan(ReadOnlySpan<char> text)
    {
        var first = NeedsEscape(text);
        if (first < 0)
        {
            return text.ToString();
        }

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text[..first]);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsUnsafe(c))
            {
                sb.Append(c);
                continue;
            }

            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }

        return sb.ToString();
    }

    private static int NeedsEscape(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (IsUnsafe(text[i]))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
