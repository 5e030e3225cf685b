/*
 * Pits the computer styles against each other with the game's arena command and turns its printed
 * lines into rows of the result table. Opponents runs ExpertGoals first and then the pairings that
 * don't concern the expert's main goals; ExpertGoals can also be run alone. Each pairing goes
 * through Arena, which returns the output wrapped in an ArenaRun, and that finds a side's figures
 * by name. The game and worker counts are static fields that Main may set from its options before
 * any arena starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Durak.Bench;

// The computer styles' strength and the expert's speed, from the game's own arena (durak arena): fool rates
// over 4,000 games, and decision times on one worker pinned to one core.
public static partial class Program
{
    /// <summary>
    /// Multiline lets ^ match at each line's start, and the lazy first group ends at the first ":
    /// fool in", leaving the side's name. The other two patterns work the same way.
    /// </summary>
    [GeneratedRegex(@"^(.+?): fool in (\d+) of (\d+) games", RegexOptions.Multiline)]
    private static partial Regex FoolLine();

    [GeneratedRegex(@"^(.+?): decision time median ([\d.]+) ms, 99th percentile ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex DecisionLine();

    /// <summary>
    /// Has the same three groups as DecisionLine, so Decisions can read either.
    /// </summary>
    [GeneratedRegex(@"^(.+?): decision processor time median ([\d.]+) ms, 99th percentile ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex ProcessorLine();

    /// <summary>Games of each strength arena (--games; 4,000 unless told).</summary>
    private static int _strengthGames = 4000;

    /// <summary>Worker threads of the strength arenas (--workers; all cores unless told).</summary>
    private static int _arenaWorkers = Environment.ProcessorCount;

    private static void Opponents(string game, ResultTable table)
    {
        ExpertGoals(game, table);
        // Both sides have the same style here, so the first is looked up by its label "expert-1
        // (a)" and not by the bare name.
        var yardstick = Arena(game, "expert-1", "expert-1", 2, _strengthGames);
        table.Info("The first expert against itself, 2 seats: the first side the fool", yardstick.Fool("expert-1 (a)"), "%");
        var heuristic = Arena(game, "heuristic", "normal", 2, _strengthGames);
        // One arena supplies both numbers: the heuristic's share and, as the figure to beat,
        // Normal's in the same games.
        table.Lower("The heuristic against Normal, 2 seats: the heuristic the fool", heuristic.Fool("heuristic"), "%",
            "Normal the fool", heuristic.Fool("normal"), 1.00);
        var expertRandom = Arena(game, "expert", "random", 2, _strengthGames);
        table.AtMost("Expert against random play, 2 seats: Expert the fool", expertRandom.Fool("expert"), "%", 3, "random the fool", expertRandom.Fool("random"));
        var easy = Arena(game, "easy", "normal", 2, _strengthGames);
        table.Higher("Easy against Normal, 2 seats: Easy the fool", easy.Fool("easy"), "%", "goal", 60, 1.00);
    }

    /// <summary>The expert's goals alone (--only-expert): its fool share against each yardstick, and its decision time.</summary>
    private static void ExpertGoals(string game, ResultTable table)
    {
        var first = Arena(game, "expert", "expert-1", 2, _strengthGames);
        table.AtMost("Expert against the first expert (expert-1), 2 seats, 36 cards, classic: Expert the fool", first.Fool("expert"), "%", 35,
            "expert-1 the fool", first.Fool("expert-1"));
        var expertNormal = Arena(game, "expert", "normal", 2, _strengthGames);
        table.AtMost("Expert against Normal, 2 seats: Expert the fool", expertNormal.Fool("expert"), "%", 5, "Normal the fool", expertNormal.Fool("normal"));
        var expertHeuristic = Arena(game, "expert", "heuristic", 2, _strengthGames);
        table.AtMost("Expert against the heuristic, 2 seats: Expert the fool", expertHeuristic.Fool("expert"), "%", 25,
            "heuristic the fool", expertHeuristic.Fool("heuristic"));
        foreach (var players in (int[])[4, 6])
        {
            // At four and six seats each style holds several seats, so the two sides' shares are
            // compared with a factor of 0.25 and not against a fixed goal.
            var many = Arena(game, "expert", "normal", players, _strengthGames);
            table.Lower($"{players} seats, half Expert and half Normal alternating: Expert the fool", many.Fool("expert"), "%",
                "Normal the fool", many.Fool("normal"), 0.25);
        }
        foreach (var players in (int[])[2, 4, 6])
        {
            // Naming oneCore picks the overload that adds no --workers itself, hence the explicit
            // single worker. --timing asks for the decision lines read below.
            var timed = Arena(game, "expert", "normal", players, players == 2 ? 400 : 200, oneCore: true, "--workers", "1", "--timing");
            // Elapsed time per decision; the processor time read from the same run further down
            // leaves out time spent waiting for the core.
            var (median, p99) = timed.Decisions("expert");
            table.Lower($"Expert's decision time, {players} seats, one core: median", median, "ms", "goal", 20, 1.00);
            table.Lower($"Expert's decision time, {players} seats, one core: 99th percentile", p99, "ms", "goal", 100, 1.00);
            // The thread's own time: what a decision costs with a core to itself, on a loaded machine too.
            var (cpuMedian, cpuP99) = timed.Decisions("expert", ProcessorLine());
            table.Lower($"Expert's decision processor time, {players} seats: median", cpuMedian, "ms", "goal", 20, 1.00);
            table.Lower($"Expert's decision processor time, {players} seats: 99th percentile", cpuP99, "ms", "goal", 100, 1.00);
        }
    }

    /// <summary>
    /// Keeps the raw text and searches it at each call, so one run can answer for either side and
    /// for several figures.
    /// </summary>
    private sealed record ArenaRun(string Output)
    {
        /// <summary>
        /// The name must match the whole label. "expert: fool in 120 of 4000 games" gives 3.0 for
        /// "expert"; a side that isn't in the output gives NaN.
        /// </summary>
        public double Fool(string side) =>
            FoolLine().Matches(Output).FirstOrDefault(m => m.Groups[1].Value == side) is { } m
                ? 100.0 * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) / int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)
                : double.NaN;

        /// <summary>
        /// Reads elapsed decision times unless another pattern with the same groups is passed.
        /// </summary>
        public (double Median, double P99) Decisions(string side, Regex? line = null) =>
            (line ?? DecisionLine()).Matches(Output).FirstOrDefault(m => m.Groups[1].Value == side) is { } m
                ? (Parse(m.Groups[2].Value), Parse(m.Groups[3].Value))
                : (double.NaN, double.NaN);
    }

    /// <summary>
    /// The form for strength runs: not pinned, with the shared worker count put ahead of any extra
    /// arguments.
    /// </summary>
    private static ArenaRun Arena(string game, string a, string b, int players, int games, params string[] extra) =>
        Arena(game, a, b, players, games, oneCore: false, ["--workers", _arenaWorkers.ToString(CultureInfo.InvariantCulture), .. extra]);

    /// <summary>An arena run; on one core (taskset, when it is installed) for timing.</summary>
    private static ArenaRun Arena(string game, string a, string b, int players, int games, bool oneCore, params string[] extra)
    {
        string[] arguments = ["arena", "--a", a, "--b", b, "--players", players.ToString(CultureInfo.InvariantCulture),
            "--games", games.ToString(CultureInfo.InvariantCulture), .. extra];
        // Without taskset the run still goes ahead, unpinned, and the console line then lacks "on
        // one core".
        var pinned = oneCore && File.Exists("/usr/bin/taskset");
        var start = new ProcessStartInfo(pinned ? "/usr/bin/taskset" : game)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        // Goes in before the arena's arguments, because taskset takes its options, then the
        // program, then that program's arguments: taskset -c 7 durak arena ...
        if (pinned) foreach (var argument in (string[])["-c", LastCore(), game]) start.ArgumentList.Add(argument);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Reads to the end of stdout before waiting for the exit; the other order could hang once
        // the pipe filled.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Console.WriteLine($"  arena {a} against {b}, {players} seats, {games} games {string.Join(' ', extra)}{(pinned ? " on one core" : "")} ({clock.Elapsed.TotalSeconds:0} s):");
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine("    " + line);
        if (process.ExitCode != 0) Console.Error.WriteLine($"the arena failed with exit code {process.ExitCode}");
        // Returned after a failure too; figures that were never printed then come out as NaN.
        return new ArenaRun(output);
    }

    /// <summary>
    /// Cores are numbered from 0, so a machine with 8 gives "7".
    /// </summary>
    private static string LastCore() => (Environment.ProcessorCount - 1).ToString(CultureInfo.InvariantCulture);
}
