using Raylib_cs;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The interface fonts, regular and bold: system TrueType faces rasterised once at a large size with
/// mipmaps, so they stay sharp when scaled down, and once more at a larger size for the big titles of
/// a large window, which the first would blur when scaled up; the window library's built-in font when
/// no face loads. Each larger face goes up to the GPU when text first asks for it, or earlier through
/// <see cref="UploadLarge"/>: they are most of the glyph pictures, and the boot's first frame needs
/// one of them at most. Main thread only.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    /// <summary>Pixel size of the second rasterisation, for text drawn larger than <see cref="LargeFrom"/>.</summary>
    public const int LargeSize = 160;

    /// <summary>Text drawn at more than this many pixels uses the large rasterisation.</summary>
    public const float LargeFrom = BaseSize * 1.15f;

    private readonly GameLog log;
    private readonly bool regularOwned;
    private readonly bool boldOwned;
    private bool largeRegularOwned;
    private bool largeBoldOwned;
    private bool largeRegularPending;
    private bool largeBoldPending;

    // The rasterised glyphs while a larger face has not gone up; null once none waits.
    private FontRaster? raster;

    /// <param name="raster">The glyphs rasterised on a worker while the window opened; done here when null. Taken over and disposed.</param>
    public FontSet(GameLog log, FontRaster? raster = null)
    {
        this.log = log;
        this.raster = raster ?? FontRaster.Prepare();
        (Regular, regularOwned) = Load(this.raster, bold: false, this.raster.RegularPath, log);
        (Bold, boldOwned) = Load(this.raster, bold: true, this.raster.BoldPath, log);
        if (!boldOwned && regularOwned)
        {
            Bold = Regular;
        }

        // Until a face of its own goes up (or if it never does), a large size draws with the smaller
        // rasterisation, scaled up; without a bold face, bold draws as the regular one.
        LargeRegular = Regular;
        LargeBold = Bold;
        largeRegularPending = regularOwned;
        largeBoldPending = boldOwned;
        DisposeRasterIfDone();
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private Font LargeRegular { get; set; }

    private Font LargeBold { get; set; }

    /// <summary>True when a system face loaded (not only the built-in bitmap font).</summary>
    public bool IsTrueType => regularOwned || boldOwned;

    /// <summary>True once no larger face waits to go up.</summary>
    public bool LargeReady => raster is null;

    public Font For(bool bold) => bold ? Bold : Regular;

    /// <summary>The face to draw (and measure) text of this pixel size with.</summary>
    public Font For(bool bold, float pixelSize) => pixelSize > LargeFrom ? Large(bold && boldOwned) : For(bold);

    /// <summary>Sends the larger faces that have not gone up yet to the GPU.</summary>
    public void UploadLarge()
    {
        Large(bold: false);
        Large(bold: true);
    }

    private Font Large(bool bold)
    {
        if (bold ? largeBoldPending : largeRegularPending)
        {
            var glyphs = raster!;
            var (font, owned) = Load(glyphs, bold, bold ? glyphs.BoldPath : glyphs.RegularPath, log, LargeSize, quiet: true);
            if (bold)
            {
                largeBoldPending = false;
                (LargeBold, largeBoldOwned) = owned ? (font, true) : (Bold, false);
            }
            else
            {
                largeRegularPending = false;
                (LargeRegular, largeRegularOwned) = owned ? (font, true) : (Regular, false);
            }

            DisposeRasterIfDone();
        }

        return bold ? LargeBold : LargeRegular;
    }

    private void DisposeRasterIfDone()
    {
        if (!largeRegularPending && !largeBoldPending)
        {
            raster?.Dispose();
            raster = null;
        }
    }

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
        raster?.Dispose();
        raster = null;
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
