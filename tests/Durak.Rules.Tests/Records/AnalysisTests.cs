using static Durak.Rules.Tests.Recorded;

namespace Durak.Rules.Tests;

public sealed class AnalysisTests
{
    // Fewer deals than the game's own analysis, the same paths.
    private static readonly AnalysisOptions Quick = new() { Deals = 48 };

    private static GameReplay Recording(string name)
    {
        using var reader = File.OpenText(Path.Combine(AppContext.BaseDirectory, "Records", name));
        return GameReplay.Follow(RecordReader.ReadAll(reader).Single());
    }

    /// <summary>
    /// A 24-card game of two seats, spades trump. With the stock gone seat 1 attacks with 9H, seat 0 beats it
    /// with 10H, and seat 1 adds 9S: beating that with 10S wins for certain, taking (as played) loses.
    /// </summary>
    [Fact]
    public void A_decision_that_threw_a_won_endgame_away_is_flagged_as_the_solver_proves_it()
    {
        var replay = Recording("lost-endgame.jsonl");
        var analysis = GameAnalysis.Run(replay, 0, Quick);
        var take = analysis.Decisions.Single(d => replay.Event(d.Position).Line == 45);
        Assert.Equal(Move.Take, take.Played);
        Assert.Equal((1.0, 0.0), (take.Before, take.After));
        Assert.Equal(Move.Beat(1, Card.Parse("10S")), take.Best.Move);
        Assert.All(take.Moves, m => Assert.True(m.Proved, m.ToString()));
        Assert.Contains(take, analysis.Decisions.Where(d => d.Cost * 100 > 10));

        // The solver itself, on the whole game as it stood: the one beat wins, the other loses.
        var solver = new EndgameSolver(replay.Record.Start!.Rules, 2);
        int Value(Move move)
        {
            Span<int> value = stackalloc int[1];
            solver.Solve(take.State, 0, [move], value, 1_000_000, 0);
            return value[0];
        }
        Assert.Equal(1, Value(Move.Beat(1, Card.Parse("10S"))));
        Assert.Equal(-1, Value(Move.Take));
    }

    [Fact]
    public void The_same_game_gives_the_same_analysis_on_any_number_of_threads()
    {
        var record = Play(5, 3, new RuleSet { Transfer = true }).Record;
        string Analyse(int threads) =>
            string.Join("\n", GameAnalysis.Run(GameReplay.Follow(Read(record)), 0, Quick with { Threads = threads }).Decisions
                .Select(d => $"{d.Position} {d.Played}: " + string.Join(", ", d.Moves.Select(m => $"{m.Move} {m.Chance:R}{(m.Proved ? "!" : "")}"))));
        var once = Analyse(4);
        Assert.True(once.Split('\n').Length > 10, once);
        Assert.Equal(once, Analyse(4));
        Assert.Equal(once, Analyse(1));
    }

    [Fact]
    public void Every_decision_with_a_choice_is_weighed_the_move_played_among_the_moves()
    {
        var record = Read(Play(9, 2, RuleSet.Classic).Record);
        var replay = GameReplay.Follow(record);
        var analysis = GameAnalysis.Run(replay, 1, Quick);
        var trail = RoundTrail.Follow(replay);
        var legal = new Move[GameState.MaxMoves];
        var choices = trail.Answers.Where(a => a.Seat == 1 && a.Before.LegalMoves(legal) > 1).ToList();
        Assert.Equal(choices.Select(a => (a.Position, a.Move)), analysis.Decisions.Select(d => (d.Position, d.Played)));
        Assert.All(analysis.Decisions, d =>
        {
            Assert.Equal(1, d.State.QuestionSeat);
            Assert.Contains(d.Played, d.Moves.Select(m => m.Move));
            Assert.All(d.Moves, m => Assert.InRange(m.Chance, 0, 1));
            Assert.True(d.Cost >= 0);
        });
    }

