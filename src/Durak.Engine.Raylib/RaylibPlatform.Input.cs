using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Durak.Engine.Raylib;

public sealed partial class RaylibPlatform
{
    private readonly PressTracker _presses = new();
    private X11RawButtons? _raw;
    private X11Waker? _waker;
    private Vector2? _lastMouse;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private Letterbox _inputBox;

    /// <summary>Quick clicks that only the X server's raw stream caught.</summary>
    public int RecoveredClicks => _presses.RecoveredClicks;

    private void OpenInput()
    {
        _raw = X11RawButtons.TryOpen(out var reason);
        if (_raw == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            Log.Info($"No raw button events ({reason}); a click shorter than a frame may be missed");
        _waker = X11Waker.TryOpen(out var why);
        if (_waker == null && (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            Log.Info($"No timed wait for input ({why}); a still window polls at the frame rate");
    }

    private void CloseInput()
    {
        _waker?.Dispose();
        _waker = null;
        _raw?.Dispose();
        _raw = null;
    }

    public void Poll(InputState state)
    {
        if (!_open) return;
        RaylibLog.Flush();
        // The queue keeps every key that went down, even one already up again by the end of the frame.
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            if (KeyOf((KeyboardKey)code) is { } key) state.KeysDown.Add(key);
        // Held down, the keys that take characters out go on taking them, as the system repeats them.
        foreach (var (held, key) in Repeated)
            if (IsKeyPressedRepeat(held)) state.KeysDown.Add(key);
        // The characters typed, with the keyboard's layout and dead keys applied; pasted text comes by Paste.
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 0x20 && c != 0x7F && Rune.IsValid(c)) state.Typed.Append(new Rune(c).ToString());
        foreach (var (raylibKey, key) in HeldKeys)
            if (IsKeyDown(raylibKey)) state.KeysHeld.Add(key);

        var box = Letterbox.Fit(GetRenderWidth(), GetRenderHeight());
        var mouse = GetMousePosition();
        // Mouse positions are in screen coordinates, which a HiDPI framebuffer outnumbers.
        var screenWidth = GetScreenWidth();
        var screenHeight = GetScreenHeight();
        var toPixels = new Vector2(
            screenWidth > 0 ? box.WindowWidth / (float)screenWidth : 1f,
            screenHeight > 0 ? box.WindowHeight / (float)screenHeight : 1f);
        var pointer = box.WindowToCanvas(mouse * toPixels);

        _presses.Observe(IsMouseButtonDown(MouseButton.Left), _raw?.Drain(), IsCursorOnScreen(), pointer);
        var hasChange = _presses.TryTake(out var change, out var seenEarlier);

        // A change held back from an earlier frame happened before whatever the pointer did since.
        if (hasChange && seenEarlier) Emit(state, change);
        // Before the first real movement the position is raylib's (0, 0), not the pointer's.
        var moved = _lastMouse is { } last ? last != mouse || box != _inputBox : (bool)IsCursorOnScreen();
        if (moved && pointer != _lastPointer)
        {
            state.PointerEvents.Add(new PointerEvent(PointerAction.Move, pointer));
            _lastPointer = pointer;
        }
        if (hasChange && !seenEarlier) Emit(state, change);
        _lastMouse = mouse;
        _inputBox = box;
    }

    /// <summary>How long input can go unpolled: not at all while button changes wait to be handed on.</summary>
    private TimeSpan InputIdle() => _presses.HasWaiting ? TimeSpan.Zero : TimeSpan.MaxValue;

    private void Emit(InputState state, ButtonChange change)
    {
        state.PointerEvents.Add(new PointerEvent(change.Press ? PointerAction.Press : PointerAction.Release, change.Position));
        _lastPointer = change.Position;
    }

    private static bool Shifted => IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
    private static bool Control => IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);

    private static readonly (KeyboardKey, Key)[] Repeated = [(KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete)];

    public string? Clipboard
    {
        get => _open && GetClipboardText_() is { Length: > 0 } text ? text : null;
        set
        {
            if (_open) SetClipboardText(value ?? "");
        }
    }

    // The keys whose holding the game reads (a held key shows something until it is let go), and Ctrl.
    private static readonly (KeyboardKey, Key)[] HeldKeys =
        [(KeyboardKey.B, Key.B), (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control)];

    private static Key? KeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Tab => Shifted ? Key.BackTab : Key.Tab,
        KeyboardKey.F1 => Key.F1,
        KeyboardKey.Slash when Shifted => Key.Question,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.P => Key.P,
        KeyboardKey.D => Key.D,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.F12 => Key.F12,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.S => Key.S,
        KeyboardKey.H => Key.H,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.F => Key.F,
        KeyboardKey.B => Key.B,
        KeyboardKey.L => Key.L,
        KeyboardKey.N => Key.N,
        KeyboardKey.Z => Key.Z,
        KeyboardKey.T => Key.T,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.V when Control => Key.Paste,
        KeyboardKey.Insert when Shifted => Key.Paste,
        _ => null,
    };
}
