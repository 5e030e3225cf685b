using System.Numerics;

namespace Durak.Engine.Raylib;

/// <summary>One change of the left button: a press or a release, where the pointer was when it was seen.</summary>
public readonly record struct ButtonChange(bool Press, Vector2 Position);

/// <summary>
/// Turns the left button as raylib polls it, plus the device's own stream of raw presses and releases when
/// there is one, into changes the engine sees at most one a frame. Polling keeps only the button's state
/// at the end of a frame, so a click shorter than a frame leaves no trace there; the raw stream still has
/// it. Every press is then held for at least one frame: its release comes a frame later.
/// A raw event carries no position, and the raw stream may be read before raylib has taken in the pointer
/// move that came with the click (a tap, a pen, a remote desktop move and click at once); so a click that
/// only the raw stream saw is placed a frame later, where raylib puts the pointer by then.
/// </summary>
public sealed class PressTracker
{
    // A flood of raw clicks (a stuck device, a test tool gone wild) must not grow the queue without end;
    // the pairs dropped past this are press-and-release, so the state stays right.
    private const int MaxPending = 16;

    private readonly Queue<ButtonChange> _pending = new();
    private readonly List<bool> _unplaced = [];
    private bool _polledDown;
    private bool _freshInQueue;

    /// <summary>Changes are still to come out in later frames: the next frame must not wait for input.</summary>
    public bool HasWaiting => _pending.Count > 0 || _unplaced.Count > 0;

    /// <summary>Clicks that only the raw stream saw (counted for the log).</summary>
    public int RecoveredClicks { get; private set; }

    /// <summary>Raw changes that did not agree with polling and were set aside.</summary>
    public int Disagreements { get; private set; }

    /// <summary>
    /// Takes in one frame: the polled state of the button, the raw changes since the last frame in order
    /// (true = press; null when there is no raw stream), whether the pointer is over the window, and where.
    /// </summary>
    public void Observe(bool polledDown, IReadOnlyList<bool>? raw, bool pointerInWindow, Vector2 position)
    {
        var before = _pending.Count;
        _freshInQueue = false;
        var wasDown = _polledDown;
        _polledDown = polledDown;

        if (_unplaced.Count > 0)
        {
            // Polling saw nothing, so nothing proves these clicks were on our window but the pointer's place.
            if (pointerInWindow && _pending.Count + _unplaced.Count <= MaxPending)
            {
                foreach (var press in _unplaced) _pending.Enqueue(new ButtonChange(press, position));
                RecoveredClicks += _unplaced.Count(p => p);
            }
            _unplaced.Clear();
        }

        if (raw is { Count: > 0 } && Agrees(wasDown, raw, polledDown))
        {
            if (wasDown == polledDown) _unplaced.AddRange(raw);
            else foreach (var press in raw) _pending.Enqueue(new ButtonChange(press, position));
        }
        else
        {
            if (raw is { Count: > 0 }) Disagreements++;
            if (wasDown != polledDown) _pending.Enqueue(new ButtonChange(polledDown, position));
        }
        _freshInQueue = before == 0 && _pending.Count > 0;
    }

    /// <summary>
    /// The change to hand on this frame, if any. <paramref name="seenEarlier"/> tells a change held back
    /// from an earlier frame (it happened before this frame's pointer move) from one seen just now.
    /// </summary>
    public bool TryTake(out ButtonChange change, out bool seenEarlier)
    {
        seenEarlier = !_freshInQueue;
        _freshInQueue = false;
        return _pending.TryDequeue(out change);
    }

    // The raw changes must lead, flip by flip, from the state polling had to the state it has now.
    private static bool Agrees(bool wasDown, IReadOnlyList<bool> raw, bool isDown)
    {
        var state = wasDown;
        foreach (var press in raw)
        {
            if (press == state) return false;
            state = press;
        }
        return state == isDown;
    }
}
