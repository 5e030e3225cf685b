using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Keeps a computer hand compact: its cards overlap by at least <see cref="MinOverlap"/> of a card and never
/// spread wider than the hand area.
/// </summary>
[RequireComponent(typeof(HorizontalLayout))]
public sealed class HandFan : Component
{
    public float MinOverlap = 0.55f;
    private HorizontalLayout? _layout;

    protected override void Awake() => _layout = GetComponent<HorizontalLayout>();

    protected override void Update()
    {
        var n = Transform.ChildCount;
        if (_layout == null || n < 2) return;
        var w = Transform.GetChild(0) is RectTransform rt ? rt.Width : 0f;
        var fit = (Transform.Width - w * n) / (n - 1);
        var spacing = MathF.Min(-w * MinOverlap, fit);
        if (_layout.Spacing != spacing) _layout.Spacing = spacing;
    }
}
