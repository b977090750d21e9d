/*
 * Decodes a PNG into one packed number per pixel so that tests can look at colours. Read walks the
 * chunks, takes the size and channel count from IHDR and gathers the IDAT data, then inflates it
 * and undoes each row's filter, with Paeth as one of the predictors. Unsupported formats end in an
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Inkguard.Engine.Tests.Hosting;

/// <summary>Reads the 8-bit RGB(A) PNG files the window writes, enough to look at their pixels.</summary>
public sealed class PngImage
{
    private PngImage(int width, int height, uint[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>0xRRGGBBAA, rows top to bottom.</summary>
    public uint[] Pixels { get; }

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are slices of a single zlib stream, so they are joined here before
        // anything is inflated.
        using var compressed = new MemoryStream();
        for (int at = 8; at < bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced images");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        int stride = width * channels;
        // Every row is preceded by its filter byte: 2 RGB pixels by 3 rows need (6 + 1) * 3 = 21
        // bytes.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);

        var pixels = new uint[width * height];
        // Starts as zeros because the filters treat the row above the first as zero. The two
        // buffers swap after each row, so this one holds the restored row above.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan(y * (stride + 1) + 1, stride).CopyTo(row);
            for (int i = 0; i < stride; i++)
            {
                int left = i >= channels ? row[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sum keeps only its low 8 bits, as the format requires: 200 + 100 gives 44.
                // Bytes must be restored left to right, since left is read from this same row.
                row[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)left,
                    2 => (byte)up,
                    3 => (byte)((left + up) / 2),
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
            }
            for (int x = 0; x < width; x++)
            {
                int p = x * channels;
                uint a = channels == 4 ? row[p + 3] : 255u;
                pixels[y * width + x] = (uint)row[p] << 24 | (uint)row[p + 1] << 16 | (uint)row[p + 2] << 8 | a;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c is returned.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
