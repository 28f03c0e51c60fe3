namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// A decoded picture: 8-bit RGBA pixels, rows top to bottom. The renderer turns it into a texture
/// on the main thread the first time it is drawn (and again when <see cref="Version"/> changes).
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Picture {name}: {width} x {height} does not match {rgba.Length} bytes.");
        }

        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>Bumped when the pixels change.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
