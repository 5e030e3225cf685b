using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// Walks the active screen, then the kept objects, in sibling order; objects marked draw-on-top come last
/// with their subtrees. The same order decides which object the pointer hits (the last drawn wins). The
/// order is kept until the tree changes shape. A frame draws its backdrop first: the objects that hold still
/// (drawn where they were drawn the frame before) and are either marked <see cref="GameObject.Backdrop"/> or
/// drawn before anything that moved; then the rest in order.
/// </summary>
public sealed class Renderer
{
    private readonly EngineRuntime _runtime;
    private readonly List<GameObject> _order = [];
    // Parallel to the order: whether the object is in a subtree marked as backdrop.
    private readonly List<bool> _marked = [];
    private readonly List<GameObject> _onTop = [];
    private readonly List<GameObject> _front = [];
    private int _orderVersion = -1;
    private int _frames;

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

    /// <summary>The active hit areas in draw order, kept until the tree changes shape (the human's every drop asks).</summary>
    internal IReadOnlyList<HitArea2D> HitAreas
    {
        get
        {
            if (_orderVersion != _runtime.StructureVersion) Rebuild();
            if (_hitAreasVersion != _orderVersion)
            {
                _hitAreas.Clear();
                foreach (var go in _order)
                {
                    var components = go.ComponentList;
                    for (var i = 0; i < components.Count; i++)
                        if (components[i] is HitArea2D { IsDestroyed: false } area) _hitAreas.Add(area);
                }
                _hitAreasVersion = _orderVersion;
            }
            return _hitAreas;
        }
    }

    private readonly List<HitArea2D> _hitAreas = [];
    private int _hitAreasVersion = -1;

    /// <summary>Active components of a kind in draw order.</summary>
    public List<T> DrawOrder<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var go in Order)
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    private void Rebuild()
    {
        _orderVersion = _runtime.StructureVersion;
        _order.Clear();
        _marked.Clear();
        _onTop.Clear();
        foreach (var root in _runtime.Scenes.Active.Roots) Visit(root, topLevel: true, marked: false);
        foreach (var root in _runtime.Scenes.Persistent.Roots) Visit(root, topLevel: true, marked: false);
        // Draw-on-top subtrees may nest; walk them in the order found. They are in the backdrop only if marked themselves.
        for (var i = 0; i < _onTop.Count; i++) Visit(_onTop[i], topLevel: false, marked: false);
    }

    private void Visit(GameObject go, bool topLevel, bool marked)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.DrawOnTop && topLevel)
        {
            _onTop.Add(go);
            return;
        }
        marked |= go.Backdrop;
        _order.Add(go);
        _marked.Add(marked);
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, topLevel: true, marked);
    }

    internal void Render(IGraphicsBackend g)
    {
        _frames++;
        g.BeginFrame(Background);
        var order = Order;
        _front.Clear();
        var before = true;
        for (var n = 0; n < order.Count; n++)
        {
            var go = order[n];
            if (go.IsDestroyed) continue;
            if (Place(go) && (before || _marked[n]))
            {
                Draw(g, go);
            }
            else
            {
                _front.Add(go);
                before = false;
            }
        }
        g.EndBackdrop();
        foreach (var go in _front) Draw(g, go);
        g.EndFrame();
    }

    /// <summary>Works out where the object's graphics are drawn this frame; whether each is where it was drawn last frame.</summary>
    private bool Place(GameObject go)
    {
        var still = true;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic) continue;
            var rt = graphic.Transform;
            var p = rt.Position;
            var (offset, extra) = rt.TotalDrawShift();
            var placed = new Graphic.Placement(new Vector2(p.X, p.Y) + offset, rt.Size * rt.LossyScale, rt.Rotation + extra);
            still &= graphic.PlacedFrame == _frames - 1 && graphic.Placed == placed;
            (graphic.Placed, graphic.PlacedFrame) = (placed, _frames);
        }
        return still;
    }

    private static void Draw(IGraphicsBackend g, GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic) continue;
            var placed = graphic.Placed;
            try
            {
                graphic.Draw(g, placed.Center, placed.Size, placed.Rotation);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"drawing {graphic}");
                graphic.Enabled = false;
            }
        }
    }

    /// <summary>The topmost object whose pointer-catching graphic contains the point.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var order = Order;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var go = order[i];
            if (go.IsDestroyed) continue;
            var components = go.ComponentList;
            for (var j = 0; j < components.Count; j++)
                if (components[j] is Graphic { RaycastTarget: true, IsDestroyed: false } graphic && graphic.Transform.Contains(point))
                    return go;
        }
        return null;
    }
}
