using System.Text;

namespace Durak.Engine;

/// <summary>
/// A one-line box to type into. It takes the typing while it has its screen's focus (Tab reaches it, a click
/// gives it): characters the keyboard types go in at the caret, Left and Right move it, Home and End go to
/// the ends, Backspace and Delete take a character out, Ctrl+V pastes the clipboard's first line; Enter
/// (or Space while it is not typing) raises <see cref="OnSubmit"/>. While it types, the keys that type
/// (P, S, Space, ...) are text, not the screen's keys. The caret is drawn steady: a still field costs no frames.
/// </summary>
[RequireComponent(typeof(Image))]
public sealed class TextField : Component, IFocusable, IPointerClickHandler
{
    private readonly StringBuilder _value = new();
    private int _caret;
    private bool _shownTyping;
    private bool _dirty = true;

    /// <summary>Shows the value (and the caret while typing).</summary>
    public Text? Label { get; set; }

    /// <summary>Shown instead while the field is empty and not typing: what to type there.</summary>
    public Text? Placeholder { get; set; }

    public int MaxLength { get; set; } = 64;

    /// <summary>Which characters may go in (typed or pasted); any printable one when none is given.</summary>
    public Func<char, bool>? Accepts { get; set; }

    /// <summary>The box's outline while it types, and otherwise.</summary>
    public Color TypingOutline { get; set; } = Color.White;
    public Color IdleOutline { get; set; } = new(255, 255, 255, 90);

    /// <summary>Raised after every change of <see cref="Value"/> by typing, pasting or deleting.</summary>
    public UiEvent<string> OnChanged { get; } = new();

    /// <summary>Enter in the field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    public bool Interactable { get; set; } = true;

    public bool CanFocus => Interactable && IsAlive(this) && GameObject.ActiveInHierarchy;

    /// <summary>The field has the keyboard's typing now.</summary>
    public bool IsTyping => EngineRuntime.Current.Events.Typing == this;

    /// <summary>The text; a value set from code is cut to the characters the field accepts and to its length.</summary>
    public string Value
    {
        get => _value.ToString();
        set
        {
            _value.Clear();
            Insert(value ?? "", 0);
            _caret = _value.Length;
            _dirty = true;
            Refresh();
        }
    }

    /// <summary>Where the caret stands: the number of characters before it.</summary>
    public int Caret => _caret;

    public void Press() => OnSubmit.Invoke(Value);

    public void OnPointerClick(PointerEventData e)
    {
        if (!CanFocus) return;
        GameObject.GetComponentInParent<FocusScope>()?.Focus(this);
        _caret = _value.Length;
        _dirty = true;
    }

    protected internal override void Start() => Refresh();

    protected internal override void Update() => Refresh();

    /// <summary>The frame's editing keys, then its typed characters (the engine hands them over while the field types).</summary>
    internal void Take(List<Key> edits, string typed)
    {
        var caret = _caret;
        var changed = false;
        foreach (var key in edits) changed |= Edit(key);
        if (typed.Length > 0) changed |= Insert(typed, _caret) > 0;
        _dirty |= changed || caret != _caret;
        if (changed) OnChanged.Invoke(Value);
    }

    private bool Edit(Key key)
    {
        switch (key)
        {
            case Key.Left: _caret = Math.Max(0, _caret - 1); return false;
            case Key.Right: _caret = Math.Min(_value.Length, _caret + 1); return false;
            case Key.Home: _caret = 0; return false;
            case Key.End: _caret = _value.Length; return false;
            case Key.Backspace when _caret > 0:
                _value.Remove(--_caret, 1);
                return true;
            case Key.Delete when _caret < _value.Length:
                _value.Remove(_caret, 1);
                return true;
            case Key.Paste:
                var pasted = EngineRuntime.Current.Platform.Clipboard ?? "";
                var line = pasted.Split('\n', 2)[0].Trim();
                return Insert(line, _caret) > 0;
            default:
                return false;
        }
    }

    /// <summary>Puts in what it accepts of <paramref name="text"/> at <paramref name="at"/>, up to the length; how many went in.</summary>
    private int Insert(string text, int at)
    {
        var added = 0;
        foreach (var c in text)
        {
            if (_value.Length >= MaxLength) break;
            if (char.IsControl(c) || (Accepts != null && !Accepts(c))) continue;
            _value.Insert(at + added, c);
            added++;
        }
        if (at == _caret) _caret += added;
        return added;
    }

    private void Refresh()
    {
        var typing = IsTyping;
        if (!_dirty && typing == _shownTyping) return;
        (_dirty, _shownTyping) = (false, typing);
        if (Label != null) Label.Value = typing ? _value.ToString().Insert(_caret, "|") : _value.ToString();
        Placeholder?.GameObject.SetActive(_value.Length == 0 && !typing);
        if (GetComponent<Image>() is { } box) box.Outline = typing ? TypingOutline : IdleOutline;
        Runtime.MarkChanged();
    }
}
