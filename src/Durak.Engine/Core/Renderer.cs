using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// Walks the active screen, then the kept objects, in sibling order; objects marked draw-on-top come last
/// with their subtrees. The same order decides which object the pointer hits (the last drawn wins).
/// </summary>
public sealed class Renderer
{
    private readonly EngineRuntime _runtime;
    private readonly List<GameObject> _onTop = [];
    private readonly List<Graphic> _graphics = [];

    internal Renderer(EngineRuntime runtime) => _runtime = runtime;

    public Color Background { get; set; } = new(12, 40, 26);

    /// <summary>Active components of a kind in draw order.</summary>
    public List<T> DrawOrder<T>() where T : Component
    {
        var list = new List<T>();
        Walk(go =>
        {
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        });
        return list;
    }

    private void Walk(Action<GameObject> visit)
    {
        _onTop.Clear();
        foreach (var root in _runtime.Scenes.Active.Roots.ToArray()) Visit(root, visit, topLevel: true);
        foreach (var root in _runtime.Scenes.Persistent.Roots.ToArray()) Visit(root, visit, topLevel: true);
        // Draw-on-top subtrees may nest; walk them in the order found.
        for (var i = 0; i < _onTop.Count; i++) Visit(_onTop[i], visit, topLevel: false);
    }

    private void Visit(GameObject go, Action<GameObject> visit, bool topLevel)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.DrawOnTop && topLevel)
        {
            _onTop.Add(go);
            return;
        }
        visit(go);
        foreach (var child in go.Transform.Children.ToArray())
            Visit(child.GameObject, visit, topLevel: true);
    }

    internal void Render(IGraphicsBackend g)
    {
        g.BeginFrame(Background);
        _graphics.Clear();
        Walk(go =>
        {
            foreach (var c in go.Components)
                if (c is Graphic graphic && graphic.Enabled && !graphic.IsDestroyed) _graphics.Add(graphic);
        });
        foreach (var graphic in _graphics)
        {
            var rt = graphic.Transform;
            var p = rt.Position;
            var (offset, extra) = rt.TotalDrawShift();
            try
            {
                graphic.Draw(g, new Vector2(p.X, p.Y) + offset, rt.Size * rt.LossyScale, rt.Rotation + extra);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"drawing {graphic}");
                graphic.Enabled = false;
            }
        }
        g.EndFrame();
    }

    /// <summary>The topmost object whose pointer-catching graphic contains the point.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        GameObject? hit = null;
        Walk(go =>
        {
            foreach (var c in go.Components)
                if (c is Graphic { RaycastTarget: true, IsDestroyed: false } graphic && graphic.Transform.Contains(point))
                {
                    hit = go;
                    break;
                }
        });
        return hit;
    }
}
