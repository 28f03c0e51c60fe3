using System.Buffers.Binary;

namespace SkyPatrol.Desktop.Rendering;

/// <summary>
/// Checks a TrueType file before the window library's font parser reads it. That parser trusts every
/// offset and count in the file, so a damaged or foreign file makes it read outside the file's bytes,
/// and the game dies at start-up with a segmentation fault. The check walks what the parser will walk
/// for the game's characters: the table directory, the tables it needs, the character map it picks, the
/// glyph index and horizontal metrics of each character and each glyph's outline (composite glyphs
/// included), and refuses the file, saying why, as soon as anything would lie outside the file. Every
/// table in the directory must lie inside the file too, so a file cut short is always refused.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>How deep composite glyphs may nest; real fonts use one or two levels.</summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>Null when the file is safe to rasterise for these characters; otherwise why it is not.</summary>
    public static string? Problem(ReadOnlySpan<byte> file, ReadOnlySpan<int> codepoints)
    {
        try
        {
            var font = Tables.Read(file);
            foreach (var codepoint in codepoints)
            {
                var glyph = font.GlyphIndex(file, codepoint);
                font.CheckMetrics(file, glyph);
                font.CheckGlyph(file, glyph, depth: 0);
            }

            return null;
        }
        catch (DamagedFontException damaged)
        {
            return damaged.Message;
        }
    }

    private static int U8(ReadOnlySpan<byte> file, long at) => InFile(file, at, 1) ? file[(int)at] : throw Outside(at);

    private static int U16(ReadOnlySpan<byte> file, long at) =>
        InFile(file, at, 2) ? BinaryPrimitives.ReadUInt16BigEndian(file[(int)at..]) : throw Outside(at);

    private static short S16(ReadOnlySpan<byte> file, long at) => unchecked((short)U16(file, at));

    private static long U32(ReadOnlySpan<byte> file, long at) =>
        InFile(file, at, 4) ? BinaryPrimitives.ReadUInt32BigEndian(file[(int)at..]) : throw Outside(at);

    private static bool InFile(ReadOnlySpan<byte> file, long at, long length) => at >= 0 && at + length <= file.Length;

    private static DamagedFontException Outside(long at) => new($"it points at byte {at}, outside its {(at < 0 ? "start" : "end")}");

    /// <summary>Where the tables the parser uses start, and the values it takes from them.</summary>
    private sealed record Tables(long Cmap, long Hmtx, long Loca, long Glyf, long Map, int Glyphs, int LongMetrics, int LocaFormat)
    {
        public static Tables Read(ReadOnlySpan<byte> file)
        {
            var version = U32(file, 0);
            if (version is not (0x00010000 or 0x74727565))
            {
                throw new DamagedFontException("it is not a TrueType font with outlines");
            }

            var found = new Dictionary<string, long>(StringComparer.Ordinal);
            var count = U16(file, 4);
            for (var i = 0; i < count; i++)
            {
                var record = 12L + (16L * i);
                var tag = string.Create(4, U32(file, record), static (chars, value) =>
                {
                    for (var c = 0; c < 4; c++)
                    {
                        chars[c] = (char)((value >> (24 - (8 * c))) & 0xFF);
                    }
                });
                var offset = U32(file, record + 8);
                var length = U32(file, record + 12);
                if (!InFile(file, offset, length))
                {
                    throw new DamagedFontException($"its table '{tag}' runs outside the file (bytes {offset} to {offset + length} of {file.Length})");
                }

                // The parser takes the first table of a name.
                found.TryAdd(tag, offset);
            }

            long Need(string tag) => found.TryGetValue(tag, out var at) ? at : throw new DamagedFontException($"it has no '{tag}' table");
            var head = Need("head");
            var maxp = Need("maxp");
            var hhea = Need("hhea");
            var cmap = Need("cmap");
            var tables = new Tables(cmap, Need("hmtx"), Need("loca"), Need("glyf"), PickMap(file, cmap), U16(file, maxp + 4), U16(file, hhea + 34), U16(file, head + 50));
            if (tables.LocaFormat > 1)
            {
                throw new DamagedFontException($"its glyph locations have an unknown format {tables.LocaFormat}");
            }

            if (tables.LongMetrics == 0)
            {
                throw new DamagedFontException("it has no horizontal metrics");
            }

            // The vertical metrics the size is scaled by.
            _ = S16(file, hhea + 4) + S16(file, hhea + 6) + S16(file, hhea + 8);
            return tables;
        }

        /// <summary>The character map the parser picks: the last Unicode one in the list.</summary>
        private static long PickMap(ReadOnlySpan<byte> file, long cmap)
        {
            long map = 0;
            var count = U16(file, cmap + 2);
            for (var i = 0; i < count; i++)
            {
                var record = cmap + 4 + (8L * i);
                var platform = U16(file, record);
                var encoding = U16(file, record + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    map = cmap + U32(file, record + 4);
                }
            }

            if (map == 0)
            {
                throw new DamagedFontException("it has no Unicode character map");
            }

            var format = U16(file, map);
            if (format == 4)
            {
                // The parser's search relies on these three being what the segment count makes them.
                var segments = U16(file, map + 6) / 2;
                var range = 2 * (1 << (int)Math.Log2(Math.Max(segments, 1)));
                if (segments == 0 || U16(file, map + 8) != range || U16(file, map + 10) != (int)Math.Log2(range / 2) || U16(file, map + 12) != (2 * segments) - range)
                {
                    throw new DamagedFontException("its character map's search values do not match its segments");
                }

                // End codes, a pad, start codes, deltas and range offsets, all inside the file.
                _ = U16(file, map + 14 + (8L * segments));
            }
            else if (format == 2)
            {
                throw new DamagedFontException("its character map is of a kind that is not read");
            }

            return map;
        }

        /// <summary>The glyph a character maps to, found as the parser finds it, every read inside the file.</summary>
        public int GlyphIndex(ReadOnlySpan<byte> file, int codepoint)
        {
            switch (U16(file, Map))
            {
                case 0:
                    return codepoint < U16(file, Map + 2) - 6 ? U8(file, Map + 6 + codepoint) : 0;
                case 6:
                    var first = U16(file, Map + 6);
                    var count = U16(file, Map + 8);
                    return codepoint >= first && codepoint < first + count ? U16(file, Map + 10 + (2L * (codepoint - first))) : 0;
                case 4:
                    return Segmented(file, codepoint);
                case 12:
                case 13:
                    return Grouped(file, codepoint);
                default:
                    return 0;
            }
        }

        private int Segmented(ReadOnlySpan<byte> file, int codepoint)
        {
            if (codepoint > 0xFFFF)
            {
                return 0;
            }

            var segments = U16(file, Map + 6) / 2;
            var ends = Map + 14;
            var starts = ends + (2L * segments) + 2;
            var deltas = starts + (2L * segments);
            var offsets = deltas + (2L * segments);
            for (var i = 0; i < segments; i++)
            {
                if (codepoint > U16(file, ends + (2L * i)))
                {
                    continue;
                }

                var start = U16(file, starts + (2L * i));
                if (codepoint < start)
                {
                    return 0;
                }

                var offset = U16(file, offsets + (2L * i));
                return offset == 0
                    ? (codepoint + S16(file, deltas + (2L * i))) & 0xFFFF
                    : U16(file, offsets + (2L * i) + offset + (2L * (codepoint - start)));
            }

            return 0;
        }

        private int Grouped(ReadOnlySpan<byte> file, int codepoint)
        {
            var groups = U32(file, Map + 12);
            var table = Map + 16;
            _ = U32(file, table + (12 * groups) - 4); // every group inside the file
            long low = 0, high = groups;
            while (low < high)
            {
                var mid = low + ((high - low) / 2);
                var start = U32(file, table + (12 * mid));
                var end = U32(file, table + (12 * mid) + 4);
                if (codepoint < start)
                {
                    high = mid;
                }
                else if (codepoint > end)
                {
                    low = mid + 1;
                }
                else
                {
                    return (int)(U32(file, table + (12 * mid) + 8) & 0xFFFF);
                }
            }

            return 0;
        }

        public void CheckMetrics(ReadOnlySpan<byte> file, int glyph)
        {
            if (glyph < LongMetrics)
            {
                _ = U16(file, Hmtx + (4L * glyph) + 2);
            }
            else
            {
                _ = U16(file, Hmtx + (4L * (LongMetrics - 1)) + 2);
                _ = S16(file, Hmtx + (4L * LongMetrics) + (2L * (glyph - LongMetrics)));
            }
        }

        /// <summary>A glyph's box and outline, walked as the parser walks them.</summary>
        public void CheckGlyph(ReadOnlySpan<byte> file, int glyph, int depth)
        {
            if (glyph >= Glyphs)
            {
                return;
            }

            var (from, to) = LocaFormat == 0
                ? (Glyf + (2L * U16(file, Loca + (2L * glyph))), Glyf + (2L * U16(file, Loca + (2L * glyph) + 2)))
                : (Glyf + U32(file, Loca + (4L * glyph)), Glyf + U32(file, Loca + (4L * glyph) + 4));
            if (from == to)
            {
                return; // no outline (a space)
            }

            _ = S16(file, from + 8); // the box
            var contours = S16(file, from);
            if (contours > 0)
            {
                CheckOutline(file, from, contours);
            }
            else if (contours < 0)
            {
                if (depth >= MaxCompositeDepth)
                {
                    throw new DamagedFontException($"its glyph {glyph} is built of glyphs nested more than {MaxCompositeDepth} deep");
                }

                CheckComposite(file, from, depth);
            }
        }

        private static void CheckOutline(ReadOnlySpan<byte> file, long glyph, int contours)
        {
            var ends = glyph + 10;

            // The parser moves to the next contour at each end point, so they must rise.
            var last = -1;
            for (var c = 0; c < contours; c++)
            {
                var end = U16(file, ends + (2L * c));
                if (end <= last)
                {
                    throw new DamagedFontException("a glyph's contours end out of order");
                }

                last = end;
            }

            var points = 1 + last;
            var at = ends + (2L * contours) + 2 + U16(file, ends + (2L * contours));
            Span<byte> flags = points <= 4096 ? stackalloc byte[points] : new byte[points];
            var repeat = 0;
            byte flag = 0;
            for (var i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    flag = (byte)U8(file, at++);
                    if ((flag & 8) != 0)
                    {
                        repeat = U8(file, at++);
                    }
                }
                else
                {
                    repeat--;
                }

                flags[i] = flag;
            }

            // The x then the y co-ordinates: one byte, two bytes or none (the same as the point before).
            foreach (var (shortBit, sameBit) in new[] { (2, 16), (4, 32) })
            {
                foreach (var f in flags)
                {
                    at += (f & shortBit) != 0 ? 1 : (f & sameBit) == 0 ? 2 : 0;
                }
            }

            if (at > file.Length)
            {
                throw Outside(at);
            }
        }

        private void CheckComposite(ReadOnlySpan<byte> file, long glyph, int depth)
        {
            var at = glyph + 10;
            int flags;
            do
            {
                flags = U16(file, at);
                var part = U16(file, at + 2);
                at += 4;
                if (part >= 0x8000)
                {
                    throw new DamagedFontException($"a glyph is built of glyph {part}, which the parser reads as negative");
                }

                if ((flags & 2) == 0)
                {
                    throw new DamagedFontException("it places glyph parts by matching points, which is not read");
                }

                at += (flags & 1) != 0 ? 4 : 2;
                at += (flags & 8) != 0 ? 2 : (flags & 64) != 0 ? 4 : (flags & 128) != 0 ? 8 : 0;
                _ = U8(file, at - 1);
                CheckGlyph(file, part, depth + 1);
            }
            while ((flags & 32) != 0);
        }
    }

    private sealed class DamagedFontException(string message) : Exception(message);
}
