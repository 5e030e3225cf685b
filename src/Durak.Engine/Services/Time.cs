namespace Durak.Engine;

/// <summary>Frame time and the one clock through which every game wait goes.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame.</summary>
    public static float DeltaTime => EngineRuntime.Current.DeltaTime;

    /// <summary>Sum of all frame times so far, in seconds.</summary>
    public static double FrameTime => EngineRuntime.Current.FrameTime;

    public static int FrameCount => EngineRuntime.Current.FrameCount;

    /// <summary>Asks for the next frame at once: call it every frame while counting frame time.</summary>
    public static void RequestFrame() => EngineRuntime.Current.RequestFrame();

    public static TimeProvider Clock => EngineRuntime.Current.Clock;

    /// <summary>The local date and time of the engine's clock.</summary>
    public static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Runs <paramref name="work"/> off the main thread; awaiting it resumes on the main thread (<see cref="AsideWork"/>).</summary>
    public static Task<T> Aside<T>(Func<T> work, CancellationToken token) => EngineRuntime.Current.Aside.Run(work, token);

    /// <summary>Waits <paramref name="milliseconds"/> on the engine clock; cancelled with <paramref name="token"/>.</summary>
    public static Task Delay(int milliseconds, CancellationToken token) =>
        EngineRuntime.Current.Delays.Delay(milliseconds, token);
}

/// <summary>Starts clock waits and knows when the next one is due, so a fast host can jump straight to it.</summary>
public sealed class DelayScheduler(TimeProvider clock)
{
    // Real timers fire on pool threads, hence the lock. A wait leaves the list when its time has come or it
    // is cancelled, never through a task continuation: those may run later on another thread, and a fast
    // host would then see a different next due time from run to run.
    private readonly List<(DateTimeOffset Due, CancellationTokenRegistration Cancel)> _pending = [];
    private readonly Lock _lock = new();

    public int PendingCount
    {
        get { lock (_lock) { Prune(); return _pending.Count; } }
    }

    /// <summary>The earliest time at which a pending wait ends, if any is still to come.</summary>
    public DateTimeOffset? NextDue
    {
        get
        {
            lock (_lock)
            {
                Prune();
                return _pending.Count == 0 ? null : _pending.Min(p => p.Due);
            }
        }
    }

    public Task Delay(int milliseconds, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        if (milliseconds <= 0) return Task.CompletedTask;
        var due = clock.GetUtcNow().AddMilliseconds(milliseconds);
        var entry = (due, default(CancellationTokenRegistration));
        if (token.CanBeCanceled)
            entry.Item2 = token.Register(() => { lock (_lock) _pending.RemoveAll(p => p.Due == due && p.Cancel.Token == token); });
        lock (_lock) _pending.Add(entry);
        return Task.Delay(TimeSpan.FromMilliseconds(milliseconds), clock, token);
    }

    private void Prune()
    {
        var now = clock.GetUtcNow();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > now) continue;
            _pending[i].Cancel.Dispose();
            _pending.RemoveAt(i);
        }
    }
}
