using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// Spades are trump in the hand-made positions.
public sealed class ExpertTests
{
    // Less thinking than at the table, the same paths.
    private static readonly ExpertOptions Quick = new() { Rollouts = 48, MinDeals = 4, SolverNodes = 20_000 };

    public static TheoryData<int, bool> Tables() => new() { { 2, false }, { 2, true }, { 3, false }, { 4, true } };

    /// <summary>
    /// Two experts with one seed and one memory face two games that differ only in what their seat has not
    /// seen: the other hands' unseen cards and the stock are dealt anew, the cards it saw go into a hand stay.
    /// They must decide alike, all game long.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void The_expert_decides_alike_in_games_that_differ_only_in_cards_its_seat_has_not_seen(int players, bool transfer)
    {
        const int seat = 1;
        var rules = new RuleSet { Transfer = transfer };
        var compared = 0;
        var differed = 0;
        for (var seed = 1; seed <= 3; seed++)
        {
            var expert = new ExpertPolicy(seat, 77, Quick);
            var twin = new ExpertPolicy(seat, 77, Quick);
            var game = GameState.Deal(rules, players, seed, new BothObservers(expert.Feed, twin.Feed), watchedSeat: -1);
            var other = new GameState(rules, players) { WatchedSeat = -1 };
            var shuffle = new Random(seed);
            var moves = new Move[GameState.MaxMoves];
            while (!game.IsOver)
            {
                if (game.NeedsResolve)
                {
                    game.Resolve();
                    continue;
                }
                var asked = game.QuestionSeat;
                if (asked != seat)
                {
                    game.Apply(NormalPolicy.Instance.Choose(new SeatView(game, asked)));
                    continue;
                }
                var hidden = Hidden(game, seat, expert.Memory, shuffle);
                other.CopyAsSeen(game, seat, hidden);
                if (!SameHidden(game, other, seat)) differed++;
                var move = expert.Choose(new SeatView(game, seat));
                Assert.Equal(move, twin.Choose(new SeatView(other, seat)));
                if (game.LegalMoves(moves) > 1) compared++;
                game.Apply(move);
            }
        }
        Assert.True(compared >= 20, $"only {compared} decisions with a choice");
        Assert.True(differed >= compared / 2, $"the unseen cards differed in only {differed} of {compared} decisions");
    }

