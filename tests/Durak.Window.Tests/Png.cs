/*
 * Turns a PNG file into plain RGBA bytes and back, so that tests can look at size and colours
 * without an image library. Read gathers the compressed data from the chunks, inflates it, undoes
 * each row's filter and widens the pixels to four bytes. Write goes the other way with the
 * simplest choices PNG allows: no row filter and a single IDAT chunk. Pixels lie row by row from
 * the top left.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Durak.Window.Tests;

/// <summary>An 8-bit RGBA image read from or written to a PNG; just enough PNG for the captures.</summary>
public sealed class Png(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // With a width of 1280, the pixel at x 2, y 1 starts at (1280 + 2) * 4 = 5128.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public int DistinctColours()
    {
        // Red, green and blue are packed into one number, so (1, 2, 3) becomes 0x010203. Alpha is
        // left out: pixels that differ only in it count as one colour.
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
            seen.Add(Rgba[i] << 16 | Rgba[i + 1] << 8 | Rgba[i + 2]);
        return seen.Count;
    }

    public static Png Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a length, a type, the data and a checksum. Types not named in the switch,
        // IEND among them, are stepped over.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    // IHDR holds the width at 0, the height at 4, the bit depth at 8, the colour
                    // type at 9 and the interlace method at 12.
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs");
                    channels = data[9] switch
                    {
                        0 => 1,
                        2 => 3,
                        4 => 2,
                        6 => 4,
                        _ => throw new InvalidDataException($"colour type {data[9]} not read here"),
                    };
                    break;
                case "IDAT":
                    // One compressed stream may be spread over several IDAT chunks, so they are
                    // joined before anything is inflated.
                    idat.Write(data);
                    break;
            }
            // The length counts the data alone; the 12 are the length, type and checksum fields of
            // four bytes each.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var scan = raw.ToArray();
        // A row takes stride bytes in pixels but stride + 1 in scan, where its filter number comes
        // first.
        var stride = width * channels;
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = scan[y * (stride + 1)];
            var src = scan.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // Filters refer to the finished bytes of the row above, so rows must be done from the
            // top down. The first row has zeros above it.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // The same channel in the pixel to the left, above, and above to the left; beyond
                // the left edge it is 0.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                // The sum wraps at 256, as PNG filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
        }
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            // Grey is repeated for all three colours, and a missing alpha becomes 255, fully
            // opaque.
            var s = p * channels;
            (rgba[p * 4], rgba[p * 4 + 1], rgba[p * 4 + 2], rgba[p * 4 + 3]) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                3 => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]),
            };
        }
        return new Png(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public void Write(string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits a channel and colour type 6, RGBA. The last three bytes stay 0: standard
        // compression, standard filters, no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        using var compressed = new MemoryStream();
        // The inner using ends the zlib stream, which writes its last bytes; only then is
        // compressed complete enough to be made into a chunk.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            for (var y = 0; y < Height; y++)
            {
                // Filter 0 before each row: the bytes follow unchanged.
                z.WriteByte(0);
                z.Write(Rgba, y * Width * 4, Width * 4);
            }
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);

        static void Chunk(Stream s, string type, byte[] data)
        {
            var head = new byte[8];
            BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
            Encoding.ASCII.GetBytes(type, head.AsSpan(4));
            s.Write(head);
            s.Write(data);
            var crc = new byte[4];
            // The checksum covers the type and the data but not the length, hence the slice from
            // 4.
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), data));
            s.Write(crc);
        }
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, bit by bit, with both spans run through as one sequence.
    /// They are copied to arrays because spans cannot be array elements.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var span in new[] { type.ToArray(), data.ToArray() })
            foreach (var b in span)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        return ~crc;
    }
}
