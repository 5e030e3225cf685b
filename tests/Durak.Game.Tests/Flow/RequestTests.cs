namespace Durak.Game.Tests;

public sealed class RequestTests : FlowTest
{
    private static readonly string[][] ThreeHands = [["7H", "KC"], ["8H", "QD"], ["9C", "9D"]];

    [Theory]
    [InlineData(false, "7H", "0 LocalPlayer attack")]
    [InlineData(true, "7H", "500 LocalPlayer attack")]
    [InlineData(true, "-", "500 LocalPlayer attack")]
    public void An_attack_question_with_the_delay_is_put_half_a_second_later_and_its_answer_passed_on(bool needDelay, string answer, string asked)
    {
        Open(3, false, PlayerType.LocalPlayer, ThreeHands);
        Script(0, answer);
        var laid = false;
        var took = Await(async () => laid = await new ClassicGame().TryThrowCardOnBoard(Seat(0), needDelay));
        Assert.Equal([asked], Asked);
        Assert.Equal(needDelay ? 500 : 0, took, 0);
        Assert.Equal(answer != "-", laid);
    }

    [Theory]
    [InlineData(2, PlayerType.LocalPlayer, new string[0], new string[0], 0)]
    [InlineData(3, PlayerType.LocalPlayer, new[] { "7D" }, new[] { "0 AI1 add" }, 200)]
    // Five seats, the attacker fourth and the defender fifth: the order wraps to the first seat. The seat with
    // no seven has nothing it may add: no pause after it.
    [InlineData(5, PlayerType.AI2, new[] { "7D", "KC", "7C" }, new[] { "0 LocalPlayer add", "200 AI0 add", "200 AI1 add" }, 400)]
    public void For_a_taker_every_other_seat_may_add_once_from_the_seat_after_the_defender_with_200_ms_after_each_that_could(
        int players, PlayerType attacker, string[] others, string[] asked, int ms)
    {
        // The attacker has laid 7H; the other seats, from the one after the defender, hold these cards.
        var hands = new string[players][];
        var defender = ((int)attacker + 1) % players;
        hands[(int)attacker] = ["7H", "AH"];
        hands[defender] = ["8H", "QD"];
        for (var k = 0; k < players - 2; k++) hands[(defender + 1 + k) % players] = [others[k]];
        Open(players, false, attacker, hands);
        Lay((int)attacker, "7H");
        for (var seat = 0; seat < players; seat++) Script(seat, "-");
        Assert.Equal(ms, Await(Table.HandleTossingAllPlayers), 0);
        Assert.Equal(asked, Asked);
    }

    [Theory]
    [InlineData(PlayerType.LocalPlayer, false)] // the human attacks
    [InlineData(PlayerType.AI1, false)]         // the human defends
    [InlineData(PlayerType.AI0, true)]          // two computers face each other
    public void The_loops_slow_down_only_while_the_human_watches(PlayerType attacker, bool delay)
    {
        Open(3, false, attacker, ThreeHands);
        Assert.Equal(delay, Table.CheckNeedToDelay());
    }

    [Fact]
    public void The_open_attacking_cards_are_listed_in_laying_order()
    {
        Open(2, false, PlayerType.LocalPlayer, [["7H", "7D", "7C"], ["8D", "QD"]]);
        Lay(0, "7H");
        Lay(0, "7D");
        Lay(0, "7C");
        Beat(1, "7D", "8D");
        Assert.Equal("7H 7C", Codes(new ClassicGame().GetAllPlayingCards()));
    }
}
