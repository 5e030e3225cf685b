using System.Buffers.Binary;
using System.Text;

namespace Durak.Engine;

/// <summary>Reads the length of an OGG Vorbis or WAV file from its headers, without decoding it.</summary>
public static class SoundLength
{
    public static float? Read(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8)) return ReadOgg(bytes);
            if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8)) return ReadWav(bytes);
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static float? ReadOgg(byte[] b)
    {
        // The identification header: "\x01vorbis", version, channels, sample rate.
        var id = b.AsSpan().IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > b.Length) return null;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(id + 12, 4));
        if (rate == 0) return null;
        // The granule position of the last page is the number of samples.
        var last = b.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > b.Length) return null;
        var granule = BinaryPrimitives.ReadInt64LittleEndian(b.AsSpan(last + 6, 8));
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
