using System.Buffers.Binary;

namespace SkyPatrol.Platform.Net;

public static partial class PictureDecoder
{
    private static readonly byte[] JpegEnd = [0xFF, 0xD9];

    /// <summary>
    /// Walks the JPEG marker segments from the start marker to the first scan: segment lengths must
    /// stay inside the data and a frame header (any SOFn) giving a size must come before the scan.
    /// The data after the scan must hold the end marker. The decoder reads missing bytes as zeros and
    /// would turn a cut-off download into a garbled picture, so the walk is what refuses one.
    /// </summary>
    private static bool TryReadJpegHeader(ReadOnlySpan<byte> data, out PictureHeader header, out string error)
    {
        header = default;
        var sawFrame = false;
        var pos = 2;
        while (true)
        {
            if (pos >= data.Length)
            {
                error = "the JPEG data is truncated before its image data";
                return false;
            }

            if (data[pos] != 0xFF)
            {
                error = $"the JPEG data has no marker at byte {pos}";
                return false;
            }

            // Any number of 0xFF fill bytes may precede a marker code.
            while (pos < data.Length && data[pos] == 0xFF)
            {
                pos++;
            }

            if (pos >= data.Length)
            {
                error = "the JPEG data is truncated before its image data";
                return false;
            }

            var marker = data[pos++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }

            if (marker is 0x00 or 0xD8 or 0xD9 || (marker == 0xDA && !sawFrame))
            {
                error = "the JPEG data has no frame header before its image data";
                return false;
            }

            if (data.Length - pos < 2)
            {
                error = "the JPEG data is truncated inside a segment";
                return false;
            }

            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || length > data.Length - pos)
            {
                error = $"the JPEG segment {marker:X2} claims {length} bytes, more than the data holds";
                return false;
            }

            if (marker == 0xDA)
            {
                // Entropy-coded data escapes 0xFF, so an end marker after the scan header is the real one.
                if (data[(pos + length)..].IndexOf(JpegEnd) < 0)
                {
                    error = "the JPEG data is truncated (no end marker)";
                    return false;
                }

                error = string.Empty;
                return true;
            }

            if (IsFrameHeader(marker) && !sawFrame)
            {
                if (length < 8)
                {
                    error = "the JPEG frame header is too short";
                    return false;
                }

                int height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 3)..]);
                int width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                if (width == 0 || height == 0)
                {
                    error = $"the JPEG size {width} x {height} is invalid";
                    return false;
                }

                header = new PictureHeader(PictureFormat.Jpeg, width, height);
                sawFrame = true;
            }

            pos += length;
        }
    }

    /// <summary>SOF0-SOF15, except DHT (C4), JPG (C8) and DAC (CC), which share the range.</summary>
    private static bool IsFrameHeader(byte marker)
        => marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
}
