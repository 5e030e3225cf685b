/*
 * Starts the game program as its own process with the replay command and judges it from outside,
 * by exit code, standard error, log and screenshot. The first test needs a display; the second
 * asks for none, since its runs must stop before a window is opened.
 */
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>durak replay as a user runs it: a recorded game in the window, or one line saying why not.</summary>
public sealed class ReplayCommandTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static string LostEndgame => Path.Combine(RepoPaths.Root, "tests", "Durak.Rules.Tests", "Records", "lost-endgame.jsonl");

    [Fact]
    public void A_recorded_game_plays_back_in_the_window_and_its_analysis_runs_beside_it()
    {
        Display.Require();
        using var dir = new TempDir();
        var shot = dir.File("shot.png");

        // The run ends itself after five seconds, so the analysis line looked for in the log must
        // be written within that time; Timeout only bounds a hang.
        var run = GameProcess.Run(["replay", LostEndgame, "--data-dir", dir.Path, "--capture", shot, "--exit-after", "5"], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(shot), run.Stderr);
        // A blank capture would hold a single colour.
        Assert.True(Png.Read(shot).DistinctColours() >= 3);
        var log = File.ReadAllText(dir.File("durak.log"));
        Assert.Contains("Screen \"Replay\" loaded", log);
        Assert.Matches(@"Analysed \d+ decisions of game 1 in \d+ ms; \d+ cost more than 10 points", log);
        Assert.DoesNotContain(" ERROR ", log);
    }

    [Fact]
    public void A_record_that_cannot_be_played_back_is_said_in_one_line_before_any_window_opens()
    {
        using var dir = new TempDir();
        var missing = GameProcess.Run(["replay", dir.File("none.jsonl")], Timeout);
        Assert.Equal(2, missing.ExitCode);
        // Only the start is compared, because the text after the colon is the reason for the
        // failure.
        Assert.StartsWith($"durak: cannot read the record {dir.File("none.jsonl")}: ", missing.Stderr);
        Assert.Single(missing.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var noGame = GameProcess.Run(["replay", LostEndgame, "--game", "2"], Timeout);
        Assert.Equal((2, $"durak: {LostEndgame} holds no game 2\n"), (noGame.ExitCode, noGame.Stderr));

        // This file exists and can be read, unlike the missing one, so the failure comes from its
        // contents and carries the other message.
        File.WriteAllText(dir.File("bad.jsonl"), "{\"e\":\"start\",\"players\":9}\nnot json\n");
        var bad = GameProcess.Run(["replay", dir.File("bad.jsonl")], Timeout);
        Assert.Equal(2, bad.ExitCode);
        Assert.StartsWith($"durak: game 1 of {dir.File("bad.jsonl")} cannot be played back: ", bad.Stderr);
        Assert.DoesNotContain("Exception", bad.Stderr);
    }
}
