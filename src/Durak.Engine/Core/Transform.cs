using System.Numerics;

namespace Durak.Engine;

/// <summary>
/// Position, Z rotation (degrees, counter-clockwise) and uniform scale relative to the parent, in canvas units
/// (1280 x 720, origin lower left, y up). Sibling order is draw order.
/// </summary>
public class Transform : Component
{
    // No Start or Update: the frame loop passes it over.
    private protected override bool HasFrames => false;
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private float _localRotation;
    private float _localScale = 1f;

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Runtime.MarkChanged(); }
    }

    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Runtime.MarkChanged(); }
    }

    public float LocalScale
    {
        get => _localScale;
        set { _localScale = value; Runtime.MarkChanged(); }
    }

    /// <summary>
    /// Shifts where this object and its subtree are drawn without moving it: for easing into place after a
    /// jump. Pointer hits and the hit query use the real position.
    /// </summary>
    public Vector2 DrawOffset
    {
        get => _drawOffset;
        set { if (_drawOffset == value) return; _drawOffset = value; Runtime.MarkChanged(); }
    }

    /// <summary>Extra rotation in degrees applied when drawing this object and its subtree.</summary>
    public float DrawRotation
    {
        get => _drawRotation;
        set { if (_drawRotation == value) return; _drawRotation = value; Runtime.MarkChanged(); }
    }

    private Vector2 _drawOffset;
    private float _drawRotation;

    internal (Vector2 Offset, float Rotation) TotalDrawShift()
    {
        var offset = Vector2.Zero;
        var rotation = 0f;
        for (var t = this; t != null; t = t.Parent)
        {
            offset += t.DrawOffset;
            rotation += t.DrawRotation;
        }
        return (offset, rotation);
    }

    /// <summary>Offset of the local origin inside the parent's rectangle (anchors); zero for plain transforms.</summary>
    protected virtual Vector2 AnchorOffset => Vector2.Zero;

    public float Rotation
    {
        get
        {
            World();
            return _rotation;
        }
        set => LocalRotation = value - (Parent?.Rotation ?? 0f);
    }

    public float LossyScale
    {
        get
        {
            World();
            return _scale;
        }
    }

    public Vector3 Position
    {
        get
        {
            World();
            return _position;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value) - new Vector3(AnchorOffset, 0);
    }

    // The canvas place, kept until anything in the engine changes: a frame asks for it again and again (every
    // hit test, every card's glide), each time up the whole chain of parents.
    private Vector3 _position;
    private float _rotation;
    private float _scale;
    private int _worldVersion = -1;
    private EngineRuntime? _runtime;

    private void World()
    {
        var runtime = _runtime ??= Runtime;
        if (_worldVersion == runtime.ChangeVersion) return;
        if (Parent is { } parent)
        {
            _scale = parent.LossyScale * _localScale;
            _rotation = parent.Rotation + _localRotation;
            _position = parent.TransformPoint(_localPosition + new Vector3(AnchorOffset, 0));
        }
        else
        {
            _scale = 1f * _localScale;
            _rotation = 0f + _localRotation;
            _position = _localPosition;
        }
        _worldVersion = runtime.ChangeVersion;
    }

    /// <summary>Maps a point of this transform's local space into canvas space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = new Vector2(local.X, local.Y) * LossyScale;
        var rotated = Rotate(scaled, Rotation);
        var origin = Position;
        return new Vector3(origin.X + rotated.X, origin.Y + rotated.Y, origin.Z + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var origin = Position;
        var d = Rotate(new Vector2(world.X - origin.X, world.Y - origin.Y), -Rotation);
        var scale = LossyScale;
        if (scale != 0) d /= scale;
        return new Vector3(d.X, d.Y, world.Z - origin.Z);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        var rad = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this) throw new InvalidOperationException("An object cannot be its own parent");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under its descendant");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var go = GameObject;

        if (Parent != null)
        {
            Parent._children.Remove(this);
            if (go.InFrame != 0) Parent.GameObject.CountInFrame(-go.InFrame);
        }
        else go.Scene?.RemoveRoot(go);

        Parent = parent;
        Runtime.MarkChanged();
        if (parent != null)
        {
            parent._children.Add(this);
            if (go.InFrame != 0) parent.GameObject.CountInFrame(go.InFrame);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            var scene = go.Scene ?? Runtime.Scenes.SceneForNewRoot;
            scene.AddRoot(go);
            SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? 1f;
            _localScale = parentScale == 0 ? worldScale : worldScale / parentScale;
            Rotation = worldRot;
            Position = worldPos;
        }
        Runtime.MarkStructureChanged();
    }

    private void SetSceneRecursive(Scene? scene)
    {
        GameObject.Scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    internal void RemoveChild(Transform child)
    {
        if (_children.Remove(child) && child.GameObject.InFrame != 0) GameObject.CountInFrame(-child.GameObject.InFrame);
        child.Parent = null;
        Runtime.MarkChanged();
    }

    public int GetSiblingIndex()
    {
        if (Parent != null) return Parent._children.IndexOf(this);
        return GameObject.Scene?.Roots.IndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        var list = Parent._children;
        // Where it is already (a hand spaced again as it was) the order, and so the shape, stays.
        if (list[Math.Clamp(index, 0, list.Count - 1)] == this) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Runtime.MarkStructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }
}

/// <summary>
/// A transform with a rectangle: its size (unscaled, centred on its position) and the anchor point in the
/// parent's rectangle that its local position is measured from ((0.5, 0.5) is the parent's centre).
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _size;
    private Vector2 _anchor = new(0.5f, 0.5f);

    public Vector2 Size
    {
        get => _size;
        set { _size = value; Runtime.MarkChanged(); }
    }

    public Vector2 Anchor
    {
        get => _anchor;
        set { _anchor = value; Runtime.MarkChanged(); }
    }

    public float Width => _size.X;
    public float Height => _size.Y;

    protected override Vector2 AnchorOffset =>
        Parent is RectTransform p ? (_anchor - new Vector2(0.5f, 0.5f)) * p._size : Vector2.Zero;

    /// <summary>The four corners in canvas space, counter-clockwise from the lower left.</summary>
    public Vector2[] WorldCorners()
    {
        var c = Position;
        var half = _size * LossyScale / 2f;
        var rot = Rotation;
        Vector2 At(float x, float y) => new Vector2(c.X, c.Y) + Rotate(new Vector2(x, y), rot);
        return [At(-half.X, -half.Y), At(half.X, -half.Y), At(half.X, half.Y), At(-half.X, half.Y)];
    }

    /// <summary>Whether a canvas point lies inside the (rotated, scaled) rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var c = Position;
        var local = Rotate(point - new Vector2(c.X, c.Y), -Rotation);
        var half = _size * LossyScale / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }
}
