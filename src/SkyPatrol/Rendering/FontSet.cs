using Raylib_cs;
using SkyPatrol.Platform.Log;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The interface font: a system TrueType face rasterised once at a large size with mipmaps, so it
/// stays sharp when scaled down; the window library's built-in font when no face loads.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int BaseSize = 64;

    private bool owned;

    public FontSet(GameLog log)
    {
        var path = FontLocator.Find();
        if (path is not null)
        {
            var font = Raylib.LoadFontEx(path, BaseSize, Codepoints(), 0);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                owned = true;
                log.Info($"Interface font {path}.");
                return;
            }

            log.Warning($"The font {path} did not load; using the built-in font.");
        }
        else
        {
            log.Warning("No TrueType font found; using the built-in font.");
        }

        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    /// <summary>True when a system face loaded (not the built-in bitmap font).</summary>
    public bool IsTrueType => owned;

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

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715]);
        return [.. list];
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
            owned = false;
        }
    }
}
