/*
 * Runs the program's commands as separate processes and pins down what scripts depend on: exit
 * codes, the split between standard output and standard error, and the shape of the text, records
 * and JSON. A table of bad arguments drives one theory; the other tests cover the help and
 * version, a record passed from sim to check-record or to the Python example, and the JSON
 * summaries. Games are played from fixed seeds, so the expected seeds and counts can be written
 * down. Where two commands work together, the captured output of the first becomes the input of
 * the second.
 */
using System.Text.Json;
using Durak.Testing;
using System.Text.RegularExpressions;

namespace Durak.Window.Tests;

/// <summary>The command line as a user meets it: its help, its refusals, and the summaries scripts read.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The limit for one process, handed to each run, so a test that starts several may take longer
    /// than this in all.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Each row holds the arguments, a piece of the message expected in the first line, and the
    /// command whose help the second line must point to. The piece may stop early, as for
    /// --workers, where the upper limit is left out. Seeds run on from the first: 2147483646 with 3
    /// games would need 2147483648, one past the largest int, so the highest start is 2147483647 -
    /// 3 + 1 = 2147483645. Rows with /etc/hostname and /tmp count on the first being a file and the
    /// second a folder, so they need a Unix-like system.
    /// </summary>
    public static TheoryData<string[], string, string> BadArguments => new()
    {
        { ["--exit-after", "soon"], "--exit-after takes a number of seconds", "durak" },
        { ["--exit-after", "-1"], "--exit-after takes a number of seconds", "durak" },
        { ["--exit-after", "1e308"], "--exit-after takes a number of seconds, 0 to 31536000", "durak" },
        { ["--seed", "many"], "--seed takes a whole number", "durak" },
        { ["--bogus"], "Unrecognized command or argument '--bogus'", "durak" },
        { ["--scene", "Nope"], "--scene takes one of _MainMenu, Settings", "durak" },
        { ["--scene", ""], "--scene takes one of", "durak" },
        { ["--data-dir", ""], "--data-dir needs a folder, not an empty name", "durak" },
        { ["--data-dir", "/etc/hostname"], "--data-dir: /etc/hostname is a file, not a folder", "durak" },
        { ["--record", "/tmp"], "--record: /tmp is a folder, not a file", "durak" },
        { ["--record", "/nonexistent-durak/games.jsonl"], "--record: the folder /nonexistent-durak does not exist", "durak" },
        { ["--capture", "/nonexistent-durak/shot.png"], "--capture: the folder /nonexistent-durak does not exist", "durak" },
        { ["--install", "--uninstall"], "--install and --uninstall cannot be given together", "durak" },
        { ["--prefix", "/tmp"], "--prefix goes with --install or --uninstall", "durak" },
        { ["--install", "--prefix", ""], "--prefix needs a folder, not an empty name", "durak" },
        { ["--install-desktop-entry"], "Unrecognized command or argument '--install-desktop-entry'", "durak" },
        { ["sim"], "Option '--games' is required", "durak sim" },
        { ["sim", "--games", "3", "--players", "9"], "--players takes a whole number, 2 to 6, not \"9\"", "durak sim" },
        { ["sim", "--games", "0"], "--games takes a whole number, 1 or more, not \"0\"", "durak sim" },
        { ["sim", "--games", "99999999999"], "--games takes a whole number, 1 to 2147483647, not \"99999999999\"", "durak sim" },
        { ["sim", "--games", "3", "--seed", "99999999999"], "--seed takes a whole number, -2147483648 to 2147483647, not", "durak sim" },
        { ["sim", "--games", "3", "--seed", "2147483646"], "--seed 2147483646 with --games 3 runs past the last seed, 2147483647: the seed takes at most 2147483645 here", "durak sim" },
        { ["arena", "--a", "easy", "--b", "normal", "--games", "2", "--seed", "2147483647"], "--seed 2147483647 with --games 2 runs past the last seed", "durak arena" },
        { ["sim", "--games", "3", "--workers", "0"], "--workers takes a whole number, 1 to", "durak sim" },
        { ["sim", "--games", "3", "--workers", "100000"], "--workers takes a whole number, 1 to", "durak sim" },
        { ["sim", "--games", "3", "--policy", "random"], "--policy needs --rules-only", "durak sim" },
        { ["sim", "--games", "3", "--rules-only", "--policy", "clever"], "--policy takes random, not \"clever\"", "durak sim" },
        { ["sim", "--games", "3", "--deck", "40"], "--deck takes 24, 36 or 52, not \"40\"", "durak sim" },
        { ["sim", "--games", "3", "--deck", "24", "--players", "5"], "a 24-card deck seats at most 4 players, not 5", "durak sim" },
        { ["sim", "--games", "3", "--deck", "24", "--deck52"], "--deck52 and --deck 24 ask for different decks", "durak sim" },
        { ["sim", "--games", "3", "--first-bout-limit", "9"], "--first-bout-limit takes 1 to 6", "durak sim" },
        { ["sim", "--games", "3", "--throw-in", "everyone"], "--throw-in takes all or neighbours", "durak sim" },
        { ["sim", "--games", "3", "--record", "/tmp"], "--record: /tmp is a folder, not a file", "durak sim" },
        { ["check-record"], "Required argument missing", "durak check-record" },
        { ["analyse"], "Required argument missing", "durak analyse" },
        { ["analyse", "games.jsonl", "--game", "0"], "--game takes a whole number, 1 or more, not \"0\"", "durak analyse" },
        { ["analyse", "games.jsonl", "--seat", "6"], "--seat takes a whole number, 0 to 5, not \"6\"", "durak analyse" },
        { ["replay"], "Required argument missing", "durak replay" },
        { ["replay", "games.jsonl", "--game", "0"], "--game takes a whole number, 1 or more, not \"0\"", "durak replay" },
        { ["replay", "games.jsonl", "--capture", "/nonexistent-durak/shot.png"], "--capture: the folder /nonexistent-durak does not exist", "durak replay" },
        { ["arena", "--a", "expert"], "Option '--b' is required", "durak arena" },
        { ["arena", "--a", "hard", "--b", "normal"], "--a: a player is random, easy, normal, heuristic, expert, expert-1 or cmd:", "durak arena" },
        { ["arena", "--a", "cmd:", "--b", "normal"], "--a: cmd: needs a command to run", "durak arena" },
        { ["arena", "--a", "expert", "--b", "normal", "--players", "7"], "--players takes a whole number, 2 to 6", "durak arena" },
        { ["arena", "--a", "expert", "--b", "normal", "--games", "0"], "--games takes a whole number, 1 or more", "durak arena" },
        { ["arena", "--a", "easy", "--b", "easy", "--workers", "65536"], "--workers takes a whole number, 1 to", "durak arena" },
        { ["arena", "--a", "easy", "--b", "normal", "--show-trump-transfer"], "--show-trump-transfer needs --transfer", "durak arena" },
        // The window's options before a command would do nothing there.
        { ["--record", "/tmp/durak-never-written.jsonl", "arena", "--a", "easy", "--b", "normal"], "--record has no effect on arena", "durak arena" },
        { ["--seed", "4", "sim", "--games", "2"], "--seed has no effect on sim", "durak sim" },
        { ["--developer", "check-record", "/tmp/durak-never-read.jsonl"], "--developer has no effect on check-record", "durak check-record" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_gets_one_plain_line_and_the_way_to_the_help(string[] arguments, string message, string command)
    {
        var run = GameProcess.Run(arguments, Timeout);

        // Built before the checks so that a failing row shows its arguments, exit code and error
        // text together.
        var what = $"{string.Join(' ', arguments)}: exit code {run.ExitCode}\n{run.Stderr}";
        Assert.True(run.ExitCode == 2, what);
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines are the whole answer, so a stack trace or the full help text printed along
        // with the error fails here.
        Assert.True(lines.Length == 2, what);
        Assert.StartsWith("durak: ", lines[0]);
        Assert.Contains(message, lines[0]);
        Assert.Equal($"Try '{command} --help'.", lines[1]);
        // Standard output stays empty, so a script that pipes it onward gets nothing from a
        // refused call.
        Assert.Equal("", run.Stdout);
    }

    [Fact]
    public void The_help_names_what_each_option_takes_and_each_default_once()
    {
        // The empty name stands for the program itself, whose help is asked for without a command.
        foreach (var command in new[] { "", "sim", "arena", "check-record", "analyse", "replay" })
        {
            var help = GameProcess.Run(command.Length == 0 ? ["--help"] : [command, "--help"], Timeout);
            Assert.True(help.ExitCode == 0, help.Stderr);
            Assert.Contains("Usage:", help.Stdout);
            // Both rules are applied line by line. A placeholder in lower case with a hyphen, such
            // as data-dir in angle brackets, is refused, while DIR in capitals passes.
            foreach (var line in help.Stdout.Split('\n'))
            {
                // A default is given by the parser's [default: ...] or in words, never both.
                Assert.False(line.Contains("[default:", StringComparison.Ordinal) && line.Contains("(default", StringComparison.Ordinal), line);
                // What a value is, not the option's name again.
                Assert.DoesNotMatch(@"<[a-z]+-[a-z-]+>", line);
            }
        }
        var root = GameProcess.Run(["--help"], Timeout).Stdout;
        Assert.Contains("--data-dir <DIR>", root);
        Assert.Contains("--record <FILE>", root);
        Assert.Contains("--first-bout-limit <N>", GameProcess.Run(["sim", "--help"], Timeout).Stdout);

        var version = GameProcess.Run(["--version"], Timeout);
        Assert.Equal(0, version.ExitCode);
        // The pattern is anchored at both ends: the name, three numbers joined by dots and a
        // newline, so a banner or a version suffix would fail.
        Assert.Matches(@"^durak \d+\.\d+\.\d+\n$", version.Stdout);
    }

    [Fact]
    public void A_record_goes_to_standard_output_and_is_checked_from_standard_input()
    {
        // Two workers share the five games, and with - as the record's file the events take over
        // standard output.
        var sim = GameProcess.Run(["sim", "--rules-only", "--games", "5", "--workers", "2", "--seed", "11", "--record", "-"], Timeout);
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        var lines = sim.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A summary line mixed in with the events would fail here, before the schema is asked.
        Assert.All(lines, l => Assert.StartsWith("{\"e\":", l));
        Assert.Equal(5, lines.Count(l => l.StartsWith("{\"e\":\"start\"", StringComparison.Ordinal)));
        RecordSchema.AssertValid(sim.Stdout);
        // The summary moved out of the record's way.
        Assert.Contains("games: 5", sim.Stderr);

        // The captured output goes back in unchanged, which shows that check-record accepts what
        // sim writes with no file in between.
        var check = GameProcess.Run(["check-record", "-"], Timeout, input: sim.Stdout);
        Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
        Assert.EndsWith("5 games: 5 ok, 0 broke a rule\n", check.Stdout);
    }

    [Fact]
    public void The_python_example_loads_a_record_into_one_row_an_event_with_its_game()
    {
        using var dir = new TempDir();
        var record = dir.File("games.jsonl");
        File.WriteAllText(record, GameProcess.Run(["sim", "--rules-only", "--games", "4", "--seed", "21", "--record", "-"], Timeout).Stdout);
        // ReadAllLines gives no extra entry for the final newline, so the number of lines is the
        // number of events and can be compared with the rows.
        var lines = File.ReadAllLines(record);

        var rows = Tool.Run("python3", [Path.Combine(Durak.Testing.RepoPaths.Root, "tools", "records", "rows.py"), record, "--json"], Timeout);

        Assert.True(rows.ExitCode == 0, rows.Stderr);
        using var doc = JsonDocument.Parse(rows.Stdout);
        var table = doc.RootElement.EnumerateArray().ToList();
        Assert.Equal(lines.Length, table.Count);
        // Distinct yields values in the order they first appear, so this checks that the games are
        // numbered from 1 in the record's order, not only that there are four.
        Assert.Equal([1, 2, 3, 4], table.Select(r => r.GetProperty("game").GetInt32()).Distinct());
        // Four games from seed 21 take the seeds 21 to 24, one each, in the order of the file.
        Assert.Equal([21, 22, 23, 24], table.Where(r => r.GetProperty("e").GetString() == "start").Select(r => r.GetProperty("seed").GetInt32()));
        // A row's line counts from 1 and the array from 0, hence the - 1. The row must name the
        // same event as the line it claims to come from.
        foreach (var row in table)
            Assert.StartsWith($"{{\"e\":\"{row.GetProperty("e").GetString()}\"", lines[row.GetProperty("line").GetInt32() - 1]);
    }

    [Fact]
    public void Json_summaries_are_one_object_each()
    {
        var sim = GameProcess.Run(["sim", "--rules-only", "--games", "30", "--seed", "3", "--players", "3", "--json"], Timeout);
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        // The braces dispose each document before the next run and let the name doc be used again
        // further down.
        using (var doc = JsonDocument.Parse(sim.Stdout))
        {
            var s = doc.RootElement;
            Assert.Equal(30, s.GetProperty("games").GetInt32());
            Assert.Equal(0, s.GetProperty("violations").GetInt32());
            var seats = s.GetProperty("seats").EnumerateArray().ToList();
            Assert.Equal([0, 1, 2], seats.Select(x => x.GetProperty("seat").GetInt32()));
            // Each of the three seats plays in all 30 games, so each counts 30 and not a share of
            // 10.
            Assert.All(seats, x => Assert.Equal(30, x.GetProperty("games").GetInt32()));
            var fools = seats.Sum(x => x.GetProperty("fool").GetInt32());
            // A game adds to one count only, a seat's fool, the draws or playerOut, so a game lost
            // or counted twice upsets the total of 30.
            Assert.Equal(30, fools + s.GetProperty("draws").GetInt32() + s.GetProperty("playerOut").GetInt32());
        }

        var arena = GameProcess.Run(["arena", "--a", "easy", "--b", "normal", "--games", "20", "--seed", "5", "--json"], Timeout);
        Assert.True(arena.ExitCode == 0, arena.Stderr);
        using (var doc = JsonDocument.Parse(arena.Stdout))
        {
            var a = doc.RootElement;
            Assert.Equal(20, a.GetProperty("games").GetInt32());
            Assert.Equal("easy", a.GetProperty("a").GetProperty("name").GetString());
            Assert.Equal("normal", a.GetProperty("b").GetProperty("name").GetString());
            // The same balance for two players: every one of the 20 games is a fool for a or b, a
            // draw or unfinished.
            Assert.Equal(20, a.GetProperty("a").GetProperty("fool").GetInt32() + a.GetProperty("b").GetProperty("fool").GetInt32()
                + a.GetProperty("draws").GetInt32() + a.GetProperty("unfinished").GetInt32());
        }

        // Empty entries are kept here, unlike in the record test above, so that indexes match the
        // record's lines and joining them restores the final newline.
        var record = GameProcess.Run(["sim", "--rules-only", "--games", "3", "--seed", "8", "--record", "-"], Timeout).Stdout.Split('\n').ToList();
        // The record needs at least one beat: without it the index would be -1 and the next line
        // would throw. The fixed seed keeps the choice the same from run to run.
        var beat = record.FindIndex(l => l.StartsWith("{\"e\":\"beat\"", StringComparison.Ordinal));
        // Only the card changes, so the line is still well-formed JSON and the checker has to
        // refuse the move itself, not the text.
        record[beat] = Regex.Replace(record[beat], "\"card\":\"[^\"]+\"", "\"card\":\"2C\"");
        var check = GameProcess.Run(["check-record", "--json", "-"], Timeout, input: string.Join('\n', record));
        Assert.Equal(1, check.ExitCode);
        using (var doc = JsonDocument.Parse(check.Stdout))
        {
            var c = doc.RootElement;
            // One damaged game must not spoil the count of the others: of 3 games, 2 are ok and 1
            // is broken.
            Assert.Equal((3, 2, 1), (c.GetProperty("games").GetInt32(), c.GetProperty("ok").GetInt32(), c.GetProperty("broken").GetInt32()));
            var bad = c.GetProperty("reports").EnumerateArray().Single(r => !r.GetProperty("ok").GetBoolean());
            Assert.Equal(beat + 1, bad.GetProperty("badLine").GetInt32());
            Assert.False(string.IsNullOrEmpty(bad.GetProperty("why").GetString()));
        }
    }
}
