using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Durak.Bench;

// The computer levels' strength and the expert's speed, from the game's own arena (durak arena): fool rates
// over 4,000 games on all cores, and decision times on one worker (one core).
public static partial class Program
{
    [GeneratedRegex(@"^(.+?): fool in (\d+) of (\d+) games", RegexOptions.Multiline)]
    private static partial Regex FoolLine();

    [GeneratedRegex(@"^(.+?): decision time median ([\d.]+) ms, 99th percentile ([\d.]+) ms", RegexOptions.Multiline)]
    private static partial Regex DecisionLine();

    private const int StrengthGames = 4000;

    private static void Opponents(string game, ResultTable table)
    {
        var expertNormal = Arena(game, "expert", "normal", 2, StrengthGames);
        table.Lower("Expert against Normal, 2 seats, 36 cards, classic: Expert the fool", expertNormal.Fool("expert"), "%", "goal", 35, 1.00);
        var expertRandom = Arena(game, "expert", "random", 2, StrengthGames);
        table.Lower("Expert against random play, 2 seats: Expert the fool", expertRandom.Fool("expert"), "%", "goal", 3, 1.00);
        var four = Arena(game, "expert", "normal", 4, StrengthGames);
        table.Lower("4 seats, 2 Expert and 2 Normal alternating: Expert the fool", four.Fool("expert"), "%",
            "Normal the fool", four.Fool("normal"), 0.50);
        var easy = Arena(game, "easy", "normal", 2, StrengthGames);
        table.Higher("Easy against Normal, 2 seats: Easy the fool", easy.Fool("easy"), "%", "goal", 60, 1.00);

        foreach (var players in (int[])[2, 4])
        {
            var timed = Arena(game, "expert", "normal", players, players == 2 ? 400 : 200, "--workers", "1", "--timing");
            var (median, p99) = timed.Decisions("expert");
            table.Lower($"Expert's decision time, {players} seats, one core: median", median, "ms", "goal", 5, 1.00);
            table.Lower($"Expert's decision time, {players} seats, one core: 99th percentile", p99, "ms", "goal", 50, 1.00);
        }
    }

    private sealed record ArenaRun(string Output)
    {
        public double Fool(string side) =>
            FoolLine().Matches(Output).FirstOrDefault(m => m.Groups[1].Value == side) is { } m
                ? 100.0 * int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) / int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)
                : double.NaN;

        public (double Median, double P99) Decisions(string side) =>
            DecisionLine().Matches(Output).FirstOrDefault(m => m.Groups[1].Value == side) is { } m
                ? (Parse(m.Groups[2].Value), Parse(m.Groups[3].Value))
                : (double.NaN, double.NaN);
    }

    private static ArenaRun Arena(string game, string a, string b, int players, int games, params string[] extra)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["arena", "--a", a, "--b", b, "--players", players.ToString(CultureInfo.InvariantCulture),
                     "--games", games.ToString(CultureInfo.InvariantCulture), .. extra])
            start.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Console.WriteLine($"  arena {a} against {b}, {players} seats, {games} games {string.Join(' ', extra)} ({clock.Elapsed.TotalSeconds:0} s):");
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries)) Console.WriteLine("    " + line);
        if (process.ExitCode != 0) Console.Error.WriteLine($"the arena failed with exit code {process.ExitCode}");
        return new ArenaRun(output);
    }
}
