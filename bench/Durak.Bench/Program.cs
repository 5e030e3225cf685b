using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Durak.Bench;

/// <summary>
/// Whole-process benchmarks of the game, printed as one table: the time from process start to the first
/// presented frame of the main menu and of a table, the peak memory, the main thread's CPU per frame at a
/// busy six-seat table, the CPU an idle table costs (a human question open, nothing moving), and the
/// simulator's games per second by seat count. Each figure is measured in the same run.
/// usage: Durak.Bench [--runs N] [--game path/durak.dll]. Without DISPLAY it starts its own Xvfb.
/// </summary>
public static partial class Program
{
    [GeneratedRegex(@"First frame presented after (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"main-thread CPU ([\d.]+) ms a frame; process CPU ([\d.]+)% of a core")]
    private static partial Regex FrameCost();

    [GeneratedRegex(@"games per second: ([\d.]+)")]
    private static partial Regex GamesPerSecond();

    // Seed 8 at six seats: two computers open the game, so the table is busy from the start.
    private const int BusySeed = 8;
    // Seed 1 at two seats: the human opens the attack, so a question stays open on a still table.
    private const int IdleSeed = 1;

    public static int Main(string[] args)
    {
        var runs = 5;
        string? game = null;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--game": game = Path.GetFullPath(Value()); break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        game ??= FindGame();
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine("durak.dll not found; build it (dotnet build -c Release src/Durak) or pass --game");
            return 2;
        }

        using var display = VirtualDisplay.Ensure();
        Console.WriteLine($"game     {game}");
        Console.WriteLine($"display  {display.Name}{(display.Owned ? " (own Xvfb, software GL)" : "")}");
        Console.WriteLine($"machine  {Environment.ProcessorCount} cores; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");

        var rows = new List<(string Name, string Value)>();
        foreach (var (label, scene, players) in new[] { ("main menu", "_MainMenu", 2), ("six-seat table", "Game4to6Players", 6) })
        {
            var first = new List<double>();
            var peak = new List<double>();
            for (var i = 0; i <= runs; i++)
            {
                var r = RunGame(game, display.Name, scene, players, seed: BusySeed, seconds: 1.5);
                if (r == null) return 1;
                if (i == 0) continue; // warm-up: file caches, JIT of the first start
                first.Add(r.FirstFrameMs);
                peak.Add(r.PeakMb);
            }
            rows.Add(($"first frame presented, {label} (median of {runs}, min-max)", $"{Median(first):0} ms ({first.Min():0}-{first.Max():0})"));
            rows.Add(($"peak memory, {label} (median of {runs})", $"{Median(peak):0} MB"));
        }

        var busy = RunGame(game, display.Name, "Game4to6Players", 6, BusySeed, seconds: 8);
        var idle = RunGame(game, display.Name, "Game2Players", 2, IdleSeed, seconds: 8);
        if (busy?.Cost is not { } b || idle?.Cost is not { } q) return 1;
        rows.Add(("main-thread CPU per frame, six-seat table, computers playing", $"{b.FrameMs:0.000} ms"));
        rows.Add(("process CPU, six-seat table, computers playing", $"{b.ProcessPercent:0.0}% of a core"));
        rows.Add(("main-thread CPU per frame, idle table (question open)", $"{q.FrameMs:0.000} ms"));
        rows.Add(("process CPU, idle table (question open)", $"{q.ProcessPercent:0.0}% of a core"));
        rows.Add(("idle table / busy table, process CPU", $"{q.ProcessPercent / Math.Max(b.ProcessPercent, 1e-9):0.00}"));

        for (var players = 2; players <= 6; players++)
        {
            var speed = RunSim(game, players);
            if (speed == null) return 1;
            rows.Add(($"simulator, {players} players, all cores (1000 games)", $"{speed:0.0} games/s"));
        }

        Console.WriteLine();
        var width = rows.Max(r => r.Name.Length) + 2;
        foreach (var (name, value) in rows) Console.WriteLine($"{name.PadRight(width)}{value}");
        return 0;
    }

    private static double Median(List<double> values)
    {
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private sealed record GameRun(double FirstFrameMs, double PeakMb, (double FrameMs, double ProcessPercent)? Cost);

    private static GameRun? RunGame(string game, string display, string scene, int players, int seed, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("durak-bench-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\"playersCount\": {players}, \"music\": 0}}");
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // --verbose: the timings are plain log lines, which only then reach stderr.
            foreach (var a in (string[])[game, "--data-dir", data, "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                         "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--verbose"])
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display;

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(start)!;
            double? first = null;
            (double, double)? cost = null;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (FirstFrame().Match(e.Data) is { Success: true } m && first == null)
                    first = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                if (FrameCost().Match(e.Data) is { Success: true } c)
                    cost = (double.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(c.Groups[2].Value, CultureInfo.InvariantCulture));
            };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();

            // VmHWM is the kernel's own high-water mark; the last reading before exit is the peak.
            long peakKb = 0;
            var status = $"/proc/{process.Id}/status";
            while (!process.WaitForExit(10))
            {
                peakKb = Math.Max(peakKb, ReadHighWater(status));
                if (clock.Elapsed.TotalSeconds > seconds + 60)
                {
                    process.Kill(entireProcessTree: true);
                    Console.Error.WriteLine("the game did not exit in time");
                    return null;
                }
            }
            process.WaitForExit();
            if (process.ExitCode != 0 || first == null)
            {
                Console.Error.WriteLine($"run failed: exit code {process.ExitCode}, first frame {(first == null ? "never logged" : "logged")}");
                return null;
            }
            Console.WriteLine($"  {scene,-16} first frame {first,5:0} ms, peak {peakKb / 1024.0,6:0.0} MB" +
                (cost is { } k ? $", {k.Item1:0.000} ms a frame, {k.Item2:0.0}% CPU" : ""));
            return new GameRun(first.Value, peakKb / 1024.0, cost);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static double? RunSim(string game, int players)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])[game, "sim", "--games", "1000", "--players", players.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (GamesPerSecond().Match(output) is not { Success: true } m)
        {
            Console.Error.WriteLine($"sim with {players} players failed:\n{output}");
            return null;
        }
        Console.WriteLine($"  sim {players} players: {m.Groups[1].Value} games/s{(process.ExitCode == 0 ? "" : " (with violations!)")}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static long ReadHighWater(string status)
    {
        try
        {
            foreach (var line in File.ReadLines(status))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    private static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Durak.slnx"))) continue;
            foreach (var configuration in (string[])["Release", "Debug"])
            {
                var dll = Path.Combine(dir.FullName, "src", "Durak", "bin", configuration, "net10.0", "durak.dll");
                if (File.Exists(dll)) return dll;
            }
        }
        return null;
    }
}

/// <summary>The X display to run on: the one in DISPLAY, or an Xvfb of our own for as long as we run.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    public string Name { get; }
    public bool Owned => _server != null;

    public static VirtualDisplay Ensure()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return new VirtualDisplay(existing, null);
        // -displayfd: Xvfb picks a free display and writes its number once it accepts clients.
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        return new VirtualDisplay(":" + number.Trim(), server);
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { _server.Kill(); _server.WaitForExit(); }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
