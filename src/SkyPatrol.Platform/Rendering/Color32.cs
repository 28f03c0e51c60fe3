using System.Numerics;

namespace SkyPatrol.Platform.Rendering;

/// <summary>
/// A colour as 8-bit red, green, blue and alpha (255 = opaque). Converts to and from 0-1 floats
/// (<see cref="ToVector4"/>, <see cref="FromVector4"/>); float channels are clamped and rounded.
/// </summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 Black => new(0, 0, 0, 255);

    public static Color32 Red => new(255, 0, 0, 255);

    public static Color32 Green => new(0, 255, 0, 255);

    public static Color32 Blue => new(0, 0, 255, 255);

    public static Color32 Yellow => new(255, 235, 4, 255);

    public static Color32 Grey => new(128, 128, 128, 255);

    public static Color32 Clear => new(0, 0, 0, 0);

    /// <summary>Channels as 0-1 floats (x red, y green, z blue, w alpha).</summary>
    public Vector4 ToVector4() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    /// <summary>Red, green and blue as 0-1 floats.</summary>
    public Vector3 ToVector3() => new(R / 255f, G / 255f, B / 255f);

    public static Color32 FromVector4(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    public static Color32 FromVector3(Vector3 c, float alpha = 1f) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(alpha));

    /// <summary>The same colour with another alpha (0-1).</summary>
    public Color32 WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Channel-wise product (tinting), as the renderer combines a colour with a tint.</summary>
    public static Color32 operator *(Color32 a, Color32 b) =>
        new((byte)((a.R * b.R + 127) / 255), (byte)((a.G * b.G + 127) / 255), (byte)((a.B * b.B + 127) / 255), (byte)((a.A * b.A + 127) / 255));

    /// <summary>Linear blend from <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1), t clamped.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => FromVector4(Vector4.Lerp(a.ToVector4(), b.ToVector4(), Math.Clamp(t, 0f, 1f)));

    public static implicit operator Vector4(Color32 c) => c.ToVector4();

    public static explicit operator Color32(Vector4 c) => FromVector4(c);

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
