using SkyPatrol.Platform.Rendering;

namespace SkyPatrol.Game.Gameplay;

/// <summary>Which text colour reads on a fill, by contrast ratio.</summary>
public static class ReadableText
{
    public static readonly Color32 Dark = new(24, 28, 40, 255);
    public static readonly Color32 Light = new(250, 250, 252, 255);

    /// <summary>The contrast ratio of two colours (1 to 21), from their relative luminance.</summary>
    public static float Contrast(Color32 a, Color32 b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>The least contrast the game's bold captions keep with their fill (as for large text).</summary>
    public const float Readable = 3f;

    /// <summary>
    /// Light text wherever it reads on <paramref name="fill"/> (the game's captions are light on its
    /// strong colours, a red included), dark text on pale and bright fills where light would not.
    /// </summary>
    public static Color32 On(Color32 fill) => Contrast(Light, fill) >= Readable ? Light : Dark;

    public static float Luminance(Color32 c) => (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));

    private static float Channel(byte value)
    {
        var v = value / 255f;
        return v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }
}
