/*
 * Checks that real font faces are rasterised completely and that damaged files are turned away
 * with a reason. FontRaster is tried on a face found by FontLocator and on plain bytes, while
 * FontFileCheck is given copies that Damage has spoilt in one known way each. Tests that need a
 * real face pass without checking anything where none is installed.
 */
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

        // With find off and no bold path, no bold face is looked up, so Has must answer false for
        // bold at both sizes.
        using var raster = FontRaster.Prepare(regular, bold: null, find: false);

        foreach (var size in new[] { FontSet.BaseSize, FontSet.LargeSize })
        {
            var (width, height, mipmaps, glyphs) = raster.Describe(bold: false, size);
            Assert.Equal(FontSet.Codepoints().Length, glyphs);
            // A full chain halves the longer side down to one pixel: an atlas 1024 wide and 512
            // high has log2(1024) + 1 = 11 levels.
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
        // A fixed pattern, 0, 31, 62, 93 and so on, wrapping at 256, so each run tests the same
        // bytes and they do not begin with a font's tag.
        File.WriteAllBytes(path, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 31))]);
        try
        {
            // Declared inside the try, so the raster is disposed before the finally block deletes
            // its file.
            using var raster = FontRaster.Prepare(path, path, find: false);

            Assert.False(raster.Has(bold: false, FontSet.BaseSize));
            Assert.False(raster.Has(bold: true, FontSet.LargeSize));
            Assert.Null(raster.Upload(bold: false, FontSet.BaseSize));
            Assert.Equal("the file is damaged: it is not a TrueType font with outlines", raster.Problem(bold: false));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// The window library's parser reads wherever a font file's offsets point, so each of these damaged
    /// copies of a real face, handed to it, could read outside the file and kill the game. Each must be
    /// refused before it gets there, saying what is wrong; the face itself passes.
    /// </summary>
    [Theory]
    [InlineData("the face as it is", null)]
    [InlineData("cut to a twentieth", "runs outside the file")]
    [InlineData("cut to half", "runs outside the file")]
    [InlineData("one byte short", "runs outside the file")]
    [InlineData("its directory cut off", "outside its end")]
    [InlineData("a table moved past the end", "runs outside the file")]
    [InlineData("its character maps moved past the end", "outside its end")]
    [InlineData("an unknown glyph location format", "unknown format 7")]
    [InlineData("no horizontal metrics", "no horizontal metrics")]
    [InlineData("a tag that is no font", "not a TrueType font")]
    public void DamagedFontFilesAreRefusedBeforeTheParserReadsThem(string damage, string? problem)
    {
        if (FontLocator.Find(bold: false) is not { } path)
        {
            return; // No TrueType face on this computer to damage.
        }

        var file = File.ReadAllBytes(path);
        var damaged = Damage(file, damage);

        var found = FontFileCheck.Problem(damaged, FontSet.Codepoints());

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void EveryTrueTypeFaceInstalledHerePassesTheCheck()
    {
        // Without this folder the list is empty and the test passes with nothing checked.
        var faces = Directory.Exists("/usr/share/fonts")
            ? Directory.EnumerateFiles("/usr/share/fonts", "*.ttf", SearchOption.AllDirectories).ToList()
            : [];
        foreach (var face in faces)
        {
            // A problem is turned into a text with the face's path, so the failed assertion names
            // the file as well as the reason.
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(face), FontSet.Codepoints()) is { } problem ? $"{face}: {problem}" : null);
        }
    }

    /// <summary>
    /// Cuts return a shorter copy; the other kinds change the given array in place and return it. A
    /// name without a case, such as "the face as it is", returns the file untouched.
    /// </summary>
    private static byte[] Damage(byte[] file, string damage)
    {
        // Finds a table's entry in the directory, not the table itself. The header takes 12 bytes
        // with the table count at byte 4, and each entry takes 16, starting with its tag, so the
        // third entry starts at 12 + 32 = 44.
        int Table(string tag)
        {
            var count = (file[4] << 8) | file[5];
            for (var i = 0; i < count; i++)
            {
                if (System.Text.Encoding.ASCII.GetString(file, 12 + (16 * i), 4) == tag)
                {
                    return 12 + (16 * i);
                }
            }

            throw new InvalidOperationException($"no {tag} table");
        }

        // An entry holds tag, checksum, offset and length, four bytes each, so the offset sits 8
        // bytes in. Numbers in a TrueType file are big-endian.
        int Offset(string tag) => (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(Table(tag) + 8));
        void Put16(int at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(at), (ushort)value);
        void Put32(int at, uint value) => System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at), value);

        switch (damage)
        {
            case "cut to a twentieth":
                return file[..(file.Length / 20)];
            case "cut to half":
                return file[..(file.Length / 2)];
            case "one byte short":
                return file[..^1];
            case "its directory cut off":
                // Leaves the 12-byte header and half of the first 16-byte entry, so the count
                // promises entries that are not there.
                return file[..20];
            case "a table moved past the end":
                // An offset equal to the file's length puts even the table's first byte past the
                // end.
                Put32(Table("glyf") + 8, (uint)file.Length);
                break;
            case "its character maps moved past the end":
                // The number of maps is at byte 2 and their 8-byte records start at byte 4, each
                // ending in a 4-byte offset. All records are moved, so no intact map is left to
                // fall back on.
                var cmap = Offset("cmap");
                for (var i = 0; i < ((file[cmap + 2] << 8) | file[cmap + 3]); i++)
                {
                    Put32(cmap + 4 + (8 * i) + 4, (uint)file.Length);
                }

                break;
            case "an unknown glyph location format":
                // Byte 50 of head gives the format of the glyph locations; only 0 and 1 are
                // defined.
                Put16(Offset("head") + 50, 7);
                break;
            case "no horizontal metrics":
                // Byte 34 of hhea counts the horizontal metrics, and glyph widths cannot be read
                // with a count of zero.
                Put16(Offset("hhea") + 34, 0);
                break;
            case "a tag that is no font":
                Put32(0, 0x4F54544F); // a font of PostScript outlines
                break;
        }

        return file;
    }
}
