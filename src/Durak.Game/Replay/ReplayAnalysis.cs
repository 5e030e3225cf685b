using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Weighs the human seat's decisions in the game played back, on every core and off the main thread, so that
/// the viewer never waits for it; its progress and its result come back to the main thread through the engine
/// (the progress in whole percents, so that it redraws the timeline at most a hundred times).
/// </summary>
public sealed class ReplayAnalysis : Component
{
    public GameReplay? Replay;

    /// <summary>The amount of work; none: the analysis's own.</summary>
    public AnalysisOptions? Options;

    /// <summary>The analysis, once done (or given done: the result window's).</summary>
    public GameAnalysis? Result;

    /// <summary>The share done, from 0 to 1.</summary>
    public double Progress { get; private set; }

    /// <summary>True when the analysis failed; the viewer goes on without it.</summary>
    public bool Failed { get; private set; }

    /// <summary>Raised on the main thread when the progress or the result changes.</summary>
    public event Action? Changed;

    protected override void Start()
    {
        if (Result != null || Replay == null) return;
        _ = RunAsync(Replay);
    }

    private async Task RunAsync(GameReplay replay)
    {
        var token = ScreenToken;
        var shown = 0;
        // Made here, on the main thread: it hands each report to the engine's loop.
        var progress = new Progress<double>(share =>
        {
            var percent = (int)(share * 100);
            if (percent <= shown || !IsAlive(this)) return;
            shown = percent;
            Progress = percent / 100.0;
            Changed?.Invoke();
        });
        // Wall time, for the log only: how long the player's cores took.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // Every core but one: the pool keeps a thread for the engine's timers, so the table's pauses keep time.
            var options = Options ?? AnalysisOptions.Default;
            options = options with { Threads = Math.Min(options.Threads, Math.Max(1, Environment.ProcessorCount - 1)) };
            var result = await Task.Run(() => GameAnalysis.Run(replay, 0, options, progress, token), token);
            if (!IsAlive(this)) return;
            (Result, Progress) = (result, 1);
            Log.Info($"Analysed {result.Decisions.Count} decisions of game {replay.Record.Number} in {watch.ElapsedMilliseconds} ms; {result.Costly()} cost more than 10 points");
            Changed?.Invoke();
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the analysis of a replayed game");
            if (!IsAlive(this)) return;
            Failed = true;
            Changed?.Invoke();
        }
    }
}
