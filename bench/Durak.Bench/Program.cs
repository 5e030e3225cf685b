using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Durak.Bench;

/// <summary>
/// Whole-process benchmarks of the game against their peers, measured in the same run and printed as one
/// table: each goal's figure, its peer, the ratio and whether the goal holds. The peers are a bare Raylib-cs
/// window built the same way as the game (bench/Durak.BareWindow), GNOME Aisleriot when it is installed,
/// and fixed budgets. bench/run.sh builds both programs first.
/// usage: Durak.Bench --root DIR [--runs N] [--only-opponents] [--only-analysis] [--only-online] [--workers W]
/// (W: the strength arenas' threads). Without DISPLAY it starts its own Xvfb.
/// </summary>
public static partial class Program
{
    [GeneratedRegex(@"main-thread CPU ([\d.]+) ms a frame; process CPU ([\d.]+)% of a core")]
    private static partial Regex FrameCost();

    [GeneratedRegex(@"presented ([\d.]+) ms after the press that opened it")]
    private static partial Regex ScreenOpened();

    [GeneratedRegex(@"games per second: ([\d.]+)")]
    private static partial Regex GamesPerSecond();

    // Seed 8 at six seats: two computers open the game, so the table is busy from the start.
    private const int BusySeed = 8;
    // Seed 1 at two seats: the human opens the attack, so a question stays open on a still table.
    private const int IdleSeed = 1;
    // The Play button's centre in window pixels of the 1280 x 720 window.
    private const string PlayButton = "640 310";
    private const string Aisleriot = "/usr/games/sol";

    private static string _root = "";
    private static string _display = "";

