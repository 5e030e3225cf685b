using System.Numerics;

namespace Durak.Engine;

/// <summary>A hit area for the 2D hit query: the object's (rotated, scaled) rectangle.</summary>
public sealed class HitArea2D : Component
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
}

public readonly record struct RaycastHit2D(HitArea2D Area, float Distance)
{
    public GameObject GameObject => Area.GameObject;
}

/// <summary>The 2D hit query over the active hit areas.</summary>
public static class Physics2D
{
    /// <summary>
    /// Every active hit area that the segment from <paramref name="origin"/> along <paramref name="direction"/>
    /// for <paramref name="distance"/> units touches (an area containing the origin counts), nearest first;
    /// areas at the same distance come topmost first.
    /// </summary>
    public static List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance)
    {
        var hits = new List<RaycastHit2D>();
        var dir = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        var end = origin + dir * distance;
        var order = EngineRuntime.Current.Renderer.HitAreas;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var area = order[i];
            if (!area.Enabled) continue;
            if (SegmentHit(area.Transform, origin, end) is { } t)
                hits.Add(new RaycastHit2D(area, t * distance));
        }
        // Stable, so that equal distances keep topmost-first; the hits are a handful.
        for (var i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            var j = i - 1;
            for (; j >= 0 && hits[j].Distance > hit.Distance; j--) hits[j + 1] = hits[j];
            hits[j + 1] = hit;
        }
        return hits;
    }

    /// <summary>Fraction along the segment of its first point inside the rectangle, or null.</summary>
    internal static float? SegmentHit(RectTransform rect, Vector2 a, Vector2 b)
    {
        var c = rect.Position;
        var center = new Vector2(c.X, c.Y);
        var rot = -rect.Rotation;
        var la = Transform.Rotate(a - center, rot);
        var lb = Transform.Rotate(b - center, rot);
        var half = rect.Size * rect.LossyScale / 2f;
        float t0 = 0f, t1 = 1f;
        var d = lb - la;
        if (!Clip(-d.X, la.X + half.X, ref t0, ref t1)) return null;
        if (!Clip(d.X, half.X - la.X, ref t0, ref t1)) return null;
        if (!Clip(-d.Y, la.Y + half.Y, ref t0, ref t1)) return null;
        if (!Clip(d.Y, half.Y - la.Y, ref t0, ref t1)) return null;
        return t0;

        static bool Clip(float p, float q, ref float t0, ref float t1)
        {
            if (p == 0) return q >= 0;
            var r = q / p;
            if (p < 0) { if (r > t1) return false; if (r > t0) t0 = r; }
            else { if (r < t0) return false; if (r < t1) t1 = r; }
            return true;
        }
    }
}
