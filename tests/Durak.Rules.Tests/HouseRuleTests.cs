using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// The house rules, each on the core: the 24-card deck, the first bout's limit, throwing in by the
// defender's neighbours only, and passing an attack on by showing a trump. Spades are trump.
public sealed class HouseRuleTests
{
    [Theory]
    [InlineData(24, Rank._9, 4)]
    [InlineData(36, Rank._6, 6)]
    [InlineData(52, Rank._2, 6)]
    public void A_deck_holds_its_ranks_of_every_suit_and_seats_six_cards_a_seat(int size, Rank lowest, int seats)
    {
        var rules = new RuleSet { DeckSize = size };
        var deck = rules.NewDeck();
        Assert.Equal(size, deck.Distinct().Count());
        Assert.Equal(lowest, deck.Min(c => c.Rank));
        Assert.Equal(seats, rules.MaxSeats);
        Assert.Null(rules.WhyNot(seats));
        Assert.NotNull(rules.WhyNot(seats + 1));
    }

    [Fact]
    public void Four_seats_take_the_whole_24_card_deck_and_a_fifth_is_refused()
    {
        var rules = new RuleSet { DeckSize = 24 };
        var state = GameState.Deal(rules, 4, 7);
        Assert.Equal(0, state.StockCount);
        Assert.All(Enumerable.Range(0, 4), seat => Assert.Equal(6, state.HandCount(seat)));
        Assert.Equal(state.TrumpCard, state.Hand(3)[5]); // the bottom card is the last one dealt
        Assert.Throws<ArgumentOutOfRangeException>(() => GameState.Deal(rules, 5, 7));
    }

    [Theory]
    [InlineData(null, "", true)]
    [InlineData(3, "", false)]     // three attacking cards are the first bout's limit
    [InlineData(3, "6H 6D", true)] // after the first discard, six again
    public void The_first_bout_limit_holds_for_transfers_too(int? limit, string discard, bool may) =>
        Assert.Equal(may, At(["KC", "7S 8S", "AS KS QS JS"], "7H 7D 7C", transfer: true, phase: Phase.Transfer,
            firstBoutLimit: limit, discard: discard).MayTransfer(Card.Parse("7S")));

    [Theory]
    [InlineData(ThrowInRule.All, 3, true)]
    [InlineData(ThrowInRule.Neighbours, 3, false)]
    [InlineData(ThrowInRule.Neighbours, 2, true)] // the seat after the defender
    [InlineData(ThrowInRule.Neighbours, 0, true)] // the attacker, the seat before it
    public void In_the_throw_in_lap_a_seat_that_may_not_throw_in_can_only_pass(ThrowInRule rule, int seat, bool mayLay)
    {
        var state = At(["7D", "AS KS QS", "7C", "7S"], "7H/8H", throwIn: rule, start: 6, phase: Phase.ThrowIn, question: seat);
        Assert.Equal(mayLay, Legal(state).Any(m => m.Kind == MoveKind.Lay));
        Assert.Contains(Move.Pass, Legal(state));
    }
}

public sealed class ShowTrumpTests
{
    private static readonly RuleSet Show = new() { Transfer = true, ShowTrumpTransfer = true };

    // Seat 0 attacked seat 1 with the nines on the board; seat 2 would answer a transfer.
    private static GameState Attacked(string board, string defender = "9S 7D", string next = "AH KH", RuleSet? rules = null, string shown = "")
    {
        var pairs = board.Split(' ').Select(p => p.Split('/')).Select(p => (Card.Parse(p[0]), p.Length > 1 ? Card.Parse(p[1]) : Card.None)).ToList();
        return GameState.FromPosition(new Position
        {
            Rules = rules ?? Show,
            Trump = Suit.Spades,
            Hands = [Cards("KC QC"), Cards(defender), Cards(next)],
            Board = pairs,
            Phase = Phase.Transfer,
            ShownTrumps = Cards(shown),
        });
    }

    [Theory]
    [InlineData("9H", "9S 7D", "AH", true)]
    [InlineData("9H 9D", "9S 7D", "AH KH", true)]  // the board stays two cards: two will do
    [InlineData("9H 9D", "9S 7D", "AH", false)]    // the next seat could not answer the board
    [InlineData("9H", "9C 7D", "AH", false)]       // no trump
    [InlineData("9H", "10S 7D", "AH", false)]      // not the attack's rank
    [InlineData("9H/10H 9D", "9S 7D", "AH KH", false)] // something was beaten
    public void The_defender_may_show_a_trump_of_the_attacks_rank_while_the_next_seat_can_answer_the_board(string board, string hand, string next, bool may)
    {
        var state = Attacked(board, hand, next);
        Assert.Equal(may, state.MayShow(Card.Parse(hand.Split(' ')[0])));
        Assert.Equal(may, Legal(state).Contains(Move.Show(Card.Parse(hand.Split(' ')[0]))));
    }

    public static TheoryData<RuleSet> Without() =>
    [
        new() { Transfer = true },                            // the rule is off
        new() { Transfer = false, ShowTrumpTransfer = true }, // the classic game transfers nothing
    ];

    [Theory]
    [MemberData(nameof(Without))]
    public void Without_the_rule_in_the_transfer_variant_nothing_is_shown(RuleSet rules)
    {
        var state = Attacked("9H", rules: rules);
        Assert.False(state.MayShow(Card.Parse("9S")));
        Assert.DoesNotContain(Legal(state), m => m.Kind == MoveKind.Show);
    }

    [Fact]
    public void A_shown_trump_stays_in_the_hand_passes_the_attack_on_and_is_never_shown_again()
    {
        var record = new StringWriter();
        var state = Attacked("9H", next: "AH KH 9C");
        state.Observer = new RecordWriter(record, () => 1);
        state.Apply(Move.Show(Card.Parse("9S")));
        Assert.Equal("9S 7D", Codes(state.Hand(1)));
        Assert.Equal((1, 2), (state.Attacker, state.Defender));
        Assert.Equal((Phase.Transfer, 2), (state.Phase, state.QuestionSeat)); // the next defender may pass it on again
        Assert.Equal("{\"e\":\"show\",\"seat\":1,\"card\":\"9S\"}\n{\"e\":\"roles\",\"attacker\":1,\"defender\":2}\n", record.ToString());
        RecordSchema.AssertValid(record.ToString());
        Assert.True(state.WasShown(Card.Parse("9S")));
        Assert.Contains("shown before", Attacked("9H", shown: "9S").WhyNotShow(1, Card.Parse("9S")));
        Assert.Throws<InvalidOperationException>(() => Attacked("9H", shown: "9S").Apply(Move.Show(Card.Parse("9S"))));
    }

    [Fact]
    public void A_copy_keeps_the_trumps_shown()
    {
        var state = Attacked("9H", next: "AH KH 9C");
        state.Apply(Move.Show(Card.Parse("9S")));
        Assert.True(state.Clone().WasShown(Card.Parse("9S")));
    }
}
