using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// Seat 0 attacks seat 1 unless said otherwise; spades are trump.
public sealed class LayingTests
{
    [Theory]
    [InlineData("", "QH", true)]                        // an empty board takes any card
    [InlineData("10H/JH", "10D", true)]                 // the rank of an attacking card
    [InlineData("10H/JH", "JC", true)]                  // the rank of a beating card
    [InlineData("10H/JH", "QH", false)]                 // a rank not on the board
    [InlineData("7H/8H 7D/8D 7C/8C 8S 9H/10H 9D", "9C", false)] // six attacking cards: no seventh
    public void A_card_may_be_added_in_a_rank_on_the_board_up_to_six_attacking_cards(string board, string card, bool may)
    {
        var state = At(["10D JC QH 9C", "AS KS QS JS 10S 9S"], board, start: 6);
        Assert.Equal(may, state.Pairs == 0 || state.MayAdd(0, Card.Parse(card)));
    }

    [Theory]
    [InlineData(3, "7H/8H 7D/8D 7C", false)] // the defender began with three: no fourth card
    [InlineData(4, "7H/8H 7D/8D 7C", true)]
    [InlineData(6, "7H/8H", true)]
    public void No_more_attacking_cards_than_the_defender_held_when_its_defence_began(int start, string board, bool may) =>
        Assert.Equal(may, At(["7S", "9S 10S AH"], board, start: start).MayAdd(0, Card.Parse("7S")));

    [Fact]
    public void Nothing_may_be_added_for_a_defender_without_cards() =>
        Assert.False(At(["7D", ""], "7H/8H", start: 1).MayAdd(0, Card.Parse("7D")));

    [Theory]
    [InlineData(ThrowInRule.All, new[] { true, false, true, true })]
    [InlineData(ThrowInRule.Neighbours, new[] { true, false, true, false })]
    public void Every_seat_but_the_defender_may_throw_in_or_only_the_defenders_neighbours(ThrowInRule rule, bool[] may)
    {
        var state = At(["7D", "AS KS", "7C", "7S"], "7H/8H", throwIn: rule, start: 6);
        Assert.Equal(may, Enumerable.Range(0, 4).Select(seat => state.MayThrowIn(seat)));
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 6)]
    public void The_first_bout_may_be_limited_until_the_first_discard(bool discarded, int limit)
    {
        var state = At(["7S", "AS KS QS JS 10S 9S 8S"], "7H/8H 7D/8D 7C/8C 8H/9H 8D/9D", firstBoutLimit: 5,
            discard: discarded ? "6H 6D" : "", start: 7);
        Assert.Equal(limit, state.PairLimit);
        Assert.Equal(discarded, state.MayAdd(0, Card.Parse("7S")));
    }
}

public sealed class TransferTests
{
    // Seat 0 attacked seat 1 with the seven of hearts; seat 2 answers a transfer.
    private static GameState Attacked(string board, string nextHand, bool transfer = true) =>
        At(["KC", "7D 7C 9H", nextHand], board, transfer: transfer, phase: Phase.Transfer);

    [Theory]
    [InlineData("7H", "AS KS", "7D", true)]
    [InlineData("7H", "AS", "7D", false)]            // the next seat could not answer two cards (the mend)
    [InlineData("7H 7S", "AS KS", "7D", false)]
    [InlineData("7H 7S", "AS KS QS", "7D", true)]
    [InlineData("7H", "AS KS", "9H", false)]         // another rank
    [InlineData("7H/8H", "AS KS", "7D", false)]      // something was beaten
    public void The_defender_may_pass_the_attack_on_with_its_rank_while_the_next_seat_can_answer(string board, string next, string card, bool may) =>
        Assert.Equal(may, Attacked(board, next).MayTransfer(Card.Parse(card)));

    [Fact]
    public void The_classic_game_has_no_transfer() =>
        Assert.False(Attacked("7H", "AS KS", transfer: false).MayTransfer(Card.Parse("7D")));

