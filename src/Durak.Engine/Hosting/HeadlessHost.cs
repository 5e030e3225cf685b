using System.Numerics;

namespace Durak.Engine;

/// <summary>A sound the headless host saw played.</summary>
public readonly record struct PlayedSound(string Clip, string Source, bool OneShot, double AtMilliseconds);

/// <summary>
/// The engine without a window: a fake clock that only moves when told, injected pointer input, and a record
/// of log lines, sounds and opened addresses. Tests and the simulator run the game on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedDataDir;
    private readonly DateTimeOffset _start;

    /// <param name="assets">A store shared by many hosts in a row (see <see cref="AssetStore.Shared"/>).</param>
    public HeadlessHost(EngineOptions? options = null, DateTimeOffset? startTime = null, AssetStore? assets = null)
    {
        if (options == null)
        {
            _ownedDataDir = Path.Combine(Path.GetTempPath(), "durak-test-" + Guid.NewGuid().ToString("N"));
            options = new EngineOptions { DataDir = _ownedDataDir, WriteLogFile = false };
        }
        _start = startTime ?? new DateTimeOffset(2024, 5, 1, 13, 45, 7, TimeSpan.Zero);
        Clock = new ManualClock(_start);
        Clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        Platform = new HeadlessPlatform();
        var logger = new Logger { WriteToConsole = EchoLog, ConsoleLevel = LogLevel.Info };
        logger.Written += line => Lines.Add(line);
        Runtime = new EngineRuntime(options, Platform, Clock, logger, assets);
        Runtime.SoundPlayed += (source, clip, _, oneShot) =>
            Sounds.Add(new PlayedSound(clip.Path, source.Name, oneShot, ElapsedMilliseconds));
    }

    /// <summary>
    /// Off for runs that only play (the simulator): frames are then not drawn, and nothing follows what moves
    /// under a still pointer (a hover nobody sees).
    /// </summary>
    public bool RenderFrames
    {
        get => _renderFrames;
        set
        {
            _renderFrames = value;
            Runtime.Events.HoverUnderStillPointer = value;
        }
    }

    private bool _renderFrames = true;

    /// <summary>Echo log lines to stderr as well (off by default to keep test output short).</summary>
    public static bool EchoLog { get; set; }

    public ManualClock Clock { get; }
    public HeadlessPlatform Platform { get; }
    public EngineRuntime Runtime { get; }
    public List<LogLine> Lines { get; } = [];
    public List<PlayedSound> Sounds { get; } = [];
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Milliseconds of fake time since the host started.</summary>
    public double ElapsedMilliseconds => (Clock.GetUtcNow() - _start).TotalMilliseconds;

    /// <summary>
    /// Makes the engine's context current on the calling thread (test frameworks install their own), so that
    /// awaits started by the caller resume on the main thread.
    /// </summary>
    public void Enter() => SynchronizationContext.SetSynchronizationContext(Runtime.Context);

    /// <summary>Starts an asynchronous operation on the engine's main thread.</summary>
    public Task Run(Func<Task> operation)
    {
        Enter();
        return operation();
    }

    public void Load(string scene)
    {
        Enter();
        Runtime.Start(scene);
        Runtime.Context.Pump();
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> (running the waits that fall due), then runs one frame.</summary>
    public void Step(float seconds = 1f / 60f) => Step(TimeSpan.FromSeconds(seconds));

    private void Step(TimeSpan span)
    {
        Enter();
        SettleAside();
        if (span > TimeSpan.Zero) Clock.Advance(span);
        Runtime.Context.Pump();
        SettleAside();
        Runtime.RunFrame((float)span.TotalSeconds);
        SettleAside();
        if (RenderFrames) Runtime.Render();
        AfterFrame?.Invoke();
    }

    // Work off the main thread takes no time on this clock: it ends, and what awaited it runs, before the clock moves.
    private void SettleAside()
    {
        // What ran may have begun more such work (the next computer asked at once).
        while (Runtime.Aside.IsBusy)
        {
            Runtime.Aside.WaitIdle();
            Runtime.Context.Pump();
        }
    }

    /// <summary>Raised after every frame the host runs (for checks that must hold at all times).</summary>
    public event Action? AfterFrame;

    /// <summary>Runs frames of <paramref name="frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void StepFor(float seconds, float frame = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frame - 1e-4f);
        for (var i = 0; i < frames; i++) Step(frame);
    }

    /// <summary>Advances the clock to the next pending wait (if any, and at most <paramref name="maxSeconds"/>), then runs one frame.</summary>
    public void StepToNextWait(float maxSeconds = 1f)
    {
        Enter();
        SettleAside();
        var max = TimeSpan.FromSeconds(maxSeconds);
        var span = Runtime.Delays.NextDue is { } due ? due - Clock.GetUtcNow() : max;
        Step(span < TimeSpan.Zero ? TimeSpan.Zero : span > max ? max : span);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 30f, float frame = 1f / 60f)
    {
        var frames = (int)(timeoutSeconds / frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(frame);
        }
        return condition();
    }

    public void PointerMove(Vector2 position) => Platform.Inject(new PointerEvent(PointerAction.Move, position));
    public void PointerPress(Vector2 position) => Platform.Inject(new PointerEvent(PointerAction.Press, position));
    public void PointerRelease(Vector2 position) => Platform.Inject(new PointerEvent(PointerAction.Release, position));
    public void PressKey(Key key) => Platform.InjectKey(key);

    /// <summary>Characters typed on the keyboard, as they reach the next frame.</summary>
    public void Type(string text) => Platform.InjectText(text);

    /// <summary>Presses a key with Ctrl held, in one frame.</summary>
    public void PressWithCtrl(Key key)
    {
        Platform.HoldKey(Key.Control, true);
        Platform.InjectKey(key);
        Step();
        Platform.HoldKey(Key.Control, false);
    }

    public void HoldKey(Key key) => Platform.HoldKey(key, true);
    public void ReleaseKey(Key key) => Platform.HoldKey(key, false);

    /// <summary>A press and a release at one point, each in its own frame.</summary>
    public void Click(Vector2 position)
    {
        PointerMove(position);
        PointerPress(position);
        Step();
        PointerRelease(position);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerMove(from);
        PointerPress(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerRelease(to);
        Step();
    }

    /// <summary>Clicks the centre of the first active button whose object has this name.</summary>
    public void ClickObject(string name)
    {
        var target = FindObject(name) ?? throw new InvalidOperationException($"No active object named {name}");
        var p = target.Transform.Position;
        Click(new Vector2(p.X, p.Y));
    }

    public GameObject? FindObject(string name) =>
        Runtime.Scenes.Active.Roots.Concat(Runtime.Scenes.Persistent.Roots)
            .SelectMany(r => r.GetComponentsInChildren<Transform>(includeInactive: true))
            .Select(t => t.GameObject)
            .FirstOrDefault(g => g.Name == name);

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownedDataDir != null)
        {
            try { Directory.Delete(_ownedDataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
