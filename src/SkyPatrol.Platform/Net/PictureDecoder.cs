using SkyPatrol.Platform.Rendering;
using StbImageSharp;

namespace SkyPatrol.Platform.Net;

/// <summary>
/// Turns downloaded bytes into a <see cref="Picture"/>. Only PNG and JPEG are accepted, and the
/// header is checked before the decoder sees the data: a PNG must be structurally sound (every
/// chunk length and checksum, a valid IHDR first, image data, an end chunk), a JPEG must name its
/// size in a frame header, and neither side may exceed <c>maxSide</c>. So a hostile or broken
/// download becomes an error text, never a crash or a huge allocation. Thread-safe: the web client
/// calls it on the thread pool, never on the main thread.
/// <para>
/// Memory of one decode, beyond the downloaded bytes: a PNG takes the RGBA picture (width × height
/// × 4 bytes, 64 MB at 4,096 × 4,096) plus at most <see cref="PngStreamDecoder.WorkingBytes"/>,
/// whatever its bit depth or interlacing, since it is decoded a scanline at a time; a JPEG takes
/// the picture and about as much again for the decoder's colour planes (131 MB measured at
/// 4,096 × 4,096). <see cref="PeakBytes"/> says what a header will cost, and no decode starts that
/// would pass <see cref="MaxDecodeBytes"/>, the budget of one picture.
/// </para>
/// </summary>
public static partial class PictureDecoder
{
    /// <summary>Largest width or height accepted unless the caller says otherwise (pixels).</summary>
    public const int DefaultMaxSide = 4096;

    /// <summary>Most memory one picture's decode may take (see <see cref="PeakBytes"/>); a picture that would need more is refused from its header.</summary>
    public const long MaxDecodeBytes = 160L * 1024 * 1024;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The decoder keeps a little scratch state in statics (the last failure, a marker buffer), so
    // decodes take turns. Pictures arrive a few at a time; the header checks run in parallel.
    private static readonly Lock DecoderGate = new();

    /// <summary>Decodes a PNG or JPEG into 8-bit RGBA.</summary>
    /// <param name="name">Name given to the picture and used in error texts (a file or address).</param>
    /// <param name="picture">The decoded picture, or null on failure.</param>
    /// <param name="error">Why the data was refused; empty on success.</param>
    /// <param name="maxSide">Largest width and height accepted, in pixels.</param>
    /// <returns>True when the picture was decoded.</returns>
    public static bool TryDecode(byte[] data, string name, out Picture? picture, out string error, int maxSide = DefaultMaxSide)
    {
        ArgumentNullException.ThrowIfNull(data);
        return TryDecode(data, data, name, out picture, out error, maxSide);
    }

    /// <inheritdoc cref="TryDecode(byte[], string, out Picture?, out string, int)"/>
    public static bool TryDecode(ReadOnlySpan<byte> data, string name, out Picture? picture, out string error, int maxSide = DefaultMaxSide)
        => TryDecode(data, null, name, out picture, out error, maxSide);

    /// <summary>
    /// Reads the format and size from the header without decoding pixels. Fails on anything that is
    /// not a sound PNG or a JPEG with a frame header.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> data, out PictureHeader header, out string error)
    {
        if (data.StartsWith(PngSignature))
        {
            return TryReadPngHeader(data, out header, out error);
        }

        if (data.Length >= 2 && data[0] == 0xFF && data[1] == 0xD8)
        {
            return TryReadJpegHeader(data, out header, out error);
        }

        header = default;
        error = data.Length == 0 ? "the data is empty" : "not a PNG or JPEG picture";
        return false;
    }

    private static bool TryDecode(ReadOnlySpan<byte> data, byte[]? array, string name, out Picture? picture, out string error, int maxSide)
    {
        ArgumentNullException.ThrowIfNull(name);
        picture = null;
        if (!TryReadHeader(data, out var header, out var reason))
        {
            error = $"{name}: {reason}";
            return false;
        }

        if (header.Width > maxSide || header.Height > maxSide)
        {
            error = $"{name}: the picture is {header.Width} x {header.Height}, larger than the {maxSide} x {maxSide} allowed";
            return false;
        }

        var peak = PeakBytes(header);
        if (peak > MaxDecodeBytes)
        {
            error = $"{name}: decoding the {header.Width} x {header.Height} picture would take {peak / 1048576} MB, more than the {MaxDecodeBytes / 1048576} MB a picture may";
            return false;
        }

        if (header.Format == PictureFormat.Png)
        {
            if (!PngStreamDecoder.TryDecode(array ?? data.ToArray(), out var rgba, out var width, out var height, out var why))
            {
                error = $"{name}: {why}";
                return false;
            }

            picture = new Picture(name, width, height, rgba!);
            error = string.Empty;
            return true;
        }

        ImageResult result;
        try
        {
            var bytes = array ?? data.ToArray();
            lock (DecoderGate)
            {
                result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder reports corrupt data by throwing; whatever it throws is the data's fault.
            error = $"{name}: the decoder refused the {FormatName(header.Format)} data ({ex.Message})";
            return false;
        }

        if (result is null || result.Data is null || result.Width != header.Width || result.Height != header.Height
            || result.Data.Length != (long)result.Width * result.Height * 4)
        {
            error = $"{name}: the {FormatName(header.Format)} data did not decode to a {header.Width} x {header.Height} picture";
            return false;
        }

        picture = new Picture(name, result.Width, result.Height, result.Data);
        error = string.Empty;
        return true;
    }

    /// <summary>The most memory the decode of a picture with this header takes, beyond its downloaded bytes.</summary>
    public static long PeakBytes(PictureHeader header)
    {
        var picture = (long)header.Width * header.Height * 4;
        return header.Format == PictureFormat.Png
            ? picture + PngStreamDecoder.WorkingBytes
            : (picture * 21 / 10) + (1024 * 1024);
    }

    private static string FormatName(PictureFormat format) => format == PictureFormat.Png ? "PNG" : "JPEG";
}
