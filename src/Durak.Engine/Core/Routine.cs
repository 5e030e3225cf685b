using System.Collections;

namespace Durak.Engine;

/// <summary>Yield this from a routine to wait for seconds of frame time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this from a routine to wait for seconds of clock time, whatever the frame times.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine: an iterator stepped once per frame by the engine.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private double _waitFrameTime;
    private long _waitUntilTimestamp = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>
    /// How long the routine has nothing to do, or null when the next frame must step it: a wait in frame time
    /// only passes with frames.
    /// </summary>
    internal TimeSpan? Idle(TimeProvider clock)
    {
        if (!IsRunning) return TimeSpan.MaxValue;
        if (_waitFrameTime > 0 || _waitUntilTimestamp < 0) return null;
        return TimeSpan.FromSeconds((double)Math.Max(0, _waitUntilTimestamp - clock.GetTimestamp()) / clock.TimestampFrequency);
    }

    /// <summary>Advances the routine by one frame; returns false once it has ended.</summary>
    internal bool Step(float deltaTime, TimeProvider clock)
    {
        if (!IsRunning) return false;
        if (_waitFrameTime > 0)
        {
            _waitFrameTime -= deltaTime;
            if (_waitFrameTime > 0) return true;
        }
        if (_waitUntilTimestamp >= 0)
        {
            if (clock.GetTimestamp() < _waitUntilTimestamp) return true;
            _waitUntilTimestamp = -1;
        }

        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    _waitFrameTime = w.Seconds;
                    return true;
                case WaitForSecondsRealtime r:
                    _waitUntilTimestamp = clock.GetTimestamp() + (long)(r.Seconds * clock.TimestampFrequency);
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>All running routines, stepped after the components' Update.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = [];

    public int Count => _routines.Count;

    /// <summary>How long every routine has nothing to do (at most <paramref name="longest"/>); zero when one needs the next frame.</summary>
    internal TimeSpan Idle(TimeSpan longest, TimeProvider clock)
    {
        foreach (var r in _routines)
        {
            if (r.Idle(clock) is not { } idle) return TimeSpan.Zero;
            if (idle < longest) longest = idle;
        }
        return longest;
    }

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    internal void StepAll(float deltaTime, TimeProvider clock)
    {
        // Index loop: a routine may start another while it runs.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed) { r.Stop(); continue; }
            try
            {
                r.Step(deltaTime, clock);
            }
            catch (Exception ex)
            {
                r.Stop();
                Log.Exception(ex, $"routine of {r.Owner}");
            }
        }
        _routines.RemoveAll(r => !r.IsRunning);
    }
}
