using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class KeyboardTests : HumanSeatTest
{
    private Image ImageOf(string code) => C(code).GetComponent<Image>()!;

    private void Press(params Key[] keys)
    {
        foreach (var key in keys)
        {
            Host.PressKey(key);
            Host.Step();
        }
    }

    [Fact]
    public void Left_and_right_choose_a_card_along_the_hand_as_shown_and_it_rises_as_under_the_pointer()
    {
        Open(PlayerType.LocalPlayer, [["9H", "7D", "KS"], ["8H", "9C"]]);
        TablePreferences.HandOrder = Durak.Game.HandOrder.ByRank;
        Host.Step();
        Press(Key.Right);
        Assert.Equal("7D", Controller.Selected?.Code);
        Press(Key.Right, Key.Right, Key.Right); // stops at the end
        Assert.Equal("KS", Controller.Selected?.Code);
        Press(Key.Left);
        Assert.Equal("9H", Controller.Selected?.Code);
        Host.Step();
        Assert.Equal(HumanInput.HoverLift, C("9H").Lift);
        Assert.Equal(0, C("KS").Lift);
    }

    [Fact]
    public void The_pointer_and_the_keys_share_one_choice_the_last_to_move_wins_and_Enter_plays_the_raised_card()
    {
        Open(PlayerType.LocalPlayer, [["7H", "8D", "9H"], ["8H", "9C"]]);
        Put(Phase.Attack);
        string Raised() => string.Join(" ", Human.Cards.Where(c => c.Lift == HumanInput.HoverLift).Select(c => c.Code));

        Host.PointerMove(PositionOf(C("7H")));
        Host.Step();
        Assert.Equal("7H", Raised());
        Press(Key.Right); // the keys move the choice on from the hovered card; it sinks
        Host.Step();
        Assert.Equal("8D", Raised());

        Host.PointerMove(PositionOf(C("9H")));
        Host.Step();
        Assert.Equal("9H", Raised());
        Press(Key.Enter);
        Assert.Equal([Move.Lay(Card.Parse("9H"))], Answers);
        Host.Step();
        Assert.Equal("8D", Raised()); // the choice stays where the played card was

        // Off the hand, the pointer takes its own choice with it.
        Host.PointerMove(PositionOf(C("7H")));
        Host.Step();
        Assert.Equal("7H", Raised());
        Host.PointerMove(Felt);
        Host.Step();
        Assert.Equal("", Raised());
    }

    [Fact]
    public void Enter_beats_the_first_open_pair_the_card_can_beat_and_the_choice_moves_to_the_next_card()
    {
        Open(PlayerType.AI0, [["9C", "8D", "QD"], ["7H", "7C", "KH"]]);
        Put(Phase.Defence, board: "7H 7C");
        Press(Key.Right); // 9C: it cannot beat the seven of hearts, it can beat the seven of clubs
        Press(Key.Enter);
        Assert.Equal([Move.Beat(1, Card.Parse("9C"))], Answers);
        Assert.Equal("7H 7C/9C", BoardCodes);
        Assert.Equal("8D", Controller.Selected?.Code);

        Put(Phase.Defence, board: "7H 7C/9C");
        Press(Key.Enter); // 8D beats nothing open: it stays
        Assert.Single(Answers);
        Assert.Equal("8D QD", HandCodes);
    }

    [Fact]
    public void Up_lays_an_attacking_card_and_a_card_that_may_not_be_laid_stays()
    {
        Open(PlayerType.LocalPlayer, [["7H", "9D", "7C"], ["8H", "9C", "10C"]]);
        Put(Phase.Attack);
        Press(Key.Right, Key.Up);
        Assert.Equal([Move.Lay(Card.Parse("7H"))], Answers);
        Assert.Equal("7H", BoardCodes);

        Put(Phase.Attack, board: "7H/8H");
        Press(Key.Up); // 9D, now chosen: no nine on the board
        Assert.Single(Answers);
        Press(Key.Right, Key.Up);
        Assert.Equal(Move.Lay(Card.Parse("7C")), Answers[^1]);
        Assert.Equal("7H/8H 7C", BoardCodes);
    }

    [Theory]
    [InlineData("10H", "10S", 0, "beaten", "10H/10S")]          // a trump of the attack's rank dropped onto it beats it
    [InlineData("10H", "JH", 0, "beaten", "10H/JH")]            // any card dropped onto a card it beats
    [InlineData("10H 10C", "JC", 1, "open", "10H 10C/JC")]      // one of two beaten: the defence goes on
    [InlineData("10H", "10D", -1, "transferred", "10H 10D")]    // the attack's rank laid beside the attack passes it on
    [InlineData("10H", "10D", 0, "transferred", "10H 10D")]     // dropped onto a card it cannot beat: a transfer too
    public void While_a_transfer_is_offered_a_drop_onto_a_card_it_beats_defends_and_one_beside_the_attack_transfers(
        string attack, string dropped, int slot, string outcome, string board)
    {
        // Bob attacks the human; Alice, next, would answer a transfer.
        Open(PlayerType.AI1, [["10S", "JH", "JC", "10D", "KD"], ["QH", "QC", "QD", "QS"], ["10H", "10C", "AH"]], players: 3, transfer: true);
        Put(Phase.Transfer, board: attack);
        Host.StepFor(1.1f); // "Don't transfer" is up
        // Both kinds are marked while the question is open: the cards that beat and the one that transfers.
        Assert.Equal(attack == "10H" ? "10S JH 10D" : "10S JH JC 10D", Codes(Human.Cards.Where(Controller.IsPlayable)));

        Drop(dropped, slot < 0 ? Felt : Slot(slot));

        Assert.Equal(board, BoardCodes);
        switch (outcome)
        {
            case "open":
                Assert.Equal(Phase.DefenceAll, Controller.OpenPhase);
                Assert.True(PassShown);
                Assert.Equal(LocalizationService.T("GIVE_UP"), PassLabel); // a press now means take
                break;
            case "beaten":
                Assert.Equal([MoveKind.Pass, MoveKind.Beat], Answers.Select(m => m.Kind));
                Assert.False(Controller.IsQuestionOpen);
                break;
            default:
                Assert.Equal([MoveKind.Transfer], Answers.Select(m => m.Kind));
                break;
        }
    }

    [Fact]
    public void Enter_while_a_transfer_is_offered_beats_with_a_card_that_can_and_transfers_with_one_that_cannot()
    {
        Open(PlayerType.AI1, [["10D", "JH", "KD"], ["QH", "QC", "QD", "QS"], ["10H", "AH"]], players: 3, transfer: true);
        Put(Phase.Transfer, board: "10H");
        Press(Key.Right); // 10D
        Press(Key.Enter);
        Assert.Equal([Move.TransferWith(Card.Parse("10D"))], Answers);
        Assert.Equal("10H 10D", BoardCodes);
    }

    [Theory]
    [InlineData(false, "9H")]  // it beats with the rank it holds most of
    [InlineData(true, null)]   // nothing beats the ace: the computer would take, so the button is pointed at
    public void H_points_for_two_seconds_at_what_the_computers_everyday_play_would_be(bool ace, string? card)
    {
        var attacking = ace ? "AH" : "7H";
        Open(PlayerType.AI0, [["KH", "9H", "9C", ace ? "8D" : "6S"], [attacking, "KC"]]);
        Put(Phase.Defence, board: attacking);
        Host.StepFor(1.1f);
        Press(Key.H);
        Host.Step();
        var button = Controller.Pass!.Button!.GetComponent<Image>()!;
        if (card != null)
        {
            Assert.Equal(card, Controller.Hinted?.Code);
            Assert.Equal(HumanInput.HintColor, ImageOf(card).Outline);
        }
        else
        {
            Assert.Null(Controller.Hinted);
            Assert.Equal(HumanInput.HintColor, button.Outline);
        }
        Host.StepFor(1.8f);
        Assert.True(card == null ? button.Outline == HumanInput.HintColor : Controller.Hinted != null);
        Host.StepFor(0.3f);
        Assert.Null(Controller.Hinted);
        Assert.NotEqual(HumanInput.HintColor, button.Outline);
        Assert.Empty(Answers);
    }
}