    [Fact]
    public void A_transfer_makes_the_defender_the_attacker_and_the_next_seat_answers_the_whole_board()
    {
        var state = Attacked("7H", "AS KS QS");
        state.Apply(Move.TransferWith(Card.Parse("7D")));
        Assert.Equal((1, 2), (state.Attacker, state.Defender));
        Assert.Equal(Phase.Transfer, state.Phase); // the new defender may transfer on
        Assert.Equal(2, state.QuestionSeat);
        Assert.Equal(3, state.DefenderStartHand);
        state.Apply(Move.Pass);
        Assert.Equal(Phase.DefenceAll, state.Phase);
    }

    // The stock is empty and the defender passes the attack on with its last card (the seven of diamonds,
    // or the seven of trumps shown or laid): it goes out, and the seat after it must still answer the board.
    [Theory]
    [InlineData(new[] { "KC", "7D", "AS KS" }, 0, "7D", "out 1, roles 0>2")]
    [InlineData(new[] { "KC", "7D", "AS KS", "QC" }, 0, "7D", "out 1, roles 0>2")]
    [InlineData(new[] { "QC", "KC", "AH", "8C", "7D", "AS KS" }, 3, "7D", "out 4, roles 3>5")]
    [InlineData(new[] { "", "7D", "AS KS", "QC" }, 0, "7D", "out 0, out 1, roles 3>2")] // the attacker laid its last card too
    [InlineData(new[] { "7D", "AS KS", "KC" }, 2, "7D", "out 0, roles 2>1")]             // round past the last seat
    [InlineData(new[] { "KC QC", "7D" }, 0, "7D", "out 1, end loser 0")]
    [InlineData(new[] { "KC", "7S", "AS KS" }, 0, "7S", "out 1, roles 0>2", false)]
    [InlineData(new[] { "KC", "7S", "AS KS" }, 0, "7S", "roles 1>2", true)]              // a shown trump stays in the hand
    public void A_transfer_with_the_last_card_passes_the_attack_to_the_seat_after_the_defender(string[] hands, int attacker, string card, string expected, bool? show = null)
    {
        var state = At(hands, "7H", attacker: attacker, transfer: true, phase: Phase.Transfer, show: show != null, watched: -1);
        var answering = state.Next(state.Defender);
        var events = new Events();
        state.Observer = events;
        state.Apply(show == true ? Move.Show(Card.Parse(card)) : Move.TransferWith(Card.Parse(card)));
        Assert.Equal(expected, string.Join(", ", events.Lines));
        if (state.IsOver) return;
        Assert.Equal((answering, Phase.Transfer, answering), (state.Defender, state.Phase, state.QuestionSeat));
        Assert.Equal(state.HandCount(answering), state.DefenderStartHand);
        Assert.Equal(state.Previous(answering), state.Attacker);
    }

    // Only the seat after the defender is asked to answer: one that holds too few blocks the transfer, however
    // many the seats after it hold.
    [Theory]
    [InlineData(new[] { "KC", "7D", "AS", "QC QD QH" }, false)]
    [InlineData(new[] { "KC", "7D 8D", "AS", "QC QD QH" }, false)]
    [InlineData(new[] { "KC", "7D", "AS KS", "QC" }, true)]
    public void The_last_card_transfer_needs_the_seat_after_the_defender_to_hold_the_whole_board(string[] hands, bool may)
    {
        var state = At(hands, "7H", transfer: true, phase: Phase.Transfer);
        Assert.Equal(may, state.MayTransfer(Card.Parse("7D")));
        Assert.Equal(may, Legal(state).Contains(Move.TransferWith(Card.Parse("7D"))));
    }

    private sealed class Events : IGameObserver
    {
        public List<string> Lines { get; } = [];
        public void Started(GameState state) { }
        public void Laid(int seat, Card card) { }
        public void Beaten(int seat, Card card, Card on) { }
        public void Taken(int seat, ReadOnlySpan<Card> cards) => Lines.Add($"take {seat}");
        public void Discarded(ReadOnlySpan<Card> cards) => Lines.Add("discard");
        public void Drawn(int seat, Card card) => Lines.Add($"draw {seat}");
        public void Out(int seat) => Lines.Add($"out {seat}");
        public void Roles(int attacker, int defender) => Lines.Add($"roles {attacker}>{defender}");
        public void Ended(Outcome outcome, int seat) => Lines.Add($"end {outcome.ToString().ToLowerInvariant()} {seat}");
    }
}
