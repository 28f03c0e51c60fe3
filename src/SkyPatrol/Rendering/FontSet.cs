using Raylib_cs;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The interface fonts, regular and bold: system TrueType faces rasterised once at a large size with
/// mipmaps, so they stay sharp when scaled down; the window library's built-in font when no face loads.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    private readonly bool regularOwned;
    private readonly bool boldOwned;

    public FontSet(GameLog log)
    {
        var codepoints = Codepoints();
        (Regular, regularOwned) = Load(FontLocator.Find(bold: false), codepoints, log);
        (Bold, boldOwned) = Load(FontLocator.Find(bold: true), codepoints, log);
        if (!boldOwned && regularOwned)
        {
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>True when a system face loaded (not only the built-in bitmap font).</summary>
    public bool IsTrueType => regularOwned || boldOwned;

    public Font For(bool bold) => bold ? Bold : Regular;

    private static (Font, bool) Load(string? path, int[] codepoints, GameLog log)
    {
        if (path is null)
        {
            log.Warning("No TrueType font found; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }

        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0)
        {
            log.Warning($"The font {path} did not load; using the built-in font.");
            return (Raylib.GetFontDefault(), false);
        }

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        log.Info($"Interface font {path}.");
        return (font, true);
    }

    /// <summary>Printable ASCII, Latin-1 and a few symbols the interface uses.</summary>
    private static int[] Codepoints()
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
    }
}
