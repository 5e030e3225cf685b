using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// The end of an attack: refills, seats leaving, the result and the next roles. Spades are trump.
public sealed class RoundTests
{
    private static GameState Ended(string[] hands, string board, string stock = "", int attacker = 0, int watched = 0)
    {
        var state = At(hands, board, stock, attacker, phase: Phase.EndOfAttack, watched: watched);
        state.Resolve();
        return state;
    }

    [Theory]
    // Seats in order A(0) B(1) C(2), A attacking B.
    [InlineData(new[] { "KC", "QD", "9C 9D" }, "7H/8H", 1, 2)]   // B beat all: B attacks C
    [InlineData(new[] { "KC", "QD", "9C 9D" }, "7H", 2, 0)]      // B takes: C attacks A
    [InlineData(new[] { "KC", "", "9C 9D" }, "7H/8H", 2, 0)]     // B beat with its last card, stock empty: C attacks A
    [InlineData(new[] { "KC", "QD", "" }, "7H 7D", 0, 1)]        // B takes, C threw in its last card: C is passed over
    public void The_next_attack_goes_to_the_defender_after_a_defence_and_past_the_taker_after_a_take(string[] hands, string board, int attacker, int defender)
    {
        var state = Ended(hands, board);
        Assert.False(state.IsOver);
        Assert.Equal((attacker, defender), (state.Attacker, state.Defender));
        Assert.Equal(Phase.Attack, state.Phase);
    }

    [Fact]
    public void The_next_and_the_previous_seat_skip_the_seats_that_left_round_the_table()
    {
        for (var mask = 1; mask < 1 << 6; mask++)
        {
            var playing = Enumerable.Range(0, 6).Select(s => (mask >> s & 1) != 0).ToArray();
            var state = At(["6H", "6D", "6C", "7H", "7D", "7C"], attacker: Array.IndexOf(playing, true), playing: playing);
            for (var seat = 0; seat < 6; seat++)
            {
                int next = seat, previous = seat;
                do next = (next + 1) % 6; while (!playing[next]);
                do previous = (previous + 5) % 6; while (!playing[previous]);
                Assert.Equal((next, previous), (state.Next(seat), state.Previous(seat)));
            }
        }
    }

    [Fact]
    public void Hands_are_refilled_to_six_from_the_top_of_the_stock_seat_zero_first_and_the_trump_card_last()
    {
        var state = Ended(["7D", "8H 8D 8C 9H 9D 9C 10H 10D", "6C 6D 6H JD QD"], "7H/AH", "AD KC KD QC");
        Assert.Equal("7D QC KD KC AD", Codes(state.Hand(0)));
        Assert.Equal(8, state.HandCount(1)); // more than six: it draws none
        Assert.Equal(5, state.HandCount(2));
        Assert.Equal(0, state.StockCount);
    }

    [Theory]
    [InlineData(new[] { "", "" }, "7H/8H", Outcome.Draw, -1)]
    [InlineData(new[] { "", "KC" }, "7H/8H", Outcome.Loser, 1)]
    [InlineData(new[] { "", "KC", "9C" }, "7H/8H", Outcome.PlayerOut, 0)] // the watched seat went out while two play on
    public void Seats_with_empty_hands_leave_once_the_stock_is_empty_and_the_result_follows(string[] hands, string board, Outcome outcome, int seat)
    {
        var state = Ended(hands, board);
        Assert.Equal((outcome, seat), (state.Outcome, state.OutcomeSeat));
        Assert.Equal(Phase.Over, state.Phase);
    }

    [Fact]
    public void A_seat_that_empties_its_hand_while_the_stock_lasts_stays_and_draws()
    {
        var state = Ended(["", "KC", "9C 9D"], "7H/8H", "AD 6C");
        Assert.True(state.IsPlaying(0));
        Assert.Equal("6C AD", Codes(state.Hand(0)));
        Assert.False(state.IsOver);
    }

    [Fact]
    public void Without_a_watched_seat_the_others_play_on_until_one_is_left()
    {
        var state = Ended(["", "KC", "9C"], "7H/8H", watched: -1);
        Assert.False(state.IsOver);
        Assert.False(state.IsPlaying(0));
        Assert.Equal((1, 2), (state.Attacker, state.Defender));
    }
}
