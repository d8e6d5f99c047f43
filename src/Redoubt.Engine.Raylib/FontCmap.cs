/*
 * Collects the codepoints a font can draw by walking its big-endian bytes: table directory, 'cmap'
 * table, then each Unicode subtable. TryRead finds the table and passes each subtable, sliced from
 * its own start, to ReadFormat4 or ReadFormat12, which add to the caller's set. Subtables are
 * merged, and one that can be read is enough for success. Characters mapped to glyph 0 are left
 * out, since that glyph is the empty box.
 */
using System.Buffers.Binary;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Reads which characters a single-face TrueType/OpenType font maps to a glyph, from its
/// 'cmap' table (Unicode subtables of format 4 and 12), so each character can be drawn from
/// the first font that really has it instead of as an empty box.
/// </summary>
public static class FontCmap
{
    private const uint TagCmap = 0x636D6170; // 'cmap'

    /// <summary>
    /// Adds every codepoint <paramref name="face"/> maps to a glyph other than .notdef. False,
    /// with the reason in <paramref name="error"/>, when the font has no readable Unicode map.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> face, HashSet<int> into, out string? error)
    {
        error = null;
        // A collection has face offsets at byte 12 where a single face has table records, so its
        // faces must go through FontCollection.ExtractFace first.
        if (!FontCollection.LooksLikeFont(face) || FontCollection.IsCollection(face))
        {
            error = "not a single-face font";
            return false;
        }

        var numTables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        // -1 means not found, which no unsigned offset can equal; long keeps the sum of offset and
        // length from overflowing.
        long cmapOffset = -1, cmapLength = 0;
        for (var i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header and hold tag, checksum, offset and
            // length, so record 2 starts at byte 44.
            var rec = 12 + (16 * i);
            if (rec + 16 > face.Length)
                break;
            if (BinaryPrimitives.ReadUInt32BigEndian(face[rec..]) == TagCmap)
            {
                cmapOffset = BinaryPrimitives.ReadUInt32BigEndian(face[(rec + 8)..]);
                cmapLength = BinaryPrimitives.ReadUInt32BigEndian(face[(rec + 12)..]);
                break;
            }
        }

        if (cmapOffset < 0 || cmapOffset + cmapLength > face.Length || cmapLength < 4)
        {
            error = "the font has no character map";
            return false;
        }

        var cmap = face.Slice((int)cmapOffset, (int)cmapLength);
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        var read = false;
        for (var i = 0; i < subtables; i++)
        {
            var rec = 4 + (8 * i);
            if (rec + 8 > cmap.Length)
                break;
            var platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[rec..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(rec + 2)..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(rec + 4)..]);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range.
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2L > cmap.Length)
                continue;
            var sub = cmap[(int)offset..];
            var format = BinaryPrimitives.ReadUInt16BigEndian(sub);
            if (format == 4)
                read |= ReadFormat4(sub, into);
            else if (format == 12)
                read |= ReadFormat12(sub, into);
        }

        if (!read)
            error = "the font has no Unicode character map this reader understands";
        return read;
    }

    private static bool ReadFormat4(ReadOnlySpan<byte> sub, HashSet<int> into)
    {
        if (sub.Length < 14)
            return false;
        // Clipping to the declared length keeps glyph lookups out of the subtable that follows.
        var length = Math.Min(BinaryPrimitives.ReadUInt16BigEndian(sub[2..]), sub.Length);
        sub = sub[..length];
        var segCount = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        var ends = 14;
        // Two reserved bytes follow the end codes. With 3 segments the arrays start at 14, 22, 28
        // and 34.
        var starts = ends + (2 * segCount) + 2;
        var deltas = starts + (2 * segCount);
        var rangeOffsets = deltas + (2 * segCount);
        if (rangeOffsets + (2 * segCount) > sub.Length)
            return false;
        for (var s = 0; s < segCount; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + (2 * s))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + (2 * s))..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + (2 * s))..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOffsets + (2 * s))..]);
            // 0xFFFF is skipped because the format's closing segment uses it as an end marker, not
            // as a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the segment's own idRangeOffset entry.
                    var at = rangeOffsets + (2 * s) + rangeOffset + (2 * (c - start));
                    // Later characters of the segment lie further on, so the rest of it is
                    // dropped.
                    if (at + 2 > sub.Length)
                        break;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    // A stored 0 means no glyph, so delta must not turn it into one.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                    into.Add(c);
            }
        }

        return true;
    }

    private static bool ReadFormat12(ReadOnlySpan<byte> sub, HashSet<int> into)
    {
        if (sub.Length < 16)
            return false;
        var groups = BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        if (16 + (12L * groups) > sub.Length)
            return false;
        for (var g = 0; g < groups; g++)
        {
            var rec = sub.Slice(16 + (12 * g), 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(rec);
            // The cap at the last Unicode codepoint bounds the loop and keeps the cast to int
            // valid.
            var end = Math.Min(BinaryPrimitives.ReadUInt32BigEndian(rec[4..]), 0x10FFFF);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            for (var c = start; c <= end; c++)
            {
                // Glyphs count up with the characters, so a group starting at glyph 0 loses only
                // its first character.
                if (glyph + (c - start) != 0)
                    into.Add((int)c);
            }
        }

        return true;
    }
}
