using System.Text;

namespace Durak.Engine;

/// <summary>
/// The files the game keeps in its data folder, written so that a crash or a second copy of the game never
/// leaves half a file: written whole to a temp file in the same folder, flushed to disk and renamed over the
/// old one. A damaged file is kept aside as ".bad"; a lock file keeps other copies out of a read, merge and
/// write.
/// </summary>
public static class AtomicFile
{
    // Another copy holding the lock is in the middle of its own write, which takes milliseconds.
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    public static void Write(string path, string content) => Write(path, stream => stream.Write(Encoding.UTF8.GetBytes(content)));

    /// <summary>
    /// Writes what <paramref name="write"/> puts into the stream as the file's new content. If anything fails
    /// (a full disk), the old file stays as it was and the temp file goes: nothing half-written is left.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, Path.GetFileName(path) + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Moves a damaged file out of the way (".bad", ".bad2", ...); returns where it went, or why it could not.</summary>
    public static string KeepAside(string path)
    {
        var aside = path + ".bad";
        for (var i = 2; File.Exists(aside); i++) aside = $"{path}.bad{i}";
        try { File.Move(path, aside); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return $"(not moved: {ex.Message})"; }
        return aside;
    }

    /// <summary>Holds "<paramref name="path"/>.lock" until disposed, waiting a moment for another copy that holds it.</summary>
    public static FileStream Lock(string path) => Lock(path, LockPatience);

    /// <summary>The same, waiting at most <paramref name="patience"/>; then the IOException of the lock held elsewhere.</summary>
    public static FileStream Lock(string path, TimeSpan patience)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var lockPath = Path.Combine(dir, Path.GetFileName(path) + ".lock");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException ex) when (IsHeldElsewhere(ex) && waited.Elapsed < patience)
            {
                Thread.Sleep(5);
            }
        }
    }

    /// <summary>The error of a file that another process holds locked (EWOULDBLOCK on Linux, a sharing violation on Windows).</summary>
    public static bool IsHeldElsewhere(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020);
}
