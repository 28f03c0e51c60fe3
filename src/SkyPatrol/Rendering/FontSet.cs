using Raylib_cs;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The interface fonts, regular and bold: system TrueType faces rasterised once at a large size with
/// mipmaps, so they stay sharp when scaled down, and once more at a larger size for the big titles of
/// a large window, which the first would blur when scaled up; the window library's built-in font when
/// no face loads.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    /// <summary>Pixel size of the second rasterisation, for text drawn larger than <see cref="LargeFrom"/>.</summary>
    public const int LargeSize = 160;

    /// <summary>Text drawn at more than this many pixels uses the large rasterisation.</summary>
    public const float LargeFrom = BaseSize * 1.15f;

    private readonly bool regularOwned;
    private readonly bool boldOwned;
    private readonly bool largeRegularOwned;
    private readonly bool largeBoldOwned;

    /// <param name="raster">The glyphs rasterised on a worker while the window opened; done here when null. Taken over and disposed.</param>
    public FontSet(GameLog log, FontRaster? raster = null)
    {
        using var glyphs = raster ?? FontRaster.Prepare();
        (Regular, regularOwned) = Load(glyphs, bold: false, glyphs.RegularPath, log);
        (Bold, boldOwned) = Load(glyphs, bold: true, glyphs.BoldPath, log);
        if (!boldOwned && regularOwned)
        {
            Bold = Regular;
        }

        // Without a face of its own, a large size draws with the smaller rasterisation, scaled up.
        (LargeRegular, largeRegularOwned) = regularOwned ? Load(glyphs, bold: false, glyphs.RegularPath, log, LargeSize, quiet: true) : (Regular, false);
        (LargeBold, largeBoldOwned) = boldOwned ? Load(glyphs, bold: true, glyphs.BoldPath, log, LargeSize, quiet: true) : (Bold, false);
        if (!largeRegularOwned)
        {
            LargeRegular = Regular;
        }

        if (!largeBoldOwned)
        {
            LargeBold = boldOwned ? Bold : LargeRegular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private Font LargeRegular { get; }

    private Font LargeBold { get; }

    /// <summary>True when a system face loaded (not only the built-in bitmap font).</summary>
    public bool IsTrueType => regularOwned || boldOwned;

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>The face to draw (and measure) text of this pixel size with.</summary>
    public Font For(bool bold, float pixelSize) => pixelSize > LargeFrom ? (bold ? LargeBold : LargeRegular) : For(bold);

    private static (Font, bool) Load(FontRaster glyphs, bool bold, string? path, GameLog log, int size = BaseSize, bool quiet = false)
    {
        if (path is null)
        {
            if (!quiet)
            {
                log.Warning("No TrueType font found; using the built-in font.");
            }

            return (Raylib.GetFontDefault(), false);
        }

        if (glyphs.Upload(bold, size) is not { } font)
        {
            var why = glyphs.Problem(bold) is { } problem ? $" ({problem})" : string.Empty;
            log.Warning($"The font {path} did not load at {size} px{why}; using {(quiet ? "the smaller rasterisation" : "the built-in font")}.");
            return (Raylib.GetFontDefault(), false);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        if (!quiet)
        {
            log.Info($"Interface font {path}.");
        }

        return (font, true);
    }

    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713, 0x2715]);
        return [.. list];
    }

    public void Dispose()
    {
        if (regularOwned)
        {
            Raylib.UnloadFont(Regular);
        }

        if (boldOwned)
        {
            Raylib.UnloadFont(Bold);
        }

        if (largeRegularOwned)
        {
            Raylib.UnloadFont(LargeRegular);
        }

        if (largeBoldOwned)
        {
            Raylib.UnloadFont(LargeBold);
        }
    }
}
