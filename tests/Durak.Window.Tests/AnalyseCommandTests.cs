using System.Text.Json;
using Durak.Testing;

namespace Durak.Window.Tests;

/// <summary>durak analyse as a user runs it, on a game whose losing decision the endgame solver proves.</summary>
public sealed class AnalyseCommandTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private static string LostEndgame => File.ReadAllText(Path.Combine(RepoPaths.Root, "tests", "Durak.Rules.Tests", "Records", "lost-endgame.jsonl"));

    [Fact]
    public void The_table_marks_the_take_that_lost_a_won_endgame_and_names_the_beat_that_won()
    {
        var run = GameProcess.Run(["analyse", "-"], Timeout, input: LostEndgame);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var lines = run.Stdout.Split('\n');
        Assert.StartsWith("game 1 (seed 222): 2 seats, classic, 24 cards, normal; seat 0 was the fool", lines[0]);
        // The row is found by its leading number, 45, the record line that the JSON test looks up
        // as well; Single fails if no row or more than one starts with it.
        var take = lines.Single(l => l.TrimStart().StartsWith("45 ", StringComparison.Ordinal));
        Assert.Matches(@"defend 9S\s+take\s+100%\s+0%\s+\* 100\s+beat 9S with 10S \(100%, proved\)$", take);
    }

    [Fact]
    public void Json_gives_every_move_weighed_of_every_decision()
    {
        // Joining the text to itself makes a two-game record, which relies on the file ending in a
        // newline.
        var run = GameProcess.Run(["analyse", "--json", "-"], Timeout, input: LostEndgame + LostEndgame);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var games = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, games.Length);
        // The same game twice, the same weights.
        static List<string> Weights(string game)
        {
            using var doc = JsonDocument.Parse(game);
            // GetRawText and ToList copy the moves out before the document is disposed on return;
            // a lazy query would read it too late.
            return doc.RootElement.GetProperty("decisions").EnumerateArray().Select(d => d.GetProperty("moves").GetRawText()).ToList();
        }
        Assert.Equal(Weights(games[0]), Weights(games[1]));
        using var doc = JsonDocument.Parse(games[0]);
        var take = doc.RootElement.GetProperty("decisions").EnumerateArray().Single(d => d.GetProperty("line").GetInt32() == 45);
        Assert.Equal("take", take.GetProperty("played").GetProperty("kind").GetString());
        Assert.Equal(1.0, take.GetProperty("cost").GetDouble());
        // A move may carry no card, so TryGetProperty passes over it where GetProperty would
        // throw.
        var beat = take.GetProperty("moves").EnumerateArray().Single(m => m.GetProperty("move").TryGetProperty("card", out var card) && card.GetString() == "10S");
        Assert.Equal(("beat", "9S", 1.0, true), (beat.GetProperty("move").GetProperty("kind").GetString(), beat.GetProperty("move").GetProperty("on").GetString(),
            beat.GetProperty("chance").GetDouble(), beat.GetProperty("proved").GetBoolean()));
    }

    [Fact]
    public void A_game_the_record_does_not_hold_or_a_broken_record_is_said_in_one_line()
    {
        // A game that is not there gives exit code 2 and a line on standard error; the broken
        // record below gives 1 and a report on standard output.
        var missing = GameProcess.Run(["analyse", "--game", "2", "-"], Timeout, input: LostEndgame);
        Assert.Equal(2, missing.ExitCode);
        Assert.Equal("durak: - holds no game 2\n", missing.Stderr);

        var lines = LostEndgame.Split('\n');
        lines[40] = "{\"e\":\"take\",\"seat\":1,\"cards\":[]}";
        var broken = GameProcess.Run(["analyse", "-"], Timeout, input: string.Join('\n', lines));
        Assert.Equal(1, broken.ExitCode);
        Assert.Contains("  line 41: ", broken.Stdout);
        Assert.Contains("the game is followed up to there", broken.Stdout);
        Assert.DoesNotContain("Exception", broken.Stdout + broken.Stderr);
    }
}