    /// <summary>
    /// Two games that differ only in cards the seat has not seen (the other hands' unseen cards and the stock
    /// dealt anew, cards it saw go into a hand kept there) get the same weights at every decision.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_decision_is_weighed_only_from_what_the_seat_could_know(int players, bool transfer)
    {
        const int seat = 0;
        var replay = GameReplay.Follow(Read(Play(17, players, new RuleSet { Transfer = transfer }).Record));
        var shuffle = new Random(3);
        var weighed = 0;
        foreach (var answer in RoundTrail.Follow(replay).Answers.Where(a => a.Seat == seat).Take(8))
        {
            var memory = new SeatMemory(seat);
            memory.Feed.Started(replay.StateAfter(0));
            for (var i = 1; i <= answer.Position; i++) replay.Event(i).Tell(memory.Feed);
            var twin = answer.Before.Clone();
            twin.CopyAsSeen(answer.Before, seat, Reshuffled(answer.Before, seat, memory, shuffle));
            var options = Quick with { Deals = 16 };
            var chances = GameAnalysis.Weigh(answer.Before, memory, answer.Move, 99, options).Moves;
            Assert.Equal(chances, GameAnalysis.Weigh(twin, memory, answer.Move, 99, options).Moves);
            weighed++;
        }
        Assert.Equal(8, weighed);
    }

    /// <summary>The cards the seat cannot see in the order a determinization places them, those it does not know of shuffled.</summary>
    private static Card[] Reshuffled(GameState game, int seat, SeatMemory memory, Random random)
    {
        var hidden = new List<Card>();
        var loose = new List<int>();
        for (var other = 0; other < game.Seats; other++)
        {
            if (other == seat) continue;
            foreach (var card in game.Hand(other))
            {
                if ((memory.Known(other) & SeatMemory.Bit(card)) == 0) loose.Add(hidden.Count);
                hidden.Add(card);
            }
        }
        for (var i = game.TrumpCard.IsNone ? 0 : 1; i < game.StockCount; i++)
        {
            loose.Add(hidden.Count);
            hidden.Add(game.Stock[i]);
        }
        var cards = loose.Select(i => hidden[i]).ToList();
        RuleSet.Shuffle(cards, random);
        for (var i = 0; i < loose.Count; i++) hidden[loose[i]] = cards[i];
        return hidden.ToArray();
    }

    [Fact]
    public void A_bout_the_round_cannot_explain_is_left_out_and_the_rest_weighed()
    {
        // Classic: the defender answers each card at once. A record where the attacker lays two cards of a rank
        // before the first is beaten is allowed card by card, but no answers of the round tell it.
        for (var seed = 1; ; seed++)
        {
            var lines = Play(seed, 2, RuleSet.Classic).Record.TrimEnd('\n').Split('\n');
            var at = Enumerable.Range(1, lines.Length - 4).FirstOrDefault(i =>
                lines[i].Contains("\"attack\"") && lines[i + 1].Contains("\"beat\"") && lines[i + 2].Contains("\"attack\"") &&
                SameRank(lines[i], lines[i + 2]));
            if (at == 0) continue;
            (lines[at + 1], lines[at + 2]) = (lines[at + 2], lines[at + 1]);
            var replay = GameReplay.Follow(Read(string.Join('\n', lines)));
            Assert.Null(replay.Why);
            var analysis = GameAnalysis.Run(replay, 0, Quick with { Deals = 8 });
            var lost = replay.BoutOf(at);
            Assert.Equal([lost], analysis.LostBouts);
            Assert.DoesNotContain(analysis.Decisions, d => d.Bout == lost);
            Assert.Contains(analysis.Decisions, d => d.Bout > lost);
            return;
        }
    }

    private static bool SameRank(string a, string b) =>
        Card.Parse(a.Split("\"card\":\"")[1].Split('"')[0]).Rank == Card.Parse(b.Split("\"card\":\"")[1].Split('"')[0]).Rank;

    [Fact]
    public void A_seat_not_at_the_table_or_a_game_without_a_deal_has_no_decisions()
    {
        var replay = GameReplay.Follow(Read(Play(2, 2, RuleSet.Classic).Record));
        Assert.Empty(GameAnalysis.Run(replay, 2, Quick).Decisions);
        Assert.Empty(GameAnalysis.Run(GameReplay.Follow(Read("{\"e\":\"start\"}")), 0, Quick).Decisions);
    }
}