    /// <summary>The game's unseen cards in the order <see cref="SeatView.Determinize"/> places them, those not known to be in a hand shuffled.</summary>
    private static Card[] Hidden(GameState game, int seat, SeatMemory memory, Random random)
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
        for (var i = 1; i < game.StockCount; i++)
        {
            loose.Add(hidden.Count);
            hidden.Add(game.Stock[i]);
        }
        var cards = loose.Select(i => hidden[i]).ToList();
        RuleSet.Shuffle(cards, random);
        for (var i = 0; i < loose.Count; i++) hidden[loose[i]] = cards[i];
        return hidden.ToArray();
    }

    private static bool SameHidden(GameState a, GameState b, int seat)
    {
        for (var other = 0; other < a.Seats; other++)
            if (other != seat && !a.Hand(other).SequenceEqual(b.Hand(other))) return false;
        return a.Stock.SequenceEqual(b.Stock);
    }

    [Fact]
    public void The_memory_keeps_taken_shown_and_the_turned_trump_card_in_the_hand_that_got_them_until_they_are_played()
    {
        var memory = new SeatMemory(0);
        var feed = memory.Feed;
        memory.Begin(Card.Parse("6S"), stockCount: 2);
        feed.Taken(1, Cards("7H 9H"));
        feed.Taken(0, Cards("KD"));
        feed.Drawn(2, Card.Parse("AD")); // not the last: nobody learns it
        feed.Drawn(1, Card.Parse("6S")); // the last card is the turned trump card
        feed.Laid(1, Card.Parse("7H"));
        feed.Shown(2, Card.Parse("9S")); // shown to pass an attack on, and kept
        Assert.Equal(SeatMemory.Bit(Card.Parse("9H")) | SeatMemory.Bit(Card.Parse("6S")), memory.Known(1));
        Assert.Equal(SeatMemory.Bit(Card.Parse("9S")), memory.Known(2));
        Assert.Equal(0UL, memory.Known(0));
    }

    [Fact]
    public void The_memory_takes_a_beat_to_show_no_cheaper_beater_and_a_classic_take_no_beater_at_all()
    {
        var memory = new SeatMemory(0);
        var feed = memory.Feed;
        memory.Begin(Card.Parse("6S"), stockCount: 10, new RuleSet());
        feed.Laid(0, Card.Parse("7C"));
        feed.Beaten(1, Card.Parse("QC"), Card.Parse("7C"));
        Assert.Equal(Bits("8C 9C 10C JC"), memory.Void(1));
        feed.Laid(0, Card.Parse("6D"));
        feed.Beaten(1, Card.Parse("8S"), Card.Parse("6D")); // a trump: no diamond above the six, no lower trump
        Assert.Equal(Bits("8C 9C 10C JC 7D 8D 9D 10D JD QD KD AD 6S 7S"), memory.Void(1));
        feed.Discarded(Cards("7C QC 6D 8S"));

        // Three cards drawn since: the next belief starts afresh, and holds for the whole hand.
        for (var i = 0; i < 3; i++) feed.Drawn(1, Card.None);
        Assert.Equal(3, memory.Newer(1));
        feed.Laid(0, Card.Parse("9H"));
        feed.Laid(0, Card.Parse("9D")); // added for the taker, after the defender gave up on the nine of hearts
        feed.Taken(1, Cards("9H 9D"));
        Assert.Equal((Bits("10H JH QH KH AH"), 0), (memory.Void(1), memory.Newer(1)));
        Assert.Equal(Bits("9H 9D"), memory.Known(1));

        // In the transfer game a take answers the whole board: nothing follows about one card.
        var transfer = new SeatMemory(0);
        transfer.Begin(Card.Parse("6S"), stockCount: 10, new RuleSet { Transfer = true });
        transfer.Feed.Laid(0, Card.Parse("9H"));
        transfer.Feed.Taken(1, Cards("9H"));
        Assert.Equal(0UL, transfer.Void(1));
    }

    private static ulong Bits(string cards) => Cards(cards).Aggregate(0UL, (bits, card) => bits | SeatMemory.Bit(card));

    [Fact]
    public void Deals_with_beliefs_keep_the_cards_a_hand_is_taken_to_lack_out_of_its_older_cards()
    {
        var game = GameState.Deal(RuleSet.Classic, 2, 21, watchedSeat: -1);
        var memory = new SeatMemory(0);
        memory.Begin(game.TrumpCard, game.StockCount, game.Rules);
        // Seat 1 took a nine of hearts, so no heart above it; then it drew two new cards.
        memory.Laid(0, Card.Parse("9H"));
        memory.Took(1, []);
        memory.Drew(1);
        memory.Drew(1);
        var hearts = Bits("10H JH QH KH AH") & Determinizer.Unseen(new SeatView(game, 0), Determinizer.DeckMask(game.Rules));
        var determinizer = new Determinizer();
        var deck = Determinizer.DeckMask(game.Rules);
        var into = new GameState(game.Rules, 2) { WatchedSeat = -1 };
        var random = new Random(3);
        int most = 0, without = 0;
        for (var deal = 0; deal < 200; deal++)
        {
            Assert.True(determinizer.Sample(new SeatView(game, 0), memory, deck, random, into, beliefs: true));
            most = Math.Max(most, Cards(Codes(into.Hand(1))).Count(c => (SeatMemory.Bit(c) & hearts) != 0));
            Assert.True(determinizer.Sample(new SeatView(game, 0), memory, deck, random, into));
            without = Math.Max(without, Cards(Codes(into.Hand(1))).Count(c => (SeatMemory.Bit(c) & hearts) != 0));
        }
        Assert.True(hearts != 0);
        Assert.Equal(2, most); // only its two newer cards may be such hearts
        Assert.True(without > 2, $"without beliefs at most {without} such hearts in 200 deals");
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_style_of_a_seat_is_read_from_its_answers(bool transfer, int style)
    {
        // Seat 0 listens; seat 1 plays one of the known styles all game.
        var rules = new RuleSet { Transfer = transfer };
        var played = StyleModel.Styles[style];
        var chances = new List<double>();
        for (var seed = 1; seed <= 10; seed++)
        {
            var memory = new SeatMemory(0);
            var styles = new StyleModel(memory, seed);
            var game = GameState.Deal(rules, 2, seed, new BothObservers(memory.Feed, styles), watchedSeat: -1);
            Assert.True(Playout.Run(game, [HeuristicPolicy.Instance, played]));
            chances.Add(styles.Chance(1, style));
        }
        // Some games say little (the styles answer alike most of the time), most say it plainly by their end.
        Assert.True(chances.Count(c => c > 0.9) >= 8, string.Join(" ", chances.Select(c => c.ToString("0.00"))));
    }

    /// <summary>A two-seat endgame, the stock gone, every other card discarded, the expert in seat 0.</summary>
    private static GameState Endgame(string[] hands, string board = "", int attacker = 0, bool transfer = false, Phase phase = Phase.Attack)
    {
        var used = string.Join(' ', hands) + " " + board.Replace('/', ' ');
        var rules = new RuleSet { Transfer = transfer };
        var discard = rules.NewDeck().Select(c => c.Code).Except(used.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return At(hands, board, attacker: attacker, transfer: transfer, phase: phase, discard: string.Join(' ', discard), watched: -1);
    }

    [Theory]
    // The jack draws the queen of trumps; a club or the diamond queen is answered and the ace of clubs wins.
    [InlineData(new[] { "JC JH QD", "QS AC" }, "", 0, false, Phase.Attack, "lay JH")]
    // Beat with the higher trump: the eight is needed later.
    [InlineData(new[] { "8D 6D JS 8S", "10S KC" }, "JD", 1, false, Phase.Defence, "beat pair 0 with JS")]
    // Taking wins here, beating with the queen of trumps loses.
    [InlineData(new[] { "QS 6H 8D", "QH 7H" }, "6S", 1, false, Phase.Defence, "take")]
    // Transfer with the club six, so the other seat must spend its ten of trumps on it.
    [InlineData(new[] { "6D 6C 7S", "10D 10S 7H" }, "6H", 1, true, Phase.Transfer, "transfer 6C")]
    // No win is left: only the jack keeps the draw; either other card loses.
    [InlineData(new[] { "9S 6D JH", "QS 6H 8D" }, "", 0, false, Phase.Attack, "lay JH")]
    public void In_a_known_endgame_the_expert_finds_the_only_move_that_wins_or_draws(string[] hands, string board, int attacker, bool transfer, Phase phase, string expected)
    {
        var game = Endgame(hands, board, attacker, transfer, phase);
        Assert.NotEqual(expected, NormalPolicy.Instance.Choose(new SeatView(game, 0)).ToString());
        var expert = new ExpertPolicy(0, 1, Quick);
        Assert.Equal(expected, expert.Choose(new SeatView(game, 0)).ToString());
    }

    [Fact]
    public void At_three_seats_the_solver_proves_the_move_that_takes_the_seat_out_whatever_the_others_do()
    {
        // The six of hearts: beaten or taken, the ace of trumps answers the next attack and seat 0 is out. The
        // ace first: taken, and seat 0 must answer a diamond with the six.
        var used = "AS 6H 7H KD QD";
        var discard = RuleSet.Classic.NewDeck().Select(c => c.Code).Except(used.Split(' '));
        var game = At(["AS 6H", "7H", "KD QD"], discard: string.Join(' ', discard), watched: -1);
        Move[] candidates = [Move.Lay(Card.Parse("AS")), Move.Lay(Card.Parse("6H"))];
        var values = new int[2];
        var solver = new EndgameSolver(game.Rules, 3);
        Assert.Equal(1, solver.Solve(game, 0, candidates, values, budget: 100_000, deadline: 0));
        Assert.Equal(1, values[1]);
        Assert.True(values[0] <= 0);
        Assert.Equal("lay 6H", new ExpertPolicy(0, 1, Quick).Choose(new SeatView(game, 0)).ToString());
    }

    [Fact]
    public void A_solver_out_of_positions_still_answers_with_a_legal_move()
    {
        var game = Endgame(["6H 7H 8H 9H 10H JH", "6C 7C 8C 9C 10C JC"]);
        var expert = new ExpertPolicy(0, 1, Quick with { SolverNodes = 10 });
        var move = expert.Choose(new SeatView(game, 0));
        Assert.True(game.IsLegal(move), move.ToString());
    }

    [Fact]
    public void A_position_made_by_hand_without_a_turned_card_hides_its_whole_stock()
    {
        string[] hands = ["6H 7H 8H", "6C 7C 8C", "9D"];
        var rest = RuleSet.Classic.NewDeck().Select(c => c.Code).Except(string.Join(' ', hands).Split(' ')).ToList();
        var game = At(hands, stock: string.Join(' ', rest.Take(3)), discard: string.Join(' ', rest.Skip(3)), watched: -1);
        Assert.True(game.TrumpCard.IsNone);
        var hidden = rest.Take(4 + 3).Select(Card.Parse).Reverse().ToArray();
        var seen = new GameState(game.Rules, 3);
        new SeatView(game, 0).Determinize(seen, hidden);
        Assert.Equal(hidden[4..], seen.Stock.ToArray());
        var move = new ExpertPolicy(0, 1, Quick).Choose(new SeatView(game, 0));
        Assert.True(game.IsLegal(move), move.ToString());
    }

    /// <summary>
    /// The yardstick must not move, or no figure measured against it holds: games of it (the even seats) against
    /// the everyday style play move for move as they did when it was kept.
    /// </summary>
    [Theory]
    [InlineData(2, false, false, 36, 1, 65, 0x60851bb51b387a8cUL)]
    [InlineData(3, true, false, 36, 2, 132, 0x2cb80a286d1beec2UL)]
    [InlineData(4, true, true, 52, 3, 263, 0x28682a65bd9949e9UL)]
    public void The_first_expert_plays_as_it_did_when_it_was_kept(int players, bool transfer, bool show, int deck, int seed, int moves, ulong hash)
    {
        var rules = new RuleSet { Transfer = transfer, ShowTrumpTransfer = show, DeckSize = deck };
        var experts = Enumerable.Range(0, players).Select(s => new FirstExpertPolicy(s, ExpertPolicy.SeedFor(seed, s))).ToArray();
        var feed = experts.Skip(1).Aggregate((IGameObserver)experts[0].Feed, (all, e) => new BothObservers(all, e.Feed));
        var game = GameState.Deal(rules, players, seed, feed, watchedSeat: -1);
        var played = new List<Move>();
        while (!game.IsOver)
        {
            if (game.NeedsResolve)
            {
                game.Resolve();
                continue;
            }
            var seat = game.QuestionSeat;
            var move = seat % 2 == 0 ? experts[seat].Choose(new SeatView(game, seat)) : NormalPolicy.Instance.Choose(new SeatView(game, seat));
            played.Add(move);
            game.Apply(move);
        }
        var fnv = 14695981039346656037UL;
        foreach (var ch in string.Concat(played)) fnv = (fnv ^ ch) * 1099511628211UL;
        Assert.Equal((moves, hash), (played.Count, fnv));
    }

    [Fact]
    public void The_estimate_of_each_move_finds_the_sure_win_draw_and_loss_and_repeats_for_a_seed()
    {
        // Beating with the seven keeps the ace of trumps for the last attack: a win. Beating with the ace, both go
        // out on the last trick: a draw. Taking leaves seat 0 the fool.
        var game = Endgame(["7H AS", "8H"], "6H", attacker: 1, phase: Phase.Defence);
        Move[] moves = [Move.Beat(0, Card.Parse("7H")), Move.Beat(0, Card.Parse("AS")), Move.Take];
        var chances = new double[3];
        var estimator = new MoveEstimator(5, Quick);
        Assert.True(estimator.Estimate(new SeatView(game, 0), new SeatMemory(0), moves, chances));
        Assert.Equal([1.0, 0.5, 0.0], chances);
        Assert.True(estimator.Deals >= Quick.MinDeals);

        var start = GameState.Deal(RuleSet.Classic, 3, 9, watchedSeat: -1);
        var legal = Legal(start).ToArray();
        double[] first = new double[legal.Length], again = new double[legal.Length];
        Assert.True(new MoveEstimator(5, Quick).Estimate(new SeatView(start, start.QuestionSeat), new SeatMemory(start.QuestionSeat), legal, first));
        Assert.True(new MoveEstimator(5, Quick).Estimate(new SeatView(start, start.QuestionSeat), new SeatMemory(start.QuestionSeat), legal, again));
        Assert.Equal(first, again);
        Assert.All(first, c => Assert.InRange(c, 0, 1));
        Assert.Throws<ArgumentException>(() => estimator.Estimate(new SeatView(game, 0), new SeatMemory(0), [Move.Pass], chances));
    }
}
