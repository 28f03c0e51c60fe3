using System.Numerics;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Breaks a label into lines that fit its rectangle (at spaces; a word longer than the width stays
/// whole on its own line) and places them by the label's alignment. Pure arithmetic over a measuring
/// function, so it is the same for any font.
/// </summary>
internal static class TextLayout
{
    /// <summary>The lines of <paramref name="text"/>, none wider than <paramref name="maxWidth"/> where a break allows.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var words = paragraph.Split(' ');
            var line = "";
            foreach (var word in words)
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    /// <summary>Top-left corner of each line inside the window rectangle (pixels, y down).</summary>
    public static Vector2[] Place(Rect window, TextAnchor anchor, IReadOnlyList<float> lineWidths, float lineHeight)
    {
        var result = new Vector2[lineWidths.Count];
        Place(window, anchor, lineWidths, lineHeight, result);
        return result;
    }

    /// <summary>Top-left corner of each line inside the window rectangle, into <paramref name="result"/> (one per line).</summary>
    public static void Place(Rect window, TextAnchor anchor, IReadOnlyList<float> lineWidths, float lineHeight, Span<Vector2> result)
    {
        var total = lineHeight * lineWidths.Count;
        var top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => window.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => window.Y + window.Height - total,
            _ => window.Y + ((window.Height - total) * 0.5f),
        };
        for (var i = 0; i < lineWidths.Count; i++)
        {
            var x = anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => window.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => window.X + window.Width - lineWidths[i],
                _ => window.X + ((window.Width - lineWidths[i]) * 0.5f),
            };
            result[i] = new Vector2(x, top + (lineHeight * i));
        }
    }
}
