/*
 * Keeps one GPU texture per picture object. Get uploads a picture that is new or whose version
 * differs, and stamps its entry with the current frame number. EndFrame advances that number and,
 * on every sixtieth call, frees entries whose stamp is too old, so nothing ages without it.
 * Dispose frees the rest while the graphics context is still open.
 */
using Raylib_cs;
using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// GPU textures for the game's pictures, made on the main thread the first time a picture is drawn,
/// refreshed when its version changes, and released when it has not been drawn for a while.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Sweeps fall on multiples of 60, so a picture last drawn at frame 0 survives the one at 600
    /// and goes at 660.
    /// </summary>
    private const int UnusedFramesBeforeRelease = 600;

    /// <summary>
    /// Keyed by object identity: two pictures with equal pixels get a texture each.
    /// </summary>
    private readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> stale = [];
    private long frame;

    public int Count => entries.Count;

    public Texture2D Get(Picture picture)
    {
        if (entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Upload(picture);
                entry.Version = picture.Version;
            }

            entry.LastUsed = frame;
            return entry.Texture;
        }

        entry = new Entry { Texture = Upload(picture), Version = picture.Version, LastUsed = frame };
        entries.Add(picture, entry);
        return entry.Texture;
    }

    /// <summary>Call once per frame: releases textures of pictures no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (var (picture, entry) in entries)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                stale.Add(picture);
            }
        }

        foreach (var picture in stale)
        {
            Raylib.UnloadTexture(entries[picture].Texture);
            entries.Remove(picture);
        }

        stale.Clear();
    }

    private static unsafe Texture2D Upload(Picture picture)
    {
        fixed (byte* pixels = picture.Rgba)
        {
            // The image only borrows the pinned array, so it must not be unloaded, and the upload
            // has to finish inside the fixed block. Four bytes a pixel: 64 by 32 needs 8192.
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
