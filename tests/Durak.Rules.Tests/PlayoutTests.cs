namespace Durak.Rules.Tests;

/// <summary>Whole games of random legal play, over every seat count, both variants and both decks.</summary>
public sealed class PlayoutTests
{
    public static TheoryData<int, bool, int> Kinds()
    {
        var kinds = new TheoryData<int, bool, int>();
        for (var players = 2; players <= 6; players++)
            foreach (var transfer in new[] { false, true })
                foreach (var deck in new[] { 36, 52 })
                    kinds.Add(players, transfer, deck);
        return kinds;
    }

    /// <summary>Every card in exactly one place, at most six pairs, no more attacking cards than the defender could answer.</summary>
    private static void AssertSound(GameState s)
    {
        var seen = new List<Card>();
        for (var seat = 0; seat < s.Seats; seat++) seen.AddRange(s.Hand(seat).ToArray());
        seen.AddRange(s.Stock.ToArray());
        seen.AddRange(s.Discard.ToArray());
        for (var pair = 0; pair < s.Pairs; pair++)
        {
            seen.Add(s.AttackCard(pair));
            if (!s.BeatCard(pair).IsNone) seen.Add(s.BeatCard(pair));
        }
        Assert.Equal(s.Rules.DeckSize, seen.Count);
        Assert.Equal(s.Rules.DeckSize, seen.Distinct().Count());
        Assert.InRange(s.Pairs, 0, RuleSet.MaxPairs);
        if (!s.IsOver) Assert.True(s.Pairs <= s.DefenderStartHand, $"{s.Pairs} attacking cards for a defender who began with {s.DefenderStartHand}");
    }

    /// <summary>A defence question of the classic game or of the throw-in lap beats only the pair it asks about (as the seat protocol says).</summary>
    private static void AssertAsksOnePair(GameState s)
    {
        if (s.Phase is not (Phase.Defence or Phase.LapDefence)) return;
        foreach (var move in Fixture.Legal(s))
            if (move.Kind == MoveKind.Beat) Assert.True(move.Pair == s.AskedPair, $"{s.Phase} about pair {s.AskedPair} offers {move}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Random_games_keep_every_card_in_one_place_respect_the_limits_end_and_pass_the_checker(int players, bool transfer, int deck)
    {
        var rules = new RuleSet { Transfer = transfer, DeckSize = deck };
        for (var seed = 1; seed <= 50; seed++)
        {
            var record = new StringWriter();
            using var writer = new RecordWriter(record, () => seed);
            var random = new Random(seed);
            var state = GameState.Deal(rules, players, random, writer);
            var policy = new RandomPolicy(random);
            var moves = 0;
            while (!state.IsOver)
            {
                Assert.True(++moves < Playout.MaxMoves, "the game does not end");
                AssertAsksOnePair(state);
                state.Apply(policy.Choose(new SeatView(state, state.QuestionSeat)));
                AssertSound(state);
            }
            var reports = RecordChecker.Check(new StringReader(record.ToString()));
            Assert.True(reports.Single().Ok, reports.Single().ToString());
            RecordSchema.AssertValid(record.ToString());
        }
    }

    [Fact]
    public void A_copy_plays_on_exactly_as_the_original_and_leaves_it_untouched()
    {
        var state = GameState.Deal(new RuleSet { Transfer = true }, 4, 77);
        var policies = Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, 4).ToList();
        for (var i = 0; i < 40; i++) state.Apply(policies[0].Choose(new SeatView(state, state.QuestionSeat)));
        var before = Describe(state);
        var copy = state.Clone();
        Assert.Equal(before, Describe(copy));
        Assert.True(Playout.Run(copy, policies));
        Assert.Equal(before, Describe(state));
        Assert.True(Playout.Run(state, policies));
        Assert.Equal(Describe(copy), Describe(state));
    }

    [Fact]
    public void Everyday_seats_with_the_stock_gone_can_pass_the_same_cards_round_for_ever_and_the_bound_stops_them()
    {
        // The last three seats of a six-seat game, no trump left: each defender in turn cannot beat the card it
        // is opened with and takes it with the cards of its rank the others add, which the next defender is then
        // given the same way. Every card stays in play and the position comes back.
        var hands = new[] { "", "6D KC 10C JC 7H", "", "6C KH 10D 10H", "", "9H QC 8D 7C 8C" };
        var held = string.Join(' ', hands).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var rest = new RuleSet().NewDeck().Select(c => c.Code).Except(held);
        var state = Fixture.At(hands, attacker: 5, discard: string.Join(' ', rest), watched: -1,
            playing: [false, true, false, true, false, true]);
        var policies = Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, 6).ToList();
        // The bouts counted aside, the whole position.
        static string Position(GameState s) => Describe(s)[..Describe(s).LastIndexOf('|')];
        var seen = new HashSet<string> { Position(state) };
        var recurs = false;
        for (var moves = 0; moves < 200 && !recurs; moves++)
        {
            Assert.False(Playout.Run(state, policies, maxMoves: 1));
            AssertSound(state);
            recurs = !seen.Add(Position(state));
        }
        Assert.True(recurs, "the position does not come back");
        Assert.False(Playout.Run(state, policies, maxMoves: 5_000));
        Assert.False(state.IsOver);
    }

    private static string Describe(GameState s) =>
        string.Join("|", Enumerable.Range(0, s.Seats).Select(i => Fixture.Codes(s.Hand(i)))) +
        $"|{Fixture.Codes(s.Stock)}|{s.Pairs}|{s.Phase}|{s.QuestionSeat}|{s.Attacker}|{s.Outcome}|{s.OutcomeSeat}|{s.Rounds}";

    [Fact]
    public void The_same_seed_deals_the_same_game_and_the_lowest_trump_attacks_first()
    {
        var a = GameState.Deal(RuleSet.Classic, 3, 5);
        var b = GameState.Deal(RuleSet.Classic, 3, 5);
        Assert.Equal(Describe(a), Describe(b));
        Assert.Equal(a.Trump, a.TrumpCard.Suit);
        Assert.Equal(a.TrumpCard, a.Stock[0]);
        var lowest = Enumerable.Range(0, 3).SelectMany(seat => a.Hand(seat).ToArray().Where(c => c.Suit == a.Trump).Select(c => (seat, c.Rank)))
            .OrderBy(x => x.Rank).First().seat;
        Assert.Equal(lowest, a.Attacker);
        Assert.Equal(6 * 3, Enumerable.Range(0, 3).Sum(a.HandCount));
    }
}
