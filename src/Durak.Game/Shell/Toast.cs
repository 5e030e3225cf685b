using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A short note above the banner that says what just happened out of sight (a screenshot saved, a link that
/// could not be opened); it goes by itself after a few seconds. One lives across screens.
/// </summary>
public sealed class Toast : Component
{
    public const float Seconds = 3f;

    private Text? _text;
    private float _left;

    /// <summary>The note on screen now, or null.</summary>
    public static string? Shown => Live is { } t && t.GameObject.ActiveSelf ? t._text?.Value : null;

    private static Toast? Live => EngineRuntime.Current.Services.Live<Toast>();

    /// <summary>The note's object, made once a run and kept across screens.</summary>
    public static void Add()
    {
        if (Live != null) return;
        var root = new GameObject("Toast") { DrawOnTop = true };
        root.Transform.Size = new Vector2(640, 46);
        root.Transform.LocalPosition = new Vector3(Screen.CanvasWidth / 2f, UiKit.BannerHeight + 40, 0);
        var panel = root.AddComponent<Image>();
        panel.Color = UiKit.Ink.WithAlpha(0.94f);
        panel.Outline = UiKit.Gold;
        panel.CornerRadius = 23;
        panel.RaycastTarget = false;
        var text = UiKit.Label("Text", root.Transform, Vector2.Zero, new Vector2(610, 36), fontSize: 22, color: UiKit.Cream);
        text.ShrinkToFit = true;
        var toast = root.AddComponent<Toast>();
        toast._text = text;
        GameObject.DontDestroyOnLoad(root);
        root.SetActive(false);
    }

    /// <summary>Shows a note (a second one replaces the first); without the note's object only the log has it.</summary>
    public static void Show(string text)
    {
        if (Live is not { } toast) return;
        if (toast._text != null) toast._text.Value = text;
        toast._left = Seconds;
        toast.GameObject.SetActive(true);
    }

    protected override void Awake() => EngineRuntime.Current.Services.Claim(this);

    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= Time.DeltaTime;
        if (_left > 0) Time.RequestFrame();
        else GameObject.SetActive(false);
    }
}
