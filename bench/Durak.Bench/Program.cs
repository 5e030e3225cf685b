using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Durak.Bench;

/// <summary>
/// Whole-process benchmarks of the game against their peers, measured in the same run and printed as one
/// table: each goal's figure, its peer, the ratio and whether the goal holds. The peers are a bare Raylib-cs
/// window compiled ahead to native code (bench/Durak.BareWindow, the floor a Raylib game can reach; the same
/// window on the game's runtime is shown beside it), GNOME Aisleriot when it is installed, and fixed budgets.
/// bench/run.sh builds the programs first. Clicks are real X button events (XTest, as xdotool sends them).
/// usage: Durak.Bench --root DIR [--runs N] [--only-window] [--only-opponents] [--only-expert] [--only-analysis] [--only-online]
/// [--only-rules] [--only-sim] [--bare-rules DLL] [--workers W] [--games G] (W: the strength arenas' threads, G their games;
/// --only-rules the rules-only simulator's rows alone, --only-sim the engine simulator's, with no display; both given,
/// both sets). Without DISPLAY it starts its own Xvfb.
/// </summary>
public static partial class Program
{
    [GeneratedRegex(@"main-thread CPU ([\d.]+) ms a frame; process CPU ([\d.]+)% of a core")]
    private static partial Regex FrameCost();

    [GeneratedRegex(@"([\d.]+) frames drawn a second, process CPU ([\d.]+) ms a drawn frame")]
    private static partial Regex DrawnFrames();

    [GeneratedRegex(@"managed heap ([\d.]+) MB, native heap ([\d.]+) MB")]
    private static partial Regex Memory();

    [GeneratedRegex(@"presented ([\d.]+) ms after the press that opened it")]
    private static partial Regex ScreenOpened();

    [GeneratedRegex(@"games per second: ([\d.]+)")]
    private static partial Regex GamesPerSecond();

    // Seed 8 at six seats: two computers open the game, so the table is busy from the start.
    private const int BusySeed = 8;
    // Seed 1 at two seats: the human opens the attack, so a question stays open on a still table.
    private const int IdleSeed = 1;
    private const string Aisleriot = "/usr/games/sol";

    private static string _root = "";
    private static string _display = "";

