using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// Walks the active screen, then the kept objects, in sibling order; objects marked draw-on-top come last
/// with their subtrees. The same order decides which object the pointer hits (the last drawn wins). The
/// order is kept until the tree changes shape.
/// </summary>
public sealed class Renderer
{
    private readonly EngineRuntime _runtime;
    private readonly List<GameObject> _order = [];
    private readonly List<GameObject> _onTop = [];
    private int _orderVersion = -1;

    internal Renderer(EngineRuntime runtime) => _runtime = runtime;

    public Color Background { get; set; } = new(12, 40, 26);

    /// <summary>The active objects in draw order.</summary>
    public IReadOnlyList<GameObject> Order
    {
        get
        {
            if (_orderVersion != _runtime.StructureVersion) Rebuild();
            return _order;
        }
    }

    /// <summary>Active components of a kind in draw order.</summary>
    public List<T> DrawOrder<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in Order)
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    private void Rebuild()
    {
        _orderVersion = _runtime.StructureVersion;
        _order.Clear();
        _onTop.Clear();
        foreach (var root in _runtime.Scenes.Active.Roots) Visit(root, topLevel: true);
        foreach (var root in _runtime.Scenes.Persistent.Roots) Visit(root, topLevel: true);
        // Draw-on-top subtrees may nest; walk them in the order found.
        for (var i = 0; i < _onTop.Count; i++) Visit(_onTop[i], topLevel: false);
    }

    private void Visit(GameObject go, bool topLevel)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.DrawOnTop && topLevel)
        {
            _onTop.Add(go);
            return;
        }
        _order.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, topLevel: true);
    }

    internal void Render(IGraphicsBackend g)
    {
        g.BeginFrame(Background);
        var order = Order;
        for (var n = 0; n < order.Count; n++)
        {
            var go = order[n];
            if (go.IsDestroyed) continue;
            var components = go.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic) continue;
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
        }
        g.EndFrame();
    }

    /// <summary>The topmost object whose pointer-catching graphic contains the point.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var order = Order;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var go = order[i];
            if (go.IsDestroyed) continue;
            var components = go.Components;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is Graphic { RaycastTarget: true, IsDestroyed: false } graphic && graphic.Transform.Contains(point))
                    return go;
        }
        return null;
    }
}
