using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>The house rule that passes an attack on by showing a trump of its rank, at the human's seat.</summary>
public sealed class ShowTrumpTests : HumanSeatTest
{
    private static readonly RuleSet Show = new() { ShowTrumpTransfer = true };

    private readonly List<TableEvent> _events = [];

    private void Attacked(RuleSet? rules, string[] humanHand, string shown = "")
    {
        Open(PlayerType.AI0, [humanHand, ["9H", "9C", "KH", "QH"]], transfer: true, rules: rules);
        Table.Shown += _events.Add;
        Put(Phase.Transfer, board: "9H", shown: shown);
        Host.StepFor(1.1f); // the buttons come a second after a computer's attack
    }

    private bool ShowShown => Controller.ShowTrumpButton!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // T, the keyboard's way to the button
    public void The_show_button_names_the_trump_and_passes_the_attack_on_keeping_the_card(bool byKey)
    {
        Attacked(Show, ["9S", "7D"]);
        Assert.True(ShowShown);
        Assert.Equal(LocalizationService.T("SHOW_TRUMP").Replace("$CARD", "9♠"), Controller.ShowTrumpLabel!.Value);

        if (byKey)
        {
            Host.PressKey(Key.T);
            Host.Step();
        }
        else Host.Click(PositionOf(Controller.ShowTrumpButton!));

        Assert.Equal([Move.Show(Card.Parse("9S"))], Answers);
        Assert.Equal("9S 7D", HandCodes);
        Assert.Equal("9H", BoardCodes);
        Assert.Equal((PlayerType.LocalPlayer, Card.Parse("9S")), _events.OfType<TrumpShown>().Select(e => (e.Seat, e.Card)).Single());
        Assert.False(ShowShown);
        Assert.False(PassShown);
        Assert.Equal(["show 9S", "yes"], Table.Answers.Given);
    }

    [Theory]
    [InlineData(false, new[] { "9S", "7D" })]  // the rule is off
    [InlineData(true, new[] { "10S", "7D" })]  // no trump of the attack's rank
    [InlineData(true, new[] { "9D", "7D" })]   // a nine, but no trump: it is laid to transfer instead
    public void No_show_button_without_a_trump_that_may_be_shown(bool rule, string[] hand)
    {
        Attacked(rule ? Show : null, hand);
        Assert.False(ShowShown);
    }

    [Fact]
    public void A_trump_is_shown_once_a_game()
    {
        // Shown before: the nine of trumps may still be laid to transfer, but not shown again.
        Attacked(Show, ["9S", "7D"], shown: "9S");
        Assert.Equal(Phase.Transfer, Controller.OpenPhase);
        Assert.True(Controller.IsPlayable(C("9S")));
        Assert.True(PassShown);
        Assert.False(ShowShown);
    }
}
