using System.Buffers.Binary;

namespace Redoubt.Engine.Raylib;

/// <summary>
/// Reads TrueType/OpenType files far enough to hand one face to the font loader, which only
/// understands a single-face file: a face of a collection (.ttc/.otc) is copied out into a
/// standalone font with its table directory rewritten to the new offsets.
/// </summary>
public static class FontCollection
{
    private const uint TagTtcf = 0x74746366; // 'ttcf'
    private const uint SfntTrueType = 0x00010000;
    private const uint SfntOtto = 0x4F54544F; // 'OTTO'
    private const uint SfntTrue = 0x74727565; // 'true'

    /// <summary>Whether the bytes start like a font file this class can read.</summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            return false;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        return tag is TagTtcf or SfntTrueType or SfntOtto or SfntTrue;
    }

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == TagTtcf;

    /// <summary>Faces in a collection (1 for a plain font, 0 when the bytes are not a font).</summary>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!LooksLikeFont(data))
            return 0;
        if (!IsCollection(data))
            return 1;
        return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[8..]), int.MaxValue);
    }

    /// <summary>
    /// The bytes of face <paramref name="faceIndex"/> as a standalone font. A plain font is
    /// returned as it is for face 0. Null, with the reason in <paramref name="error"/>, when the
    /// file is damaged or has no such face.
    /// </summary>
    public static byte[]? ExtractFace(byte[] data, int faceIndex, out string? error)
    {
        error = null;
        if (!LooksLikeFont(data))
        {
            error = "not a TrueType or OpenType font";
            return null;
        }

        if (!IsCollection(data))
        {
            if (faceIndex != 0)
            {
                error = $"the font has one face, not a face {faceIndex}";
                return null;
            }

            return data;
        }

        var faces = FaceCount(data);
        if (faceIndex < 0 || faceIndex >= faces)
        {
            error = $"the collection has {faces} faces, not a face {faceIndex}";
            return null;
        }

        var offsetPos = 12 + (4L * faceIndex);
        if (offsetPos + 4 > data.Length)
        {
            error = "the collection header is cut short";
            return null;
        }

        var dirOffset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)offsetPos));
        if (dirOffset > data.Length - 12L)
        {
            error = $"face {faceIndex} starts outside the file";
            return null;
        }

        var dir = data.AsSpan((int)dirOffset);
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(dir[4..]);
        var dirSize = 12 + (16 * numTables);
        if (numTables == 0 || dirOffset + (long)dirSize > data.Length)
        {
            error = $"the table directory of face {faceIndex} is damaged";
            return null;
        }

        // New layout: the directory, then each table padded to four bytes, in directory order.
        long total = dirSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = dir.Slice(12 + (16 * i), 16);
            var off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (off + (long)len > data.Length)
            {
                error = $"a table of face {faceIndex} lies outside the file";
                return null;
            }

            total += (len + 3L) & ~3L;
        }

        if (total > int.MaxValue)
        {
            error = "the face is too large";
            return null;
        }

        var result = new byte[total];
        dir[..12].CopyTo(result);
        var write = dirSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = dir.Slice(12 + (16 * i), 16);
            var off = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var len = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            var outRec = result.AsSpan(12 + (16 * i), 16);
            rec.CopyTo(outRec);
            BinaryPrimitives.WriteUInt32BigEndian(outRec[8..], (uint)write);
            data.AsSpan((int)off, (int)len).CopyTo(result.AsSpan(write));
            write += (int)((len + 3L) & ~3L);
        }

        return result;
    }
}
