using System.Buffers.Binary;
using System.IO.Compression;

namespace SkyPatrol.TestKit;

/// <summary>
/// An independent PNG check for the tests: signature, chunk layout, every chunk's CRC (computed bit by
/// bit, not with the encoder's table), IHDR first and IEND last, and the image data inflating to exactly
/// one filter byte plus one row of pixels per line.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool IsValid(byte[] file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            return false;
        }
        var chunks = new List<(string Type, byte[] Data)>();
        var at = 8;
        while (at < file.Length)
        {
            if (at + 12 > file.Length)
            {
                return false;
            }
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12 + length > file.Length)
            {
                return false;
            }
            var typeAndData = file.AsSpan(at + 4, 4 + length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            if (Crc(typeAndData) != stored)
            {
                return false;
            }
            chunks.Add((System.Text.Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        if (chunks.Count < 3 || chunks[0].Type != "IHDR" || chunks[^1].Type != "IEND" || chunks[0].Data.Length != 13)
        {
            return false;
        }
        var header = chunks[0].Data;
        width = BinaryPrimitives.ReadInt32BigEndian(header);
        height = BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4));
        int depth = header[8], colourType = header[9];
        if (depth != 8 || colourType is not (2 or 6))
        {
            return false;
        }
        var channels = colourType == 6 ? 4 : 3;

        using var compressed = new MemoryStream([.. chunks.Where(c => c.Type == "IDAT").SelectMany(c => c.Data)]);
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var stride = width * channels + 1;
        if (raw.Length != (long)stride * height)
        {
            return false;
        }
        var pixels = raw.GetBuffer();
        for (var y = 0; y < height; y++)
        {
            if (pixels[y * stride] > 4)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The PNG checksum of the bytes, worked out bit by bit.</summary>
    public static uint Crc(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
        }
        return ~crc;
    }
}
