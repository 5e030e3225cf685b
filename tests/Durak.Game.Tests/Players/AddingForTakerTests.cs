namespace Durak.Game.Tests;

public sealed class AddingForTakerTests : HumanSeatTest
{
    [Theory]
    [InlineData(true)]  // the attacker's additions
    [InlineData(false)] // another seat's additions
    public void In_the_transfer_variant_the_human_may_add_several_cards_for_a_taker(bool attacker)
    {
        string[] human = ["7D", "7C", "7S", "KH"];
        string[] taker = ["8H", "9H", "10H", "JH", "QH", "AH"];
        string[] other = ["7H", "6D", "6C", "6H"];
        Open(attacker ? PlayerType.LocalPlayer : PlayerType.AI0,
            attacker ? [human, taker, other] : [human, other, taker], players: 3, transfer: true);
        if (attacker) LayAndSettle(0, "7D");
        else LayAndSettle(1, "7H");
        Table.TransferTossingCard = true; // it stays up while cards are added to a take
        var done = attacker ? Ask(p => p.TryTossingAllCard()) : Ask(p => p.TryTossingCardAsync());

        if (!attacker) Drop("7D", Felt);
        Drop("7C", Felt);
        Assert.False(done.IsCompleted); // the seven of spades may still go
        Drop("7S", Felt);
        Assert.True(done.IsCompleted);
        Assert.Equal(attacker ? 3 : 4, Table.AllPlayingCards.Count);
        Assert.Equal("KH", HandCodes);
    }
}

public sealed class AfterTheEndTests : HumanSeatTest
{
    [Fact]
    public void Once_the_game_is_over_the_human_is_asked_nothing_and_the_pass_button_goes()
    {
        Open(PlayerType.AI0, [["7D", "KS"], ["7H", "8H"]]);
        LayAndSettle(1, "7H");
        Controller.ShowPassButton("x");
        Host.StepFor(1.1f);
        Table.GameIsFinished = true;
        Controller.HidePassButton();
        var questions = new[]
        {
            Ask(p => p.TryBeatCardAsync(C("7H"))),
            Ask(p => p.CheckCanBeatCards([C("7H")])),
            Ask(p => p.TryTossingCard()),
            Ask(p => p.TryThrowCardOnBoard()),
        };
        Assert.All(questions, q => Assert.False(Answered(q)));
        Assert.False(Controller.IsQuestionOpen);
        Assert.False(PassShown);
    }
}
