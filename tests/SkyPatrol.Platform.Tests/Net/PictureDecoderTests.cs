/*
 * Feeds PictureDecoder complete sample files, small pictures built in memory and deliberately
 * damaged variants, and checks the pixels or the refusal that comes back. Refusals follow one
 * pattern: false, a null picture and an error text whose wording tells which check caught the
 * fault. Most damaged inputs differ from a sound one in a single respect, so that the expected
 * text can be tied to one cause. Two tests also pin down limits, on the side length and on the
 * memory used while refusing.
 */
using SkyPatrol.Platform.Net;

namespace SkyPatrol.Platform.Tests.Net;

public sealed class PictureDecoderTests
{
    public static TheoryData<string> ConformanceFiles() => [.. ConformanceFileNames()];

    /// <summary>
    /// Both kinds must be present, since the test below takes a different branch for names that
    /// begin with x and would otherwise leave one branch unused.
    /// </summary>
    [Fact]
    public void TheConformanceFilesAreThere()
    {
        // Guards the table below: a missing copy-to-output would otherwise leave it empty.
        var files = ConformanceFileNames();
        Assert.Contains(files, f => f.StartsWith('x'));
        Assert.Contains(files, f => !f.StartsWith('x'));
    }

    /// <summary>
    /// The expected outcome comes from the file name alone: a leading x marks a broken file. Files
    /// added to the folder therefore join the test without a change here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConformanceFiles))]
    public void BrokenConformanceFilesAreRefusedAndTheOthersDecode(string file)
    {
        var data = TestPictures.PngSuite(file);
        var decoded = PictureDecoder.TryDecode(data, file, out var picture, out var error);

        if (file.StartsWith('x'))
        {
            Assert.False(decoded, $"{file} is broken and must be refused");
            Assert.Null(picture);
            // The name handed to TryDecode leads the error text, so a message in a log can be
            // traced to its picture.
            Assert.StartsWith($"{file}: ", error);
        }
        else
        {
            Assert.True(decoded, error);
            Assert.NotNull(picture);
            Assert.Equal(file, picture.Name);
            Assert.Equal(string.Empty, error);
            // The suite's names carry the size: s01 is 1 x 1, the rest are 32 x 32.
            var side = file.StartsWith("s01", StringComparison.Ordinal) ? 1 : 32;
            Assert.Equal((side, side), (picture.Width, picture.Height));
            // Four bytes per pixel whatever the file's own colour type: 32 x 32 gives 4,096 bytes,
            // the 1 x 1 files give 4.
            Assert.Equal(side * side * 4, picture.Rgba.Length);
        }
    }

    [Fact]
    public void DecodedPixelsAreRgbaTopRowFirst()
    {
        Assert.True(PictureDecoder.TryDecode(TestPictures.PngSuite("basn6a08.png"), "p", out var picture, out var error), error);
        var rgba = picture!.Rgba;
        var topLeft = rgba.AsSpan(0, 4).ToArray();
        // Offset of pixel (31, 31) in a 32-pixel-wide picture: (31 * 32 + 31) * 4 = 4,092, the
        // last four of 4,096 bytes.
        var bottomRight = rgba.AsSpan(((31 * 32) + 31) * 4, 4).ToArray();
        Assert.NotEqual(topLeft, bottomRight);

        // The same file through the span overload gives the same pixels.
        Assert.True(PictureDecoder.TryDecode(new ReadOnlySpan<byte>(TestPictures.PngSuite("basn6a08.png")), "p", out var again, out _));
        Assert.Equal(rgba, again!.Rgba);
    }

