using System.Numerics;

namespace Durak.Engine;

/// <summary>A widget the keyboard reaches: it shows that it has the focus, and Enter or Space presses it.</summary>
public interface IFocusable
{
    GameObject GameObject { get; }

    /// <summary>On screen and taking presses.</summary>
    bool CanFocus { get; }

    void Press();
}

/// <summary>
/// The keyboard's way over a screen or a dialog: Tab and Shift+Tab go through its buttons in reading order,
/// the arrows to the nearest one in their direction, Enter and Space press the one in focus. The focus
/// starts on <see cref="First"/> each time the scope is shown. A modal scope (a dialog) takes the keys
/// from every other while it is shown; otherwise the scope shown last has them. The focus is drawn only
/// once the keyboard has moved it, so that a player with the mouse sees the screens as they were.
/// </summary>
public sealed class FocusScope : Component
{
    // Rows of buttons: centres this close in height read as one line.
    private const float RowTolerance = 12f;

    private IFocusable? _focused;
    private int _seenFrame = -2;
    private bool _ringShown;

    /// <summary>A dialog: while it is shown no other scope takes keys.</summary>
    public bool Modal { get; set; }

    /// <summary>Where the focus starts (the obvious choice: Play, Stay); else the first in reading order.</summary>
    public IFocusable? First { get; set; }

    /// <summary>What Esc does while this scope has the keys (a dialog's "no"); none leaves Esc to others.</summary>
    public Action? OnEscape { get; set; }

    /// <summary>The widget in focus; just shown, before its first frame, the one the focus starts on.</summary>
    public IFocusable? Focused => JustShown ? (First is { CanFocus: true } first ? first : null) : _focused;

    private bool JustShown => _seenFrame < EngineRuntime.Current.FrameCount - 1;

    private EventSystem Events => EngineRuntime.Current.Events;

    protected internal override void Awake() => Events.Scopes.Add(this);

    protected internal override void OnDestroy() => Events.Scopes.Remove(this);

    protected internal override void Update()
    {
        var frame = EngineRuntime.Current.FrameCount;
        // Shown again after a frame or more hidden: on top of the others, and the focus where it starts.
        if (JustShown)
        {
            Events.Scopes.Remove(this);
            Events.Scopes.Add(this);
            MoveTo(First is { CanFocus: true } first ? first : null);
        }
        _seenFrame = frame;
        if (Events.TopScope() != this)
        {
            ShowRing(false);
            return;
        }
        // Taken: a key that pressed a dialog's button must not also reach the screen under it.
        var keys = Events.KeysDown;
        for (var i = 0; i < keys.Count;)
        {
            if (Handle(keys[i])) keys.RemoveAt(i);
            else i++;
        }
        ShowRing(Events.FocusVisible);
    }

    /// <summary>Moves the focus to one of this scope's widgets (a text field clicked, which then takes the typing).</summary>
    public void Focus(IFocusable focusable)
    {
        if (!focusable.CanFocus) return;
        // A scope shown this frame would put its first widget back: it has been seen once already.
        _seenFrame = EngineRuntime.Current.FrameCount;
        MoveTo(focusable);
        Runtime.MarkChanged();
    }

    /// <summary>Answers one key; whether it was this scope's.</summary>
    private bool Handle(Key key)
    {
        switch (key)
        {
            case Key.Tab or Key.BackTab:
                // The first Tab shows the focus where it starts (Play) instead of passing it unseen; a text
                // field being typed in shows its own caret, so Tab leaves it at once.
                var unseen = !Events.FocusVisible && _focused is { CanFocus: true } and not TextField;
                Events.FocusVisible = true;
                if (!unseen) Step(key == Key.Tab ? +1 : -1);
                return true;
            case Key.Left or Key.Right or Key.Up or Key.Down:
                Events.FocusVisible = true;
                Toward(key);
                return true;
            case Key.Enter or Key.Space:
                if (Current() is not { } focused) return false;
                focused.Press();
                return true;
            case Key.Escape when OnEscape != null:
                OnEscape();
                return true;
            default:
                return false;
        }
    }

