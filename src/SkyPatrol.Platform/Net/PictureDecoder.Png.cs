/*
 * Checks the structure of a PNG held in memory and reads its size without inflating any pixels.
 * TryReadPngHeader walks the chunks from just behind the signature to the end chunk, hands the
 * first body to TryReadIhdr and tracks the order in which the palette and image data arrive.
 * PngStreamDecoder later walks the same bytes without repeating these checks, so loosening a rule
 * here takes away something that decoder relies on. Bad data gives false and an error text, and no
 * state is kept between calls.
 */
using System.Buffers.Binary;

namespace SkyPatrol.Platform.Net;

public static partial class PictureDecoder
{
    /// <summary>
    /// Chunk names are compared as one big-endian number made of their four ASCII letters: I, H, D,
    /// R are 0x49, 0x48, 0x44, 0x52.
    /// </summary>
    private const uint ChunkIhdr = 0x49484452;
    private const uint ChunkPlte = 0x504C5445;
    private const uint ChunkIdat = 0x49444154;
    private const uint ChunkIend = 0x49454E44;


    /// <summary>
    /// Walks every chunk of a PNG: lengths inside the data, names of letters only, checksums right,
    /// IHDR first and valid, a palette where the colour type needs one, image data, and an end chunk.
    /// The decoder itself skips checksums, so this is what catches a damaged download.
    /// </summary>
    private static bool TryReadPngHeader(ReadOnlySpan<byte> data, out PictureHeader header, out string error)
    {
        header = default;
        var pos = PngSignature.Length;
        var chunkIndex = 0;
        var colourType = -1;
        var sawPalette = false;
        var sawData = false;
        while (true)
        {
            // The smallest chunk has 12 bytes: length, name and checksum of 4 each around an empty
            // body. Testing this first keeps the reads below in range and the subtraction in the
            // length test from going negative.
            if (data.Length - pos < 12)
            {
                error = "the PNG data is truncated (no end chunk)";
                return false;
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 4)..]);
            var typeName = ChunkName(data.Slice(pos + 4, 4));
            if (!IsChunkName(data.Slice(pos + 4, 4)))
            {
                error = $"the PNG chunk {chunkIndex} has an invalid name";
                return false;
            }

            // With 100 bytes left, a body may claim at most 88. Passing this test also makes the
            // casts of length to int below lossless.
            if (length > int.MaxValue || length > (ulong)(data.Length - pos - 12))
            {
                error = $"the PNG chunk {typeName} claims {length} bytes, more than the data holds";
                return false;
            }

            var body = data.Slice(pos + 8, (int)length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the name and the body but not the length field, hence the start
            // at pos + 4 and the 4 extra bytes.
            if (Crc32(data.Slice(pos + 4, 4 + (int)length)) != storedCrc)
            {
                error = $"the PNG chunk {typeName} has a bad checksum";
                return false;
            }

            if (chunkIndex == 0)
            {
                if (type != ChunkIhdr)
                {
                    error = "the PNG data does not start with an IHDR chunk";
                    return false;
                }

                if (!TryReadIhdr(body, out header, out colourType, out error))
                {
                    return false;
                }
            }
            else
            {
                switch (type)
                {
                    case ChunkIhdr:
                        error = "the PNG data has a second IHDR chunk";
                        return false;
                    case ChunkPlte:
                        // Entries are three bytes each, so 768 bytes (256 colours) pass and 771 do
                        // not. The upper limit also keeps PngStreamDecoder inside its 256-entry
                        // table.
                        if (length == 0 || length % 3 != 0 || length > 256 * 3 || sawData)
                        {
                            error = "the PNG palette chunk is invalid";
                            return false;
                        }

                        sawPalette = true;
                        break;
                    case ChunkIdat:
                        // Only colour type 3 looks its pixels up in a palette; the other types may
                        // go without one.
                        if (colourType == 3 && !sawPalette)
                        {
                            error = "the PNG data has no palette before its image data";
                            return false;
                        }

                        sawData = true;
                        break;
                    case ChunkIend:
                        if (!sawData)
                        {
                            error = "the PNG data has no image data (IDAT) chunk";
                            return false;
                        }

                        // Bytes after the end chunk are ignored, as every reader does.
                        error = string.Empty;
                        // This is the only way out with true, so a file cut off before its end
                        // chunk is refused even when its pixels are complete.
                        return true;
                }
            }

            // Chunk types the switch does not list also get here and are skipped once their
            // length, name and checksum have passed.
            pos += 12 + (int)length;
            chunkIndex++;
        }
    }

    /// <summary>
    /// Fills header only after every test has passed, while colourType is set as soon as its byte
    /// is read.
    /// </summary>
    private static bool TryReadIhdr(ReadOnlySpan<byte> body, out PictureHeader header, out int colourType, out string error)
    {
        header = default;
        colourType = -1;
        if (body.Length != 13)
        {
            error = $"the PNG IHDR chunk is {body.Length} bytes instead of 13";
            return false;
        }

        var width = BinaryPrimitives.ReadUInt32BigEndian(body);
        var height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        int bitDepth = body[8];
        colourType = body[9];
        // The sides are read unsigned, so a value with its top bit set is refused here instead of
        // turning negative in the casts below. The caller applies its own size limit later.
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            error = $"the PNG size {width} x {height} is invalid";
            return false;
        }

        // Depths under 8 bits pass only for types 0 and 3, which have one channel;
        // PngStreamDecoder.Sample counts on that when it unpacks bits.
        var depthAllowed = colourType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8 or 16,
            2 or 4 or 6 => bitDepth is 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => false,
        };
        if (!depthAllowed)
        {
            error = $"the PNG colour type {colourType} with bit depth {bitDepth} is invalid";
            return false;
        }

        if (body[10] != 0 || body[11] != 0 || body[12] > 1)
        {
            error = $"the PNG compression, filter or interlace method ({body[10]}, {body[11]}, {body[12]}) is invalid";
            return false;
        }

        header = new PictureHeader(PictureFormat.Png, (int)width, (int)height);
        error = string.Empty;
        return true;
    }

    private static bool IsChunkName(ReadOnlySpan<byte> name)
    {
        foreach (var b in name)
        {
            if (b is not ((>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Gives "?" for a name that is not all letters, which keeps raw bytes out of the error texts;
    /// the walk asks for the name before it has tested it.
    /// </summary>
    private static string ChunkName(ReadOnlySpan<byte> name)
        => IsChunkName(name) ? System.Text.Encoding.ASCII.GetString(name) : "?";

    /// <summary>The CRC-32 of PNG chunks (and zip): reflected polynomial 0xEDB88320.</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes) => System.IO.Hashing.Crc32.HashToUInt32(bytes);
}
