using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>
/// "When I am out: watch to the end": the computers play on to the fool once the human is out, the record says
/// so and ends with the fool's line, and the statistics count the human's own result; off, the game ends as
/// it always did, where the human goes out.
/// </summary>
public sealed class WatchToEndTests
{
    private static readonly SimulationOptions Options = new() { Seed = 3100, AssetsDir = RepoPaths.Assets, Players = 4 };

    /// <summary>The game's record, and the games counted (played, the fool's) when the human went out and at the end.</summary>
    private static (string[] Lines, string Counted) Play(int index, bool watch)
    {
        var record = new StringWriter();
        var counted = "";
        var game = Simulator.PlayOne(Options with { Preferences = new Dictionary<string, int> { [SettingKeys.WatchToEnd] = watch ? 1 : 0 } },
            index, record, opened: table =>
            {
                var statistics = table.Setup!.Statistics;
                table.Shown += e =>
                {
                    if (e is SeatOut { Seat: PlayerType.LocalPlayer } or GameEnded)
                        counted += $"{e.GetType().Name} {statistics.Load().Of(GameStatistics.All).Played}/{statistics.Load().Of(GameStatistics.All).Fool} ";
                };
            });
        Assert.True(game.Problems.Count == 0, string.Join("\n", game.Problems));
        RecordSchema.AssertValid(record.ToString());
        Assert.All(RecordChecker.Check(new StringReader(record.ToString())), r => Assert.True(r.Ok, r.ToString()));
        return (record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), counted.Trim());
    }

    private static int OutFirst() =>
        Enumerable.Range(0, 40).First(i => Play(i, watch: false).Lines[^1].Contains("\"player_out\"", StringComparison.Ordinal));

    [Fact]
    public void Space_skips_to_the_result_which_names_the_fool_and_the_rest_is_played_without_a_pause()
    {
        var options = Options with { Preferences = new Dictionary<string, int> { [SettingKeys.WatchToEnd] = 1 } };
        var (skippedAt, endedAt, skipShown, undoWhileWatching) = (-1.0, -1.0, false, false);
        string? result = null;
        var game = Simulator.PlayOne(options, OutFirst(), null,
            beforeFrame: host =>
            {
                if (host.Runtime.Scenes.FindObjectOfType<Table>() is { WatchesToEnd: true, IsHurrying: false } && skippedAt < 0 && skipShown)
                {
                    host.PressKey(Key.Space);
                    skippedAt = host.ElapsedMilliseconds;
                }
                return true;
            },
            afterFrame: host =>
            {
                var table = host.Runtime.Scenes.FindObjectOfType<Table>()!;
                skipShown |= host.FindObject("ButtonSkipToEnd") is { ActiveSelf: true };
                // Nothing of the human's is left to take back.
                if (table.WatchesToEnd && host.FindObject("ButtonUndo") is { ActiveSelf: true }) undoWhileWatching = true;
                if (table.IsFinished && result == null) (result, endedAt) = (table.View.Result!.Text!.Value, host.ElapsedMilliseconds);
            });

        Assert.Empty(game.Problems);
        Assert.True(skippedAt > 0, "the skip button never showed");
        Assert.False(undoWhileWatching, "the undo button stayed once the human was out");
        Assert.Matches("(Alice|Bob|Charlie) ended up the fool|draw", result);
        Assert.DoesNotContain("You", result);
        // What was left is played at once; only a pause already under way runs out.
        Assert.InRange(endedAt - skippedAt, 0, TablePace.AfterAttack + 100);
    }

    [Fact]
    public void Out_first_the_human_watches_the_others_play_to_the_fool_and_the_record_ends_with_its_line()
    {
        // The first game of the seeds in which the human goes out while two or more others still play.
        var index = OutFirst();
        var (off, offCounted) = Play(index, watch: false);
        var (on, onCounted) = Play(index, watch: true);

        Assert.Equal(off[0][..^1] + ",\"untilOneLeft\":true}", on[0]);
        Assert.Equal(off[1..^1], on[1..(off.Length - 1)]);
        Assert.Contains("{\"e\":\"out\",\"seat\":0}", off);
        Assert.True(on.Length > off.Length + 3);
        Assert.Matches("^\\{\"e\":\"end\",\"result\":\"(loser\",\"seat\":[1-9]|draw\",\"seat\":null)\\}$", on[^1]);
        // Counted once, not lost, as the human went out: at once when watching, at the end otherwise.
        Assert.Equal("SeatOut 0/0 GameEnded 1/0", offCounted);
        Assert.Equal("SeatOut 1/0 GameEnded 1/0", onCounted);
    }
}
