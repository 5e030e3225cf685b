/*
 * Plays whole matches between two contenders through Arena.Run and checks the bookkeeping around
 * them: counts, summary text, game record, timing, stopping and replay. Most tests go through the
 * Play helpers, which demand a result and an empty log; tests that expect complaints, a cancelled
 * run or a failed start call Arena.Run themselves. Game g of a run has seed 40 + g, and the sides
 * change seats from one game to the next. Several checks rest on those two rules. Records are read
 * back with RecordChecker or parsed as one JSON object per line.
 */
namespace Durak.Game.Tests;

/// <summary>
/// Shares a collection with SeatProtocolTests, so xUnit does not run the two classes at the same
/// time; both start outside processes.
/// </summary>
[Collection(OutsidePrograms.Name)]
public sealed class ArenaTests
{
    /// <summary>
    /// Low limits keep the expert's decisions short; nothing below asserts how well it plays.
    /// </summary>
    private static readonly ExpertOptions Quick = new() { Rollouts = 24, MinDeals = 2, SolverNodes = 2_000 };

    /// <summary>
    /// Parse reports failure as null plus a reason; here the reason becomes the exception's
    /// message, so a mistyped contender fails its test at once.
    /// </summary>
    private static Contender Parse(string text) => Contender.Parse(text, out var problem) ?? throw new ArgumentException(problem);

    private static ArenaOptions Options(string a, string b, int games, int players = 2, int workers = 2, bool transfer = false) => new()
    {
        A = Parse(a),
        B = Parse(b),
        Players = players,
        Rules = new RuleSet { Transfer = transfer },
        Games = games,
        Seed = 40,
        Workers = workers,
        Expert = Quick,
    };

    private static ArenaResult Play(string a, string b, int games, int players = 2, int workers = 2, bool transfer = false, TextWriter? record = null) =>
        Play(Options(a, b, games, players, workers, transfer), record);

