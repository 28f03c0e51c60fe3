using SkyPatrol.Desktop.Rendering;

namespace SkyPatrol.Tests.Rendering;

public sealed class FontRasterTests
{
    [Fact]
    public void EachFaceFoundIsRasterisedAtBothSizesWithEveryGlyphAndAFullMipmapChain()
    {
        var regular = FontLocator.Find(bold: false);
        if (regular is null)
        {
            return; // No TrueType face on this computer: the built-in font is used and nothing rasterises.
        }

        using var raster = FontRaster.Prepare(regular, bold: null, find: false);

        foreach (var size in new[] { FontSet.BaseSize, FontSet.LargeSize })
        {
            var (width, height, mipmaps, glyphs) = raster.Describe(bold: false, size);
            Assert.Equal(FontSet.Codepoints().Length, glyphs);
            Assert.Equal((int)Math.Log2(Math.Max(width, height)) + 1, mipmaps);
            Assert.False(raster.Has(bold: true, size));
        }

        // The large size needs the larger atlas.
        Assert.True(raster.Describe(false, FontSet.LargeSize).Width > raster.Describe(false, FontSet.BaseSize).Width);
    }

    [Fact]
    public void AFileThatIsNoFontRasterisesNothingAndUploadsNothing()
    {
        var path = Path.Combine(Path.GetTempPath(), $"not-a-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))]);
        try
        {
            using var raster = FontRaster.Prepare(path, path, find: false);

            Assert.False(raster.Has(bold: false, FontSet.BaseSize));
            Assert.False(raster.Has(bold: true, FontSet.LargeSize));
            Assert.Null(raster.Upload(bold: false, FontSet.BaseSize));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
