/*
 * Covers the folder of finished games: what is put there when a table's game ends or is left, and
 * how KeptGames names, limits and lists its files. The first tests play at a real table through
 * PlayToTheEnd and look in the folder under the data directory. The others make records on the
 * rules alone with Record and hand them to Keep with times of their own, so that age and order are
 * known exactly.
 */
namespace Durak.Game.Tests;

public sealed class KeptGamesTests : TableTest
{
    private string Games => Path.Combine(DataDir, KeptGames.FolderName);

    /// <summary>A whole game at the table, the human seat played by the bot on the real pointer path.</summary>
    private void PlayToTheEnd(int players, Func<bool>? stop = null)
    {
        // The loop ends when the game does, when stop says so, or at the frame limit; it does not
        // fail by itself, so callers check IsFinished.
        OpenTable(players, loop: true);
        var table = Table;
        table.View.MoveCardSpeed = float.PositiveInfinity;
        var bot = new HumanBot(Host, table, new Random(3));
        for (var frame = 0; frame < 200_000 && !table.IsFinished && stop?.Invoke() != true; frame++)
        {
            bot.Act();
            if (bot.Busy) Host.Step(1f / 60);
            else Host.StepToNextWait(2.5f);
        }
    }

    [Fact]
    public void A_game_played_to_its_end_is_kept_as_its_record()
    {
        // A second copy of the record, set before the table opens so that it holds the deal too;
        // the kept file must equal it to the letter.
        var record = new StringWriter();
        Services.Record = record;
        PlayToTheEnd(3);
        Assert.True(Table.IsFinished);
        var kept = Assert.Single(Directory.GetFiles(Games));
        Assert.Equal(record.ToString(), File.ReadAllText(kept));
        Assert.All(RecordChecker.Check(new StringReader(File.ReadAllText(kept))), r => Assert.True(r.Ok, r.ToString()));
        var listed = Assert.Single(Services.Kept!.List());
        Assert.Equal((3, RecordEventKind.End), (listed.Start.Players, listed.End!.Kind));
    }

    [Fact]
    public void A_game_left_before_its_end_is_not_kept()
    {
        var moves = 0;
        // This counts turns of the loop, not cards played: the 21st check stops it, after 20
        // turns.
        PlayToTheEnd(2, () => ++moves > 20);
        Assert.False(Table.IsFinished);
        Host.ClickObject("ButtonMainMenu");
        Host.ClickObject("ButtonLeave");
        Host.StepFor(1, 0.1f);
        // GetFiles throws if the folder is missing, so its existence is asked first; a missing
        // folder and an empty one both mean that nothing was kept.
        Assert.False(Directory.Exists(Games) && Directory.GetFiles(Games).Length > 0);
    }

    /// <summary>
    /// The everyday policy plays all the seats, and the playout must reach its end, so that the
    /// text closes with an end event.
    /// </summary>
    private static string Record(int seed, int players)
    {
        var text = new StringWriter();
        using var writer = new RecordWriter(text, () => seed);
        Assert.True(Playout.Run(GameState.Deal(RuleSet.Classic, players, seed, writer), Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, players).ToList()));
        return text.ToString();
    }

    [Fact]
    public void The_last_games_are_kept_the_oldest_removed_first_and_listed_the_last_first()
    {
        var kept = new KeptGames(Games, limit: 5);
        var start = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // Game i has seed i and is played at minute i, so both lists below must read alike: of
        // games 0 to 7 a limit of five leaves 3 to 7.
        for (var i = 0; i < 8; i++) Assert.NotNull(kept.Keep(Record(i, 2 + i % 3), start.AddMinutes(i)));
        var listed = kept.List();
        Assert.Equal([7, 6, 5, 4, 3], listed.Select(g => (int)(g.Played - start).TotalMinutes));
        Assert.Equal([7, 6, 5, 4, 3], listed.Select(g => g.Start.Seed!.Value));
        Assert.Equal(5, Directory.GetFiles(Games).Length);
        Assert.All(listed, g => Assert.Equal(RecordEventKind.End, g.End!.Kind));
    }

    [Fact]
    public void A_kept_file_that_cannot_be_read_is_left_out_and_games_kept_in_one_moment_keep_apart()
    {
        var kept = new KeptGames(Games);
        var at = new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var first = kept.Keep(Record(1, 2), at);
        var second = kept.Keep(Record(2, 2), at);
        Assert.NotEqual(first, second);
        File.WriteAllText(Path.Combine(Games, "game-20250301-130000-000.jsonl"), "not a record\n");
        // Sorted by seed, because two games of the same moment have no order by time to test.
        Assert.Equal([1, 2], kept.List().Select(g => g.Start.Seed!.Value).Order());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_nothing_and_says_so()
    {
        // A file already has the folder's name, so the folder cannot be made; Keep must answer
        // with null and a log line instead of throwing.
        File.WriteAllText(Path.Combine(DataDir, "blocked"), "a file where the folder would be");
        var kept = new KeptGames(Path.Combine(DataDir, "blocked"));
        Assert.Null(kept.Keep(Record(1, 2), DateTime.UtcNow));
        Assert.Empty(kept.List());
        Assert.Contains(Host.Lines, l => l.Text.StartsWith("Cannot keep the game in", StringComparison.Ordinal));
    }
}
