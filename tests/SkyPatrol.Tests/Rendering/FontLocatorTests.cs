using SkyPatrol.Desktop.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class FontLocatorTests
{
    // Columns: what fontconfig answers, the files that exist, the expected font.
    [Theory]
    [InlineData("/fc/Face.ttf", "/fc/Face.ttf", "/fc/Face.ttf")]
    [InlineData("/fc/Face.otf", "/fc/Face.otf|/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf")]
    [InlineData("/fc/Gone.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf")]
    [InlineData(null, "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf|/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")]
    [InlineData(null, "", null)]
    public void FontconfigsAnswerIsUsedWhenItIsATrueTypeFileThatExistsOtherwiseTheKnownFolders(string? fontconfig, string files, string? expected)
    {
        var existing = files.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        Assert.Equal(expected, FontLocator.Find(existing.Contains, () => fontconfig));
    }
}
