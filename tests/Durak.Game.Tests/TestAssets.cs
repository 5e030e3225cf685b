using System.Buffers.Binary;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>
/// An assets folder for one test: the repository's assets linked in, with some entries replaced by files
/// the test writes (music of known lengths, a broken settings file).
/// </summary>
public sealed class TestAssets : IDisposable
{
    public TestAssets(params string[] replaced)
    {
        Root = Path.Combine(Path.GetTempPath(), "durak-assets-" + Guid.NewGuid().ToString("N"));
        Link(RepoPaths.Assets, Root, replaced.Select(r => r.Replace('\\', '/')).ToArray(), "");
    }

    public string Root { get; }

    private static void Link(string from, string to, string[] replaced, string prefix)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            var relative = prefix + name;
            if (replaced.Contains(relative)) continue;
            var target = Path.Combine(to, name);
            if (replaced.Any(r => r.StartsWith(relative + "/", StringComparison.Ordinal)))
                Link(entry, target, replaced, relative + "/");
            else if (Directory.Exists(entry))
                Directory.CreateSymbolicLink(target, entry);
            else
                File.CreateSymbolicLink(target, entry);
        }
    }

    public void WriteText(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A silent WAV file of the given length.</summary>
    public void WriteWav(string relative, double seconds)
    {
        const int rate = 1000;
        var samples = (int)Math.Round(seconds * rate);
        var bytes = new byte[44 + samples];
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + samples);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 8);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples);
        bytes.AsSpan(44).Fill(0x80);
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>53 image stubs named by their index ("00" to "52"), so a test can tell which image was picked.</summary>
    public void WriteCardSet(string name)
    {
        for (var i = 0; i < 53; i++) WritePngStub($"CardSets/{name}/{i:00}.png", 100, 140);
    }

    /// <summary>A PNG signature and header: all the headless host reads of an image.</summary>
    public void WritePngStub(string relative, int width, int height) => PngStub.Write(Path.Combine(Root, relative), width, height);

    public void Dispose()
    {
        // Links first, never followed, so that deleting the folder cannot reach the repository's files.
        RemoveLinks(Root);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    private static void RemoveLinks(string dir)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir).ToList())
        {
            var info = new FileInfo(entry);
            if (info.LinkTarget != null)
            {
                File.Delete(entry); // unlinks, whatever the link points at
            }
            else if (Directory.Exists(entry))
            {
                RemoveLinks(entry);
            }
        }
    }
}
