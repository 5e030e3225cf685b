using System.Diagnostics;

namespace Durak.Engine.Raylib;

/// <summary>What the window host does beyond running the game.</summary>
public sealed record WindowHostOptions
{
    /// <summary>Saves the canvas here once, a few frames in (after the first frames have settled).</summary>
    public string? CapturePath { get; init; }

    /// <summary>
    /// Runs before the window opens (which on software GL takes a tenth of a second): it may start work off
    /// the main thread that the first screen needs, such as fonts and images.
    /// </summary>
    public Action<EngineRuntime>? Prepare { get; init; }

    /// <summary>Where start-up's steps are noted; logged with the first frame.</summary>
    public StartupTimeline? Startup { get; init; }
}

/// <summary>Runs the engine in a Raylib window until it is closed or the app quits.</summary>
public static class WindowHost
{
    private const int CaptureAfterFrames = 10;
    private static readonly TimeSpan CaptureAfter = TimeSpan.FromSeconds(0.5);

    // A frame longer than this (a stall, a dragged window) is not passed on whole: animations would jump.
    private const float MaxFrameSeconds = 0.25f;
    // A frame after a wait for input is passed on as one frame at the usual rate: nothing counted frame
    // time while it waited (the runtime says when something does), and what the input starts eases from there.
    private const float FrameAfterWait = 1f / 60;
    // The longest wait for input, for a safety net's sake: a still window wakes this often.
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(1);
    // What a still frame may spend on textures of images decoded ahead.
    private static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    /// <summary>Returns the process exit code.</summary>
    public static int Run(EngineOptions options, Action<EngineRuntime> registerScreens, string startScene) =>
        Run(options, registerScreens, startScene, new WindowHostOptions());

    /// <summary>Returns the process exit code.</summary>
    public static int Run(EngineOptions options, Action<EngineRuntime> registerScreens, string startScene, WindowHostOptions host)
    {
        if (NoDisplay() is { } why)
        {
            // Said on the console: there is no engine yet, and raylib would die in InitWindow without a word.
            Console.Error.WriteLine($"durak: cannot open the window: {why}. Run it in a desktop session, or headless under xvfb-run -a.");
            return 1;
        }

        NativeHeap.KeepSmall();
        using var signals = new QuitSignals();
        var startup = host.Startup;
        var platform = new RaylibPlatform { Startup = startup };
        EngineRuntime? runtime = null;
        try
        {
            runtime = new EngineRuntime(options, platform, TimeProvider.System);
            startup?.Mark("engine");
            host.Prepare?.Invoke(runtime);
            startup?.Mark("work ahead started");
            if (!platform.Open(Path.Combine(options.AssetsDir, "UI", "icon.png")))
            {
                Log.Error("Cannot open the window: raylib could not make one (see the lines above)");
                return 1;
            }
            // A continuation posted from a timer's thread ends a wait for input.
            runtime.Context.Posted = platform.WakeUp;
            signals.WakeUp = platform.WakeUp;
            registerScreens(runtime);
            startup?.Mark("screens registered");
            // A window with no screen in it would only show its background.
            if (!runtime.Start(startScene)) return 1;
            startup?.Mark("first screen built");
            Loop(runtime, platform, options, host, signals);
            return signals.ExitCode;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the window host");
            return 1;
        }
        finally
        {
            try { runtime?.Dispose(); }
            finally { platform.Dispose(); }
        }
    }