    // Columns: what the data is, a piece of the expected error text.
    [Theory]
    [InlineData("empty", "empty")]
    [InlineData("text", "not a PNG or JPEG")]
    [InlineData("gif", "not a PNG or JPEG")]
    [InlineData("bmp", "not a PNG or JPEG")]
    public void DataThatIsNoPngOrJpegIsRefused(string kind, string expected)
    {
        // The gif and bmp inputs start with the real signatures of those formats, and the text is
        // what a web server may send in place of a picture. The name passed in has no extension,
        // so the refusal rests on the content.
        byte[] data = kind switch
        {
            "empty" => [],
            "text" => "<html>Not found</html>"u8.ToArray(),
            "gif" => [.. "GIF89a"u8, 1, 0, 1, 0, 0, 0, 0, 0x3B],
            _ => [.. "BM"u8, .. new byte[52]],
        };

        Assert.False(PictureDecoder.TryDecode(data, "poster", out var picture, out var error));
        Assert.Null(picture);
        Assert.StartsWith("poster: ", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void AHugeSizeInTheHeaderIsRefusedBeforeAnyBigAllocation()
    {
        // As RGBA this size would need 100,000 * 100,000 * 4 = 40,000,000,000 bytes, while the
        // file itself is tiny.
        var png = TestPictures.Png(100_000, 100_000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        // The first call pays for one-time work such as type initialisation, which would otherwise
        // count as memory used by the refusal.
        PictureDecoder.TryDecode(png, "warm-up", out _, out _);

        // The counter covers the current thread alone, so tests running in parallel do not disturb
        // it. That works because TryDecode does its work synchronously on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var decoded = PictureDecoder.TryDecode(png, "bomb.png", out var picture, out var error);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(decoded);
        Assert.Null(picture);
        Assert.Contains("100000 x 100000", error);
        Assert.Contains("4096 x 4096", error);
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated while refusing");
    }

    /// <summary>
    /// The limit is inclusive: a 32 x 32 picture is refused at 31 and accepted at 32.
    /// </summary>
    [Fact]
    public void TheSizeLimitIsTheCallersChoice()
    {
        var data = TestPictures.PngSuite("basn2c08.png");
        Assert.False(PictureDecoder.TryDecode(data, "p", out _, out var error, maxSide: 31));
        Assert.Contains("32 x 32", error);
        Assert.True(PictureDecoder.TryDecode(data, "p", out _, out _, maxSide: 32));
    }

    /// <summary>
    /// A PNG signature takes 8 bytes and the IHDR chunk 25 (4 length, 4 type, 13 body, 4 checksum).
    /// So 8 leaves the bare signature, 20 cuts inside IHDR, 33 ends exactly after it, and the rest
    /// cut further on.
    /// </summary>
    public static TheoryData<int> TruncationPoints() => [8, 20, 33, 60, 100, 183];

    [Theory]
    [MemberData(nameof(TruncationPoints))]
    public void ATruncatedPngIsRefused(int keep)
    {
        var full = TestPictures.PngSuite("basn6a08.png");
        // Guards the table: a cut at or past the end would not shorten the file. The sample must
        // therefore have at least 184 bytes.
        Assert.True(keep < full.Length);

        Assert.False(PictureDecoder.TryDecode(full[..keep], "cut.png", out var picture, out var error));
        Assert.Null(picture);
        Assert.NotEqual(string.Empty, error);
    }

    // Columns: what is wrong with a PNG whose chunk checksums are all right, a piece of the error text.
    [Theory]
    [InlineData("zlib", "image data is damaged")]
    [InlineData("no-idat", "no image data")]
    [InlineData("palette-missing", "no palette")]
    [InlineData("ihdr-not-first", "IHDR")]
    [InlineData("zero-width", "invalid")]
    [InlineData("interlace-2", "interlace")]
    public void APngWithSoundChecksumsButBadContentIsRefused(string fault, string expected)
    {
        var sig = TestPictures.PngSignature;
        var iend = TestPictures.Chunk("IEND", []);
        var idat = TestPictures.Chunk("IDAT", [0x78, 0x9C, 0x63, 0x00, 0x00]);
        // Each arm assembles the file chunk by chunk. Chunks are built with fitting checksums, so
        // the decoder cannot stop at a checksum and has to notice the content itself: colour type
        // 3 without a PLTE chunk, a tEXt chunk ahead of IHDR, a width of 0, or interlace method 2
        // where PNG defines 0 and 1.
        byte[] data = fault switch
        {
            "zlib" => TestPictures.Png(4, 4, [0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC, 0xDE, 0xF0]),
            "no-idat" => [.. sig, .. TestPictures.Ihdr(4, 4), .. iend],
            "palette-missing" => [.. sig, .. TestPictures.Ihdr(4, 4, 8, 3), .. idat, .. iend],
            "ihdr-not-first" => [.. sig, .. TestPictures.Chunk("tEXt", "a\0b"u8), .. TestPictures.Ihdr(4, 4), .. idat, .. iend],
            "zero-width" => [.. sig, .. TestPictures.Ihdr(0, 4), .. idat, .. iend],
            _ => [.. sig, .. WithInterlace(TestPictures.Ihdr(4, 4), 2), .. idat, .. iend],
        };

        Assert.False(PictureDecoder.TryDecode(data, "p.png", out var picture, out var error));
        Assert.Null(picture);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ASmallJpegDecodesToItsGreyLevels()
    {
        var jpeg = TestPictures.GreyJpeg(200, 30);

        Assert.True(PictureDecoder.TryReadHeader(jpeg, out var header, out var headerError), headerError);
        Assert.Equal(new PictureHeader(PictureFormat.Jpeg, 16, 8), header);

        Assert.True(PictureDecoder.TryDecode(jpeg, "grey.jpg", out var picture, out var error), error);
        Assert.Equal((16, 8), (picture!.Width, picture.Height));
        // The samples sit at the outer corners and on both sides of the edge between the two
        // 8-pixel blocks, x = 7 and x = 8, so swapped or shifted blocks would show.
        foreach (var (x, y, level) in new[] { (0, 0, 200), (7, 7, 200), (8, 0, 30), (15, 7, 30) })
        {
            // For (15, 7) this is (7 * 16 + 15) * 4 = 508, the last pixel of the 16 x 8 picture.
            var i = ((y * 16) + x) * 4;
            // JPEG is lossy, so a level may be off by a little through rounding. Alpha is exact
            // because JPEG has none and the decoder fills it in.
            Assert.InRange(picture.Rgba[i], level - 2, level + 2);
            Assert.Equal(picture.Rgba[i], picture.Rgba[i + 1]);
            Assert.Equal(255, picture.Rgba[i + 3]);
        }
    }

    // Columns: what is wrong with the JPEG, a piece of the error text.
    [Theory]
    [InlineData("huge", "larger than")]
    [InlineData("no-frame-header", "no frame header")]
    [InlineData("segment-overrun", "more than the data holds")]
    [InlineData("cut-before-scan", "truncated")]
    [InlineData("cut-in-scan", "no end marker")]
    [InlineData("twelve-bit", "decoder refused")]
    public void ABadJpegIsRefused(string fault, string expected)
    {
        var good = TestPictures.GreyJpeg(100);
        // Index of the C0 byte itself. Counting from it, two bytes of segment length follow, then
        // the sample precision at +3 and the height, high byte first, at +4 and +5.
        var sofAt = IndexOfMarker(good, 0xC0);
        byte[] data;
        switch (fault)
        {
            case "huge":
                data = [.. good];
                // 0x4E20 is 20,000. The width stays as it was, so one side over the limit is
                // enough for a refusal.
                data[sofAt + 4] = 0x4E; // height 20000
                data[sofAt + 5] = 0x20;
                break;
            case "no-frame-header":
                // Keeps the start marker and jumps to the scan, dropping the frame header between
                // them. The - 1 steps back from the marker code to its leading 0xFF.
                data = [0xFF, 0xD8, .. good.AsSpan(IndexOfMarker(good, 0xDA) - 1)];
                break;
            case "segment-overrun":
                // The segment claims 0x7FFF = 32,767 bytes in an array of eight.
                data = [0xFF, 0xD8, 0xFF, 0xE0, 0x7F, 0xFF, 0, 0];
                break;
            case "cut-before-scan":
                data = good[..(IndexOfMarker(good, 0xDA) - 1)];
                break;
            case "cut-in-scan":
                // A JPEG closes with a two-byte end marker, so removing three bytes takes the
                // marker and one byte before it.
                data = good[..^3];
                break;
            default:
                data = [.. good];
                // Changes the sample precision to 12 bits. The expected text shows that this
                // passes the earlier checks and is turned down by the decoder behind them.
                data[sofAt + 3] = 12;
                break;
        }

        Assert.False(PictureDecoder.TryDecode(data, "p.jpg", out var picture, out var error));
        Assert.Null(picture);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The name "x" need not exist; the path is built just to learn its folder. Directory listings
    /// come in no guaranteed order, so the ordinal sort keeps the case order the same on each
    /// machine.
    /// </summary>
    private static List<string> ConformanceFileNames()
        => [.. Directory.GetFiles(Path.GetDirectoryName(TestPictures.PngSuitePath("x"))!, "*.png")
            .Select(Path.GetFileName)
            .OfType<string>()
            .Order(StringComparer.Ordinal)];

    /// <summary>
    /// Starts after the two-byte start marker and returns the position of the marker code, one past
    /// its 0xFF. Callers count field offsets from there. A missing marker throws, so that a changed
    /// sample picture fails loudly.
    /// </summary>
    private static int IndexOfMarker(byte[] data, byte marker)
    {
        for (var i = 2; i + 1 < data.Length; i++)
        {
            if (data[i] == 0xFF && data[i + 1] == marker)
            {
                return i + 1;
            }
        }

        throw new InvalidOperationException($"marker {marker:X2} not found");
    }

    /// <summary>
    /// The 13-byte IHDR body starts after 4 bytes of length and 4 of type, and its last byte is the
    /// interlace method. Building the chunk anew keeps the checksum in step with the changed byte.
    /// </summary>
    private static byte[] WithInterlace(byte[] ihdrChunk, byte method)
    {
        var body = ihdrChunk.AsSpan(8, 13).ToArray();
        body[12] = method;
        return TestPictures.Chunk("IHDR", body);
    }
}
