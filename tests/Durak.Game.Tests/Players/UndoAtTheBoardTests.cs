using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>
/// Taking back a move at the end of an attack: a transfer only moves it on and is taken back until the seat it
/// went to has answered; a move that ends it is final, and the line says so.
/// </summary>
public sealed class UndoAtTheBoardTests : HumanSeatTest
{
    private static readonly RuleSet Transfer = RuleSet.Classic with { Transfer = true };

    private QuestionHint Hint => Host.Runtime.Scenes.FindObjectOfType<QuestionHint>()!;

    [Fact]
    public void A_transfer_is_taken_back_while_the_seat_it_went_to_has_not_answered()
    {
        Open(PlayerType.AI1, [["7C", "9D", "KH"], ["8C", "QD", "QC"], ["7H", "JD"]], players: 3, transfer: true, rules: Transfer);
        Put(Phase.Transfer, "7H");
        var hand = HandCodes;
        Drop("7C", Felt);
        Host.StepFor(3f);
        Assert.Equal("7H 7C", BoardCodes);
        Assert.Equal(PlayerType.AI0, (PlayerType)Game.Defender);

        Host.PressWithCtrl(Key.Z);
        Host.Step();

        Assert.True(Table.HasUndone, Hint.Refusal);
        Assert.Equal("7H", BoardCodes);
        Assert.Equal(hand, HandCodes);
        Assert.Equal(PlayerType.LocalPlayer, (PlayerType)Game.Defender);
        Assert.True(Host.RunUntil(() => Controller.OpenPhase == Phase.Transfer));
    }

    [Fact]
    public void A_move_that_ended_the_attack_stays_and_the_line_says_why()
    {
        // The human's "done" beaten off: the board goes to the discard pile at once.
        Open(PlayerType.LocalPlayer, [["7D", "9S", "QC"], ["9H", "KH", "QH"]]);
        Put(Phase.Attack, board: "7D/9H");
        var rounds = Game.Rounds;
        PressPass();
        Assert.True(Host.RunUntil(() => Game.Rounds > rounds));

        Host.PressWithCtrl(Key.Z);

        Assert.False(Table.HasUndone);
        Assert.Equal("Too late to take it back: the attack is over", Hint.Refusal);
    }
}