    private static void Loop(EngineRuntime runtime, RaylibPlatform platform, EngineOptions options, WindowHostOptions host, QuitSignals signals)
    {
        var exitAfter = options.ExitAfterSeconds;
        if (exitAfter is { } seconds && !(seconds >= 0 && double.IsFinite(seconds)))
        {
            Log.Error($"Ignoring --exit-after {seconds}: it takes a number of seconds, 0 or more");
            exitAfter = null;
        }
        var capturePath = string.IsNullOrWhiteSpace(host.CapturePath) ? null : host.CapturePath;

        var frameClock = Stopwatch.StartNew();
        Stopwatch? sinceFirstFrame = null;
        var presented = 0;
        var drawn = 0;
        // Frame costs are measured from the first frame, or, in a timed run, over its second half, when start-up
        // work (the first screen, the runtime's recompiling of hot code) is over.
        var costFrom = TimeSpan.Zero;
        var processCostFrom = TimeSpan.Zero;
        var (costFromFrame, costFromDrawn) = (0, 0);
        var costRestarted = false;
        var waited = false;
        Scene? shown = null;
        // Once a new screen is out, what the one before it drew alone goes, in the next still frame.
        var screenGone = false;
        Stopwatch? costClock = null;
        while (true)
        {
            if (platform.CloseRequested)
            {
                Log.Info("Window closed");
                break;
            }
            if (runtime.QuitRequested) break;
            if (signals.Received is { } signal)
            {
                Log.Notice($"Quitting on {signal}");
                break;
            }

            var dt = (float)frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            runtime.RunFrame(presented == 0 ? 0f : waited ? FrameAfterWait : Math.Min(dt, MaxFrameSeconds));
            waited = false;
            // An idle table (nothing moving, a question open) costs next to nothing: no redraw, and a wait
            // for input or for the next due time.
            if (runtime.HasChanges || presented == 0 || capturePath != null)
            {
                var drawing = Stopwatch.GetTimestamp();
                runtime.Render();
                drawn++;
                if (runtime.Scenes.Active != shown)
                {
                    // How long a screen the player asked for took to appear, and its first frame's part in that.
                    if (shown != null && runtime.Events.LastPressTimestamp is { } press)
                        Log.Info($"Screen \"{runtime.Scenes.Active.Name}\" presented {Stopwatch.GetElapsedTime(press).TotalMilliseconds:0.0} ms after the press that opened it " +
                            $"(its first frame drawn in {Stopwatch.GetElapsedTime(drawing).TotalMilliseconds:0.0} ms)");
                    screenGone = shown != null;
                    shown = runtime.Scenes.Active;
                }
            }
            else
            {
                // Still frames make textures of what was decoded ahead, a little at a time, and give back
                // the memory that decoding, or a screen now gone, no longer needs.
                var uploading = runtime.Assets.HasUploadsAhead;
                if (uploading && !runtime.Assets.UploadAhead(UploadBudget)) NativeHeap.Trim();
                if (screenGone)
                {
                    screenGone = false;
                    runtime.Assets.UnloadUnused();
                    NativeHeap.Trim();
                }
                var idle = runtime.IdleFor(LongestWait);
                // A timed run wakes for its end, and for the middle, where its cost is measured from.
                if (exitAfter is { } end && sinceFirstFrame != null)
                {
                    var next = costRestarted ? end : end / 2;
                    idle = TimeSpan.FromTicks(Math.Min(idle.Ticks, Math.Max(0, TimeSpan.FromSeconds(next).Ticks - sinceFirstFrame.Elapsed.Ticks)));
                }
                waited = platform.SkipFrame(idle);
            }
            presented++;

            if (sinceFirstFrame == null)
            {
                sinceFirstFrame = Stopwatch.StartNew();
                (costFrom, costFromFrame, costFromDrawn) = (MainThreadCpu(), presented, drawn);
                processCostFrom = Process.GetCurrentProcess().TotalProcessorTime;
                costClock = Stopwatch.StartNew();
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"First frame presented after {sinceStart.TotalMilliseconds:0} ms");
                if (host.Startup is { } startup)
                {
                    startup.Mark("first frame");
                    Log.Info($"Start-up, ms from the process's start: {startup}");
                }
            }
            var timeUp = exitAfter is { } limit && sinceFirstFrame.Elapsed.TotalSeconds >= limit;
            if (!costRestarted && exitAfter is { } half && sinceFirstFrame.Elapsed.TotalSeconds >= half / 2)
            {
                costRestarted = true;
                (costFrom, costFromFrame, costFromDrawn) = (MainThreadCpu(), presented, drawn);
                processCostFrom = Process.GetCurrentProcess().TotalProcessorTime;
                costClock = Stopwatch.StartNew();
            }
            // Taken on the way out at the latest, so a slow start still leaves a picture behind.
            if (capturePath != null && (timeUp || (presented >= CaptureAfterFrames && sinceFirstFrame.Elapsed >= CaptureAfter)))
            {
                if (platform.Capture(capturePath, 1)) Log.Notice($"Captured {capturePath}");
                capturePath = null;
            }
            if (timeUp)
            {
                Log.Info($"Exiting after {exitAfter} s, {presented} frames, {drawn} drawn");
                break;
            }
        }
        var frames = presented - costFromFrame;
        // Said even when the run ended before another frame (a signal right after the first): a run's cost is always logged.
        if (costClock != null)
        {
            var main = (MainThreadCpu() - costFrom).TotalMilliseconds;
            var all = (Process.GetCurrentProcess().TotalProcessorTime - processCostFrom).TotalMilliseconds;
            var wall = costClock.Elapsed.TotalMilliseconds;
            var drawnFrames = drawn - costFromDrawn;
            Log.Info($"{(costRestarted ? "Second half of the run" : "After the first frame")}: {frames} frames ({drawnFrames} drawn) in {wall:0} ms; " +
                $"main-thread CPU {main / Math.Max(frames, 1):0.000} ms a frame; process CPU {100 * all / Math.Max(wall, 1):0.0}% of a core; " +
                $"{1000.0 * drawnFrames / Math.Max(wall, 1):0.0} frames drawn a second, process CPU {(drawnFrames > 0 ? all / drawnFrames : 0):0.000} ms a drawn frame");
        }
        Log.Info($"Memory on the way out: managed heap {Mb(GC.GetTotalMemory(forceFullCollection: false))} MB, " +
            $"native heap {(NativeHeap.InUse() is { } native ? Mb(native) : "-")} MB, resident {Mb(Environment.WorkingSet)} MB");
        if (platform.RecoveredClicks > 0)
            Log.Info($"{platform.RecoveredClicks} clicks shorter than a frame were caught from the raw button events");
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>CPU time of the thread that runs the frame loop (this one).</summary>
    private static TimeSpan MainThreadCpu()
    {
        var id = MainThreadId();
        foreach (ProcessThread t in Process.GetCurrentProcess().Threads)
            if (t.Id == id) return t.TotalProcessorTime;
        return TimeSpan.Zero;
    }

    // On Linux the frame loop runs on the process's first thread, whose id is the process id.
    private static int MainThreadId() => Environment.ProcessId;

    /// <summary>Why no window can open here, or null. raylib's GLFW is built for X11 only.</summary>
    private static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display) return X11Display.WhyNot(display);
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "no display (DISPLAY is not set)"
            : "no X display (DISPLAY is not set; on Wayland the game needs XWayland)";
    }
}
