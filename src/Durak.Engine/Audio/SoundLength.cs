using System.Buffers.Binary;
using System.Text;

namespace Durak.Engine;

/// <summary>Reads the length of an OGG Vorbis or WAV file from its headers, without decoding it.</summary>
public static class SoundLength
{
    // The headers sit at the start; an OGG file's last page (at most 64 KiB) at its end.
    private const int HeadBytes = 4096;
    private const int TailBytes = 70_000;

    public static float? Read(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            var head = new byte[Math.Min(HeadBytes, stream.Length)];
            stream.ReadExactly(head);
            if (head.Length >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8))
            {
                var tail = new byte[Math.Min(TailBytes, stream.Length)];
                stream.Seek(-tail.Length, SeekOrigin.End);
                stream.ReadExactly(tail);
                return ReadOgg(head, tail);
            }
            if (head.Length >= 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return ReadWav(File.ReadAllBytes(file));
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static float? ReadOgg(byte[] head, byte[] tail)
    {
        // The identification header: "\x01vorbis", version, channels, sample rate.
        var id = head.AsSpan().IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > head.Length) return null;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(id + 12, 4));
        if (rate == 0) return null;
        // The granule position of the last page is the number of samples.
        var last = tail.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > tail.Length) return null;
        var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6, 8));
        return granule < 0 ? null : (float)(granule / (double)rate);
    }

    private static float? ReadWav(byte[] b)
    {
        uint byteRate = 0;
        for (var pos = 12; pos + 8 <= b.Length;)
        {
            var chunk = Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 4, 4));
            if (chunk == "fmt " && pos + 16 <= b.Length)
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(pos + 16, 4));
            if (chunk == "data")
                return byteRate == 0 ? null : (float)(size / (double)byteRate);
            pos += 8 + (int)size + (int)(size & 1);
        }
        return null;
    }
}
