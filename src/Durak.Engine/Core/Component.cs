using System.Collections;

namespace Durak.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle: <see cref="Awake"/> when created (after the
/// screen that builds it is complete), <see cref="Start"/> before its first frame, <see cref="Update"/> every
/// frame while its object is active, <see cref="OnDestroy"/> when it or its object is destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");
    public RectTransform Transform => GameObject.Transform;
    public string Name => _gameObject?.Name ?? GetType().Name;

    /// <summary>A disabled component gets no Start or Update; it still receives pointer events.</summary>
    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; Runtime.OnEnabledChanged(); }
    }

    private bool _enabled = true;

    public bool IsDestroyed { get; private set; }
    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }
    internal int AwakeOrder { get; set; }

    /// <summary>True for a component that exists and whose object has not been destroyed.</summary>
    public static bool IsAlive(Component? component) => component is { IsDestroyed: false };

    /// <summary>The engine the component's object was made in: asked on every change, and cheaper than the flow's current one.</summary>
    internal EngineRuntime Runtime => _gameObject?.Runtime ?? EngineRuntime.Current;

    // What the frame loop calls besides Update, fixed by the component's class: asked once, not at every collection.
    internal bool IsLayout { get; private set; }
    internal bool IsFrameCalled { get; private set; }
    internal bool IsInFrame => IsFrameCalled || IsLayout || IsLateUpdate;
    internal bool IsLateUpdate { get; private set; }

    /// <summary>
    /// Whether the frame loop calls this component: false only for the engine's own parts that have neither
    /// Start nor Update (a transform, a graphic, a button), which the frame then passes over.
    /// </summary>
    private protected virtual bool HasFrames => true;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        IsLayout = this is HorizontalLayout;
        IsFrameCalled = HasFrames;
        IsLateUpdate = this is ILateUpdate;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a routine that the engine steps once per frame until it ends or this component goes.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>A token cancelled when the screen that owns this component is unloaded.</summary>
    public CancellationToken ScreenToken => GameObject.Scene?.Token ?? CancellationToken.None;

    public override string ToString() => $"{GetType().Name} on {Name}";
}
