namespace Durak.Engine;

/// <summary>
/// A clock that only moves when told, for the headless host. Timers fire inside <see cref="Advance"/>, one at
/// a time in due order (the clock standing at each one's due time while it runs; timers due together in the
/// order they were set, then made), so the same steps always fire the same callbacks in the same order.
/// It belongs to the one thread that runs the headless engine and takes no locks: a fake clock shared with a
/// library's thread-safe timers spent a third of a simulated game waiting on its own lock.
/// </summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private readonly List<Waiter> _waiters = [];
    private DateTimeOffset _now = start;
    private TimeZoneInfo _zone = TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => _now;

    // Timestamps are ticks: elapsed times computed from them come out exact.
    public override long GetTimestamp() => _now.Ticks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override TimeZoneInfo LocalTimeZone => _zone;

    public void SetLocalTimeZone(TimeZoneInfo zone) => _zone = zone;

    /// <summary>Moves the clock on by <paramref name="delta"/>, firing every timer that falls due on the way.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delta), "The clock does not go back");
        var target = _now + delta;
        while (NextDue(target) is { } waiter)
        {
            _now = waiter.Due;
            waiter.Fire();
        }
        _now = target;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var waiter = new Waiter(this, callback, state);
        _waiters.Add(waiter);
        waiter.Change(dueTime, period);
        return waiter;
    }

    /// <summary>The earliest timer due by <paramref name="limit"/>; among equals the first set, then the first made.</summary>
    private Waiter? NextDue(DateTimeOffset limit)
    {
        Waiter? best = null;
        foreach (var w in _waiters)
        {
            if (!w.Armed || w.Due > limit) continue;
            if (best == null || w.Due < best.Due || (w.Due == best.Due && w.SetAt < best.SetAt)) best = w;
        }
        return best;
    }

    private sealed class Waiter(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        private long _periodMs;
        private bool _disposed;

        public bool Armed { get; private set; }
        public DateTimeOffset Due { get; private set; }
        public long SetAt { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            // Whole milliseconds, as timers count them.
            var dueMs = (long)dueTime.TotalMilliseconds;
            _periodMs = (long)period.TotalMilliseconds;
            if (dueMs < -1) throw new ArgumentOutOfRangeException(nameof(dueTime));
            if (_periodMs < -1) throw new ArgumentOutOfRangeException(nameof(period));
            Armed = false;
            if (dueMs == Timeout.Infinite) return true;
            if (dueMs == 0)
            {
                Fire();
                return true;
            }
            Schedule(dueMs);
            return true;
        }

        public void Fire()
        {
            Armed = false;
            callback(state);
            if (!_disposed && !Armed && _periodMs > 0) Schedule(_periodMs);
        }

        private void Schedule(long ms)
        {
            SetAt = clock._now.Ticks;
            Due = clock._now.AddMilliseconds(ms);
            Armed = true;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Armed = false;
            clock._waiters.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
