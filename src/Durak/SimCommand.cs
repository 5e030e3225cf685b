using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Durak.Game;
using Durak.Rules;

namespace Durak;

/// <summary>
/// Runs the simulator. The games are shared out to one worker process per core (each engine runs alone in
/// its process); every worker plays a contiguous range of game numbers, so the results and the record come
/// out in game order, the same for the same seed whatever the number of workers.
/// </summary>
internal static partial class SimCommand
{
    private sealed record GameResultLine(int Seed, string? Result, int? Seat, int Attacks, List<string> Problems);

    [JsonSerializable(typeof(GameResultLine))]
    private sealed partial class WorkerJson : JsonSerializerContext;

    /// <param name="record">Where the record goes, if anywhere.</param>
    /// <param name="summary">Where the summary goes: standard output, unless the record took it.</param>
    public static int Run(SimulationOptions options, TextWriter? record, int workers, TextWriter summary, bool json)
    {
        workers = Math.Clamp(workers, 1, Math.Max(1, options.Games));
        var clock = Stopwatch.StartNew();
        var games = options.RulesOnly ? RunRulesOnly(options, record, workers)
            : workers == 1 ? RunHere(options, record) : RunInWorkers(options, record, workers);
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

    /// <summary>A worker: plays games [first, first + count) and writes one result line per game.</summary>
    public static int RunWorker(SimulationOptions options, int first, int count, string resultsPath, string? recordPath)
    {
        using var record = CommandLine.OpenRecord(recordPath, out var problem);
        if (problem != null)
        {
            Console.Error.WriteLine($"durak: {problem}");
            return CommandLine.BadArgumentsExit;
        }
        using var results = new StreamWriter(resultsPath) { AutoFlush = true };
        for (var i = first; i < first + count; i++)
        {
            var g = Simulator.PlayOne(options, i, record);
            results.WriteLine(JsonSerializer.Serialize(new GameResultLine(g.Seed,
                g.End?.Result.ToString(), g.End?.Seat is { } s ? (int)s : null, g.Attacks, g.Problems.ToList()), WorkerJson.Default.GameResultLine));
        }
        return 0;
    }

    private static List<SimulatedGame> RunInWorkers(SimulationOptions options, TextWriter? output, int workers)
    {
        var dir = Directory.CreateTempSubdirectory("durak-sim-");
        try
        {
            var (exe, prefix) = SelfCommand();
            var processes = new List<(Process Process, string Results, string? Record)>();
            var per = options.Games / workers;
            var extra = options.Games % workers;
            var first = 0;
            for (var w = 0; w < workers; w++)
            {
                var count = per + (w < extra ? 1 : 0);
                var results = Path.Combine(dir.FullName, $"results-{w}.jsonl");
                var record = output == null ? null : Path.Combine(dir.FullName, $"record-{w}.jsonl");
                var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true };
                foreach (var a in prefix) start.ArgumentList.Add(a);
                foreach (var a in WorkerArguments(options, first, count, results, record)) start.ArgumentList.Add(a);
                var process = Process.Start(start)!;
                process.OutputDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                processes.Add((process, results, record));
                first += count;
            }
            var bar = new ProgressBar(options.Games);
            while (!processes.All(p => p.Process.HasExited))
            {
                bar.Show(processes.Sum(p => CountLines(p.Results)));
                Thread.Sleep(250);
            }
            bar.Show(options.Games);
            var games = new List<SimulatedGame>();
            foreach (var (process, results, _) in processes)
            {
                if (process.ExitCode != 0)
                    games.Add(new SimulatedGame(-1, 0, RuleSet.Classic, null, 0, [$"a worker failed with exit code {process.ExitCode}"]));
                if (!File.Exists(results)) continue;
                foreach (var line in File.ReadLines(results))
                {
                    var r = JsonSerializer.Deserialize(line, WorkerJson.Default.GameResultLine)!;
                    var end = r.Result is { } res ? new GameEnded(Enum.Parse<GameResult>(res), r.Seat is { } s ? (PlayerType)s : null) : null;
                    // The game's table follows from its number, as it did in the worker.
                    var (players, rules) = options.GameSetup(r.Seed - options.Seed);
                    games.Add(new SimulatedGame(r.Seed, players, rules, end, r.Attacks, r.Problems));
                }
            }
            if (output != null)
            {
                output.Flush();
                foreach (var (_, _, record) in processes)
                    if (record != null && File.Exists(record))
                        using (var input = File.OpenRead(record)) CopyTo(input, output);
            }
            return games;
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static IEnumerable<string> WorkerArguments(SimulationOptions o, int first, int count, string results, string? record)
    {
        yield return "sim";
        yield return "--games";
        yield return o.Games.ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return "--seed";
        yield return o.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (o.Players is { } p) { yield return "--players"; yield return p.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        foreach (var a in RuleOptions.Arguments(o.Transfer, o.Deck, o.HouseRules)) yield return a;
        yield return "--worker";
        yield return $"{first}:{count}:{results}";
        if (record != null) { yield return "--record"; yield return record; }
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
        if (Path.GetFileNameWithoutExtension(processPath) != "dotnet") return (processPath, []);
        // Started as "dotnet durak.dll": never a native executable, whose assemblies have no file.
        return (processPath, [Path.Combine(AppContext.BaseDirectory, typeof(SimCommand).Assembly.GetName().Name + ".dll")]);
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

    private static int CountLines(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var count = 0;
            int b;
            while ((b = stream.ReadByte()) >= 0) if (b == '\n') count++;
            return count;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
