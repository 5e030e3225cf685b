namespace Durak.Engine;

/// <summary>
/// Work run off the main thread while the main thread awaits its result (a computer thinking), so that no
/// frame waits for it; the awaiting code resumes on the main thread as every continuation does. A host with a
/// real clock draws frames meanwhile. The headless host, whose clock jumps, lets the work finish (and its
/// continuation run) before it moves its clock: there the work takes no time, so a run does not depend on the
/// machine's speed.
/// </summary>
public sealed class AsideWork
{
    private readonly object _lock = new(); // waited on: a monitor, not a Lock
    private int _running;

    /// <summary>
    /// True while some work is still running (also work whose awaiter gave up on it). Read without the lock: the
    /// headless host asks several times a frame, and work is begun only on the thread that asks.
    /// </summary>
    public bool IsBusy => Volatile.Read(ref _running) > 0;

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool. The task ends with its result, its fault, or cancelled
    /// once <paramref name="token"/> is (the work itself runs on to its end: it should be bounded).
    /// </summary>
    public Task<T> Run<T>(Func<T> work, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled<T>(token);
        // Continuations inline: the awaiter's continuation is posted before the work counts as done.
        var result = new TaskCompletionSource<T>();
        var cancel = token.Register(() => result.TrySetCanceled(token));
        lock (_lock) _running++;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                result.TrySetResult(work());
            }
            catch (Exception ex)
            {
                result.TrySetException(ex);
            }
            finally
            {
                cancel.Dispose();
                lock (_lock)
                {
                    _running--;
                    Monitor.PulseAll(_lock);
                }
            }
        }, null);
        return result.Task;
    }

    /// <summary>Blocks until no work is running.</summary>
    public void WaitIdle()
    {
        lock (_lock)
            while (_running > 0) Monitor.Wait(_lock);
    }
}
