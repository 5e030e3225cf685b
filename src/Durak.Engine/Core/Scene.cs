namespace Durak.Engine;

/// <summary>One screen's object tree, with a token cancelled when the screen is unloaded.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];
    private readonly CancellationTokenSource _lifetime = new();

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public bool IsPersistent { get; }
    public bool IsUnloaded { get; private set; }
    public CancellationToken Token => _lifetime.Token;
    public List<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
        go.Scene = this;
        EngineRuntime.TryGetCurrent()?.MarkStructureChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        _roots.Remove(go);
        EngineRuntime.TryGetCurrent()?.MarkStructureChanged();
    }

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
        EngineRuntime.TryGetCurrent()?.MarkStructureChanged();
    }

    internal void Unload()
    {
        IsUnloaded = true;
        // Cancel first, so pending waits end before their objects go.
        try { _lifetime.Cancel(); }
        catch (AggregateException ex) { Log.Exception(ex, $"cancelling the waits of screen {Name}"); }
        foreach (var root in _roots.ToList())
            GameObject.Destroy(root);
        _roots.Clear();
    }
}

/// <summary>Screens registered by name, loaded at the end of a frame; objects can be kept across loads.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly EngineRuntime _runtime;
    private string? _pending;
    private Scene? _building;

    internal SceneManager(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("(persistent)", persistent: true);
        Active = new Scene("(empty)");
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public string? PendingLoad => _pending;

    internal Scene SceneForNewRoot => _building ?? Active;

    /// <summary>Registers a screen: <paramref name="build"/> creates its objects in code.</summary>
    public void Register(string name, Action build) => _builders[name] = build;

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>The first live component of a kind on the active screen or among the kept objects.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in Active.Roots.Concat(Persistent.Roots))
            if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>Replaces the current screen at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"No screen named \"{name}\"");
            return;
        }
        _pending = name;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            t.GameObject.Scene = Persistent;
    }

    /// <summary>Runs a pending load; returns whether one ran.</summary>
    internal bool ProcessPendingLoad()
    {
        if (_pending is not { } name) return false;
        _pending = null;
        LoadNow(name);
        return true;
    }

    internal void LoadNow(string name)
    {
        var began = System.Diagnostics.Stopwatch.GetTimestamp();
        var old = Active;
        old.Unload();
        var scene = new Scene(name);
        Active = scene;
        _building = scene;
        var created = _runtime.BeginDeferredAwake();
        try
        {
            _builders[name]();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"building screen {name}");
        }
        finally
        {
            _building = null;
            _runtime.EndDeferredAwake(created);
        }
        Log.Info($"Screen \"{name}\" loaded in {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds:0.0} ms");
        _runtime.MarkStructureChanged();
    }
}
