namespace Durak.Engine;

/// <summary>Frame time and the one clock through which every game wait goes.</summary>
public static class Time
{
    /// <summary>Seconds of the current frame.</summary>
    public static float DeltaTime => EngineRuntime.Current.DeltaTime;

    /// <summary>Sum of all frame times so far, in seconds.</summary>
    public static double FrameTime => EngineRuntime.Current.FrameTime;

    public static int FrameCount => EngineRuntime.Current.FrameCount;

    public static TimeProvider Clock => EngineRuntime.Current.Clock;

    /// <summary>The local date and time of the engine's clock.</summary>
    public static DateTime LocalNow => Clock.GetLocalNow().DateTime;

    /// <summary>Waits <paramref name="milliseconds"/> on the engine clock; cancelled with <paramref name="token"/>.</summary>
    public static Task Delay(int milliseconds, CancellationToken token) =>
        EngineRuntime.Current.Delays.Delay(milliseconds, token);
}

/// <summary>Starts clock waits and knows when the next one is due, so a fast host can jump straight to it.</summary>
public sealed class DelayScheduler(TimeProvider clock)
{
    // Real timers complete on pool threads, hence the lock.
    private readonly List<DateTimeOffset> _pending = [];
    private readonly Lock _lock = new();

    public int PendingCount { get { lock (_lock) return _pending.Count; } }

    public DateTimeOffset? NextDue
    {
        get { lock (_lock) return _pending.Count == 0 ? null : _pending.Min(); }
    }

    public Task Delay(int milliseconds, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        if (milliseconds <= 0) return Task.CompletedTask;
        var due = clock.GetUtcNow().AddMilliseconds(milliseconds);
        lock (_lock) _pending.Add(due);
        var task = Task.Delay(TimeSpan.FromMilliseconds(milliseconds), clock, token);
        task.ContinueWith(_ => { lock (_lock) _pending.Remove(due); }, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