    private static ArenaResult Play(ArenaOptions options, TextWriter? record = null, CancellationToken stop = default)
    {
        // Collects the arena's complaints. The helper requires none, so it does not suit a program
        // that gives bad answers.
        var log = new List<string>();
        var result = Arena.Run(options, log.Add, null, out var problem, record, stop);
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
        // Each game adds one to exactly one of the three counts, so none is lost or counted twice.
        Assert.Equal(12, result.A.Fools + result.B.Fools + result.Draws);
        var lines = Arena.Summary(result, Options(a, b, 12)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // When both sides have the same name, the summary marks the first with " (a)" to tell them
        // apart.
        var nameA = a == b ? a + " (a)" : a;
        Assert.StartsWith($"{nameA}: fool in {result.A.Fools} of 12 games (", lines[0]);
        Assert.Matches(@"\(\d+\.\d% ± \d+\.\d%\)$", lines[1]);
        // The share is worked out here again from the count: 3 draws of 12 would read 25.0%.
        Assert.Equal($"draws: {result.Draws} of 12 games ({100.0 * result.Draws / 12:0.0}%)", lines[2]);
        Assert.Equal(3, lines.Length);
    }

    [Fact]
    public void Timing_gives_each_decision_its_wall_and_processor_time_and_the_summary_both_lines()
    {
        var options = Options("expert", "normal", 3) with { KeepDecisionTimes = true };
        var result = Play(options);
        Assert.NotEmpty(result.A.DecisionMs);
        // The two lists belong together by index. Zip stops at the shorter one, so unequal lengths
        // would go unnoticed below without this check.
        Assert.Equal(result.A.DecisionMs.Count, result.A.DecisionCpuMs.Count);
        // A thread's own time never runs ahead of the clock on the wall (a little slack for the two clocks' grain).
        Assert.All(result.A.DecisionMs.Zip(result.A.DecisionCpuMs), t => Assert.InRange(t.Second, 0, t.First + 0.5));
        var summary = Arena.Summary(result, options, timing: true);
        // (?m) lets ^ match at the start of any line, as the timing lines follow the results.
        Assert.Matches(@"(?m)^expert: decision time median [\d.]+ ms, 99th percentile [\d.]+ ms", summary);
        Assert.Matches(@"(?m)^expert: decision processor time median [\d.]+ ms, 99th percentile [\d.]+ ms", summary);
    }

    [Fact]
    public void The_result_does_not_depend_on_the_number_of_workers()
    {
        // Same seeds, different sharing out of the games: a difference would mean that a game
        // depends on its worker or on what ran beside it.
        var one = Play("expert", "normal", 6, workers: 1);
        var three = Play("expert", "normal", 6, workers: 3);
        Assert.Equal((one.A.Fools, one.B.Fools, one.Draws), (three.A.Fools, three.B.Fools, three.Draws));
    }

    [Fact]
    public void The_record_holds_every_game_in_order_names_each_seats_side_and_passes_the_checker()
    {
        var record = new StringWriter();
        // With three workers games may finish out of turn, yet the record must list seeds 40 to 46
        // in order.
        var result = Play("expert", "normal", 7, players: 3, workers: 3, transfer: true, record: record);
        var reports = RecordChecker.Check(new StringReader(record.ToString()));
        Assert.Equal(Enumerable.Range(40, 7).Select(s => (int?)s), reports.Select(r => r.Seed));
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
        var games = record.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        var starts = games.Where(e => e.GetProperty("e").GetString() == "start").ToList();
        for (var g = 0; g < starts.Count; g++)
        {
            Assert.True(starts[g].GetProperty("untilOneLeft").GetBoolean());
            // Sides alternate by seat and by game. Game 0 seats expert, normal, expert; game 1
            // seats normal, expert, normal.
            Assert.Equal(Enumerable.Range(0, 3).Select(seat => (seat + g) % 2 == 0 ? "expert" : "normal"),
                starts[g].GetProperty("sides").EnumerateArray().Select(side => side.GetString()));
        }
        // The fools the summary counts are the losers the record names.
        var losers = games.Where(e => e.GetProperty("e").GetString() == "end" && e.GetProperty("result").GetString() == "loser").ToList();
        // Draws also write an end line but have no loser, so only the "loser" results are counted.
        Assert.Equal(result.A.Fools + result.B.Fools, losers.Count);
    }

    [Fact]
    public void A_stopped_arena_tells_and_records_the_games_it_finished()
    {
        using var stop = new CancellationTokenSource();
        var record = new StringWriter();
        var options = Options("normal", "random", 100_000, players: 3, workers: 3);
        // The progress callback cancels at the 50th finished game. Games already under way may
        // still be counted, hence a range below instead of exactly 50.
        var result = Arena.Run(options, _ => { }, done => { if (done >= 50) stop.Cancel(); }, out _, record, stop.Token)!;
        Assert.True(result.Stopped);
        Assert.InRange(result.Games, 50, 100);
        Assert.Equal(result.Games, result.A.Fools + result.B.Fools + result.Draws + result.Unfinished);
        var reports = RecordChecker.Check(new StringReader(record.ToString()));
        // The record and the counts cover the same games, so a game cut short by the stop leaves
        // no partial entry.
        Assert.Equal(result.Games, reports.Count);
        Assert.All(reports, r => Assert.True(r.Ok, r.ToString()));
        Assert.StartsWith($"stopped after {result.Games} of 100000 games", Arena.Summary(result, options));
    }

    [Fact]
    public void A_game_that_cannot_end_is_stopped_counted_apart_and_its_replay_command_plays_it_again()
    {
        // A bound most games pass, so that both odd and even games stop unfinished.
        var options = Options("easy", "normal", 30, players: 6, transfer: true) with { MaxMoves = 150 };
        var record = new StringWriter();
        var result = Play(options, record);
        Assert.Equal(30, result.A.Fools + result.B.Fools + result.Draws + result.Unfinished);
        // Each unfinished game leaves its seed, so that it can be played again.
        Assert.Equal(result.Unfinished, result.UnfinishedSeeds.Count);
        var games = Games(record.ToString());
        var summary = Arena.Summary(result, options);
        Assert.Contains($"unfinished: {result.Unfinished} games stopped after 150 moves", summary);
        // Seed minus 40 is the game's index, and its parity decides who sits where. One even and
        // one odd game are taken to cover both seatings; First throws if the run left no
        // unfinished game of either kind.
        foreach (var seed in new[] { result.UnfinishedSeeds.First(s => (s - 40) % 2 == 0), result.UnfinishedSeeds.First(s => (s - 40) % 2 == 1) })
        {
            Assert.EndsWith("{\"e\":\"stopped\",\"moves\":150}\n", games[seed]);
            var command = ReplayCommand.Arena(options, seed);
            Assert.Contains($"  seed {seed}  (replay: {command})", summary);
            // The command's own words, played: the same game, line for line.
            var words = command.Split(' ');
            // Gives the word that follows an option. Splitting at spaces works because the
            // contenders' names here are single words.
            string After(string option) => words[Array.IndexOf(words, option) + 1];
            // Contenders, seed and game count come from the command; the rest, such as the move
            // limit, is carried over from the options. That is why the transfer flag and the
            // player count are checked as words below.
            var replay = options with
            {
                A = Parse(After("--a")), B = Parse(After("--b")), Seed = int.Parse(After("--seed")), Games = int.Parse(After("--games")),
            };
            Assert.Contains("--transfer", words);
            Assert.Equal("6", After("--players"));
            var again = new StringWriter();
            Play(replay, again);
            // The record names each seat's side, so an odd game played alone must also come out
            // with its original seating.
            Assert.Equal(games[seed], again.ToString()); // each seat's side too
        }
    }

    /// <summary>The games of a record by their seed.</summary>
    private static Dictionary<int, string> Games(string record)
    {
        var games = new Dictionary<int, string>();
        var seed = 0;
        foreach (var line in record.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A start line sets the seed, and the lines after it belong to that game until the
            // next start.
            if (line.StartsWith("{\"e\":\"start\"", StringComparison.Ordinal))
                seed = System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("seed").GetInt32();
            // Split removed the newline; putting it back makes each entry equal, character for
            // character, to the record of that game played alone.
            games[seed] = games.GetValueOrDefault(seed, "") + line + "\n";
        }
        return games;
    }

    [Fact]
    public void An_outside_program_plays_its_seats_and_its_bad_answers_are_counted()
    {
        // The bot's command holds spaces, so it is quoted to stay one contender.
        var result = Play($"cmd:\"{SeatProtocolTests.ExampleBot}\"", "normal", 4);
        Assert.Equal(4, result.A.Fools + result.B.Fools + result.Draws);
        Assert.Equal(0, result.A.BadAnswers);
        Assert.Contains($"cmd:\"{SeatProtocolTests.ExampleBot}\": 0 bad answers", Arena.Summary(result, Options("normal", "normal", 4)));

        var log = new List<string>();
        // The program answers each question with a word that is no move. The games still end,
        // because a bad answer is replaced by a default move.
        var noisy = Arena.Run(new ArenaOptions
        {
            A = Parse("cmd:bash -c 'while read -r q; do echo nonsense; done'"),
            B = Parse("normal"),
            Games = 2,
            Workers = 1,
        }, log.Add, null, out _)!;
        Assert.Equal(2, noisy.A.Fools + noisy.B.Fools + noisy.Draws);
        Assert.True(noisy.A.BadAnswers > 0);
        // Below the limit there is one log line per bad answer. From the limit on, the log holds
        // that many lines plus one more, however many bad answers follow.
        Assert.Equal(Math.Min(noisy.A.BadAnswers, BotProcess.MaxLoggedProblems) + (noisy.A.BadAnswers >= BotProcess.MaxLoggedProblems ? 1 : 0), log.Count);
    }

    /// <summary>
    /// Names are case-sensitive and only certain levels exist; a command must not be empty or leave
    /// a quote open. Commands are only parsed here, so bot.py need not exist.
    /// </summary>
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
        // A reason is given exactly when there is no contender.
        Assert.Equal(valid, problem == null);
    }

    [Fact]
    public void A_program_that_cannot_start_stops_the_arena_with_the_reason()
    {
        // The path parses as a valid command; the failure comes only when the arena starts the
        // program, and is returned as null with a reason instead of thrown.
        var result = Arena.Run(new ArenaOptions { A = Parse("cmd:/nonexistent/bot"), B = Parse("normal"), Games = 2, Workers = 1 },
            _ => { }, null, out var problem);
        Assert.Null(result);
        Assert.Contains("cannot start", problem);
    }
}