    /// <summary>The focus, or where it starts when the one it had went away.</summary>
    private IFocusable? Current()
    {
        if (_focused is { CanFocus: true }) return _focused;
        MoveTo(First is { CanFocus: true } first ? first : Reachable().FirstOrDefault());
        return _focused;
    }

    private void Step(int by)
    {
        var all = Reachable();
        if (all.Count == 0) return;
        // Nothing in focus yet: the first Tab lands where the focus starts.
        if (_focused is not { CanFocus: true })
        {
            MoveTo(First is { CanFocus: true } first ? first : all[0]);
            return;
        }
        var at = all.IndexOf(_focused);
        MoveTo(all[((at < 0 ? (by > 0 ? -1 : 0) : at) + by + all.Count) % all.Count]);
    }

    /// <summary>
    /// The nearest button the arrow points at, by their rectangles: the gap along the arrow, and twice the gap
    /// across it (none where they overlap), so that Down from a wide button goes to the row under it.
    /// </summary>
    private void Toward(Key key)
    {
        if (Current() is not { } from) return;
        var direction = key switch
        {
            Key.Left => new Vector2(-1, 0),
            Key.Right => new Vector2(1, 0),
            Key.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        var (origin, half) = (Centre(from), from.GameObject.Transform.Size / 2);
        IFocusable? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in Reachable())
        {
            if (candidate == from) continue;
            var (centre, size) = (Centre(candidate), candidate.GameObject.Transform.Size / 2);
            var offset = centre - origin;
            if (Vector2.Dot(offset, direction) <= 1f) continue;
            var gap = new Vector2(MathF.Max(0, MathF.Abs(offset.X) - half.X - size.X), MathF.Max(0, MathF.Abs(offset.Y) - half.Y - size.Y));
            var (along, across) = direction.X != 0 ? (gap.X, gap.Y) : (gap.Y, gap.X);
            var score = along + 2 * across;
            if (score < bestScore) (best, bestScore) = (candidate, score);
        }
        if (best != null) MoveTo(best);
    }

    /// <summary>The buttons that can take the focus now, in reading order: rows from the top, each from the left.</summary>
    private List<IFocusable> Reachable()
    {
        var all = GameObject.GetComponentsInChildren<IFocusable>().Where(f => f.CanFocus).ToList();
        all.Sort((a, b) =>
        {
            var (ca, cb) = (Centre(a), Centre(b));
            if (MathF.Abs(ca.Y - cb.Y) > RowTolerance) return cb.Y.CompareTo(ca.Y);
            return ca.X.CompareTo(cb.X);
        });
        return all;
    }

    private static Vector2 Centre(IFocusable focusable)
    {
        var p = focusable.GameObject.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private void MoveTo(IFocusable? focusable)
    {
        if (focusable == _focused) return;
        ShowRing(false);
        _focused = focusable;
    }

    private void ShowRing(bool shown)
    {
        shown &= _focused is { CanFocus: true };
        if (shown == _ringShown) return;
        _ringShown = shown;
        if (_focused != null) FocusRing.Show(_focused.GameObject, shown);
    }
}

/// <summary>The focus drawn: a light frame just outside the widget's rounded rectangle.</summary>
public static class FocusRing
{
    public const string Name = "FocusRing";
    public static Color Colour { get; set; } = new(255, 255, 255);
    private const float Gap = 5f;

    public static void Show(GameObject target, bool shown)
    {
        if (!GameObject.IsAlive(target)) return;
        var ring = target.Transform.Children.Select(t => t.GameObject).FirstOrDefault(g => g.Name == Name);
        if (ring == null)
        {
            if (!shown) return;
            ring = new GameObject(Name, target.Transform);
            ring.Transform.Size = target.Transform.Size + new Vector2(2 * Gap, 2 * Gap);
            var image = ring.AddComponent<Image>();
            image.Color = Color.Clear;
            image.Outline = Colour;
            image.OutlineWidth = 3f;
            image.RaycastTarget = false;
            image.CornerRadius = (target.GetComponent<Image>()?.CornerRadius ?? 0) + Gap;
        }
        ring.SetActive(shown);
        target.Runtime.MarkChanged();
    }
}
