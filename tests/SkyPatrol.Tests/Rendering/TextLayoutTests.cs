using System.Numerics;
using SkyPatrol.Desktop.Rendering;
using SkyPatrol.Platform.Interface;

namespace SkyPatrol.Tests.Rendering;

public sealed class TextLayoutTests
{
    // Every character 10 px wide.
    private static float Measure(string s) => s.Length * 10f;

    // Columns: text, width in pixels, expected lines joined by "|".
    [Theory]
    [InlineData("Sky Patrol", 200f, "Sky Patrol")]
    [InlineData("Sky Patrol", 60f, "Sky|Patrol")]
    [InlineData("a bb ccc dddd", 70f, "a bb|ccc|dddd")]
    [InlineData("Unbreakable", 30f, "Unbreakable")]
    [InlineData("one\ntwo\r\nthree", 500f, "one|two|three")]
    [InlineData("", 100f, "")]
    public void LinesBreakAtSpacesToFitTheWidth(string text, float width, string expected)
    {
        Assert.Equal(expected, string.Join("|", TextLayout.Wrap(text, width, Measure)));
    }

    // Columns: alignment, expected top-left of a 40 px wide line, two lines of 20 px, in a 100 x 100 box at (10, 10).
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 10f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 40f)]
    [InlineData(TextAnchor.LowerRight, 70f, 70f)]
    [InlineData(TextAnchor.MiddleRight, 70f, 40f)]
    [InlineData(TextAnchor.LowerLeft, 10f, 70f)]
    public void LinesArePlacedByTheAlignment(TextAnchor anchor, float x, float y)
    {
        var corners = TextLayout.Place(new Rect(10f, 10f, 100f, 100f), anchor, [40f, 60f], 20f);

        Assert.Equal(new Vector2(x, y), corners[0]);
        Assert.Equal(y + 20f, corners[1].Y);
    }
}
