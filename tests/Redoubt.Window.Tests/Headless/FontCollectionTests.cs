/*
 * Builds a small font collection in memory and checks that FontCollection can lift either face out
 * as a font of its own. Collection writes the bytes by hand, ReadTables parses the extracted font
 * independently of the code under test, and the tests compare the table contents. The damaged
 * cases patch or cut the same bytes at fixed positions, so a change to the layout in Collection
 * means working out those positions again.
 */
using System.Buffers.Binary;
using Redoubt.Engine.Raylib;

namespace Redoubt.Window.Tests.Headless;

/// <summary>Copying one face out of a font collection, and refusing damaged files.</summary>
public sealed class FontCollectionTests
{
    /// <summary>
    /// A collection of two faces: face 0 has tables "AAAA" and "SHRD", face 1 has "BBBB" and
    /// the same shared "SHRD" table, as real collections share glyph data.
    /// </summary>
    private static byte[] Collection()
    {
        var tables = new Dictionary<string, byte[]>
        {
            ["AAAA"] = [1, 2, 3, 4, 5],
            ["BBBB"] = [9, 8, 7],
            ["SHRD"] = [42, 42, 42, 42, 42, 42, 42],
        };
        var faces = new[] { new[] { "AAAA", "SHRD" }, new[] { "BBBB", "SHRD" } };
        var ms = new List<byte>();
        void U32(uint v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(b, v);
            ms.AddRange(b.ToArray());
        }

        void U16(ushort v)
        {
            Span<byte> b = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(b, v);
            ms.AddRange(b.ToArray());
        }

        // With two faces of two tables each, the header takes 12 + 8 = 20 bytes and each directory
        // 12 + 32 = 44. The directories therefore start at 20 and 64, and table data starts at
        // 108.
        var header = 12 + (4 * faces.Length);
        var dirSize = 12 + (16 * 2);
        var tableStart = header + (dirSize * faces.Length);
        var offsets = new Dictionary<string, int>();
        var at = tableStart;
        foreach (var (tag, data) in tables)
        {
            offsets[tag] = at;
            // Rounds each length up to a multiple of four: 5 becomes 8, 3 becomes 4 and 7 becomes
            // 8. The tables land at 108, 116 and 120, and the writing loop below must pad in the
            // same way and keep the same order.
            at += (data.Length + 3) & ~3;
        }

        U32(0x74746366);
        U32(0x00010000);
        U32((uint)faces.Length);
        // Face offsets count from the start of the file, as do the table offsets in the
        // directories.
        for (var f = 0; f < faces.Length; f++)
            U32((uint)(header + (dirSize * f)));
        foreach (var face in faces)
        {
            U32(0x00010000);
            U16((ushort)face.Length);
            // Three search fields of the directory head stay zero; ReadTables skips them.
            U16(0);
            U16(0);
            U16(0);
            foreach (var tag in face)
            {
                ms.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
                // The checksum is left zero too, so these tests do not show whether checksums are
                // verified.
                U32(0);
                U32((uint)offsets[tag]);
                U32((uint)tables[tag].Length);
            }
        }

        foreach (var (_, data) in tables)
        {
            ms.AddRange(data);
            // Padding by the total count works because the data starts at 108, itself a multiple
            // of four.
            while (ms.Count % 4 != 0)
                ms.Add(0);
        }

        return ms.ToArray();
    }

    private static Dictionary<string, byte[]> ReadTables(byte[] font)
    {
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(font));
        var n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var result = new Dictionary<string, byte[]>();
        for (var i = 0; i < n; i++)
        {
            var rec = font.AsSpan(12 + (16 * i));
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            // Table data must stay aligned to four bytes after it has been moved into the new
            // file.
            Assert.Equal(0, off % 4);
            result[tag] = font.AsSpan(off, len).ToArray();
        }

        return result;
    }

    [Theory]
    [InlineData(0, "AAAA", new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(1, "BBBB", new byte[] { 9, 8, 7 })]
    public void A_face_comes_out_as_a_standalone_font_with_its_own_tables(int face, string ownTag, byte[] ownData)
    {
        var ttc = Collection();
        Assert.Equal(2, FontCollection.FaceCount(ttc));

        var font = FontCollection.ExtractFace(ttc, face, out var error);

        Assert.Null(error);
        Assert.NotNull(font);
        // The result must be a plain font, not a collection cut down to one face.
        Assert.False(FontCollection.IsCollection(font));
        var tables = ReadTables(font);
        Assert.Equal(2, tables.Count);
        Assert.Equal(ownData, tables[ownTag]);
        Assert.Equal(Enumerable.Repeat((byte)42, 7).ToArray(), tables["SHRD"]);
    }

    [Fact]
    public void A_plain_font_is_its_own_first_face()
    {
        var plain = FontCollection.ExtractFace(Collection(), 0, out _)!;
        // For a plain font, face 0 gives back the same array rather than a copy, so a caller that
        // changes the result changes its input.
        Assert.Same(plain, FontCollection.ExtractFace(plain, 0, out _));
        Assert.Null(FontCollection.ExtractFace(plain, 1, out var error));
        Assert.Contains("one face", error, StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[], int> Damaged()
    {
        var ttc = Collection();
        // Forty bytes keep the whole header but end inside face 0's directory, which starts at 20:
        // its 12-byte head and only 8 bytes of its first record remain.
        var cut = ttc[..40];
        var badTable = (byte[])ttc.Clone();

        // Point face 0's first table far past the end of the file.
        BinaryPrimitives.WriteUInt32BigEndian(badTable.AsSpan(20 + 12 + 8), 0x7FFFFFF0);
        var badDir = (byte[])ttc.Clone();
        // Byte 12 holds the offset of face 0's directory, so here the directory itself lies
        // outside, not just a table.
        BinaryPrimitives.WriteUInt32BigEndian(badDir.AsSpan(12), 0x7FFFFFF0);
        return new()
        {
            { "not a TrueType", System.Text.Encoding.ASCII.GetBytes("hello, this is no font at all"), 0 },
            { "faces, not a face 5", ttc, 5 },
            { "faces, not a face -1", ttc, -1 },
            { "damaged", cut, 0 },
            { "outside the file", badTable, 0 },
            { "starts outside", badDir, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_or_missing_face_is_refused_with_a_reason(string reason, byte[] data, int face)
    {
        var font = FontCollection.ExtractFace(data, face, out var error);

        Assert.Null(font);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }
}
