using System.Text;

namespace SkyPatrol.Services.Feeds;

/// <summary>
/// The tab-separated export of a published sheet: cells joined by tabs, rows by CR LF, no line break
/// after the last row. A tab or line break inside a cell becomes a space, so cells never split.
/// </summary>
internal static class TsvExport
{
    public static string Write(IReadOnlyList<IReadOnlyList<string>> rows, Func<string, string> resolve)
    {
        var text = new StringBuilder();
        for (var r = 0; r < rows.Count; r++)
        {
            if (r > 0)
            {
                text.Append("\r\n");
            }
            for (var c = 0; c < rows[r].Count; c++)
            {
                if (c > 0)
                {
                    text.Append('\t');
                }
                text.Append(resolve(rows[r][c]).Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' '));
            }
        }
        return text.ToString();
    }
}
