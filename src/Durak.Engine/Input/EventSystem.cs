using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// Routes pointer events to the topmost hit object: a press goes to the first object, from the hit one up,
/// that handles presses; the release goes to the object that took the press, wherever the pointer is; a click
/// needs the release over the pressed object. Enter and exit follow the hovered object and its ancestors.
/// </summary>
public sealed class EventSystem
{
    private readonly EngineRuntime _runtime;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hovered = [];
    private readonly List<GameObject> _nowHovered = [];
    private GameObject? _pressHit;
    private int _hoverVersion = -1;

    internal EventSystem(EngineRuntime runtime) => _runtime = runtime;

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);

    /// <summary>When the last press of the pointer or of a key arrived (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), or null.</summary>
    public long? LastPressTimestamp { get; private set; }
    public bool IsPointerHeld { get; private set; }
    public List<Key> KeysDown { get; } = [];
    public HashSet<Key> KeysHeld { get; } = [];

    /// <summary>The text field that takes the typing: the one its screen's focus is on, if any.</summary>
    public TextField? Typing => TopScope()?.Focused as TextField is { CanFocus: true } typing ? typing : null;

    private readonly List<Key> _edits = [];

    /// <summary>The keyboard's scopes, in the order they were last shown.</summary>
    internal List<FocusScope> Scopes { get; } = [];

    /// <summary>Whether the keyboard has moved the focus yet: only then is it drawn.</summary>
    public bool FocusVisible { get; internal set; }

    /// <summary>The scope that takes the keys: the dialog shown last, else the screen's scope shown last.</summary>
    public FocusScope? TopScope()
    {
        FocusScope? top = null;
        foreach (var scope in Scopes)
        {
            if (!scope.GameObject.ActiveInHierarchy) continue;
            if (top == null || scope.Modal || !top.Modal) top = scope;
        }
        return top;
    }

    /// <summary>
    /// Whether objects that move under a pointer that did not are hovered and left as it moved over them (a
    /// hit test each changed frame); off where no frame is seen.
    /// </summary>
    public bool HoverUnderStillPointer { get; set; } = true;

    internal void Process(InputState state)
    {
        KeysDown.Clear();
        KeysDown.AddRange(state.KeysDown);
        // A key opens screens as a click does (Enter on a focused button, Esc back): it is a press too.
        if (state.KeysDown.Count > 0) LastPressTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        KeysHeld.Clear();
        KeysHeld.UnionWith(state.KeysHeld);
        TakeTyping(state);
        foreach (var e in state.PointerEvents)
        {
            PointerPosition = e.Position;
            _data.Position = e.Position;
            switch (e.Action)
            {
                case PointerAction.Move: break;
                case PointerAction.Press: Press(); break;
                case PointerAction.Release: Release(); break;
            }
            UpdateHover();
        }
        // Objects move under a still pointer too; a frame that changed nothing leaves the hover as it was.
        if (state.PointerEvents.Count == 0 && HoverUnderStillPointer && _hoverVersion != _runtime.ChangeVersion) UpdateHover();
    }

    // While a field types, a key that types a character is that character, and the editing keys are its own
    // (a held key still counts as held: Ctrl, for one):
    // P types a "p" rather than saving a screenshot, Left moves the caret rather than the focus. The field
    // takes them before any component's frame, so that Enter there submits what was typed with it.
    private void TakeTyping(InputState state)
    {
        if (Typing is not { } field) return;
        _edits.Clear();
        for (var i = 0; i < KeysDown.Count;)
        {
            var key = KeysDown[i];
            if (key is Key.Left or Key.Right or Key.Home or Key.End or Key.Backspace or Key.Delete or Key.Paste) _edits.Add(key);
            else if (key is not (Key.P or Key.D or Key.S or Key.H or Key.F or Key.B or Key.L or Key.N or Key.Z or Key.Space or Key.Question))
            {
                i++;
                continue;
            }
            KeysDown.RemoveAt(i);
        }
        if (_edits.Count > 0 || state.Typed.Length > 0) field.Take(_edits, state.Typed.ToString());
    }

    private void Press()
    {
        LastPressTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        if (IsPointerHeld) Release();
        IsPointerHeld = true;
        var hit = _runtime.Renderer.HitTest(PointerPosition);
        _pressHit = hit;
        _data.PressTarget = hit;
        if (Find<IPointerDownHandler>(hit) is { } downTarget)
            Send<IPointerDownHandler>(downTarget, h => h.OnPointerDown(_data));
    }

    private void Release()
    {
        IsPointerHeld = false;
        var pressHit = _pressHit;
        _pressHit = null;
        if (pressHit == null) return;
        _data.PressTarget = pressHit;
        var upTarget = Find<IPointerUpHandler>(pressHit);
        if (upTarget != null && !upTarget.IsDestroyed)
            Send<IPointerUpHandler>(upTarget, h => h.OnPointerUp(_data));
        var clickTarget = Find<IPointerClickHandler>(pressHit);
        if (clickTarget != null && !clickTarget.IsDestroyed && clickTarget.ActiveInHierarchy)
        {
            var over = _runtime.Renderer.HitTest(PointerPosition);
            if (over != null && over.Transform.IsChildOf(clickTarget.Transform))
                Send<IPointerClickHandler>(clickTarget, h => h.OnPointerClick(_data));
        }
    }

    private void UpdateHover()
    {
        _hoverVersion = _runtime.ChangeVersion;
        _nowHovered.Clear();
        for (var t = _runtime.Renderer.HitTest(PointerPosition)?.Transform as Transform; t != null; t = t.Parent)
            _nowHovered.Add(t.GameObject);
        foreach (var go in _hovered)
            if (!_nowHovered.Contains(go) && !go.IsDestroyed)
                Send<IPointerExitHandler>(go, h => h.OnPointerExit(_data));
        foreach (var go in _nowHovered)
            if (!_hovered.Contains(go))
                Send<IPointerEnterHandler>(go, h => h.OnPointerEnter(_data));
        _hovered.Clear();
        _hovered.AddRange(_nowHovered);
    }

    private static GameObject? Find<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform as Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() != null) return t.GameObject;
        return null;
    }

    private static void Send<T>(GameObject target, Action<T> call) where T : class
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i].IsDestroyed) continue;
            try { call(handler); }
            catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} of {target.Name}"); }
        }
    }

    internal void Reset()
    {
        _hoverVersion = -1;
        _hovered.Clear();
        _pressHit = null;
        IsPointerHeld = false;
    }
}
