/*
 * Builds PNG files byte by byte, since random scanlines in each format reach cases that sample
 * pictures might miss, and decodes them through PictureDecoder. The pixels are compared with those
 * of StbImageSharp, an independent decoder, and the memory tests compare the thread's allocation
 * counter before and after a decode. Encode is the shared source of valid files; the refusal test
 * uses a bare header with hardly any data instead.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SkyPatrol.Platform.Net;
using StbImageSharp;

namespace SkyPatrol.Platform.Tests.Net;

/// <summary>
/// The scanline PNG decoder gives the same RGBA as the general decoder for every colour type, bit
/// depth, filter and interlacing, within its stated memory budget.
/// </summary>
public sealed class PngStreamDecoderTests
{
    /// <summary>
    /// The colour type and bit depth pairs are those the PNG standard allows: 15, plus three with
    /// transparency, each plain and interlaced, which makes 36 cases.
    /// </summary>
    public static TheoryData<int, int, bool, string> Formats()
    {
        var data = new TheoryData<int, int, bool, string>();
        foreach (var interlaced in new[] { false, true })
        {
            foreach (var (colour, depths) in new[] { (0, new[] { 1, 2, 4, 8, 16 }), (2, new[] { 8, 16 }), (3, new[] { 1, 2, 4, 8 }), (4, new[] { 8, 16 }), (6, new[] { 8, 16 }) })
            {
                foreach (var depth in depths)
                {
                    data.Add(colour, depth, interlaced, "none");
                }
            }

            data.Add(0, 1, interlaced, "key");
            data.Add(2, 16, interlaced, "key");
            data.Add(3, 4, interlaced, "alpha");
        }

        return data;
    }

    /// <summary>
    /// The seed follows from the format, for example 616 for colour type 6 at 16 bits, so a failing
    /// case gives the same bytes on the next run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesEveryKindOfPngAsTheGeneralDecoderDoes(int colourType, int bitDepth, bool interlaced, string transparency)
    {
        // Odd sizes, so that the interlaced passes and the packed sub-byte lines have ragged ends.
        var png = Encode(13, 11, colourType, bitDepth, interlaced, transparency, seed: (colourType * 100) + bitDepth);

        Assert.True(PictureDecoder.TryDecode(png, "p.png", out var picture, out var error), error);
        var reference = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((reference.Width, reference.Height), (picture!.Width, picture.Height));
        Assert.Equal(reference.Data, picture.Rgba);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALargeSixteenBitPictureTakesThePictureAndLittleMore(bool interlaced)
    {
        // 1,024 x 1,024 RGBA at 16 bits: 8 MB of samples once inflated, a 4 MB picture once decoded.
        var png = Encode(1024, 1024, 6, 16, interlaced, "none", seed: 7, compressible: true);
        // Takes one-time allocations out of the measurement. The encoded file is also made before
        // the counter is read, so its size does not count.
        PictureDecoder.TryDecode(png, "warm-up.png", out _, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.True(PictureDecoder.TryDecode(png, "big.png", out var picture, out var error), error);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1024, picture!.Width);
        // Allows the 4,194,304 bytes of the result plus the decoder's fixed working memory.
        // Holding the whole inflated 8 MB at once would break the bound, so lines must be
        // unfiltered and converted as they are inflated.
        Assert.InRange(allocated, 0, (1024L * 1024 * 4) + PngStreamDecoder.WorkingBytes);
    }

    [Fact]
    public void APictureWhoseDecodeWouldPassTheBudgetIsRefusedFromItsHeader()
    {
        // A side limit raised far above the default: the memory budget still holds, before anything is allocated.
        var png = TestPictures.Png(6500, 6500, [0x78, 0x9C, 0x63, 0x00, 0x00]);
        // The picture alone would take 6,500 * 6,500 * 4 = 169,000,000 bytes, about 161 MB at
        // 1,048,576 bytes each. The side of 6,500 is under the 10,000 passed below, so the budget
        // is what refuses it.
        var before = GC.GetAllocatedBytesForCurrentThread();

        Assert.False(PictureDecoder.TryDecode(png, "huge.png", out _, out var error, maxSide: 10_000));

        Assert.Contains("would take 161 MB, more than the 160 MB a picture may", error, StringComparison.Ordinal);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
    }

    /// <summary>
    /// A PNG whose filtered scanlines are random bytes (any bytes unfilter to valid samples), each
    /// line with the next of the five filters; palettes have all 256 entries.
    /// </summary>
    internal static byte[] Encode(int width, int height, int colourType, int bitDepth, bool interlaced, string transparency, int seed, bool compressible = false)
    {
        var random = new Random(seed);
        var channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        // Column start, row start, column step and row step of each pass. The seven entries are
        // PNG's Adam7 interlacing; a plain picture is one pass over every pixel.
        var passes = interlaced
            ? new[] { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) }
            : new[] { (0, 0, 1, 1) };
        // Counts on across passes, so the filter cycle does not start again in each one and short
        // passes also get different filters.
        var row = 0;
        foreach (var (x0, y0, dx, dy) in passes)
        {
            // Rounds up the number of pixels the pass takes from a line. Width 13 with start 4 and
            // step 8 gives (13 - 4 + 7) / 8 = 2, the columns 4 and 12.
            var w = (width - x0 + dx - 1) / dx;
            var h = (height - y0 + dy - 1) / dy;
            // A pass without pixels contributes nothing to the stream, not even filter bytes.
            // Writing them would shift the lines that follow.
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            // Lines are padded to whole bytes: 13 pixels of one bit need (13 + 7) / 8 = 2 bytes.
            var line = new byte[((w * channels * bitDepth) + 7) / 8];
            for (var y = 0; y < h; y++, row++)
            {
                raw.WriteByte((byte)(row % 5));
                if (compressible)
                {
                    line.AsSpan().Fill((byte)(row & 3));
                }
                else
                {
                    random.NextBytes(line);
                }

                raw.Write(line);
            }
        }

        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because closing it writes the last
        // block and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var ihdr = TestPictures.Ihdr((uint)width, (uint)height, (byte)bitDepth, (byte)colourType);
        // Sets the interlace byte, the last of the 13-byte body that starts at offset 8. The
        // checksum at offset 21 covers type and body, 17 bytes from offset 4, and has to be
        // computed again or the file would be refused.
        ihdr[8 + 12] = (byte)(interlaced ? 1 : 0);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(8 + 13), PictureDecoder.Crc32(ihdr.AsSpan(4, 17)));
        var chunks = new List<byte>([.. TestPictures.PngSignature, .. ihdr]);
        // PNG wants PLTE before tRNS and both before IDAT, so the order of these blocks matters.
        if (colourType == 3)
        {
            var palette = new byte[256 * 3];
            random.NextBytes(palette);
            chunks.AddRange(TestPictures.Chunk("PLTE", palette));
        }

        if (transparency == "alpha")
        {
            // Shorter than the palette on purpose: entries without an alpha value, here 200 to
            // 255, count as opaque.
            var alpha = new byte[200];
            random.NextBytes(alpha);
            chunks.AddRange(TestPictures.Chunk("tRNS", alpha));
        }
        else if (transparency == "key")
        {
            // A colour key holds two bytes per sample whatever the bit depth: one value for grey,
            // three for RGB. The grey key is 1, so at one bit the set pixels become transparent.
            chunks.AddRange(TestPictures.Chunk("tRNS", colourType == 0 ? [0, 1] : [0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC]));
        }

        chunks.AddRange(TestPictures.Chunk("IDAT", packed.ToArray()));
        chunks.AddRange(TestPictures.Chunk("IEND", []));
        return [.. chunks];
    }
}
