using System.Diagnostics;
using System.Runtime.InteropServices;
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
        using var signals = new StopSignals();
        List<SimulatedGame> games;
        string? failed = null;
        try
        {
            games = options.RulesOnly ? RunRulesOnly(options, record, workers, signals.Token)
                : workers == 1 ? RunHere(options, record, signals.Token) : RunInWorkers(options, record, workers, signals.Token, out failed);
            record?.Flush();
        }
        catch (IOException ex)
        {
            // The disk filled, or the record's file went away: the games written so far stay written.
            Console.Error.WriteLine($"durak: cannot write the record: {ex.Message}");
            return 1;
        }
        var stopped = signals.Stopped || failed != null;
        if (stopped) summary.WriteLine($"stopped after {games.Count} of {options.Games} games: these are their figures");
        summary.Write(json ? Summaries.Sim(games, clock.Elapsed, options) : Simulator.Summary(games, clock.Elapsed, options));
        if (failed != null)
        {
            Console.Error.WriteLine($"durak: {failed}");
            return 1;
        }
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

    /// <summary>
    /// Rules-only games need no engine, so they share one process: one thread a worker, each game written to
    /// the record in game order as soon as it and the games before it are over.
    /// </summary>
    private static List<SimulatedGame> RunRulesOnly(SimulationOptions options, TextWriter? output, int workers, CancellationToken stop)
    {
        var games = new List<SimulatedGame>(Math.Min(options.Games, 1 << 20));
        var bar = new ProgressBar(options.Games);
        var simulators = new RulesSimulator[workers];
        WorkerThreads.RunInOrder(options.Games, workers, (worker, game) =>
        {
            var simulator = simulators[worker] ??= new RulesSimulator();
            var record = output == null ? null : new StringWriter { NewLine = "\n" };
            return (Game: simulator.PlayOne(options, game, record), Record: record?.ToString());
        }, (game, played) =>
        {
            if (played.Record != null) output!.Write(played.Record);
            games.Add(played.Game);
            bar.Show(game + 1);
        }, stop);
        output?.Flush();
        return games;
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

    /// <summary>Below this much free space in the temporary folder the workers are stopped, before their records fill the disk.</summary>
    private const long MinFreeBytes = 256L << 20;

    /// <summary>
    /// Worker processes, each playing a contiguous range of games into its own files in a temporary folder,
    /// joined in game order at the end. On a stop, or when the temporary folder runs short of room, the workers
    /// are ended and the games they finished are kept; the folder goes in any case.
    /// </summary>
    private static List<SimulatedGame> RunInWorkers(SimulationOptions options, TextWriter? output, int workers, CancellationToken stop, out string? failed)
    {
        failed = null;
        var dir = Directory.CreateTempSubdirectory("durak-sim-");
        var processes = new List<(Process Process, string Results, string? Record)>();
        try
        {
            var (exe, prefix) = SelfCommand();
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
                ProcessControl.MarkAsChild(start);
                // What a worker keeps in the temporary folder (each game's data folder, the runtime's own files)
                // goes with the run's folder, even when the worker is ended in the middle of a game.
                start.Environment["TMPDIR"] = dir.FullName;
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
                if (stop.IsCancellationRequested) break;
                if (FreeBytes(dir.FullName) is { } free and < MinFreeBytes)
                {
                    failed = $"stopped: the temporary folder {Path.GetTempPath()} has only {free >> 20} MB free, too little for the workers' records";
                    break;
                }
                stop.WaitHandle.WaitOne(250);
            }
            var interrupted = !processes.All(p => p.Process.HasExited);
            foreach (var (process, _, _) in processes) EndWorker(process);
            if (!interrupted) bar.Show(options.Games);
            var games = new List<SimulatedGame>();
            var counted = new int[processes.Count];
            for (var w = 0; w < processes.Count; w++)
            {
                var (process, results, _) = processes[w];
                if (!interrupted && process.ExitCode != 0)
                    games.Add(new SimulatedGame(-1, 0, RuleSet.Classic, null, 0, [$"a worker failed with exit code {process.ExitCode}"]));
                if (!File.Exists(results)) continue;
                foreach (var line in File.ReadLines(results))
                {
                    // A worker ended in the middle of a line has not finished that game.
                    if (!line.EndsWith('}')) break;
                    var r = JsonSerializer.Deserialize(line, WorkerJson.Default.GameResultLine)!;
                    var end = r.Result is { } res ? new GameEnded(Enum.Parse<GameResult>(res), r.Seat is { } s ? (PlayerType)s : null) : null;
                    // The game's table follows from its number, as it did in the worker.
                    var (players, rules) = options.GameSetup(r.Seed - options.Seed);
                    games.Add(new SimulatedGame(r.Seed, players, rules, end, r.Attacks, r.Problems));
                    counted[w]++;
                }
            }
            if (output != null)
            {
                output.Flush();
                for (var w = 0; w < processes.Count; w++)
                    if (processes[w].Record is { } record && File.Exists(record))
                    {
                        using var input = File.OpenRead(record);
                        // A worker writes a game's record before its result: one ended between the two has
                        // recorded a game the figures do not hold, and the record keeps only the games counted.
                        if (interrupted) CopyWholeGames(input, output, counted[w]);
                        else CopyTo(input, output);
                    }
            }
            return games;
        }
        finally
        {
            foreach (var (process, _, _) in processes)
            {
                EndWorker(process);
                process.Dispose();
            }
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    private static void EndWorker(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A stopped worker's record onto the record: its first <paramref name="games"/> whole games, each up to its end (or stop) line.</summary>
    private static void CopyWholeGames(Stream input, TextWriter output, int games)
    {
        using var reader = new StreamReader(input);
        var game = new System.Text.StringBuilder();
        while (games > 0 && reader.ReadLine() is { } line)
        {
            if (!line.EndsWith('}')) break;
            game.Append(line).Append('\n');
            if (line.StartsWith("{\"e\":\"end\"", StringComparison.Ordinal) || line.StartsWith("{\"e\":\"stopped\"", StringComparison.Ordinal))
            {
                output.Write(game.ToString());
                game.Clear();
                games--;
            }
        }
        output.Flush();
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
