namespace Durak.Game.Tests;

public sealed class RequestTests : FlowTest
{
    private static readonly string[][] ThreeHands = [["7H", "KC"], ["8H", "QD"], ["9C", "9D"]];

    [Theory]
    [InlineData(2, PlayerType.LocalPlayer, new string[0], new string[0], 0)]
    [InlineData(3, PlayerType.LocalPlayer, new[] { "7D" }, new[] { "0 AI1 add" }, 200)]
    // Five seats, the attacker fourth and the defender fifth: the order wraps to the first seat. The seat with
    // no seven has nothing it may add: no pause after it.
    [InlineData(5, PlayerType.AI2, new[] { "7D", "KC", "7C" }, new[] { "0 LocalPlayer add", "200 AI0 add", "200 AI1 add" }, 400)]
    public void For_a_taker_every_other_seat_may_add_once_from_the_seat_after_the_defender_with_200_ms_after_each_that_could(
        int players, PlayerType attacker, string[] others, string[] asked, int ms)
    {
        // The attacker has laid 7H and the defender gave up; the other seats, from the one after the defender, hold these cards.
        var hands = new string[players][];
        var defender = ((int)attacker + 1) % players;
        hands[(int)attacker] = ["AH"];
        hands[defender] = ["8H", "QD"];
        for (var k = 0; k < players - 2; k++) hands[(defender + 1 + k) % players] = [others[k]];
        Open(players, false, attacker, hands);
        Rig(Suit.Spades, hands, attacker: (int)attacker, board: "7H", phase: Phase.AddForTaker, question: (int)attacker);
        for (var seat = 0; seat < players; seat++) Script(seat, "-");
        StartLoop();
        RunUntil(() => Asked.Any(a => a.EndsWith("ends attack", StringComparison.Ordinal)));
        Assert.Equal([$"0 {attacker} add all", .. asked, $"{ms} {attacker} ends attack"], Asked.Where(a => !a.EndsWith("defends", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(PlayerType.LocalPlayer, false)] // the human attacks
    [InlineData(PlayerType.AI1, false)]         // the human defends
    [InlineData(PlayerType.AI0, true)]          // two computers face each other
    public void The_table_slows_down_only_while_the_human_watches(PlayerType attacker, bool delay)
    {
        Open(3, false, attacker, ThreeHands);
        Assert.Equal(delay, Table.Round.IsWatching);
    }
}
