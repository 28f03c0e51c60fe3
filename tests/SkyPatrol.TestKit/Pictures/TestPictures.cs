using System.Buffers.Binary;
using System.IO.Compression;

namespace SkyPatrol.TestKit;

/// <summary>
/// Pictures for the tests: the PNG suite's files, PNG chunk streams with correct checksums (worked
/// out bit by bit, not with the decoder's table), one-colour PNGs, and a tiny grey JPEG.
/// </summary>
public static class TestPictures
{
    public static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static string PngSuitePath(string file) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "pngsuite", file);

    public static byte[] PngSuite(string file) => File.ReadAllBytes(PngSuitePath(file));

    /// <summary>One PNG chunk: length, name, body and the checksum of name and body.</summary>
    public static byte[] Chunk(string name, ReadOnlySpan<byte> body)
    {
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)body.Length);
        System.Text.Encoding.ASCII.GetBytes(name, chunk.AsSpan(4, 4));
        body.CopyTo(chunk.AsSpan(8));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), PngCheck.Crc(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    public static byte[] Ihdr(uint width, uint height, byte bitDepth = 8, byte colourType = 6)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(body, width);
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(4), height);
        body[8] = bitDepth;
        body[9] = colourType;
        return Chunk("IHDR", body);
    }

    /// <summary>A PNG with a sound chunk structure around the given image data (not necessarily valid zlib).</summary>
    public static byte[] Png(uint width, uint height, byte[] imageData)
        => [.. PngSignature, .. Ihdr(width, height), .. Chunk("IDAT", imageData), .. Chunk("IEND", [])];

    /// <summary>A whole RGBA PNG of one colour: every row unfiltered, packed with zlib.</summary>
    public static byte[] SolidPng(uint width, uint height, byte[] rgba)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (var x = 0; x < width; x++)
            {
                raw.Write(rgba);
            }
        }

        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        return Png(width, height, packed.ToArray());
    }

    /// <summary>
    /// A baseline greyscale JPEG, 8 pixels high, one flat 8 x 8 block per level side by side. Each
    /// block carries only its DC coefficient (quantiser 1), which makes every pixel of it that level.
    /// </summary>
    public static byte[] GreyJpeg(params byte[] levels)
    {
        // The usual luminance DC table: code lengths for categories 0-11.
        byte[] dcCounts = [0, 1, 5, 1, 1, 1, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0];
        byte[] dcSymbols = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
        var dcCodes = CanonicalCodes(dcCounts, dcSymbols);

        var output = new List<byte> { 0xFF, 0xD8 };
        Segment(output, 0xDB, [0x00, .. Enumerable.Repeat((byte)1, 64)]);
        var width = levels.Length * 8;
        Segment(output, 0xC0, [8, 0, 8, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0]);
        Segment(output, 0xC4, [0x00, .. dcCounts, .. dcSymbols]);
        // The AC table holds only end-of-block, as the single one-bit code 0.
        Segment(output, 0xC4, [0x10, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00]);
        Segment(output, 0xDA, [1, 1, 0x00, 0, 63, 0]);

        var bits = new BitWriter(output);
        var previous = 0;
        foreach (var level in levels)
        {
            var dc = 8 * (level - 128);
            var diff = dc - previous;
            previous = dc;
            var category = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
            bits.Write(dcCodes[category].Code, dcCodes[category].Length);
            if (category > 0)
            {
                bits.Write(diff > 0 ? diff : diff + (1 << category) - 1, category);
            }

            bits.Write(0, 1);
        }

        bits.Flush();
        output.Add(0xFF);
        output.Add(0xD9);
        return [.. output];
    }

    private static void Segment(List<byte> output, byte marker, byte[] body)
    {
        output.Add(0xFF);
        output.Add(marker);
        output.Add((byte)((body.Length + 2) >> 8));
        output.Add((byte)(body.Length + 2));
        output.AddRange(body);
    }

    private static Dictionary<int, (int Code, int Length)> CanonicalCodes(byte[] counts, byte[] symbols)
    {
        var codes = new Dictionary<int, (int, int)>();
        int code = 0, k = 0;
        for (var length = 1; length <= 16; length++)
        {
            for (var i = 0; i < counts[length - 1]; i++)
            {
                codes[symbols[k++]] = (code++, length);
            }

            code <<= 1;
        }

        return codes;
    }

    private sealed class BitWriter(List<byte> output)
    {
        private int accumulator;
        private int count;

        public void Write(int value, int length)
        {
            for (var i = length - 1; i >= 0; i--)
            {
                accumulator = (accumulator << 1) | ((value >> i) & 1);
                if (++count == 8)
                {
                    Emit();
                }
            }
        }

        /// <summary>Pads the last byte with one bits, as the format asks.</summary>
        public void Flush()
        {
            while (count != 0)
            {
                Write(1, 1);
            }
        }

        private void Emit()
        {
            output.Add((byte)accumulator);
            if (accumulator == 0xFF)
            {
                output.Add(0x00);
            }

            accumulator = 0;
            count = 0;
        }
    }
}
