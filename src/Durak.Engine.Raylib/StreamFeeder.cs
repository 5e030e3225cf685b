using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Durak.Engine.Raylib;

/// <summary>
/// Feeds raylib's music streams from a thread of its own. A stream holds only a few hundredths of a second
/// of sound; fed from the frame loop, it ran dry whenever a frame took longer (a screen building and
/// decoding its pictures and sounds, the first time Settings or a table opens), and the music dropped out.
/// raylib decodes and queues a stream under its own audio lock; this one keeps a stream from being fed
/// while the frame loop stops or unloads it.
/// </summary>
internal sealed class StreamFeeder : IDisposable
{
    private static readonly TimeSpan FeedEvery = TimeSpan.FromMilliseconds(10);

    /// <summary>A playing stream; <see cref="Finished"/> once a stream that does not loop has played out.</summary>
    public sealed class Stream(Music music)
    {
        public readonly Music Music = music;
        public volatile bool Finished;
    }

    private readonly object _lock = new();
    private readonly List<Stream> _streams = [];
    private readonly ManualResetEventSlim _stopping = new();
    private readonly Thread _thread;

    public StreamFeeder()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "music streams" };
        _thread.Start();
    }

    /// <summary>Starts a loaded stream playing and feeds it from now on.</summary>
    public Stream Play(Music music)
    {
        PlayMusicStream(music);
        // Filled at once, not at the thread's next turn: a stream starts with empty buffers.
        UpdateMusicStream(music);
        var stream = new Stream(music);
        lock (_lock) _streams.Add(stream);
        return stream;
    }

    /// <summary>Stops feeding the stream, stops it and unloads it.</summary>
    public void Unload(Stream stream)
    {
        lock (_lock)
        {
            if (!_streams.Remove(stream)) return;
            StopMusicStream(stream.Music);
            UnloadMusicStream(stream.Music);
        }
    }

    private void Run()
    {
        while (!_stopping.Wait(FeedEvery))
        {
            lock (_lock)
            {
                foreach (var s in _streams)
                {
                    if (s.Finished) continue;
                    UpdateMusicStream(s.Music);
                    if (!IsMusicStreamPlaying(s.Music)) s.Finished = true;
                }
            }
        }
    }

    /// <summary>Ends the thread; streams still held are left to <see cref="Unload"/>.</summary>
    public void Dispose()
    {
        _stopping.Set();
        _thread.Join();
        _stopping.Dispose();
    }
}
