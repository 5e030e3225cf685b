namespace Durak.Game.Tests;

[Collection(OutsidePrograms.Name)]
public sealed class ArenaTests
{
    private static readonly ExpertOptions Quick = new() { Rollouts = 24, MinDeals = 2, SolverNodes = 2_000 };

    private static Contender Parse(string text) => Contender.Parse(text, out var problem) ?? throw new ArgumentException(problem);

    private static ArenaResult Play(string a, string b, int games, int players = 2, int workers = 2, bool transfer = false, TextWriter? record = null)
    {
        var log = new List<string>();
        var result = Arena.Run(new ArenaOptions
        {
            A = Parse(a),
            B = Parse(b),
            Players = players,
            Rules = new RuleSet { Transfer = transfer },
            Games = games,
            Seed = 40,
            Workers = workers,
            Expert = Quick,
        }, log.Add, null, out var problem, record);
        Assert.True(result != null, problem);
        Assert.Empty(log);
        return result;
    }

    [Theory]
    [InlineData("expert", "random", 2, false)]
    [InlineData("expert-1", "heuristic", 3, true)]
    [InlineData("easy", "normal", 3, true)]
    [InlineData("normal", "normal", 4, false)]
    public void Every_game_ends_with_one_fool_or_a_draw_and_the_summary_adds_up(string a, string b, int players, bool transfer)
    {
        var result = Play(a, b, 12, players, transfer: transfer);
        Assert.Equal(0, result.Unfinished);
        Assert.Equal(12, result.A.Fools + result.B.Fools + result.Draws);
        var lines = Arena.Summary(result).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var nameA = a == b ? a + " (a)" : a;
        Assert.StartsWith($"{nameA}: fool in {result.A.Fools} of 12 games (", lines[0]);
        Assert.Matches(@"\(\d+\.\d% ± \d+\.\d%\)$", lines[1]);
        Assert.Equal($"draws: {result.Draws} of 12 games ({100.0 * result.Draws / 12:0.0}%)", lines[2]);
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void The_result_does_not_depend_on_the_number_of_workers()
    {
        var one = Play("expert", "normal", 6, workers: 1);
        var three = Play("expert", "normal", 6, workers: 3);
        Assert.Equal((one.A.Fools, one.B.Fools, one.Draws), (three.A.Fools, three.B.Fools, three.Draws));
    }

    [Fact]
    public void The_record_holds_every_game_in_order_names_each_seats_side_and_passes_the_checker()
    {
        var record = new StringWriter();
        var result = Play("expert", "normal", 7, players: 3, workers: 3, transfer: true, record: record);
        var reports = RecordChecker.Check(new StringReader(record.ToString()));
        Assert.Equal(Enumerable.Range(40, 7).Select(s => (int?)s), reports.Select(r => r.Seed));
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
        var games = record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        var starts = games.Where(e => e.GetProperty("e").GetString() == "start").ToList();
        for (var g = 0; g < starts.Count; g++)
        {
            Assert.True(starts[g].GetProperty("untilOneLeft").GetBoolean());
            Assert.Equal(Enumerable.Range(0, 3).Select(seat => (seat + g) % 2 == 0 ? "expert" : "normal"),
                starts[g].GetProperty("sides").EnumerateArray().Select(side => side.GetString()));
        }
        // The fools the summary counts are the losers the record names.
        var losers = games.Where(e => e.GetProperty("e").GetString() == "end" && e.GetProperty("result").GetString() == "loser").ToList();
        Assert.Equal(result.A.Fools + result.B.Fools, losers.Count);
    }

    [Fact]
    public void An_outside_program_plays_its_seats_and_its_bad_answers_are_counted()
    {
        var result = Play($"cmd:\"{SeatProtocolTests.ExampleBot}\"", "normal", 4);
        Assert.Equal(4, result.A.Fools + result.B.Fools + result.Draws);
        Assert.Equal(0, result.A.BadAnswers);
        Assert.Contains($"cmd:\"{SeatProtocolTests.ExampleBot}\": 0 bad answers", Arena.Summary(result));

        var log = new List<string>();
        var noisy = Arena.Run(new ArenaOptions
        {
            A = Parse("cmd:bash -c 'while read -r q; do echo nonsense; done'"),
            B = Parse("normal"),
            Games = 2,
            Workers = 1,
        }, log.Add, null, out _)!;
        Assert.Equal(2, noisy.A.Fools + noisy.B.Fools + noisy.Draws);
        Assert.True(noisy.A.BadAnswers > 0);
        Assert.Equal(Math.Min(noisy.A.BadAnswers, BotProcess.MaxLoggedProblems) + (noisy.A.BadAnswers >= BotProcess.MaxLoggedProblems ? 1 : 0), log.Count);
    }

    [Theory]
    [InlineData("expert", true)]
    [InlineData("expert-1", true)]
    [InlineData("heuristic", true)]
    [InlineData("cmd:\"python3 bot.py\"", true)]
    [InlineData("cmd:", false)]
    [InlineData("cmd:\"bot 'open\"", false)]
    [InlineData("Expert", false)]
    [InlineData("hard", false)]
    [InlineData("expert-2", false)]
    public void Contenders_are_named_levels_random_or_a_command(string text, bool valid)
    {
        Assert.Equal(valid, Contender.Parse(text, out var problem) != null);
        Assert.Equal(valid, problem == null);
    }

    [Fact]
    public void A_program_that_cannot_start_stops_the_arena_with_the_reason()
    {
        var result = Arena.Run(new ArenaOptions { A = Parse("cmd:/nonexistent/bot"), B = Parse("normal"), Games = 2, Workers = 1 },
            _ => { }, null, out var problem);
        Assert.Null(result);
        Assert.Contains("cannot start", problem);
    }
}
