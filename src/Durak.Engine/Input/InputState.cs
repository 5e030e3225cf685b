using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// The keys the game answers. <see cref="BackTab"/> is Tab with Shift held, <see cref="Question"/> the "?" key;
/// <see cref="Control"/> is either Ctrl key, read only as held; <see cref="Paste"/> is Ctrl+V (or Shift+Insert);
/// Backspace, Delete, Home and End edit a text field too.
/// </summary>
public enum Key { Space, Enter, Escape, P, D, F11, F12, Left, Right, Up, Down, S, H, Tab, BackTab, F1, Question, Home, End, F, B, L, N, Z, T, Control, Backspace, Delete, Paste }

public enum PointerAction { Move, Press, Release }

/// <summary>One pointer change, in canvas units.</summary>
public readonly record struct PointerEvent(PointerAction Action, Vector2 Position);

/// <summary>
/// Input gathered for one frame: pointer events in order, keys that went down (a key twice if pressed twice),
/// and the characters typed (the keyboard's layout applied).
/// </summary>
public sealed class InputState
{
    public List<PointerEvent> PointerEvents { get; } = [];
    public List<Key> KeysDown { get; } = [];
    public System.Text.StringBuilder Typed { get; } = new();

    /// <summary>Keys held down at the end of the frame (Control among them while either Ctrl key is).</summary>
    public HashSet<Key> KeysHeld { get; } = [];

    public void Clear()
    {
        PointerEvents.Clear();
        KeysDown.Clear();
        Typed.Clear();
        KeysHeld.Clear();
    }
}

/// <summary>Details handed to pointer handlers.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>The object that took the press, for releases.</summary>
    public GameObject? PressTarget { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>The pointer and the keyboard as the game sees them.</summary>
public static class Input
{
    /// <summary>The pointer's position in canvas units.</summary>
    public static Vector2 PointerPosition => EngineRuntime.Current.Events.PointerPosition;

    public static bool IsPointerHeld => EngineRuntime.Current.Events.IsPointerHeld;

    /// <summary>True in the frame in which the key went down.</summary>
    public static bool GetKeyDown(Key key)
    {
        var down = EngineRuntime.Current.Events.KeysDown;
        return down.Count > 0 && down.Contains(key);
    }

    /// <summary>True while the key is held down.</summary>
    public static bool GetKey(Key key) => EngineRuntime.Current.Events.KeysHeld.Contains(key);

    /// <summary>True in the frame in which the key went down with a Ctrl key held.</summary>
    public static bool GetKeyDownWithCtrl(Key key) => GetKeyDown(key) && GetKey(Key.Control);

    /// <summary>How many times the key went down since the last frame (a quick double press comes in one).</summary>
    public static int GetKeyDownCount(Key key)
    {
        // Asked every frame by a few screens: counted without a closure.
        var count = 0;
        foreach (var down in EngineRuntime.Current.Events.KeysDown)
            if (down == key) count++;
        return count;
    }
}
