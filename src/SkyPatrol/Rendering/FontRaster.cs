using Raylib_cs;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// The interface fonts' processor work, done on a worker thread while the game is wired and the
/// window opens: finding the faces, rasterising their glyphs, packing each size into an atlas and
/// building the atlas's mipmaps. Only the upload of the finished atlases needs the window, and
/// <see cref="FontSet"/> does that on the main thread. Faces that are not found or do not rasterise
/// are left out, and the font set falls back as it would have.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>Padding around each glyph in the atlas, pixels (as the window library's own loader leaves).</summary>
    public const int GlyphPadding = 4;

    private readonly Dictionary<(bool Bold, int Size), Face> faces = [];
    private readonly Dictionary<bool, string> problems = [];

    private FontRaster()
    {
    }

    /// <summary>The path of the face that was found, per weight (null: none).</summary>
    public string? RegularPath { get; private init; }

    /// <summary>The bold face's path (null: none).</summary>
    public string? BoldPath { get; private init; }

    /// <summary>Starts the work on the thread pool.</summary>
    public static Task<FontRaster> Start() => Task.Run(() => Prepare());

    /// <summary>Does the work on this thread: the faces found on this computer, at the font set's sizes.</summary>
    public static FontRaster Prepare(string? regular = null, string? bold = null, bool find = true)
    {
        var raster = new FontRaster
        {
            RegularPath = regular ?? (find ? FontLocator.Find(bold: false) : null),
            BoldPath = bold ?? (find ? FontLocator.Find(bold: true) : null),
        };

        var codepoints = FontSet.Codepoints();
        foreach (var isBold in new[] { false, true })
        {
            var path = isBold ? raster.BoldPath : raster.RegularPath;
            if (path is null)
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            // The window library's parser believes whatever the file says; a damaged file is never given to it.
            if (FontFileCheck.Problem(data, codepoints) is { } problem)
            {
                raster.problems[isBold] = $"the file is damaged: {problem}";
                continue;
            }

            foreach (var size in new[] { FontSet.BaseSize, FontSet.LargeSize })
            {
                if (Rasterise(data, size, codepoints) is { } face)
                {
                    raster.faces[(isBold, size)] = face;
                }
            }
        }

        return raster;
    }

    /// <summary>Why a weight's face was not rasterised, when it was found but refused; else null.</summary>
    public string? Problem(bool bold) => problems.GetValueOrDefault(bold);

    /// <summary>Glyphs rasterised for a weight and size (false: the face did not rasterise).</summary>
    public bool Has(bool bold, int size) => faces.ContainsKey((bold, size));

    /// <summary>The atlas's size and mipmap count, for a weight and size that rasterised.</summary>
    public (int Width, int Height, int Mipmaps, int Glyphs) Describe(bool bold, int size)
    {
        var face = faces[(bold, size)];
        return (face.Atlas.Width, face.Atlas.Height, face.Atlas.Mipmaps, face.Count);
    }

    /// <summary>
    /// Uploads a weight and size's atlas (main thread, window open) and hands over the glyphs: the font
    /// then owns them, and unloading it frees them. Null when that face did not rasterise.
    /// </summary>
    public Font? Upload(bool bold, int size)
    {
        if (!faces.Remove((bold, size), out var face))
        {
            return null;
        }

        var texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        if (texture.Id == 0)
        {
            Raylib.UnloadFontData(face.Glyphs, face.Count);
            Raylib.MemFree(face.Recs);
            return null;
        }

        return new Font
        {
            BaseSize = size,
            GlyphCount = face.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = face.Recs,
            Glyphs = face.Glyphs,
        };
    }

    /// <summary>Frees what was not uploaded.</summary>
    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            Raylib.UnloadImage(face.Atlas);
            Raylib.UnloadFontData(face.Glyphs, face.Count);
            Raylib.MemFree(face.Recs);
        }

        faces.Clear();
    }

    private static Face? Rasterise(byte[] data, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, data.Length, size, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        // The mipmaps keep the glyphs sharp when drawn small; built here rather than by the driver.
        Raylib.ImageMipmaps(&atlas);
        return new Face(glyphs, recs, codepoints.Length, atlas);
    }

    private sealed class Face(GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}
