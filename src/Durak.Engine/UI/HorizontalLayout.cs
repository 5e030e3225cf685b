using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// Places the active children side by side in child order, centred in the object's rectangle, with
/// <see cref="Spacing"/> between neighbours (negative spacing overlaps them). Runs after every frame's update.
/// </summary>
public sealed class HorizontalLayout : Component
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private float _spacing;

    public float Spacing
    {
        get => _spacing;
        set { _spacing = value; Runtime.MarkChanged(); }
    }

    /// <summary>Lays the children out now; the engine also does it once per frame.</summary>
    public void Apply()
    {
        var children = Transform.ChildList;
        var total = 0f;
        var count = 0;
        foreach (var child in children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            total += ChildWidth(child);
            count++;
        }
        if (count == 0) return;
        total += _spacing * (count - 1);
        var x = -total / 2;
        foreach (var child in children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var w = ChildWidth(child);
            var target = new Vector3(x + w / 2, 0, 0);
            if (child.LocalPosition != target) child.LocalPosition = target;
            x += w + _spacing;
        }
    }

    private static float ChildWidth(Transform child) =>
        child is RectTransform rt ? rt.Width * rt.LocalScale : 0f;
}
