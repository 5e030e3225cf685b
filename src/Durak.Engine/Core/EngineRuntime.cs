namespace Durak.Engine;

/// <summary>
/// The running engine: services, the screen tree and the frame loop. Hosts (the window, the headless host)
/// create it and call <see cref="RunFrame"/>. An engine is current in the flow of work that created it (its
/// thread, and what that thread awaits), so several run side by side: the simulator's workers, tests.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static readonly AsyncLocal<EngineRuntime?> Running = new();

    private readonly List<Slot> _frameComponents = [];
    private readonly InputState _input = new();
    private readonly SynchronizationContext? _previousContext;
    private List<Component>? _deferred;
    private bool _changed = true;
    private bool _frameRequested;

    /// <param name="assets">A store shared with earlier engines (the simulator's), or null for one of its own.</param>
    public EngineRuntime(EngineOptions options, IPlatform platform, TimeProvider clock, Logger? logger = null, AssetStore? assets = null)
    {
        if (Running.Value != null)
            throw new InvalidOperationException("An engine is already running here; dispose it first");
        Running.Value = this;
        Options = options;
        Platform = platform;
        Clock = clock;
        Logger = logger ?? new Logger { ConsoleLevel = options.Verbose ? LogLevel.Info : LogLevel.Notice };
        Delays = new DelayScheduler(clock);
        Routines = new RoutineRunner();
        Scenes = new SceneManager(this);
        Events = new EventSystem(this);
        Renderer = new Renderer(this);
        Context = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);

        var folders = options.Folders;
        var ready = true;
        // A run that keeps nothing (the simulator's games) makes no folders: that was a good part of a game's time.
        var keeps = options.WriteLogFile || options.SavePreferences;
        foreach (var dir in keeps ? new[] { folders.Config, folders.State }.Distinct() : [])
        {
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                ready = false;
                Logger.Write(new LogLine(LogLevel.Error, $"Cannot use the folder {dir} ({ex.Message}); preferences stay in memory"));
            }
        }
        if (options.WriteLogFile && ready) Logger.OpenFile(Path.Combine(folders.State, LogFileName));
        Store = new KeyValueStore(Path.Combine(folders.Config, PreferencesFileName), read: keeps);
        Assets = assets ?? new AssetStore(options.AssetsDir, platform, platform);
        // An image decoded ahead on the pool wakes a host that waits for input, to make it a texture.
        Assets.DecodedAhead = () => Context.Post(static _ => { }, null);
        var seed = options.Seed ?? Environment.TickCount;
        Random = new Random(seed);
        Seed = seed;
        Created?.Invoke(this);
    }

    public const string LogFileName = "durak.log";
    public const string PreferencesFileName = "preferences.json";

    /// <summary>Raised on its thread when a runtime starts (the window's size is read before it opens).</summary>
    public static event Action<EngineRuntime>? Created;

    /// <summary>The engine of this flow of work.</summary>
    public static EngineRuntime Current =>
        Running.Value ?? throw new InvalidOperationException("No engine is running here");

    public static EngineRuntime? TryGetCurrent() => Running.Value;

    public EngineOptions Options { get; }
    public IPlatform Platform { get; }
    public TimeProvider Clock { get; }
    public Logger Logger { get; }
    public DelayScheduler Delays { get; }

    /// <summary>Work run off the main thread that the main thread awaits.</summary>
    public AsideWork Aside { get; } = new();
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public EventSystem Events { get; }
    public Renderer Renderer { get; }
    public MainThreadContext Context { get; }
    public KeyValueStore Store { get; }
    public AssetStore Assets { get; }

    /// <summary>What the game keeps for the length of this engine's run (its settings, translations, card faces...).</summary>
    public ServiceMap Services { get; } = new();

    /// <summary>The engine's shared random generator, seeded from the options.</summary>
    public Random Random { get; }
    public int Seed { get; }

    public float DeltaTime { get; private set; }
    public double FrameTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool QuitRequested { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Something visible changed since the last drawn frame.</summary>
    public bool HasChanges => _changed;

    public event Action<AudioSource, AudioClip, float, bool>? SoundPlayed;
    public event Action<AudioSource, AudioClip>? SoundStopped;

    /// <summary>
    /// Asks for the next frame at once, though nothing visible changed: for work counted in frame time (a
    /// hold before an easing, a panel shown for two seconds), which a host waiting for input would stall.
    /// </summary>
    public void RequestFrame() => _frameRequested = true;

    /// <summary>
    /// How long the host may wait for input before the next frame (at most <paramref name="longest"/>): until
    /// the next wait on the clock ends or a routine's time comes; zero when a frame was asked for, a
    /// continuation is queued or a routine counts frame time.
    /// </summary>
    public TimeSpan IdleFor(TimeSpan longest)
    {
        if (_frameRequested || Context.Pending > 0 || Assets.HasUploadsAhead) return TimeSpan.Zero;
        var idle = Routines.Idle(longest, Clock);
        if (Delays.NextDue is { } due)
        {
            var left = due - Clock.GetUtcNow();
            if (left < idle) idle = left < TimeSpan.Zero ? TimeSpan.Zero : left;
        }
        return idle;
    }

    public void MarkChanged()
    {
        _changed = true;
        ChangeVersion++;
    }

    /// <summary>Counts changes of the tree's shape (parents, order, active flags, components).</summary>
    public int StructureVersion { get; private set; }

    /// <summary>Counts every change that can move, show or hide something, the shape's included.</summary>
    public int ChangeVersion { get; private set; }

    public void MarkStructureChanged()
    {
        StructureVersion++;
        ChangeVersion++;
        _changed = true;
        _startsChanged = true;
    }

    internal void OnEnabledChanged()
    {
        MarkChanged();
        _startsChanged = true;
    }

    /// <summary>Loads the first screen at once, without waiting for a frame; false if there is none of that name.</summary>
    public bool Start(string scene)
    {
        if (!Scenes.Exists(scene))
        {
            Log.Error($"No screen named {Log.Quote(scene)}");
            return false;
        }
        Scenes.LoadNow(scene);
        return true;
    }

    /// <summary>One frame: continuations, input, Start, Update, routines, layout, a pending screen load.</summary>
    public void RunFrame(float deltaTime)
    {
        DeltaTime = deltaTime;
        FrameTime += deltaTime;
        FrameCount++;
        _frameRequested = false;

        Context.Pump();
        _input.Clear();
        Platform.Poll(_input);
        Events.Process(_input);
        Context.Pump();

        CollectFrameComponents();
        StartPending();
        for (var i = 0; i < _frameComponents.Count; i++)
        {
            var c = _frameComponents[i].Component;
            if (c.IsDestroyed || !c.Enabled || !c.IsStarted || !IsActive(c)) continue;
            try { c.Update(); }
            catch (Exception ex) { Log.Exception(ex, $"Update of {c}"); }
        }
        Routines.StepAll(deltaTime, Clock);
        Context.Pump();

        CollectFrameComponents();
        for (var i = 0; i < _layouts.Count; i++)
            if (_layouts[i] is { IsDestroyed: false } layout && IsActive(layout)) layout.Apply();
        for (var i = 0; i < _lateUpdates.Count; i++)
        {
            var c = _lateUpdates[i].Component;
            if (c.IsDestroyed || !c.Enabled || !IsActive(c)) continue;
            try { ((ILateUpdate)c).LateUpdate(); }
            catch (Exception ex) { Log.Exception(ex, $"LateUpdate of {c}"); }
        }

        if (Scenes.ProcessPendingLoad())
            Events.Reset();
        Platform.Update();
    }

    /// <summary>Draws the current frame.</summary>
    public void Render()
    {
        _changed = false;
        Renderer.Render(Platform);
    }

    private int _collectedVersion = -1;
    private readonly List<HorizontalLayout> _layouts = [];
    private readonly List<Slot> _lateUpdates = [];

    // A component in a struct: a list of these stores without the type check an array of an open class makes
    // at every store, and the lists are filled again at every change of the tree's shape.
    private readonly record struct Slot(Component Component);

    // Collected from active subtrees only, and every change of an active flag (or a destroy) changes the shape:
    // while the shape is as collected, every collected component's object is active, and no walk up its parents
    // need say so.
    private bool IsActive(Component c) => _collectedVersion == StructureVersion || c.GameObject.ActiveInHierarchy;

    private void CollectFrameComponents()
    {
        if (_collectedVersion == StructureVersion) return;
        _collectedVersion = StructureVersion;
        _frameComponents.Clear();
        _layouts.Clear();
        _lateUpdates.Clear();
        _unstarted.Clear();
        _startsChanged = true;
        foreach (var root in Scenes.Active.Roots) Collect(root);
        foreach (var root in Scenes.Persistent.Roots) Collect(root);
    }

    // Indexed, not foreach: these are read-only views, whose enumerators would be boxed on every object of every frame.
    private void Collect(GameObject go)
    {
        if (!go.ActiveSelf || go.InFrame == 0) return;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsLayout) _layouts.Add((HorizontalLayout)c);
            if (!c.IsFrameCalled) continue;
            _frameComponents.Add(new Slot(c));
            if (!c.IsStarted && c.IsAwake) _unstarted.Add(new Slot(c));
            if (c.IsLateUpdate) _lateUpdates.Add(new Slot(c));
        }
        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    // The components awake and not started yet are found while collecting (they are on active objects then),
    // and start in the order they woke. One waiting on a hidden object, or disabled, gets ready only by a change
    // of the tree's shape or of an enabled flag: until one comes, none is looked at.
    private void StartPending()
    {
        if (!_startsChanged) return;
        _startsChanged = false;
        _starting.Clear();
        for (var i = 0; i < _unstarted.Count; i++)
            if (_unstarted[i].Component is { IsStarted: false, IsDestroyed: false, Enabled: true } c) _starting.Add(c);
        if (_starting.Count > 1) _starting.Sort(static (a, b) => a.AwakeOrder.CompareTo(b.AwakeOrder));
        foreach (var c in _starting)
        {
            c.IsStarted = true;
            try { c.Start(); }
            catch (Exception ex) { Log.Exception(ex, $"Start of {c}"); }
        }
        _starting.Clear();
    }

    private readonly List<Slot> _unstarted = [];
    private readonly List<Component> _starting = [];
    private bool _startsChanged;
    private int _awakened;

    internal void OnComponentAdded(Component component)
    {
        MarkStructureChanged();
        if (_deferred != null)
        {
            _deferred.Add(component);
            return;
        }
        Awake(component);
    }

    private void Awake(Component component)
    {
        if (component.IsDestroyed || component.IsAwake) return;
        component.IsAwake = true;
        component.AwakeOrder = _awakened++;
        // Woken after the tree was collected (a screen wakes its components once it is complete): the next
        // frame collects again, and finds it waiting.
        _collectedVersion = -1;
        _startsChanged = true;
        try { component.Awake(); }
        catch (Exception ex) { Log.Exception(ex, $"Awake of {component}"); }
    }

    internal List<Component> BeginDeferredAwake()
    {
        var list = new List<Component>();
        _deferred = list;
        return list;
    }

    /// <summary>Wakes every component a screen created, in creation order, once the screen is complete.</summary>
    internal void EndDeferredAwake(List<Component> created)
    {
        _deferred = null;
        foreach (var c in created) Awake(c);
    }

    internal void OnSoundPlayed(AudioSource source, AudioClip clip, float volume, bool oneShot) =>
        SoundPlayed?.Invoke(source, clip, volume, oneShot);

    internal void OnSoundStopped(AudioSource source, AudioClip clip) => SoundStopped?.Invoke(source, clip);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        try
        {
            Scenes.Active.Unload();
            Scenes.Persistent.Unload();
            if (Options.SavePreferences) Store.Save();
        }
        finally
        {
            Services.DisposeAll();
            Logger.Dispose();
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            if (Running.Value == this) Running.Value = null;
        }
    }
}

/// <summary>A component that runs after every frame's update and layout.</summary>
public interface ILateUpdate
{
    void LateUpdate();
}
