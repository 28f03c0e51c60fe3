/*
 * Unpacks the pixels of a PNG whose chunks have already been validated. TryDecode lets Parse
 * gather the header fields, palette, transparency and chunk positions into a Png, then inflates
 * the image data through an ImageDataStream. DecodePass takes each scanline through Unfilter and
 * WriteLine into the shared output array, once for a plain picture or once per non-empty pass for
 * an interlaced one. Passes and lines must be taken in stream order, because the inflater only
 * reads forward and the filters build on the line before. Parse does not validate, so
 * PictureDecoder.TryReadHeader has to accept the same bytes first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace SkyPatrol.Platform.Net;

/// <summary>
/// Decodes a PNG that <see cref="PictureDecoder"/> has already checked chunk by chunk, one scanline
/// at a time, straight into the 8-bit RGBA picture. Nothing the size of the image is held but the
/// picture itself: the image data is inflated as it is read, two scanlines are kept for the
/// filters, and 16-bit samples are cut to 8 bits as each line is finished. So the peak memory of a
/// decode is the picture (width × height × 4 bytes) plus <see cref="WorkingBytes"/> at most for a
/// side of up to 4,096 pixels, beyond the downloaded bytes. Samples are read as the common decoders
/// read them: 16-bit samples keep their high byte, grey samples under 8 bits are scaled up to
/// 0-255, and a transparency chunk makes its colour (or palette entries) transparent.
/// Thread-safe: keeps no state between calls.
/// </summary>
internal static class PngStreamDecoder
{
    /// <summary>Most working memory of one decode besides the picture, for sides up to 4,096 pixels: two 16-bit RGBA scanlines and the inflater.</summary>
    public const int WorkingBytes = 512 * 1024;

    /// <summary>
    /// The seven passes of Adam7 interlacing; the four tables share the pass number as index. A
    /// pass takes every step-th column and row from its start, and together the passes cover each
    /// pixel once. The last one, with start (0, 1) and step (1, 2), fills the odd rows.
    /// </summary>
    private static readonly int[] PassStartX = [0, 4, 0, 2, 0, 1, 0];
    private static readonly int[] PassStartY = [0, 0, 4, 0, 2, 0, 1];
    private static readonly int[] PassStepX = [8, 8, 4, 4, 2, 2, 1];
    private static readonly int[] PassStepY = [8, 8, 8, 4, 4, 2, 2];

    /// <summary>Decodes into RGBA, or gives the reason the data could not be decoded.</summary>
    public static bool TryDecode(ReadOnlyMemory<byte> data, out byte[]? rgba, out int width, out int height, out string error)
    {
        // On failure rgba stays null, while width and height still carry the header's values.
        rgba = null;
        var png = Parse(data.Span);
        width = png.Width;
        height = png.Height;
        try
        {
            // The product is taken as long because 32,768 x 32,768 x 4 is 2^32, which does not fit
            // an int.
            var output = new byte[(long)png.Width * png.Height * 4];
            using (var inflater = new ZLibStream(new ImageDataStream(data, png.DataChunks), CompressionMode.Decompress))
            {
                if (png.Interlaced)
                {
                    for (var pass = 0; pass < 7; pass++)
                    {
                        // Counts the columns this pass touches, rounded up. In pass 1 (start 4,
                        // step 8) a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
                        var w = (png.Width - PassStartX[pass] + PassStepX[pass] - 1) / PassStepX[pass];
                        var h = (png.Height - PassStartY[pass] + PassStepY[pass] - 1) / PassStepY[pass];
                        // An empty pass has no bytes in the stream, not even filter bytes.
                        // Decoding one with rows but no columns would eat a byte per row and shift
                        // everything after it.
                        if (w > 0 && h > 0)
                        {
                            DecodePass(inflater, png, output, w, h, PassStartX[pass], PassStartY[pass], PassStepX[pass], PassStepY[pass]);
                        }
                    }
                }
                else
                {
                    DecodePass(inflater, png, output, png.Width, png.Height, 0, 0, 1, 1);
                }
            }

            rgba = output;
            error = string.Empty;
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            // Unfilter and the inflater throw InvalidDataException for bad content, and
            // ReadExactly throws EndOfStreamException when the data stops short. The partly filled
            // output is dropped.
            error = $"the PNG image data is damaged ({ex.Message})";
            return false;
        }
    }

    /// <summary>
    /// Reads h scanlines of w pixels and spreads them over the picture from (x0, y0) in steps of dx
    /// and dy. The line buffers are new for each call because the first line of a pass must see an
    /// all-zero line above it.
    /// </summary>
    private static void DecodePass(Stream inflater, Png png, byte[] output, int w, int h, int x0, int y0, int dx, int dy)
    {
        var bitsPerPixel = png.Channels * png.BitDepth;
        // Bits are rounded up to whole bytes: 10 pixels of 1 bit take 2 bytes.
        var lineBytes = (int)(((long)w * bitsPerPixel + 7) / 8);
        // The filters look back one whole pixel, counted in bytes and at least 1: 8-bit RGB gives
        // 3, 1-bit grey gives 1.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte in front is the filter type that precedes each scanline.
        var line = new byte[lineBytes + 1];
        var previous = new byte[lineBytes];
        var current = new byte[lineBytes];
        for (var y = 0; y < h; y++)
        {
            inflater.ReadExactly(line);
            Unfilter(line[0], line.AsSpan(1), previous, current, bpp);
            WriteLine(png, current, output, w, ((y0 + (y * dy)) * png.Width) + x0, dx);
            (previous, current) = (current, previous);
        }
    }

    /// <summary>
    /// Undoes a scanline's filter by adding to each raw byte a prediction from finished bytes: the
    /// one bpp back in the same line, the one above, or both. Sums wrap at 256, so 250 + 10 gives
    /// 4. The loops must run left to right, since into[i - bpp] has to be final before it is used.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> raw, ReadOnlySpan<byte> up, Span<byte> into, int bpp)
    {
        var n = raw.Length;
        switch (filter)
        {
            case 0:
                raw.CopyTo(into);
                break;
            case 1:
                for (var i = 0; i < n; i++)
                {
                    into[i] = (byte)(raw[i] + (i >= bpp ? into[i - bpp] : 0));
                }

                break;
            case 2:
                for (var i = 0; i < n; i++)
                {
                    into[i] = (byte)(raw[i] + up[i]);
                }

                break;
            case 3:
                for (var i = 0; i < n; i++)
                {
                    var left = i >= bpp ? into[i - bpp] : 0;
                    // The sum is an int, so it keeps its carry before halving: 200 and 101 give
                    // 150.
                    into[i] = (byte)(raw[i] + ((left + up[i]) >> 1));
                }

                break;
            case 4:
                for (var i = 0; i < n; i++)
                {
                    int a = i >= bpp ? into[i - bpp] : 0;
                    int b = up[i];
                    int c = i >= bpp ? up[i - bpp] : 0;
                    // The Paeth filter estimates a + b - c and uses whichever of the three lies
                    // nearest, with ties going to a, then b. For a 10, b 20, c 12 the estimate is
                    // 18, the distances are 8, 2 and 6, and b is used.
                    var p = a + b - c;
                    var pa = Math.Abs(p - a);
                    var pb = Math.Abs(p - b);
                    var pc = Math.Abs(p - c);
                    into[i] = (byte)(raw[i] + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c));
                }

                break;
            default:
                throw new InvalidDataException($"a scanline has the unknown filter {filter}");
        }
    }

    /// <summary>Turns one unfiltered scanline into RGBA pixels at every <paramref name="dx"/>-th place from <paramref name="first"/>.</summary>
    private static void WriteLine(Png png, ReadOnlySpan<byte> line, byte[] output, int w, int first, int dx)
    {
        // Offsets count bytes, four per pixel; in an interlaced pass the step jumps over pixels
        // that other passes fill.
        var o = first * 4;
        var step = dx * 4;
        var depth = png.BitDepth;
        for (var x = 0; x < w; x++, o += step)
        {
            byte r, g, b, a = 255;
            switch (png.ColourType)
            {
                case 0:
                {
                    var v = Sample(line, x, 0, 1, depth);
                    r = g = b = Scale(v, depth);
                    // The key is compared with the unscaled sample. At 16 bits 0x1200 and 0x1201
                    // both scale to 0x12, yet only the one equal to the key turns transparent.
                    if (png.HasKey && v == png.KeyGrey)
                    {
                        a = 0;
                    }

                    break;
                }

                case 2:
                {
                    var rv = Sample(line, x, 0, 3, depth);
                    var gv = Sample(line, x, 1, 3, depth);
                    var bv = Sample(line, x, 2, 3, depth);
                    r = Scale(rv, depth);
                    g = Scale(gv, depth);
                    b = Scale(bv, depth);
                    if (png.HasKey && rv == png.KeyRed && gv == png.KeyGreen && bv == png.KeyBlue)
                    {
                        a = 0;
                    }

                    break;
                }

                case 3:
                {
                    var index = Sample(line, x, 0, 1, depth);
                    // An index has at most 8 bits, so it stays inside the 256 entries. One beyond
                    // the colours the file supplied reads black, with alpha 0 unless a tRNS chunk
                    // set it.
                    var entry = png.Palette.AsSpan(index * 4, 4);
                    (r, g, b, a) = (entry[0], entry[1], entry[2], entry[3]);
                    break;
                }

                case 4:
                    r = g = b = Scale(Sample(line, x, 0, 2, depth), depth);
                    a = Scale(Sample(line, x, 1, 2, depth), depth);
                    break;
                // Only colour type 6 arrives here, since the header check lets no types through
                // but 0, 2, 3, 4 and 6.
                default:
                    r = Scale(Sample(line, x, 0, 4, depth), depth);
                    g = Scale(Sample(line, x, 1, 4, depth), depth);
                    b = Scale(Sample(line, x, 2, 4, depth), depth);
                    a = Scale(Sample(line, x, 3, 4, depth), depth);
                    break;
            }

            output[o] = r;
            output[o + 1] = g;
            output[o + 2] = b;
            output[o + 3] = a;
        }
    }

    /// <summary>
    /// Returns the sample at its full depth, unscaled. x counts pixels within this scanline, which
    /// in an interlaced pass is not the picture's column.
    /// </summary>
    private static int Sample(ReadOnlySpan<byte> line, int x, int channel, int channels, int depth)
    {
        switch (depth)
        {
            case 8:
                return line[(x * channels) + channel];
            case 16:
                return BinaryPrimitives.ReadUInt16BigEndian(line[(((x * channels) + channel) * 2)..]);
            default:
                // Under 8 bits there is one channel: grey or a palette index, packed from the high bits.
                var bit = x * depth;
                // For depth 2 and x 5, bit is 10: byte 1, shifted right by 8 - 2 - 2 = 4 and
                // masked with 3.
                return (line[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// The factors for low depths stretch the largest sample to exactly 255: 15 x 0x11, 3 x 0x55
    /// and 1 x 0xFF.
    /// </summary>
    private static byte Scale(int value, int depth) => depth switch
    {
        16 => (byte)(value >> 8),
        8 => (byte)value,
        4 => (byte)(value * 0x11),
        2 => (byte)(value * 0x55),
        _ => (byte)(value * 0xFF),
    };

    /// <summary>
    /// Walks the chunks from behind the 8-byte signature, taking lengths as already checked. IHDR
    /// has to come first, because ReadTransparency needs the colour type and bit depth.
    /// </summary>
    private static Png Parse(ReadOnlySpan<byte> data)
    {
        var png = new Png();
        var pos = 8;
        while (pos + 12 <= data.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 4)..]);
            var body = data.Slice(pos + 8, length);
            switch (type)
            {
                case 0x49484452: // IHDR
                    png.Width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    png.Height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    png.BitDepth = body[8];
                    png.ColourType = body[9];
                    png.Interlaced = body[12] == 1;
                    png.Channels = png.ColourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
                    break;
                case 0x504C5445: // PLTE
                    for (var i = 0; i < length / 3; i++)
                    {
                        png.Palette[i * 4] = body[i * 3];
                        png.Palette[(i * 4) + 1] = body[(i * 3) + 1];
                        png.Palette[(i * 4) + 2] = body[(i * 3) + 2];
                        // Entries start opaque, and a tRNS chunk after the palette lowers them;
                        // alpha values set before this loop would be overwritten.
                        png.Palette[(i * 4) + 3] = 255;
                    }

                    break;
                case 0x74524E53: // tRNS
                    ReadTransparency(png, body);
                    break;
                case 0x49444154: // IDAT
                    // Only the position is noted. Image data may be split at any byte over several
                    // chunks, and ImageDataStream joins them again.
                    png.DataChunks.Add((pos + 8, length));
                    break;
                case 0x49454E44: // IEND
                    return png;
            }

            pos += 12 + length;
        }

        return png;
    }

    /// <summary>
    /// The body's meaning follows the colour type: an alpha per palette entry for 3, one
    /// transparent colour for 0 and 2. Types 4 and 6 carry their own alpha, so the chunk is ignored
    /// there, as is a key that is too short.
    /// </summary>
    private static void ReadTransparency(Png png, ReadOnlySpan<byte> body)
    {
        switch (png.ColourType)
        {
            case 3:
                for (var i = 0; i < body.Length && i < 256; i++)
                {
                    png.Palette[(i * 4) + 3] = body[i];
                }

                break;
            case 0 when body.Length >= 2:
                png.HasKey = true;
                // The key is stored in two bytes whatever the depth, so it is cut to the sample's
                // range: at depth 4, 0x00F3 becomes 3.
                png.KeyGrey = BinaryPrimitives.ReadUInt16BigEndian(body) & ((1 << png.BitDepth) - 1);
                break;
            case 2 when body.Length >= 6:
                png.HasKey = true;
                var mask = (1 << png.BitDepth) - 1;
                png.KeyRed = BinaryPrimitives.ReadUInt16BigEndian(body) & mask;
                png.KeyGreen = BinaryPrimitives.ReadUInt16BigEndian(body[2..]) & mask;
                png.KeyBlue = BinaryPrimitives.ReadUInt16BigEndian(body[4..]) & mask;
                break;
        }
    }

    /// <summary>
    /// Filled by Parse and only read afterwards. Being a class, it lets ReadTransparency change the
    /// same instance.
    /// </summary>
    private sealed class Png
    {
        public int Width;
        public int Height;
        public int BitDepth;
        public int ColourType;
        public int Channels;
        public bool Interlaced;
        /// <summary>
        /// Needed as a separate flag because 0 is a valid key value.
        /// </summary>
        public bool HasKey;
        public int KeyGrey;
        public int KeyRed;
        public int KeyGreen;
        public int KeyBlue;
        public readonly byte[] Palette = new byte[256 * 4];
        public readonly List<(int Start, int Length)> DataChunks = [];
    }

    /// <summary>The bodies of the image data chunks, read one after another as one stream, without copying them.</summary>
    private sealed class ImageDataStream(ReadOnlyMemory<byte> data, List<(int Start, int Length)> chunks) : Stream
    {
        /// <summary>
        /// Read position: the index of the current chunk and how many bytes of its body have been
        /// handed out.
        /// </summary>
        private int chunk;
        private int offset;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// The offset parameter hides the field of that name; here it is a place in the caller's
        /// buffer.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop rather than a single step, because empty chunks may follow one another and
            // returning 0 for one would tell the inflater that the data had ended.
            while (chunk < chunks.Count && offset == chunks[chunk].Length)
            {
                chunk++;
                offset = 0;
            }

            if (chunk == chunks.Count)
            {
                return 0;
            }

            var (start, length) = chunks[chunk];
            // A read never crosses into the next chunk: asked for 100 bytes with 30 left, it
            // returns 30, and the reader calls again for more.
            var n = Math.Min(buffer.Length, length - offset);
            data.Span.Slice(start + offset, n).CopyTo(buffer);
            offset += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
