using System.Diagnostics;
using System.Runtime.InteropServices;
using Durak.Game;
using Durak.Rules;

namespace Durak;

/// <summary>
/// Runs the simulator. The games are shared out to worker threads of this one process, each game on an
/// engine of its own; the results and the record come out in game order, the same for the same seed
/// whatever the number of workers.
/// </summary>
internal static partial class SimCommand
{
    /// <param name="record">Where the record goes, if anywhere.</param>
    /// <param name="summary">Where the summary goes: standard output, unless the record took it.</param>
    public static int Run(SimulationOptions options, TextWriter? record, int workers, TextWriter summary, bool json)
    {
        workers = Math.Clamp(workers, 1, Math.Max(1, options.Games));
        var clock = Stopwatch.StartNew();
        using var signals = new StopSignals();
        List<SimulatedGame> games;
        try
        {
            games = options.RulesOnly ? RunRulesOnly(options, record, workers, signals.Token)
                : workers == 1 ? RunHere(options, record, signals.Token) : RunOnThreads(options, record, workers, signals.Token);
            record?.Flush();
        }
        catch (IOException ex)
        {
            // The disk filled, or the record's file went away: the games written so far stay written.
            Console.Error.WriteLine($"durak: cannot write the record: {ex.Message}");
            return 1;
        }
        if (signals.Stopped) summary.WriteLine($"stopped after {games.Count} of {options.Games} games: these are their figures");
        summary.Write(json ? Summaries.Sim(games, clock.Elapsed, options) : Simulator.Summary(games, clock.Elapsed, options));
        if (signals.Stopped) return signals.ExitCode;
        return games.Any(g => g.Problems.Count > 0) ? 1 : 0;
    }

    private static List<SimulatedGame> RunHere(SimulationOptions options, TextWriter? record, CancellationToken stop)
    {
        var simulator = new Simulator();
        var bar = new ProgressBar(options.Games);
        simulator.Progress += (done, _) => bar.Show(done);
        return simulator.Run(options, record, stop);
    }

    /// <summary>Rules-only games need no engine, so they share one process, one simulator a worker thread.</summary>
    private static List<SimulatedGame> RunRulesOnly(SimulationOptions options, TextWriter? output, int workers, CancellationToken stop)
    {
        var simulators = new RulesSimulator[workers];
        return RunInOrder(options, output, workers, (worker, game, record) =>
            (simulators[worker] ??= new RulesSimulator()).PlayOne(options, game, record), stop);
    }

    /// <summary>Table games on worker threads, each game on an engine of its own.</summary>
    private static List<SimulatedGame> RunOnThreads(SimulationOptions options, TextWriter? output, int workers, CancellationToken stop) =>
        RunInOrder(options, output, workers, (_, game, record) => Simulator.PlayOne(options, game, record), stop);

    /// <summary>
    /// Each game's record is written in game order as soon as it and the games before it are over, so a stop
    /// leaves only whole games in it.
    /// </summary>
    private static List<SimulatedGame> RunInOrder(SimulationOptions options, TextWriter? output, int workers,
        Func<int, int, TextWriter?, SimulatedGame> play, CancellationToken stop)
    {
        var games = new List<SimulatedGame>(Math.Min(options.Games, 1 << 20));
        var bar = new ProgressBar(options.Games);
        WorkerThreads.RunInOrder(options.Games, workers, (worker, game) =>
        {
            var record = output == null ? null : new StringWriter { NewLine = "\n" };
            return (Game: play(worker, game, record), Record: record?.ToString());
        }, (game, played) =>
        {
            if (played.Record != null) output!.Write(played.Record);
            games.Add(played.Game);
            bar.Show(game + 1);
        }, stop);
        output?.Flush();
        return games;
    }

    /// <summary>
    /// Whether the runtime recompiles hot code. The game is built without it: a window's frames are mostly
    /// GL time, and recompiling what start-up made hot kept a still menu busy for half a minute. A
    /// simulator plays three times as fast with it. Code compiled ahead to native code is as fast as it gets:
    /// nothing to recompile, and no reason for a second copy.
    /// </summary>
    internal static bool HasTiering =>
        !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled
        || (Environment.GetEnvironmentVariable(TieringVariable) is { } set
            ? set != "0"
            : !string.Equals(AppContext.GetData("System.Runtime.TieredCompilation")?.ToString(), "false", StringComparison.OrdinalIgnoreCase));

    private const string TieringVariable = "DOTNET_TieredCompilation";

    /// <summary>
    /// Whether this process plays the games itself. The process the shell started hands them to a copy and
    /// watches it (<see cref="RunInCopy"/>): where the runtime compiles code, so that the copy recompiles hot
    /// code; on Linux in any case, so that a process outlives a SIGKILL of the one the shell knows and ends
    /// what the run started (its workers, the arena's programs and what they started).
    /// </summary>
    internal static bool PlaysHere => ProcessControl.IsCopy || (HasTiering && !OperatingSystem.IsLinux());

    /// <summary>
    /// Runs this command again in a copy that does the work (recompiling hot code where the runtime compiles),
    /// and returns its exit code. This process is the one the shell knows: a signal to it is passed on to the
    /// copy, which stops and keeps what it did; the copy ends when this one ends, however it ends; and whatever
    /// the copy leaves running is ended here.
    /// </summary>
    internal static int RunInCopy(string[] args)
    {
        var (exe, prefix) = SelfCommand();
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        foreach (var a in prefix.Concat(args)) start.ArgumentList.Add(a);
        // Set in the environment, it wins over the runtime's configuration file.
        start.Environment[TieringVariable] = "1";
        ProcessControl.MarkAsChild(start);
        ProcessControl.CollectOrphans();
        using var process = Process.Start(start)!;
        var signal = 0;
        var registrations = StopSignals.Handled.Select(handled => PosixSignalRegistration.Create(handled.Signal, context =>
        {
            context.Cancel = true;
            Interlocked.CompareExchange(ref signal, handled.Number, 0);
            ProcessControl.Signal(process.Id, handled.Number);
        })).ToList();
        try
        {
            // The copy has a few seconds to write what it finished; then it is ended.
            var clock = Stopwatch.StartNew();
            while (!process.WaitForExit(100))
                if (Volatile.Read(ref signal) != 0 && clock.Elapsed > TimeSpan.FromSeconds(5) && !process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    clock.Restart();
                }
                else if (Volatile.Read(ref signal) == 0) clock.Restart();
            process.WaitForExit();
            return process.ExitCode;
        }
        finally
        {
            foreach (var registration in registrations) registration.Dispose();
            ProcessControl.EndOrphans();
        }
    }

    /// <summary>How to start this program again: the app host itself, or dotnet with our assembly.</summary>
    internal static (string Exe, string[] Prefix) SelfCommand()
    {
        var processPath = Environment.ProcessPath ?? "dotnet";
        if (Path.GetFileNameWithoutExtension(processPath) != "dotnet") return (processPath, []);
        // Started as "dotnet durak.dll": never a native executable, whose assemblies have no file.
        return (processPath, [Path.Combine(AppContext.BaseDirectory, typeof(SimCommand).Assembly.GetName().Name + ".dll")]);
    }
}
