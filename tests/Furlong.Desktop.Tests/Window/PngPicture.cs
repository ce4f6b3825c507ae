/*
 * Decodes a PNG into one flat array of RGBA bytes and answers questions about its colours. Read
 * checks the signature, walks the chunks for the header and the compressed data, inflates that
 * data, undoes each row's filter and widens RGB to RGBA. The finished picture does not change
 * afterwards, and the queries compute their answers from the array at each call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Furlong.Desktop.Tests.Window;

/// <summary>
/// The pixels of an 8-bit RGB or RGBA PNG (what the game's screenshots are), read without any
/// imaging library so the windowed checks can look at what was drawn.
/// </summary>
public sealed class PngPicture
{
    /// <summary>
    /// Four bytes a pixel, row after row from the top: in a picture 10 wide, pixel (3, 2) starts at
    /// (2 * 10 + 3) * 4 = 92.
    /// </summary>
    private readonly byte[] _rgba;

    private PngPicture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour at a pixel as 0xRRGGBB.</summary>
    public int At(int x, int y)
    {
        // x has to stay below Width: x = Width would land on the first pixel of the next row.
        // Opacity is left out, so DistinctColours counts two pixels that differ only in alpha as
        // one colour.
        int i = (y * Width + x) * 4;
        return _rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2];
    }

    /// <summary>The opacity at a pixel, 0 (clear) to 255 (opaque).</summary>
    public int Alpha(int x, int y) => _rgba[(y * Width + x) * 4 + 3];

    /// <summary>How many different colours the picture holds (every pixel counted).</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) seen.Add(At(x, y));
        return seen.Count;
    }

    /// <summary>The share of the pixels in a rectangle whose colour passes <paramref name="test"/>.</summary>
    public double Share(int left, int top, int width, int height, Func<int, int, int, bool> test)
    {
        // The rectangle is cut to the picture and the share is of what remains: left -10 with
        // width 30 looks at columns 0 to 19. One wholly outside gives 0, not a division by zero.
        int hits = 0, all = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, top + height); y++)
            for (int x = Math.Max(0, left); x < Math.Min(Width, left + width); x++)
            {
                int c = At(x, y);
                all++;
                if (test(c >> 16 & 255, c >> 8 & 255, c & 255)) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    public static PngPicture Read(string path) => Read(File.ReadAllBytes(path), path);

    public static PngPicture Read(byte[] file, string path)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException($"{path} is not a PNG");

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        for (int at = 8; at + 8 <= file.Length;)
        {
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which is
            // skipped here. That makes the step 12 + length: the 13-byte header chunk at 8 leads
            // to the next one at 33.
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced pictures are read");
                channels = data[9] switch
                {
                    2 => 3,
                    6 => 4,
                    _ => throw new InvalidDataException($"{path}: colour type {data[9]} is not RGB or RGBA"),
                };
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // Both are still 0 when no header chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{path} has no picture header");

        // The image data may be split over several IDAT chunks but is one zlib stream, so it is
        // joined first and then read from its start.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row has one filter byte before its pixels: 2 x 2 in RGB has a stride of 6 and takes
        // 14 bytes.
        var raw = new byte[(stride + 1) * height];
        inflate.ReadExactly(raw);

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters take as the row above the first.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            // Fills the whole row, so what the swap below left in the buffer from two rows earlier
            // does not show through.
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            for (int i = 0; i < stride; i++)
            {
                // Already restored, since the row is decoded in place from left to right. The
                // filters work on the same channel of the pixel before, hence the step of
                // channels; the first pixel has 0 to its left.
                int left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The cast keeps the low 8 bits, as the filters require: 250 + 10 gives 4.
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown row filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int to = (y * width + x) * 4;
                rgba[to] = row[x * channels];
                rgba[to + 1] = row[x * channels + 1];
                rgba[to + 2] = row[x * channels + 2];
                rgba[to + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngPicture(width, height, rgba);
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is nearest to left + up - upper left; ties go to
    /// left, then up. For 10, 20 and 15 the estimate is 15, the distances are 5, 5 and 0, and the
    /// result is 15.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
