using System.Diagnostics;
using Durak.Game;
using Durak.Rules;

namespace Durak;

/// <summary>
/// Runs the simulator. The games are shared out to worker threads of this one process, one engine a game
/// on each; the results and the record come out in game order, the same for the same seed whatever the
/// number of workers.
/// </summary>
internal static partial class SimCommand
{
    /// <param name="record">Where the record goes, if anywhere.</param>
    /// <param name="summary">Where the summary goes: standard output, unless the record took it.</param>
    public static int Run(SimulationOptions options, TextWriter? record, int workers, TextWriter summary, bool json)
    {
        workers = Math.Clamp(workers, 1, Math.Max(1, options.Games));
        var clock = Stopwatch.StartNew();
        var games = options.RulesOnly ? RunRulesOnly(options, record, workers)
            : workers == 1 ? RunHere(options, record) : RunOnThreads(options, record, workers);
        record?.Flush();
        summary.Write(json ? Summaries.Sim(games, clock.Elapsed) : Simulator.Summary(games, clock.Elapsed));
        return games.Any(g => g.Problems.Count > 0) ? 1 : 0;
    }

    private static List<SimulatedGame> RunHere(SimulationOptions options, TextWriter? record)
    {
        var simulator = new Simulator();
        var bar = new ProgressBar(options.Games);
        simulator.Progress += (done, _) => bar.Show(done);
        return simulator.Run(options, record);
    }

    /// <summary>
    /// Rules-only games need no engine, so they share one process: one thread a worker, each playing a
    /// contiguous range of games into its own record file, joined in game order at the end.
    /// </summary>
    private static List<SimulatedGame> RunRulesOnly(SimulationOptions options, TextWriter? output, int workers)
    {
        var dir = output == null ? null : Directory.CreateTempSubdirectory("durak-sim-");
        try
        {
            var results = new List<SimulatedGame>[workers];
            var bar = new ProgressBar(options.Games);
            WorkerThreads.Run(options.Games, workers, (worker, from, count, done) =>
            {
                var games = results[worker] = new List<SimulatedGame>(count);
                var simulator = new RulesSimulator();
                using var record = dir == null ? null : new StreamWriter(Path.Combine(dir.FullName, $"record-{worker}.jsonl")) { NewLine = "\n" };
                for (var i = from; i < from + count; i++)
                {
                    games.Add(simulator.PlayOne(options, i, record));
                    done();
                }
            }, bar.Show);
            bar.Show(options.Games);
            if (dir != null && output != null)
            {
                output.Flush();
                for (var w = 0; w < workers; w++)
                    using (var input = File.OpenRead(Path.Combine(dir.FullName, $"record-{w}.jsonl"))) CopyTo(input, output);
            }
            return results.SelectMany(r => r).ToList();
        }
        finally
        {
            try { dir?.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Table games on worker threads, each game on an engine of its own; each game's record is written in game
    /// order as soon as the games before it are in.
    /// </summary>
    private static List<SimulatedGame> RunOnThreads(SimulationOptions options, TextWriter? output, int workers)
    {
        var games = new List<SimulatedGame>(options.Games);
        var bar = new ProgressBar(options.Games);
        WorkerThreads.RunInOrder(options.Games, workers, (_, game) =>
        {
            var record = output == null ? null : new StringWriter { NewLine = "\n" };
            return (Game: Simulator.PlayOne(options, game, record), Record: record?.ToString());
        }, (game, played) =>
        {
            games.Add(played.Game);
            if (played.Record != null) output!.Write(played.Record);
            bar.Show(game + 1);
        });
        return games;
    }

    /// <summary>
    /// Whether the runtime recompiles hot code. The game is built without it: a window's frames are mostly
    /// GL time, and recompiling what start-up made hot kept a still menu busy for half a minute. A
    /// simulator plays three times as fast with it.
    /// </summary>
    internal static bool HasTiering =>
        Environment.GetEnvironmentVariable(TieringVariable) is { } set
            ? set != "0"
            : !string.Equals(AppContext.GetData("System.Runtime.TieredCompilation")?.ToString(), "false", StringComparison.OrdinalIgnoreCase);

    private const string TieringVariable = "DOTNET_TieredCompilation";

    /// <summary>Runs this command again in a process that recompiles hot code, and returns its exit code.</summary>
    internal static int RunWithTiering(string[] args)
    {
        var (exe, prefix) = SelfCommand();
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        foreach (var a in prefix.Concat(args)) start.ArgumentList.Add(a);
        // Set in the environment, it wins over the runtime's configuration file.
        start.Environment[TieringVariable] = "1";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>How to start this program again: the app host itself, or dotnet with our assembly.</summary>
    internal static (string Exe, string[] Prefix) SelfCommand()
    {
        var processPath = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(SimCommand).Assembly.Location;
        return Path.GetFileNameWithoutExtension(processPath) == "dotnet" ? (processPath, [dll]) : (processPath, []);
    }

    /// <summary>A worker's record file onto the record, byte for byte.</summary>
    private static void CopyTo(Stream input, TextWriter output)
    {
        if (output is StreamWriter { BaseStream: var stream })
        {
            input.CopyTo(stream);
            stream.Flush();
            return;
        }
        using var reader = new StreamReader(input);
        output.Write(reader.ReadToEnd());
    }
}
