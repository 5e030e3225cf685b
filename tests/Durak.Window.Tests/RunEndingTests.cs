using System.Diagnostics;
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>
/// Ending the process the shell started ends the whole run: the copy it starts for recompiling hot code, the
/// simulator's workers, the arena's programs and whatever those started; the record keeps every whole game.
/// </summary>
public sealed class RunEndingTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static TheoryData<string, int> Runs() => new()
    {
        { "arena", 2 }, { "arena", 15 }, { "arena", 1 }, { "arena", 9 },
        { "sim", 15 }, { "sim", 9 },
        { "rules-only", 2 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void No_process_of_the_run_outlives_it_and_its_record_keeps_the_games_it_finished(string kind, int signal)
    {
        using var dir = new TempDir();
        var temp = Directory.CreateDirectory(dir.File("tmp")).FullName;
        var record = dir.File("record.jsonl");
        // Every process of the run shows this in its command line: the seed, or the bot's own child.
        var token = Random.Shared.Next(100_000, 999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] args = kind switch
        {
            "arena" => ["arena", "--a", $"cmd:bash -c 'sleep 1000.{token} & exec {SeatBot}'", "--b", "normal", "--games", "100000000",
                "--workers", "2", "--seed", token, "--record", record],
            "sim" => ["sim", "--games", "1000000", "--workers", "2", "--seed", token, "--record", record],
            _ => ["sim", "--rules-only", "--games", "100000000", "--workers", "2", "--seed", token, "--record", record],
        };
        using var run = GameProcess.Start(args, env => env["TMPDIR"] = temp);
        // Under way: games played into the record, and the bots' children running.
        bool UnderWay() => kind switch
        {
            "arena" => Processes(token, c => c.StartsWith("sleep 1000.", StringComparison.Ordinal)).Count == 2 && Written(record),
            _ => Written(record),
        };
        var clock = Stopwatch.StartNew();
        while (!UnderWay())
        {
            Assert.True(clock.Elapsed < Timeout, $"the run did not get under way\n{string.Join("\n", Processes(token))}\n{string.Join("\n", Directory.EnumerateFileSystemEntries(temp, "*", SearchOption.AllDirectories).Select(f => $"{f} {(File.Exists(f) ? new FileInfo(f).Length : -1)}"))}");
            Assert.False(run.Process.HasExited, "the run ended by itself");
            Thread.Sleep(100);
        }
        Thread.Sleep(500);

        run.Signal(signal);
        var result = run.Wait(Timeout);
        Thread.Sleep(1000);

        Assert.Empty(Processes(token));
        Assert.Equal(128 + signal, result.ExitCode);
        var check = GameProcess.Run(["check-record", record], Timeout);
        Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
        Assert.DoesNotContain(" 0 games", check.Stdout);
        if (signal != 9)
        {
            // The figures and the record hold the same games.
            var finished = System.Text.RegularExpressions.Regex.Match(result.Stdout, "^stopped after ([0-9]+) of ");
            Assert.True(finished.Success, result.Stdout);
            Assert.StartsWith($"{finished.Groups[1].Value} games: ", check.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp, "durak-*"));
    }

    private static bool Written(string file) => File.Exists(file) && new FileInfo(file).Length > 0;

    private static string SeatBot => $"bash {Path.Combine(RepoPaths.Root, "tools", "bots", "first-move.sh")}";

    /// <summary>The processes whose command line holds <paramref name="token"/> (and passes <paramref name="also"/>).</summary>
    private static List<string> Processes(string token, Func<string, bool>? also = null)
    {
        var found = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid) || pid == Environment.ProcessId) continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                if (stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z')) continue; // ended, only not yet reaped
                var command = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (command.Contains(token, StringComparison.Ordinal) && (also == null || also(command))) found.Add($"{pid}: {command}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return found;
    }
}
