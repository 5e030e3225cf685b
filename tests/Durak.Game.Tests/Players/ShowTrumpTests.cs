namespace Durak.Game.Tests;

/// <summary>The house rule that passes an attack on by showing a trump of its rank, at the human's seat.</summary>
public sealed class ShowTrumpTests : HumanSeatTest
{
    private static readonly RuleSet Show = new() { ShowTrumpTransfer = true };

    private readonly List<TableEvent> _events = [];

    public ShowTrumpTests() => LevelManager.EventRaised += Collect;

    public override void Dispose()
    {
        LevelManager.EventRaised -= Collect;
        base.Dispose();
    }

    private void Collect(LevelManager table, TableEvent e) => _events.Add(e);

    private Task<bool> Attacked(RuleSet? rules, params string[] humanHand)
    {
        Open(PlayerType.AI0, [humanHand, ["9H", "KH", "QH"]], transfer: true, rules: rules);
        LayAndSettle(1, "9H");
        Table.TransferTossingCard = true;
        var question = Ask(p => p.TryTossingCard());
        Host.StepFor(1.1f); // the buttons come a second after a computer's attack
        return question;
    }

    private bool ShowShown => Controller.ShowTrumpButton!.GameObject.ActiveSelf;

    [Fact]
    public void The_show_button_names_the_trump_and_passes_the_attack_on_keeping_the_card()
    {
        var question = Attacked(Show, "9S", "7D");
        Assert.True(ShowShown);
        Assert.Equal(LocalizationService.T("SHOW_TRUMP").Replace("$CARD", "9♠"), Controller.textShowTrumpButton!.Value);

        Host.Click(PositionOf(Controller.ShowTrumpButton!));

        Assert.True(Answered(question));
        Assert.Equal("9S 7D", HandCodes);
        Assert.Equal(["9H"], Table.AllPlayingCards.Select(p => p.AttackingCard.Code));
        Assert.Equal((PlayerType.LocalPlayer, C("9S")), _events.OfType<TrumpShown>().Select(e => (e.Seat, e.Card)).Single());
        Assert.False(ShowShown);
        Assert.False(PassShown);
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
        Attacked(Show, "9S", "7D");
        Host.Click(PositionOf(Controller.ShowTrumpButton!));
        Table.AllPlayingCards.Clear();
        Table.MoveToBeat(C("9H"));
        Table.MovePlayerType = PlayerType.AI0;
        LayAndSettle(1, "9C");
        Table.TransferTossingCard = true;
        var again = Ask(p => p.TryTossingCard());
        Host.StepFor(1.1f);
        // Shown before: the nine of trumps may still be laid to transfer, but not shown again.
        Assert.False(again.IsCompleted);
        Assert.True(Controller.IsPlayable(C("9S")));
        Assert.True(PassShown);
        Assert.False(ShowShown);
    }
}
