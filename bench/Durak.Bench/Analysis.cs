/*
 * Times the game's analyse command on recorded games and adds the median and the slowest time to
 * the result table. Analysis first has the sim command write the games to a temporary file, then
 * analyses them one by one through Command, which runs the program and returns its stdout.
 */
using System.Diagnostics;
using System.Globalization;

namespace Durak.Bench;

// The analysis of a recorded game (durak analyse) as a player waits for it: the whole command, start-up
// included, on every core, for two-seat games recorded by the rules-only simulator.
public static partial class Program
{
    /// <summary>
    /// Both the number of games recorded and the last game number asked for; the numbers start at
    /// 1.
    /// </summary>
    private const int AnalysedGames = 5;

    private static void Analysis(string game, ResultTable table)
    {
        var record = Path.Combine(Directory.CreateTempSubdirectory("durak-bench-").FullName, "games.jsonl");
        Command(game, "sim", "--rules-only", "--games", AnalysedGames.ToString(CultureInfo.InvariantCulture), "--players", "2", "--deck", "36",
            "--seed", "1", "--record", record);
        var times = new List<double>();
        for (var i = 1; i <= AnalysedGames; i++)
        {
            // Spans the whole child process, from its start to its exit.
            var clock = Stopwatch.StartNew();
            var output = Command(game, "analyse", record, "--game", i.ToString(CultureInfo.InvariantCulture));
            times.Add(clock.Elapsed.TotalMilliseconds);
            // The first line with this text goes to the console; without one the time is still
            // printed.
            var summary = output.Split('\n').FirstOrDefault(l => l.Contains("decisions with a choice")) ?? "";
            Console.WriteLine($"  analyse game {i}: {times[^1],6:0} ms;{summary}");
        }
        table.Lower($"Analysis of a whole two-seat game (36 cards, classic), all cores: median of {AnalysedGames}", Median(times), "ms", "goal", 2000, 1.00);
        table.Info($"Analysis of a whole two-seat game: slowest of {AnalysedGames}", times.Max(), "ms");
    }

    /// <summary>
    /// The first argument must be the subcommand, which the error message names. Stdout is read to
    /// its end before the wait, and stderr is drained, so a full pipe can't block the child. A
    /// failure is logged and the output returned all the same.
    /// </summary>
    private static string Command(string game, params string[] arguments)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) Console.Error.WriteLine($"durak {arguments[0]} failed with exit code {process.ExitCode}");
        return output;
    }
}
