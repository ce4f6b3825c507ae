using System.Buffers.Binary;

namespace Furlong.Desktop.Fonts;

/// <summary>
/// Reads font collections (.ttc/.otc). The native font loader only understands single-face files, so
/// the first face of a collection is copied out into a standalone font: its table directory is
/// written afresh and each table copied behind it, 4-byte aligned. Table checksums are carried over
/// unchanged; the glyph rasteriser does not check them.
/// </summary>
public static class TrueTypeCollection
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const int OffsetTableSize = 12;
    private const int TableRecordSize = 16;

    /// <summary>True when the bytes start with the collection tag 'ttcf'.</summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Number of faces the collection header announces.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a readable collection.</exception>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (!IsCollection(data)) throw new InvalidDataException("not a font collection (no 'ttcf' tag)");
        if (data.Length < 16) throw new InvalidDataException("font collection header is cut short");
        var count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (count == 0 || count > (uint)((data.Length - 12) / 4)) throw new InvalidDataException($"font collection announces {count} faces, which does not fit the file");
        return (int)count;
    }

    /// <summary>Copies the first face of a collection into the bytes of a standalone font file.</summary>
    /// <exception cref="InvalidDataException">The collection or its first face is damaged.</exception>
    public static byte[] ExtractFirstFace(ReadOnlySpan<byte> data)
    {
        FaceCount(data);
        long faceOffset = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
        if (faceOffset + OffsetTableSize > data.Length) throw new InvalidDataException("first face of the font collection lies outside the file");
        var face = data[(int)faceOffset..];
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        if (tableCount == 0) throw new InvalidDataException("first face of the font collection has no tables");
        long directoryEnd = faceOffset + OffsetTableSize + (long)tableCount * TableRecordSize;
        if (directoryEnd > data.Length) throw new InvalidDataException("table directory of the first face is cut short");

        long total = OffsetTableSize + (long)tableCount * TableRecordSize;
        for (int i = 0; i < tableCount; i++)
        {
            var record = face.Slice(OffsetTableSize + i * TableRecordSize, TableRecordSize);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
                throw new InvalidDataException($"table '{TagText(record)}' of the first face lies outside the file");
            total += Align4(length);
        }
        if (total > int.MaxValue) throw new InvalidDataException("first face of the font collection is too large");

        var output = new byte[total];
        // The offset table (sfnt version, table count, search fields) stays as it was.
        face[..OffsetTableSize].CopyTo(output);
        int cursor = OffsetTableSize + tableCount * TableRecordSize;
        for (int i = 0; i < tableCount; i++)
        {
            int recordAt = OffsetTableSize + i * TableRecordSize;
            var record = face.Slice(recordAt, TableRecordSize);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            record.CopyTo(output.AsSpan(recordAt));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(recordAt + 8), (uint)cursor);
            data.Slice(offset, length).CopyTo(output.AsSpan(cursor));
            cursor += (int)Align4(length);
        }
        return output;
    }

    private static long Align4(long n) => (n + 3) & ~3L;

    private static string TagText(ReadOnlySpan<byte> record)
    {
        Span<char> tag = stackalloc char[4];
        for (int i = 0; i < 4; i++) tag[i] = record[i] is >= 32 and < 127 ? (char)record[i] : '?';
        return new string(tag);
    }
}