    public static int Main(string[] args)
    {
        var runs = 5;
        string? bareRules = null;
        var onlyOpponents = false;
        var onlyOnline = false;
        var onlyAnalysis = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--root": _root = Path.GetFullPath(Value()); break;
                case "--bare-rules": bareRules = Path.GetFullPath(Value()); break;
                case "--only-opponents": onlyOpponents = true; break;
                case "--only-online": onlyOnline = true; break;
                case "--only-analysis": onlyAnalysis = true; break;
                case "--workers": _arenaWorkers = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        var launcher = Path.Combine(_root, "durak");
        var game = Path.Combine(_root, "artifacts", "game", "durak");
        var bare = Path.Combine(_root, "artifacts", "bare-window", "bare-window");
        foreach (var file in (string[])[launcher, game, bare])
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"{file} not found; run bench/run.sh, which builds it");
                return 2;
            }
        var assets = Path.Combine(_root, "assets");

        using var display = VirtualDisplay.Ensure();
        _display = display.Name;
        Console.WriteLine($"display  {display.Name}{(display.Owned ? " (own Xvfb, software GL)" : "")}");
        Console.WriteLine($"machine  {Environment.ProcessorCount} cores; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        var table = new ResultTable();
        if (onlyAnalysis)
        {
            Analysis(game, table);
            Console.WriteLine();
            table.Print(Console.Out);
            return 0;
        }
        if (onlyOpponents || onlyOnline)
        {
            if (onlyOpponents) Opponents(game, table);
            if (onlyOnline) Online(game, table);
            Console.WriteLine();
            table.Print(Console.Out);
            return 0;
        }

        // Start-up: from the command to its window's first painted frame, each kind in turn, after a warm-up
        // launch of each (the launcher has built the game; file caches are warm).
        var starts = new Dictionary<string, List<double>> { ["readme"] = [], ["game"] = [], ["bare"] = [], ["aisleriot"] = [] };
        var barePeak = new List<double>();
        var hasAisleriot = File.Exists(Aisleriot);
        for (var i = 0; i <= runs; i++)
        {
            Measure("readme", Launch(launcher, GameArguments("_MainMenu", 2, BusySeed, 1.5)));
            Measure("game", Launch(game, GameArguments("_MainMenu", 2, BusySeed, 1.5)));
            var b = Launch(bare, ["--assets", assets, "--exit-after", "1.5"]);
            Measure("bare", b);
            if (i > 0 && b.PeakMb > 0) barePeak.Add(b.PeakMb);
            if (hasAisleriot) Measure("aisleriot", Launch(Aisleriot, [], killWhenPainted: true));

            void Measure(string kind, Run r)
            {
                Console.WriteLine($"  {kind,-10} first paint {r.FirstPaintMs,6:0} ms, peak {r.PeakMb,6:0.0} MB");
                if (i > 0 && r.FirstPaintMs > 0) starts[kind].Add(r.FirstPaintMs);
            }
        }
        var bareStart = Median(starts["bare"]);
        table.Lower("Start-up: README command (./durak) to the menu's first frame", Median(starts["readme"]), "ms",
            "bare Raylib-cs window, first frame", bareStart, 1.10);
        if (hasAisleriot)
            table.Lower("Start-up: README command to the menu's first frame", Median(starts["readme"]), "ms",
                "Aisleriot, first painted window", Median(starts["aisleriot"]), 1.00);
        else
            table.Skipped("Start-up against Aisleriot", "aisleriot is not installed");
        table.Lower("Start-up: the built game to the menu's first frame", Median(starts["game"]), "ms",
            "bare Raylib-cs window, first frame", bareStart, 1.10);

        // Table open: a real click on Play once the menu has been still for a while.
        var opens = new List<double>();
        if (OnPath("xdotool"))
        {
            for (var i = 0; i <= runs; i++)
            {
                var r = Launch(game, GameArguments("_MainMenu", 6, BusySeed, 5), clickAfterPaint: (2.0, PlayButton));
                Console.WriteLine($"  table open {r.OpenMs,6:0.0} ms");
                if (i > 0 && r.OpenMs > 0) opens.Add(r.OpenMs);
            }
            table.Lower("Table open: Play press to the six-seat table's first frame", Median(opens), "ms", "budget", 50, 1.00);
        }
        else
        {
            table.Skipped("Table open", "xdotool is not installed");
        }

        // Idle: the second half of a twelve-second run of a still menu and of a table with a question open.
        var menu = Launch(game, GameArguments("_MainMenu", 2, IdleSeed, 12));
        var question = Launch(game, GameArguments("Game2Players", 2, IdleSeed, 12));
        Console.WriteLine($"  idle menu {menu.ProcessPercent:0.00}%, idle table {question.ProcessPercent:0.00}%");
        table.Lower("Idle: still main menu, process CPU", menu.ProcessPercent, "% of a core", "budget", 1, 1.00);
        table.Lower("Idle: still table, question open, process CPU", question.ProcessPercent, "% of a core", "budget", 1, 1.00);

        // Memory: the six-seat table's peak against the bare window's.
        var tablePeak = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var r = Launch(game, GameArguments("Game4to6Players", 6, BusySeed, 4));
            Console.WriteLine($"  six-seat table peak {r.PeakMb:0.0} MB");
            if (i > 0) tablePeak.Add(r.PeakMb);
        }
        table.Lower("Memory: peak resident, six-seat table", Median(tablePeak), "MB", "bare Raylib-cs window", Median(barePeak), 1.20);

        // Busy: a six-seat table of computers playing against the bare window drawing every texture every frame.
        var busy = Launch(game, GameArguments("Game4to6Players", 6, BusySeed, 10));
        var redraw = Launch(bare, ["--assets", assets, "--exit-after", "10", "--redraw"]);
        Console.WriteLine($"  busy table {busy.ProcessPercent:0.0}% ({busy.FrameMs:0.000} ms a frame), bare redraw {redraw.ProcessPercent:0.0}%");
        table.Lower("Busy table: six seats, computers playing, process CPU", busy.ProcessPercent, "% of a core",
            "bare window redrawing every frame", redraw.ProcessPercent, 1.00);
        table.Lower("Busy table: main-thread CPU a frame", busy.FrameMs, "ms", "budget", 1, 1.00);

        // The engine simulator through the scene, on one worker, every frame's checks on.
        var one = RunSim(game, 2, games: 2000, workers: 1);
        table.Higher("Engine simulator: two-seat games a second, one worker", one, "games/s", "goal", 1000, 1.00);
        for (var players = 2; players <= 6; players++)
            table.Info($"Simulator, {players} players, all cores (1000 games)", RunSim(game, players, games: 1000, workers: null), "games/s");

        // The rules-only simulator, one worker, every seat on random legal play, against the bare rules
        // reference (the same rules and random play in one plain loop) when it is at hand.
        for (var players = 2; players <= 6; players++)
        {
            var rules = RunSim(game, players, games: 200_000, workers: 1, "--rules-only", "--policy", "random");
            if (players is 2 or 6 && bareRules != null)
                table.Higher($"Rules-only simulator: {players} seats, random play, one worker", rules, "games/s",
                    "bare rules reference", BareRules(bareRules, players), 0.50);
            else if (players is 2 or 6)
                table.Skipped($"Rules-only simulator: {players} seats against the bare rules", "the reference is not at hand");
            if (players is not (2 or 6) || bareRules == null)
                table.Info($"Rules-only simulator, {players} seats, random play, one worker", rules, "games/s");
        }

        Opponents(game, table);
        Analysis(game, table);
        Online(game, table);

        Console.WriteLine();
        table.Print(Console.Out);
        return 0;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var v = values.Order().ToList();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    private static string[] GameArguments(string scene, int players, int seed, double seconds)
    {
        var data = Directory.CreateTempSubdirectory("durak-bench-").FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), $"{{\"playersCount\": {players}, \"music\": 0}}");
        // --verbose: the timings are plain log lines, which only then reach stderr.
        return ["--data-dir", data, "--scene", scene, "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--exit-after", seconds.ToString(CultureInfo.InvariantCulture), "--verbose"];
    }

    private sealed record Run(double FirstPaintMs, double PeakMb, double FrameMs, double ProcessPercent, double OpenMs);

    /// <summary>
    /// Starts a program on the display and follows it: when its window first shows a painted pixel, its
    /// peak memory, the frame cost and screen-open lines it logs. <paramref name="clickAfterPaint"/> clicks
    /// there that long after the first paint.
    /// </summary>
    private static Run Launch(string program, string[] arguments, bool killWhenPainted = false, (double Seconds, string At)? clickAfterPaint = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        var config = Directory.CreateTempSubdirectory("durak-bench-home-").FullName;
        start.Environment["XDG_CONFIG_HOME"] = config;
        using var watch = new ScreenWatch(_display);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        double frameMs = 0, percent = 0, openMs = 0;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (FrameCost().Match(e.Data) is { Success: true } c)
                (frameMs, percent) = (Parse(c.Groups[1].Value), Parse(c.Groups[2].Value));
            if (ScreenOpened().Match(e.Data) is { Success: true } o) openMs = Parse(o.Groups[1].Value);
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        double painted = 0;
        long peakKb = 0;
        var clicked = false;
        var status = $"/proc/{process.Id}/status";
        while (!process.WaitForExit(painted == 0 ? 1 : 10))
        {
            peakKb = Math.Max(peakKb, ReadHighWater(status));
            if (painted == 0 && watch.Painted(process.Id))
            {
                painted = clock.Elapsed.TotalMilliseconds;
                if (killWhenPainted)
                {
                    Thread.Sleep(300); // let it settle, for its peak memory
                    peakKb = Math.Max(peakKb, ReadHighWater(status));
                    process.Kill(entireProcessTree: true);
                }
            }
            if (!clicked && painted > 0 && clickAfterPaint is { } click && clock.Elapsed.TotalMilliseconds - painted > click.Seconds * 1000)
            {
                clicked = true;
                Xdotool($"mousemove {click.At} click 1");
            }
            if (clock.Elapsed.TotalSeconds > 90)
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine($"{program} did not exit in time");
                break;
            }
        }
        process.WaitForExit();
        try { Directory.Delete(config, recursive: true); }
        catch (IOException) { }
        return new Run(painted, peakKb / 1024.0, frameMs, percent, openMs);
    }

    private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"games/s=(\d+)")]
    private static partial Regex BareGamesPerSecond();

    /// <summary>The bare rules reference's games a second on one thread.</summary>
    private static double BareRules(string dll, int players)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in (string[])[dll, players.ToString(CultureInfo.InvariantCulture), "200000"]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (BareGamesPerSecond().Match(output) is not { Success: true } m) return double.NaN;
        Console.WriteLine($"  bare rules reference {players} players: {m.Groups[1].Value} games/s");
        return Parse(m.Groups[1].Value);
    }

    private static double RunSim(string game, int players, int games, int? workers, params string[] extra)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["sim", "--games", games.ToString(CultureInfo.InvariantCulture), "--players", players.ToString(CultureInfo.InvariantCulture), .. extra])
            start.ArgumentList.Add(a);
        if (workers is { } w)
        {
            start.ArgumentList.Add("--workers");
            start.ArgumentList.Add(w.ToString(CultureInfo.InvariantCulture));
        }
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (GamesPerSecond().Match(output) is not { Success: true } m)
        {
            Console.Error.WriteLine($"sim with {players} players failed:\n{output}");
            return double.NaN;
        }
        Console.WriteLine($"  sim {string.Join(' ', extra)} {players} players, {(workers == 1 ? "one worker" : "all cores")}: {m.Groups[1].Value} games/s{(process.ExitCode == 0 ? "" : " (with violations!)")}");
        return Parse(m.Groups[1].Value);
    }

    private static void Xdotool(string arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in arguments.Split(' ')) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        using var p = Process.Start(start)!;
        p.WaitForExit();
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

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
}