    public static int Main(string[] args)
    {
        var runs = 5;
        string? bareRules = null;
        var onlyOpponents = false;
        var onlyExpert = false;
        var onlyOnline = false;
        var onlyWindow = false;
        var onlyAnalysis = false;
        var onlyRules = false;
        var onlySim = false;
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--root": _root = Path.GetFullPath(Value()); break;
                case "--bare-rules": bareRules = Path.GetFullPath(Value()); break;
                case "--only-opponents": onlyOpponents = true; break;
                case "--only-expert": onlyExpert = true; break;
                case "--games": _strengthGames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--only-online": onlyOnline = true; break;
                case "--only-window": onlyWindow = true; break;
                case "--only-analysis": onlyAnalysis = true; break;
                case "--only-rules": onlyRules = true; break;
                case "--only-sim": onlySim = true; break;
                case "--workers": _arenaWorkers = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"unknown argument {args[i]}");
                    return 2;
            }
        }
        var launcher = Path.Combine(_root, "durak");
        var game = Path.Combine(_root, "artifacts", "game", "durak");
        var floor = Path.Combine(_root, "artifacts", "bare-window-aot", "bare-window");
        var bareR2R = Path.Combine(_root, "artifacts", "bare-window", "bare-window");
        if (onlyRules || onlySim)
        {
            // No window in these rows: neither the bare windows nor a display are needed.
            if (!File.Exists(game))
            {
                Console.Error.WriteLine($"{game} not found; run bench/run.sh, which builds it");
                return 2;
            }
            Console.WriteLine($"machine  {Environment.ProcessorCount} cores; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            var headless = new ResultTable();
            if (onlySim) EngineSimulator(game, headless);
            if (onlyRules) RulesOnly(game, bareRules, headless);
            Console.WriteLine();
            headless.Print(Console.Out);
            return 0;
        }
        foreach (var file in (string[])[launcher, game, floor, bareR2R])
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
        if (onlyOpponents || onlyExpert || onlyOnline)
        {
            if (onlyOpponents) Opponents(game, table);
            else if (onlyExpert) ExpertGoals(game, table);
            if (onlyOnline) Online(game, table);
            Console.WriteLine();
            table.Print(Console.Out);
            return 0;
        }

        // Start-up: from the command to its window's first painted frame, each kind in turn, after a warm-up
        // launch of each (the launcher has built the game; file caches are warm). The floor is the bare
        // window compiled ahead to native code; the same window on the game's runtime is shown beside it.
        string[] kinds = ["readme", "game", "floor", "bare-r2r", "aisleriot"];
        var starts = kinds.ToDictionary(k => k, _ => new List<double>());
        var floorRuns = new List<Run>();
        var hasAisleriot = File.Exists(Aisleriot);
        for (var i = 0; i <= runs; i++)
        {
            Measure("readme", Launch(launcher, GameArguments("_MainMenu", 2, BusySeed, 1.5)));
            Measure("game", Launch(game, GameArguments("_MainMenu", 2, BusySeed, 1.5)));
            var f = Launch(floor, ["--assets", assets, "--exit-after", "1.5"]);
            Measure("floor", f);
            if (i > 0) floorRuns.Add(f);
            Measure("bare-r2r", Launch(bareR2R, ["--assets", assets, "--exit-after", "1.5"]));
            if (hasAisleriot) Measure("aisleriot", Launch(Aisleriot, [], killWhenPainted: true));

            void Measure(string kind, Run r)
            {
                Console.WriteLine($"  {kind,-10} first paint {r.FirstPaintMs,6:0} ms, peak {r.PeakMb,6:0.0} MB");
                if (i > 0 && r.FirstPaintMs > 0) starts[kind].Add(r.FirstPaintMs);
            }
        }
        var floorStart = Median(starts["floor"]);
        table.Lower("Start-up: README command (./durak) to the menu's first frame", Median(starts["readme"]), "ms",
            "bare window (native AOT), first frame", floorStart, 1.10);
        if (hasAisleriot)
            table.Lower("Start-up: README command to the menu's first frame", Median(starts["readme"]), "ms",
                "Aisleriot, first painted window", Median(starts["aisleriot"]), 1.00);
        else
            table.Skipped("Start-up against Aisleriot", "aisleriot is not installed");
        table.Lower("Start-up: the built game to the menu's first frame", Median(starts["game"]), "ms",
            "bare window (native AOT), first frame", floorStart, 1.10);
        table.Compare("Start-up: bare window on the game's runtime (ReadyToRun)", Median(starts["bare-r2r"]), "ms",
            "bare window (native AOT)", floorStart);

        // A click: a real button release on Play, to the six-seat table's first frame on screen, against the
        // bare window's release to its change of colour, each watched on one pixel from outside.
        var clicks = new List<double>();
        var bareClicks = new List<double>();
        var opens = new List<double>();
        for (var i = 0; i <= runs; i++)
        {
            var r = Launch(game, GameArguments("_MainMenu", 6, BusySeed, 5), click: new Click(2.0, PlayButton, TableChanges));
            var b = Launch(floor, ["--assets", assets, "--exit-after", "4", "--click"], click: new Click(1.0, (640, 360), BareChanges));
            Console.WriteLine($"  click on Play {r.ClickMs,6:0.0} ms (from the press, the game's own count {r.OpenMs:0.0} ms), bare window {b.ClickMs,6:0.0} ms");
            if (i == 0) continue;
            if (r.ClickMs > 0) clicks.Add(r.ClickMs);
            if (b.ClickMs > 0) bareClicks.Add(b.ClickMs);
            if (r.OpenMs > 0) opens.Add(r.OpenMs);
        }
        table.Lower("Click: Play released to the six-seat table's first frame on screen", Median(clicks), "ms", "budget", 40, 1.00);
        table.Lower("Click: Play released to the table on screen, against the bare window", Median(clicks), "ms",
            "bare window (native AOT), release to its new colour", Median(bareClicks), 3.00);
        table.Info("Table open: Play pressed to the table's first frame, as the game counts", Median(opens), "ms");

        // Idle: the second half of a twelve-second run of a still menu and of a table with a question open.
        var menu = Launch(game, GameArguments("_MainMenu", 2, IdleSeed, 12));
        var question = Launch(game, GameArguments("Game2Players", 2, IdleSeed, 12));
        Console.WriteLine($"  idle menu {menu.ProcessPercent:0.00}%, idle table {question.ProcessPercent:0.00}%");
        table.Lower("Idle: still main menu, process CPU", menu.ProcessPercent, "% of a core", "budget", 1, 1.00);
        table.Lower("Idle: still table, question open, process CPU", question.ProcessPercent, "% of a core", "budget", 1, 1.00);

        // Memory: the peaks of the menu (with the table decoded ahead) and of the six-seat table, against the bare window's.
        var menuRuns = new List<Run>();
        var tableRuns = new List<Run>();
        for (var i = 0; i <= runs; i++)
        {
            var m = Launch(game, GameArguments("_MainMenu", 6, BusySeed, 4));
            var t = Launch(game, GameArguments("Game4to6Players", 6, BusySeed, 4));
            Console.WriteLine($"  menu peak {m.PeakMb:0.0} MB (managed {m.ManagedMb:0.0}, native {m.NativeMb:0.0}), " +
                $"six-seat table peak {t.PeakMb:0.0} MB (managed {t.ManagedMb:0.0}, native {t.NativeMb:0.0})");
            if (i == 0) continue;
            menuRuns.Add(m);
            tableRuns.Add(t);
        }
        var floorPeak = Median(floorRuns.Select(r => r.PeakMb));
        table.Lower("Memory: peak resident, main menu", Median(menuRuns.Select(r => r.PeakMb)), "MB", "bare window (native AOT)", floorPeak, 1.20);
        table.Lower("Memory: peak resident, six-seat table", Median(tableRuns.Select(r => r.PeakMb)), "MB", "bare window (native AOT)", floorPeak, 1.20);
        foreach (var (what, list) in (ReadOnlySpan<(string, List<Run>)>)[("main menu", menuRuns), ("six-seat table", tableRuns)])
        {
            table.Compare($"Memory: managed heap at the end, {what}", Median(list.Select(r => r.ManagedMb)), "MB",
                "bare window", Median(floorRuns.Select(r => r.ManagedMb)));
            table.Compare($"Memory: native heap at the end, {what}", Median(list.Select(r => r.NativeMb)), "MB",
                "bare window", Median(floorRuns.Select(r => r.NativeMb)));
        }

        // Busy: a six-seat table of computers playing against the bare window drawing every texture every frame.
        var busy = Launch(game, GameArguments("Game4to6Players", 6, BusySeed, 10));
        var redraw = Launch(floor, ["--assets", assets, "--exit-after", "10", "--redraw"]);
        Console.WriteLine($"  busy table {busy.ProcessPercent:0.0}% ({busy.DrawnPerSecond:0.0} frames drawn a second, {busy.CpuPerDrawnMs:0.000} ms each), " +
            $"bare redraw {redraw.ProcessPercent:0.0}% ({redraw.DrawnPerSecond:0.0} a second, {redraw.CpuPerDrawnMs:0.000} ms each)");
        table.Lower("Busy table: six seats, computers playing, process CPU", busy.ProcessPercent, "% of a core",
            "bare window (native AOT) redrawing every frame", redraw.ProcessPercent, 1.00);
        table.Compare("Busy table: frames drawn a second", busy.DrawnPerSecond, "frames/s", "bare window redrawing", redraw.DrawnPerSecond);
        table.Compare("Busy table: process CPU a drawn frame", busy.CpuPerDrawnMs, "ms", "bare window redrawing", redraw.CpuPerDrawnMs);
        table.Lower("Busy table: main-thread CPU a frame", busy.FrameMs, "ms", "budget", 1, 1.00);

        EngineSimulator(game, table);

        RulesOnly(game, bareRules, table);

        if (!onlyWindow)
        {
            Opponents(game, table);
            Analysis(game, table);
            Online(game, table);
        }

        Console.WriteLine();
        table.Print(Console.Out);
        return 0;
    }

    /// <summary>The engine simulator through the scene, every frame's checks on: one worker, then all cores.</summary>
    private static void EngineSimulator(string game, ResultTable table)
    {
        var one = RunSim(game, 2, games: 2000, workers: 1);
        table.Higher("Engine simulator: two-seat games a second, one worker", one, "games/s", "goal", 500, 1.00);
        var all = RunSim(game, 2, games: 8000, workers: null);
        table.Higher("Engine simulator: two-seat games a second, all cores", all, "games/s", "goal", 2000, 1.00);
        for (var players = 3; players <= 6; players++)
            table.Info($"Simulator, {players} players, all cores (1000 games)", RunSim(game, players, games: 1000, workers: null), "games/s");
    }

    /// <summary>
    /// The rules-only simulator, one worker, every seat on random legal play, against the bare rules reference
    /// (the same rules and random play in one plain loop) when it is at hand.
    /// </summary>
    private static void RulesOnly(string game, string? bareRules, ResultTable table)
    {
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
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Where(double.IsFinite).Order().ToList();
        if (v.Count == 0) return double.NaN;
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

    private sealed record Run(double FirstPaintMs, double PeakMb, double FrameMs, double ProcessPercent, double OpenMs)
    {
        public double ClickMs { get; init; } = double.NaN;
        public double ManagedMb { get; init; } = double.NaN;
        public double NativeMb { get; init; } = double.NaN;
        public double DrawnPerSecond { get; init; } = double.NaN;
        public double CpuPerDrawnMs { get; init; } = double.NaN;
    }

    /// <summary>
    /// A click that long after the first paint, at a point of the window, and the point whose colour tells
    /// that the click took effect. Window pixels of the 1280 x 720 window.
    /// </summary>
    private sealed record Click(double AfterSeconds, (int X, int Y) At, (int X, int Y) Watch);

    // The Play button (left of Play online), and a point of the menu's background that the table's felt covers.
    private static readonly (int, int) PlayButton = (478, 310);
    private static readonly (int, int) TableChanges = (1200, 300);
    // A point of the bare window's background, clear of its cards.
    private static readonly (int, int) BareChanges = (1270, 5);
    // A button held as a hand holds it: the game sees the press in one frame and the release in a later one.
    private const int HoldMs = 40;

    /// <summary>
    /// Starts a program on the display and follows it: when its window first shows a painted pixel, its
    /// peak memory, the frame cost, memory and screen-open lines it logs. <paramref name="click"/> clicks once.
    /// </summary>
    private static Run Launch(string program, string[] arguments, bool killWhenPainted = false, Click? click = null)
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
        double frameMs = 0, percent = 0, openMs = 0, managed = double.NaN, native = double.NaN, drawnPerSecond = double.NaN, perDrawn = double.NaN;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            if (FrameCost().Match(e.Data) is { Success: true } c)
                (frameMs, percent) = (Parse(c.Groups[1].Value), Parse(c.Groups[2].Value));
            if (DrawnFrames().Match(e.Data) is { Success: true } d)
                (drawnPerSecond, perDrawn) = (Parse(d.Groups[1].Value), Parse(d.Groups[2].Value));
            if (Memory().Match(e.Data) is { Success: true } m)
                (managed, native) = (Parse(m.Groups[1].Value), Parse(m.Groups[2].Value));
            if (ScreenOpened().Match(e.Data) is { Success: true } o) openMs = Parse(o.Groups[1].Value);
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        double painted = 0, clickMs = double.NaN;
        nuint window = 0;
        long peakKb = 0;
        var clicked = false;
        var status = $"/proc/{process.Id}/status";
        while (!process.WaitForExit(painted == 0 ? 1 : 10))
        {
            peakKb = Math.Max(peakKb, ReadHighWater(status));
            if (painted == 0 && watch.PaintedWindow(process.Id) is var w && w != 0)
            {
                painted = clock.Elapsed.TotalMilliseconds;
                window = w;
                if (killWhenPainted)
                {
                    Thread.Sleep(300); // let it settle, for its peak memory
                    peakKb = Math.Max(peakKb, ReadHighWater(status));
                    process.Kill(entireProcessTree: true);
                }
            }
            if (!clicked && painted > 0 && click != null && clock.Elapsed.TotalMilliseconds - painted > click.AfterSeconds * 1000)
            {
                clicked = true;
                clickMs = ClickAndWatch(watch, window, click);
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
        return new Run(painted, peakKb / 1024.0, frameMs, percent, openMs)
        {
            ClickMs = clickMs, ManagedMb = managed, NativeMb = native, DrawnPerSecond = drawnPerSecond, CpuPerDrawnMs = perDrawn,
        };
    }

    /// <summary>
    /// Moves the pointer onto the point, presses, holds and releases the button, and returns the milliseconds
    /// from the release (taken by the X server) to the watched pixel showing another colour; NaN if it never does.
    /// </summary>
    private static double ClickAndWatch(ScreenWatch watch, nuint window, Click click)
    {
        watch.MoveTo(window, click.At.X, click.At.Y);
        Thread.Sleep(100); // hovering may redraw the button; that is not the click's effect
        watch.Button(press: true);
        Thread.Sleep(HoldMs);
        var before = watch.Pixel(window, click.Watch.X, click.Watch.Y);
        watch.Button(press: false);
        var released = Stopwatch.StartNew();
        while (released.Elapsed.TotalSeconds < 3)
        {
            var now = watch.Pixel(window, click.Watch.X, click.Watch.Y);
            if (now != before && now != null) return released.Elapsed.TotalMilliseconds;
            Thread.SpinWait(200);
        }
        return double.NaN;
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
