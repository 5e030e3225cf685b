using System.Collections.Concurrent;

namespace Durak.Engine;

/// <summary>
/// The engine's synchronization context: continuations posted from any thread run on the main thread when
/// the frame loop pumps them. Awaits that complete on the main thread with this context current run inline.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;
    public int Pending => _queue.Count;

    /// <summary>Told after every post, on the posting thread: a host waiting for input wakes to run it.</summary>
    public Action? Posted { get; set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(_ => { try { d(state); } finally { done.Set(); } }, null);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued, including what those continuations queue, up to a sane bound.</summary>
    public int Pump(int limit = 100_000)
    {
        var ran = 0;
        while (ran < limit && _queue.TryDequeue(out var item))
        {
            ran++;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "a continuation on the main thread");
            }
        }
        return ran;
    }
}
