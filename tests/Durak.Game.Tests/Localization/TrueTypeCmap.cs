/*
 * Reads a font file's bytes and returns the codepoints that lead to a real glyph. Read finds the
 * cmap table through the font's table directory, picks a Unicode subtable and hands its position
 * to Format12 or Format4. Positions are absolute indexes into the one byte array, and glyph 0, the
 * font's "missing" glyph, counts as no mapping.
 */
using System.Buffers.Binary;

namespace Durak.Game.Tests;

/// <summary>The characters a TrueType font maps to a glyph, read from its Unicode cmap (formats 4 and 12).</summary>
internal static class TrueTypeCmap
{
    public static HashSet<int> Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var cmap = FindTable(data, "cmap") ?? throw new InvalidDataException($"{path} has no cmap table");
        var count = U16(data, cmap + 2);
        int? format4 = null, format12 = null;
        for (var i = 0; i < count; i++)
        {
            // Encoding records follow a 4-byte header and take 8 bytes each, so record 2 begins at
            // cmap + 20. The offset inside a record counts from the start of the cmap table, not
            // of the file.
            var record = cmap + 4 + i * 8;
            var (platform, encoding) = (U16(data, record), U16(data, record + 2));
            var sub = cmap + (int)U32(data, record + 4);
            var format = U16(data, sub);
            // Platform 0 is Unicode in any encoding. On platform 3, encoding 1 covers the 16-bit
            // range and 10 the full one.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12) format12 = sub;
            else if (format == 4) format4 = sub;
        }
        // Format 12 goes first because it can hold codepoints above 0xFFFF, which format 4 can't.
        if (format12 is { } f12) return Format12(data, f12);
        if (format4 is { } f4) return Format4(data, f4);
        throw new InvalidDataException($"{path} has no Unicode cmap of format 4 or 12");
    }

    private static HashSet<int> Format12(byte[] d, int sub)
    {
        var set = new HashSet<int>();
        var groups = (int)U32(d, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var at = sub + 16 + g * 12;
            var (start, end, glyph) = ((int)U32(d, at), (int)U32(d, at + 4), U32(d, at + 8));
            // Glyphs run on with the codepoints: a group from 65 to 67 with start glyph 10 gives
            // 10, 11 and 12.
            for (var c = start; c <= end; c++)
                if (glyph + (uint)(c - start) != 0) set.Add(c);
        }
        return set;
    }

    private static HashSet<int> Format4(byte[] d, int sub)
    {
        var set = new HashSet<int>();
        // The file stores twice the number of segments, hence the halving.
        var segments = U16(d, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var offsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(d, starts + s * 2), end = U16(d, ends + s * 2);
            var delta = (short)U16(d, deltas + s * 2);
            var rangeOffset = U16(d, offsets + s * 2);
            // 0xFFFF is the end marker of the last segment and not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: codepoint 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A range offset is counted in bytes from its own slot in the offsets array,
                    // so that slot's position is part of the sum.
                    var at = offsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, at);
                    // A stored 0 means no glyph and must stay 0; adding the delta would turn it
                    // into a false mapping.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    private static int? FindTable(byte[] d, string tag)
    {
        var tables = U16(d, 4);
        for (var i = 0; i < tables; i++)
        {
            // The directory starts at byte 12 with 16 bytes per table: the tag first, the table's
            // file offset at + 8.
            var record = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(d, record, 4) == tag) return (int)U32(d, record + 8);
        }
        return null;
    }

    /// <summary>
    /// Font files are big-endian whatever the machine, so the byte order is spelled out.
    /// </summary>
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
