/*
 * Drives a text field in a small live scene, one frame at a time. The constructor builds a screen
 * with the field above the centre, a button below it and a focus scope that starts on the field.
 * Each test queues characters and keys through Frame, which runs one step, and then reads the
 * value, the caret, the label and the submitted texts. A watcher on the root records the keys left
 * for the rest of the screen, which shows whether the field kept its typing to itself.
 */
using System.Numerics;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class TextFieldTests : EngineTest
{
    /// <summary>Counts the screen keys that reach the frame's components (a screenshot key, a hotkey).</summary>
    private sealed class KeyWatcher : Component
    {
        public readonly List<Key> Seen = [];
        /// <summary>
        /// A key that the field claims as typing must be gone from KeysDown before this runs, or it
        /// would be recorded as the screen's.
        /// </summary>
        protected internal override void Update() => Seen.AddRange(EngineRuntime.Current.Events.KeysDown);
    }

    private readonly TextField _field;
    private readonly Button _button;
    private readonly KeyWatcher _keys;
    private readonly List<string> _submitted = [];

    public TextFieldTests()
    {
        var root = new GameObject("Screen");
        root.Transform.Size = new Vector2(1280, 720);
        root.Transform.Position = new Vector3(640, 360, 0);
        _keys = root.AddComponent<KeyWatcher>();
        var box = new GameObject("Field", root.Transform);
        box.Transform.Size = new Vector2(400, 60);
        box.Transform.LocalPosition = new Vector3(0, 100, 0);
        box.AddComponent<Image>();
        _field = box.AddComponent<TextField>();
        _field.Label = new GameObject("Label", box.Transform).AddComponent<Text>();
        _field.OnSubmit.AddListener(_submitted.Add);
        var other = new GameObject("Button", root.Transform);
        other.Transform.Size = new Vector2(200, 60);
        other.Transform.LocalPosition = new Vector3(0, -100, 0);
        other.AddComponent<Image>();
        _button = other.AddComponent<Button>();
        // The scope starts on the field, so tests can type at once without a click.
        root.AddComponent<FocusScope>().First = _field;
        Host.Step();
    }

    private void Frame(string typed = "", params Key[] keys)
    {
        // Text and keys are queued before the single step, so they all arrive in the same frame.
        Host.Type(typed);
        foreach (var key in keys) Host.PressKey(key);
        Host.Step();
    }

    [Fact]
    public void Typing_goes_in_at_the_caret_and_the_editing_keys_move_it_and_take_characters_out()
    {
        Frame("hello");
        Assert.Equal("hello", _field.Value);
        Assert.Equal("hello|", _field.Label!.Value);

        // From the end of "hello" (5) two Lefts put the caret at 3; Backspace takes the first l
        // and leaves "helo" with the caret at 2.
        Frame("", Key.Left, Key.Left, Key.Backspace);
        Assert.Equal(("helo", 2), (_field.Value, _field.Caret));
        // The caret was at 2: had the text gone in before Home, the value would be "heXlo".
        Frame("X", Key.Home);
        // The keys come before the text of their frame.
        Assert.Equal("Xhelo", _field.Value);
        Frame("", Key.Home, Key.Delete, Key.End, Key.Backspace);
        Assert.Equal("hel", _field.Value);

        // The keys that typed characters are text here, never the screen's keys; Enter submits.
        Frame("p s", Key.P, Key.Space, Key.S, Key.Enter);
        Assert.Equal("help s", _field.Value);
        Assert.DoesNotContain(Key.P, _keys.Seen);
        Assert.DoesNotContain(Key.Space, _keys.Seen);
        Assert.Equal(["help s"], _submitted);
    }

    [Fact]
    public void Only_accepted_characters_go_in_up_to_the_length_and_a_paste_takes_the_first_line()
    {
        _field.Accepts = char.IsLetterOrDigit;
        _field.MaxLength = 8;
        // The hyphen, the control character and the space are dropped one by one; the rest of the
        // text still goes in.
        Frame("ab-c\u0007 d");
        Assert.Equal("abcd", _field.Value);

        // Only "  12 34" counts; without its spaces it adds four characters and fills the field to
        // 8.
        Host.Platform.Clipboard = "  12 34\nsecond line";
        Frame("", Key.Paste);
        Assert.Equal("abcd1234", _field.Value);
        Frame("zz");
        Assert.Equal("abcd1234", _field.Value);

        // Set from code, a value is held to the same rules.
        _field.Value = "a b c d e f g h i j";
        // Characters are filtered before the length is cut. Cutting to 8 first would leave only
        // "abcd".
        Assert.Equal("abcdefgh", _field.Value);
    }

    [Fact]
    public void The_field_types_only_while_it_has_the_focus_and_a_click_gives_it_back()
    {
        Frame("ab", Key.Tab);
        Assert.Equal("ab", _field.Value);
        Assert.False(_field.IsTyping);

        // With the focus on the button, a typed "p" is the screen's key again and types nothing.
        Frame("p", Key.P);
        Assert.Equal("ab", _field.Value);
        Assert.Contains(Key.P, _keys.Seen);
        // The label shows the caret bar only while the field is typing; compare "hello|" above.
        Assert.Equal("ab", _field.Label!.Value);

        // The field's centre: the root's (640, 360) plus the local offset of 100 in y.
        Host.Click(new Vector2(640, 460));
        Frame("c");
        Assert.True(_field.IsTyping);
        Assert.Equal("abc", _field.Value);
    }
}
