/*
 * Runs the built game as a child process and judges it from outside, by its exit code, its two
 * output streams and the files it leaves behind. A test that opens a window first calls
 * Display.Require, then gives the game a fresh TempDir as its data folder, so that no run sees the
 * settings, log or saved game of another. GameProcess.Run returns only after the game has ended,
 * so its files can be read at once; the signal tests use Start instead and wait for the first
 * frame in the log. The simulator and arena tests need no display and pass the records they write
 * back to check-record.
 */
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>The real game executable in a real window.</summary>
public sealed class GameWindowTests
{
    /// <summary>
    /// The limit for each process and for the wait for a first frame. It is longer than the largest
    /// --exit-after below, 60 seconds, so a game that heeds that option ends by itself before it is
    /// killed here.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void TheGameShowsItsFirstScreenCapturesItAndQuitsCleanly()
    {
        Display.Require();
        using var dir = new TempDir();
        var shot = dir.File("shot.png");

        var run = GameProcess.Run(["--data-dir", dir.Path, "--capture", shot, "--exit-after", "4"], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), $"no capture at {shot}\n{run.Stderr}");
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A screen, not a cleared window: a background and at least two things drawn on it.
        Assert.True(png.DistinctColours() >= 3, $"only {png.DistinctColours()} colours in the capture");
        var log = File.ReadAllLines(dir.File("durak.log"));
        // Splits a log line at its first space only and looks at what follows: "0.5 ERROR x" gives
        // the text "ERROR x" and counts. A line with no space yields one part and is passed over,
        // and so is a line that has ERROR only further on in its message.
        var errors = log.Where(l => l.Split(' ', 2) is [_, var text] && text.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "error lines in the log:\n" + string.Join("\n", errors));
        // Only the end is compared, since the log puts more in front of the message. On the
        // terminal the same message stands alone.
        Assert.Contains(log, l => l.EndsWith("Captured " + shot, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("First frame presented after", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    // A stale remote session: the variable names a display no server answers on.
    [InlineData(":5987", "the X display :5987 cannot be opened")]
    public void WithoutADisplayTheGameSaysWhyAndExitsInsteadOfCrashing(string? display, string why)
    {
        using var dir = new TempDir();

        var run = GameProcess.Run(["--data-dir", dir.Path, "--exit-after", "1"], Timeout, env =>
        {
            // The child inherits the environment of the tests, which under xvfb-run names a
            // working display, so that one goes first. With null nothing takes its place.
            env.Remove("DISPLAY");
            if (display != null) env["DISPLAY"] = display;
            // A Wayland session is named in both cases, so the refusal has to rest on the X
            // display.
            env["WAYLAND_DISPLAY"] = "wayland-0";
        });

        // 1, not a signal: raylib would have died in InitWindow.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains(why, run.Stderr);
        Assert.Contains("xvfb-run", run.Stderr);
        // GLFW is the library that opens raylib's windows. Its name here would mean that its own
        // error text had reached the user beside the game's explanation.
        Assert.DoesNotContain("GLFW", run.Stderr);
    }

    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_ends_the_game_as_closing_its_window_does(int signal, string name)
    {
        Display.Require();
        using var dir = new TempDir();
        // The settings screen puts a damaged players count right in the store; only a clean end writes it.
        File.WriteAllText(dir.File("preferences.json"), """{"playersCount": 9}""");
        // The 60 seconds are a backstop: a game that missed the signal would still end, but with
        // another exit code than the one expected below.
        using var game = GameProcess.Start(["--data-dir", dir.Path, "--scene", "Settings", "--exit-after", "60"]);
        var log = dir.File("durak.log");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Waits until the game is up and drawing, because the signal is meant for a running game
        // and not for one still starting. The log may not exist yet, so that is asked first.
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("First frame presented", StringComparison.Ordinal)))
        {
            // Gives up at once when the game has already exited, rather than polling on to the
            // time limit.
            Assert.True(waited.Elapsed < Timeout && !game.Process.HasExited, "the game never showed its first frame");
            Thread.Sleep(50);
        }

        game.Signal(signal);
        var run = game.Wait(Timeout);

        // The shell's convention for a program ended by a signal: 130 for SIGINT, 143 for SIGTERM
        // and 129 for SIGHUP.
        Assert.True(run.ExitCode == 128 + signal, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Contains($"Quitting on {name}", run.Stderr);
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.EndsWith($"Quitting on {name}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("main-thread CPU", StringComparison.Ordinal));
        // The 9 written above has become 6, so the store was saved on the way out. A process that
        // simply died would have left the 9.
        Assert.Contains("\"playersCount\": 6", File.ReadAllText(dir.File("preferences.json")));
    }

    [Fact]
    public void A_game_in_progress_ended_by_a_signal_is_saved_to_be_resumed()
    {
        Display.Require();
        using var dir = new TempDir();
        // The three players and the seed 5 are looked for again in the saved game below.
        using var game = GameProcess.Start(["--data-dir", dir.Path, "--scene", "Game3Players", "--seed", "5", "--exit-after", "60"]);
        var log = dir.File("durak.log");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!(File.Exists(log) && File.ReadAllText(log).Contains("First frame presented", StringComparison.Ordinal)))
        {
            Assert.True(waited.Elapsed < Timeout && !game.Process.HasExited, "the game never showed its first frame");
            Thread.Sleep(50);
        }
        Thread.Sleep(1500); // the computers play their first cards

        game.Signal(15);
        var run = game.Wait(Timeout);

        Assert.True(run.ExitCode == 128 + 15, $"exit code {run.ExitCode}\n{run.Stderr}");
        // Parsing is a check in itself: a file cut short by the signal would throw here.
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dir.File("saved-game.json")));
        Assert.Equal(2, saved.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(3, saved.RootElement.GetProperty("players").GetInt32());
        Assert.Equal(5, saved.RootElement.GetProperty("seed").GetInt32()); // what its deal follows from
        // The entries of the record are strings that hold JSON, not nested objects, so the first
        // one is taken out as text and compared by its beginning.
        Assert.StartsWith("{\"e\":\"start\"", saved.RootElement.GetProperty("record")[0].GetString());
    }

    [Fact]
    public void The_terminal_shows_warnings_errors_and_answers_and_the_log_file_the_rest()
    {
        Display.Require();
        using var dir = new TempDir();
        var shot = dir.File("shot.png");

        var run = GameProcess.Run(["--data-dir", dir.Path, "--scene", "Game3Players", "--seed", "3", "--capture", shot, "--exit-after", "3"], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        // The text ends in a newline, so a plain split would leave an empty last piece, which
        // would fail the check of every line below.
        var said = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // libasound's own complaints about a missing sound card are silenced; the game says it once, if at all.
        Assert.DoesNotContain(said, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // Allows three forms and nothing else. Terminal lines begin with their level, and the
        // "Captured" line is the answer to --capture.
        Assert.All(said, l => Assert.True(l.StartsWith("WARNING ", StringComparison.Ordinal) || l.StartsWith("ERROR ", StringComparison.Ordinal)
            || l == "Captured " + shot, $"not for the terminal: {l}"));
        var log = File.ReadAllLines(dir.File("durak.log"));
        // An ordinary progress line, which the check above would have refused on the terminal: it
        // has to be in the file instead.
        Assert.Contains(log, l => l.Contains("Screen \"Game3Players\" loaded", StringComparison.Ordinal));
        Assert.Contains(log, l => l.EndsWith("Captured " + shot, StringComparison.Ordinal));
    }

    [Fact]
    public void TheSimulatorPlaysGamesAndWritesTheirRecord()
    {
        // A name of its own in the shared temporary folder, so that runs side by side do not write
        // to one file. The finally block removes it, and File.Delete accepts that the file was
        // never made.
        var record = Path.Combine(Path.GetTempPath(), $"durak-record-{Guid.NewGuid():N}.jsonl");
        try
        {
            // The workers play by the house rules asked for too.
            var run = GameProcess.Run(["sim", "--games", "4", "--workers", "2", "--seed", "77", "--record", record,
                "--deck", "24", "--first-bout-limit", "--throw-in", "neighbours", "--show-trump-transfer", "--transfer"], Timeout);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
            Assert.Contains("violations: 0", run.Stdout);
            var lines = File.ReadAllLines(record);
            // Each game's start line must carry the house rules given on the command line,
            // whichever worker played it. The option --first-bout-limit takes no value there and
            // appears in the record as 5.
            Assert.Equal(4, lines.Count(l => l.StartsWith("{\"e\":\"start\",\"seed\":", StringComparison.Ordinal)
                && l.Contains("\"deck\":24,\"transfer\":true,", StringComparison.Ordinal)
                && l.EndsWith("],\"firstBoutLimit\":5,\"throwIn\":\"neighbours\",\"showTrumpTransfer\":true}", StringComparison.Ordinal)));
            Assert.Equal(4, lines.Count(l => l.StartsWith("{\"e\":\"end\"", StringComparison.Ordinal)));
            RecordSchema.AssertValid(File.ReadAllText(record));
            var check = GameProcess.Run(["check-record", record], Timeout);
            Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
            // Games are numbered from 1 and their seeds count up from the one given, so game 4 has
            // seed 77 + 3 = 80.
            Assert.Contains("game 4 (seed 80): ok", check.Stdout);
            Assert.EndsWith("4 games: 4 ok, 0 broke a rule\n", check.Stdout);
        }
        finally
        {
            File.Delete(record);
        }
    }

    [Fact]
    public void TheRulesOnlySimulatorsRecordPassesTheCheckerWhichNamesTheLineOfAChangedCard()
    {
        using var dir = new TempDir();
        var record = dir.File("rules.jsonl");
        var run = GameProcess.Run(["sim", "--rules-only", "--games", "200", "--workers", "3", "--seed", "9", "--record", record], Timeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        Assert.Contains("games: 200\n", run.Stdout);
        Assert.Contains("violations: 0", run.Stdout);
        Assert.True(GameProcess.Run(["check-record", record], Timeout).ExitCode == 0);
        RecordSchema.AssertValid(File.ReadAllText(record));

        var lines = File.ReadAllLines(record);
        // The first beat of the whole record, which the checker is expected to place in game 1.
        // The index counts from 0 and the checker's lines from 1, hence beat + 1 below. Without
        // any beat the index would be -1 and the next line would throw.
        var beat = Array.FindIndex(lines, l => l.StartsWith("{\"e\":\"beat\"", StringComparison.Ordinal));
        // Only the card is changed and the line stays well-formed JSON, so the checker has to find
        // the fault by the rules and not by the syntax.
        lines[beat] = System.Text.RegularExpressions.Regex.Replace(lines[beat], "\"card\":\"[^\"]+\"", "\"card\":\"2C\"");
        File.WriteAllLines(record, lines);
        var check = GameProcess.Run(["check-record", record], Timeout);
        // check-record ends with 1 when it read the record and a game broke a rule, and with 2, as
        // below, when it could not read the record.
        Assert.Equal(1, check.ExitCode);
        Assert.Contains($"game 1 (seed 9): line {beat + 1}: ", check.Stdout);
        // One changed card spoils one game: the other 199 must still be counted as good.
        Assert.Contains("199 ok, 1 broke a rule", check.Stdout);

        var missing = GameProcess.Run(["check-record", dir.File("none.jsonl")], Timeout);
        Assert.Equal(2, missing.ExitCode);
        Assert.Contains("cannot read the record", missing.Stderr);

        // Each command that reads a record names a folder as such.
        foreach (var command in new[] { "check-record", "analyse", "replay" })
        {
            var folder = GameProcess.Run([command, dir.Path], Timeout);
            // The whole error output is compared, newline included, so a stack trace or a second
            // message would fail the test as well.
            Assert.Equal((2, $"durak: cannot read the record {dir.Path}: it is a folder, not a file\n"), (folder.ExitCode, folder.Stderr));
        }
    }

    [Fact]
    public void TheArenaPrintsOneLineASideAndTheDrawsAndRecordsItsGames()
    {
        using var dir = new TempDir();
        var record = dir.File("arena.jsonl");
        var run = GameProcess.Run(["arena", "--a", "easy", "--b", "normal", "--games", "40", "--workers", "2", "--seed", "3", "--record", record], Timeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stdout}\n{run.Stderr}");
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The fixed count keeps progress messages and other chatter out of standard output, and
        // makes the indexes below sound.
        Assert.Equal(3, lines.Length);
        // The counts are left open, since they depend on how the games went, while the form of the
        // line is fixed from end to end. Both sides carry a margin after ±; the line for the draws
        // has none.
        Assert.Matches(@"^easy: fool in \d+ of 40 games \(\d+\.\d% ± \d+\.\d%\)$", lines[0]);
        Assert.Matches(@"^normal: fool in \d+ of 40 games \(\d+\.\d% ± \d+\.\d%\)$", lines[1]);
        Assert.Matches(@"^draws: \d+ of 40 games \(\d+\.\d%\)$", lines[2]);
        var check = GameProcess.Run(["check-record", record], Timeout);
        Assert.True(check.ExitCode == 0, check.Stdout + check.Stderr);
        Assert.EndsWith("40 games: 40 ok, 0 broke a rule\n", check.Stdout);
        RecordSchema.AssertValid(File.ReadAllText(record));

        // A side given as cmd: names a program to start. The message is to quote the path without
        // that prefix, and the exit code is 1.
        var missing = GameProcess.Run(["arena", "--a", "cmd:/nonexistent/bot", "--b", "normal", "--games", "2"], Timeout);
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains("cannot start \"/nonexistent/bot\"", missing.Stderr);
    }
}
