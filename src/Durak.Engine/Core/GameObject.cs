namespace Durak.Engine;

/// <summary>A node of the scene tree: a name, an active flag, a transform and a list of components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(string name, Transform? parent = null)
    {
        Runtime = EngineRuntime.Current;
        Name = name;
        Transform = new RectTransform();
        Transform.Attach(this);
        Transform.IsAwake = true;
        _components.Add(Transform);
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            Scene = Runtime.Scenes.SceneForNewRoot;
            Scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    /// <summary>The engine the object was made in, and lives in.</summary>
    internal EngineRuntime Runtime { get; }
    public RectTransform Transform { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The screen that owns the object (the persistent screen for kept objects).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Drawn above the whole tree and hit first by the pointer, for dragged things.</summary>
    public bool DrawOnTop
    {
        get => _drawOnTop;
        set
        {
            if (_drawOnTop == value) return;
            _drawOnTop = value;
            Runtime.MarkStructureChanged();
        }
    }

    private bool _drawOnTop;

    /// <summary>
    /// Drawn, with its subtree, in the frame's backdrop while it holds still: beneath whatever moves, with
    /// the other still backdrop objects in their order. The window keeps the backdrop's pixels and draws them
    /// again only when its calls change, so it suits what seldom changes (panels, plates, piles). What is
    /// drawn before the first thing that moves is in the backdrop anyway; a draw-on-top subtree is in it
    /// only when marked itself (it is then drawn beneath what moves, above the rest of the backdrop).
    /// </summary>
    public bool Backdrop
    {
        get => _backdrop;
        set
        {
            if (_backdrop == value) return;
            _backdrop = value;
            Runtime.MarkStructureChanged();
        }
    }

    private bool _backdrop;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = (Transform?)Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Runtime.MarkStructureChanged();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Components the frame loop calls in this object's subtree, its own among them: a subtree without any is not walked.</summary>
    internal int InFrame { get; private set; }

    internal void CountInFrame(int delta)
    {
        for (var t = (Transform?)Transform; t != null; t = t.Parent) t.GameObject.InFrame += delta;
    }

    // The list itself, for the engine's walks of every object of a frame: no interface call per read.
    internal List<Component> ComponentList => _components;

    public static bool IsAlive(GameObject? gameObject) => gameObject is { IsDestroyed: false };

    /// <summary>Adds a component, first adding any component its class declares as required.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        AddRequired(typeof(T));
        return Add(new T());
    }

    private void AddRequired(Type type)
    {
        if (type == typeof(RectTransform) || type == typeof(Transform))
            throw new ArgumentException("An object has exactly one transform", nameof(type));
        foreach (var required in RequireComponentAttribute.RequiredKinds(type))
            if (!_components.Any(required.IsInstanceOfType) && !required.IsAbstract)
            {
                AddRequired(required);
                Add(RequireComponentAttribute.Make(required));
            }
    }

    private T Add<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        if (component.IsInFrame) CountInFrame(1);
        Runtime.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public List<Component> GetComponents(Type type) =>
        _components.Where(c => type.IsInstanceOfType(c) && !c.IsDestroyed).ToList();

    /// <summary>Components of this object and its descendants, depth first in child order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go._activeSelf) return;
            list.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children)
                Collect(child.GameObject, list, includeInactive);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = (Transform?)Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Destroys the object, its components and its whole subtree at once.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed) return;
        foreach (var child in gameObject.Transform.Children.ToList())
            Destroy(child.GameObject);
        foreach (var component in gameObject._components.ToList())
            DestroyComponent(component);
        gameObject.IsDestroyed = true;
        if (gameObject.Transform.Parent is { } parent)
            parent.RemoveChild(gameObject.Transform);
        else
            gameObject.Scene?.RemoveRoot(gameObject);
        gameObject.Runtime.MarkStructureChanged();
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        if (component is Transform)
            throw new InvalidOperationException("Destroy the object, not its transform");
        DestroyComponent(component);
        if (component.GameObject._components.Remove(component) && component.IsInFrame) component.GameObject.CountInFrame(-1);
        component.Runtime.MarkStructureChanged();
    }

    private static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed) return;
        component.MarkDestroyed();
        component.Runtime.Routines.StopAll(component);
        if (component.IsAwake)
        {
            try { component.OnDestroy(); }
            catch (Exception ex) { Log.Exception(ex, $"OnDestroy of {component}"); }
        }
    }

    /// <summary>Keeps a root object (or the root above it) alive across screen loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        EngineRuntime.Current.Scenes.MakePersistent(root);
    }

    /// <summary>Builds a copy of a template under a parent: templates are code that builds objects.</summary>
    public static GameObject Instantiate(Func<Transform?, GameObject> template, Transform? parent) => template(parent);

    public override string ToString() => Name;
}
