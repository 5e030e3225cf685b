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
        set { if (_enabled == value) return; _enabled = value; EngineRuntime.Current.MarkChanged(); }
    }

    private bool _enabled = true;

    public bool IsDestroyed { get; private set; }
    internal bool IsAwake { get; set; }
    internal bool IsStarted { get; set; }

    /// <summary>True for a component that exists and whose object has not been destroyed.</summary>
    public static bool IsAlive(Component? component) => component is { IsDestroyed: false };

    internal void Attach(GameObject owner) => _gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }

    internal void MarkDestroyed() => IsDestroyed = true;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a routine that the engine steps once per frame until it ends or this component goes.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    /// <summary>A token cancelled when the screen that owns this component is unloaded.</summary>
    public CancellationToken ScreenToken => GameObject.Scene?.Token ?? CancellationToken.None;

    public override string ToString() => $"{GetType().Name} on {Name}";
}
