using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// A line through points given in its rectangle's own terms (0 to 1 from left to right and from bottom to top),
/// drawn as one thin rectangle a segment: cheap for the few dozen points of a chart. It never catches the
/// pointer, and its object is not turned.
/// </summary>
public sealed class Polyline : Graphic
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private IReadOnlyList<Vector2> _points = [];

    public Polyline() => RaycastTarget = false;

    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set { _points = value; Runtime.MarkChanged(); }
    }

    public float Width { get; set; } = 2f;

    internal override void Draw(IGraphicsBackend g, Vector2 center, Vector2 size, float rotation)
    {
        var color = Color * Tint;
        if (color.A == 0 || _points.Count < 2) return;
        var origin = center - size / 2;
        var from = origin + _points[0] * size;
        for (var i = 1; i < _points.Count; i++)
        {
            var to = origin + _points[i] * size;
            var along = to - from;
            var length = along.Length();
            if (length > 0)
                g.DrawRect((from + to) / 2, new Vector2(length + Width / 2, Width), MathF.Atan2(along.Y, along.X) * 180 / MathF.PI, color, 0);
            from = to;
        }
    }
}
