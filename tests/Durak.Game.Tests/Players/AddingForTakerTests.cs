namespace Durak.Game.Tests;

public sealed class AddingForTakerTests : HumanSeatTest
{
    [Theory]
    [InlineData(true)]  // the attacker's additions
    [InlineData(false)] // another seat's additions
    public void In_the_transfer_variant_the_human_may_add_several_cards_for_a_taker_each_ending_the_question_until_none_fits(bool attacker)
    {
        string[] human = ["7D", "7C", "7S", "KH"];
        string[] taker = ["8H", "9H", "10H", "JH", "QH", "AH"];
        string[] other = ["7H", "6D", "6C", "6H"];
        Open(attacker ? PlayerType.LocalPlayer : PlayerType.AI0,
            attacker ? [human, taker, other] : [human, other, taker], players: 3, transfer: true);
        Put(attacker ? Phase.AddForTaker : Phase.Adding, board: attacker ? "7D" : "7H");

        if (!attacker) Drop("7D", Felt);
        Drop("7C", Felt);
        Assert.True(Controller.IsQuestionOpen); // the seven of spades may still go: asked again
        Drop("7S", Felt);
        Assert.False(Controller.IsQuestionOpen);
        Assert.Equal(attacker ? 3 : 4, Game.Pairs);
        Assert.Equal("KH", HandCodes);
        Assert.Equal(MoveKind.Pass, Answers[^1].Kind); // nothing left to add: passed unasked
    }
}

public sealed class AfterTheEndTests : HumanSeatTest
{
    [Fact]
    public void Once_the_game_is_left_the_human_is_asked_nothing_and_the_pass_button_stays_away()
    {
        Open(PlayerType.AI0, [["7D", "KS"], ["7H", "8H"]]);
        Table.StopGame();
        Put(Phase.Defence, board: "7H");
        Host.StepFor(1.1f);
        Assert.True(Loop!.IsCompletedSuccessfully);
        Assert.Empty(Answers);
        Assert.False(Controller.IsQuestionOpen);
        Assert.False(PassShown);
    }
}
