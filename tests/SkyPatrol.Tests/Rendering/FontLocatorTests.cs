/*
 * Checks the choice of font file: fontconfig's answer wins if it is an existing .ttf, otherwise
 * the known folders are searched. Both the disk and fontconfig are replaced by delegates, so the
 * result does not depend on the computer.
 */
using SkyPatrol.Desktop.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class FontLocatorTests
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    // Columns: bold or not, what fontconfig answers, the files that exist, the expected font.
    [Theory]
    [InlineData(false, "/fc/Face.ttf", "/fc/Face.ttf", "/fc/Face.ttf")]
    [InlineData(false, "/fc/Face.otf", "/fc/Face.otf|" + Regular, Regular)]
    [InlineData(false, "/fc/Gone.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf")]
    [InlineData(false, null, Bold + "|" + Regular, Regular)]
    [InlineData(true, null, Bold + "|" + Regular, Bold)]
    [InlineData(true, null, Regular, null)]
    [InlineData(false, null, "", null)]
    public void FontconfigsAnswerIsUsedWhenItIsATrueTypeFileThatExistsOtherwiseTheKnownFolders(bool bold, string? fontconfig, string files, string? expected)
    {
        // Dropping empty entries turns an empty column into an empty set, meaning no font exists
        // at all.
        var existing = files.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var asked = new List<string>();

        var found = FontLocator.Find(bold, existing.Contains, pattern => { asked.Add(pattern); return fontconfig; });

        Assert.Equal(expected, found);
        // Fontconfig is asked exactly once, with the pattern for the weight wanted, even when its
        // answer cannot be used.
        Assert.Equal([bold ? "sans-serif:bold" : "sans-serif"], asked);
    }
}
