using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class DropTests : HumanSeatTest
{
    [Fact]
    public void An_attacking_card_is_laid_only_when_its_rank_is_on_the_board()
    {
        Open(PlayerType.LocalPlayer, [["7C", "9C", "8H", "9D", "KS"], ["6C", "10C", "JC", "QC", "AC"]]);
        Put(Phase.Attack, board: "7C 9C");
        Assert.Equal(Phase.Attack, Controller.OpenPhase);

        Drop("8H", Felt);
        Assert.Empty(Answers);
        Assert.Equal("8H 9D KS", HandOrder);

        Drop("9D", Felt);
        Assert.Equal([Move.Lay(Card.Parse("9D"))], Answers);
        Assert.False(Controller.IsQuestionOpen);
        Assert.Equal("7C 9C 9D", BoardCodes);
        Assert.Equal("8H KS", HandCodes);
        Assert.Contains(new LogLine(LogLevel.Info, "LocalPlayer puts _9 Diamonds "), Host.Lines);
        Assert.False(PassShown); // no question open: the defender answers first
        Assert.Equal(LocalizationService.T("END_ATTACK"), PassLabel);
        Host.StepFor(1.5f);
        Assert.Equal(new Vector3(Slot(2), 0), C("9D").Transform.Position);
    }

    // The board: 7H open at slot 0, 7C beaten by 8C at slot 1, 7D open at slot 2; spades are trumps.
    [Theory]
    [InlineData("9H", 0, "7H")]
    [InlineData("6S", 0, "7H")]   // a trump
    [InlineData("9D", 2, "7D")]   // not the card asked about: any open card may be beaten
    [InlineData("9D", 0, null)]   // the beating rule refuses
    [InlineData("9C", 1, null)]   // a beaten pair: three cards under the pointer
    [InlineData("6S", -1, null)]  // the felt: the dragged card alone
    public void A_card_dropped_on_an_open_attacking_card_that_it_beats_is_placed_on_it(string dropped, int slot, string? beaten)
    {
        Open(PlayerType.AI0, [["8C", "9H", "9D", "9C", "6S"], ["7H", "7C", "7D", "KH"]]);
        Put(Phase.Defence, board: "7H 7C/8C 7D");

        Drop(dropped, slot < 0 ? Felt : Slot(slot));

        if (beaten == null)
        {
            Assert.Empty(Answers);
            Assert.True(Controller.MayBeat);
            Assert.Equal("9H 9D 9C 6S", HandOrder);
            Assert.Equal("7H 7C/8C 7D", BoardCodes);
            return;
        }
        Assert.Single(Answers);
        Assert.False(Controller.IsQuestionOpen);
        Assert.Contains(beaten + "/" + dropped, BoardCodes.Split(' '));
        Assert.DoesNotContain(C(dropped), Human.Cards);
        var card = C(dropped);
        Assert.Contains(new LogLine(LogLevel.Info, $"LocalPlayer defended with {card.Rank} {card.Suit} "), Host.Lines);
        Host.StepFor(1.5f);
        var target = View.Layout.Slots[Game.PairOf(Card.Parse(beaten))].Position;
        Assert.Equal(target + new Vector3(20, -20, 0), card.Transform.Position);
    }

    [Fact]
    public void A_drop_over_an_open_card_that_another_card_overlaps_is_refused()
    {
        Open(PlayerType.AI0, [["9H", "9D"], ["7H", "KH"]]);
        Put(Phase.Defence, board: "7H");
        // A card on its way across the board (here a discarded one, held still over it).
        var passing = View.AllCards.First(c => c.Transform.Parent == View.Layout.Discard!.Transform);
        passing.Transform.Position = new Vector3(Slot(0) + new Vector2(30, 10), 0);
        passing.TargetPosition = passing.Transform.Position;

        Drop("9H", Slot(0));

        Assert.Empty(Answers);
        Assert.Equal("9H 9D", HandOrder);
        Assert.Equal("7H", BoardCodes);
    }

    [Fact]
    public void A_release_in_the_frame_the_pointer_reached_the_card_still_beats_it()
    {
        Open(PlayerType.AI0, [["9H", "9D"], ["7H", "KH"]]);
        Put(Phase.Defence, board: "7H");
        var from = PositionOf(C("9H"));
        Host.PointerMove(from);
        Host.PointerPress(from);
        Host.Step();
        Host.PointerMove(Felt);
        Host.Step();
        Host.PointerMove(Slot(0)); // a flick: moved and released within one frame
        Host.PointerRelease(Slot(0));
        Host.Step();

        Assert.Single(Answers);
        Assert.Equal("7H/9H", BoardCodes);
    }

    [Fact]
    public void Beating_the_whole_board_is_asked_card_by_card_until_the_last_open_card_is_beaten()
    {
        Open(PlayerType.AI0, [["9H", "9D", "KC"], ["7H", "7D", "QH"]], transfer: true);
        Put(Phase.DefenceAll, board: "7H 7D");

        Drop("9D", Slot(1));
        Assert.Equal("7H 7D/9D", BoardCodes);
        Assert.Equal(Phase.DefenceAll, Controller.OpenPhase); // asked again at once

        Drop("9H", Slot(0));
        Assert.Equal(2, Answers.Count);
        Assert.False(Controller.MayBeat);
        Assert.Equal("KC", HandCodes);
        Assert.Equal(["beat 7D 9D", "beat 7H 9H", "yes"], Table.Answers.Given);
    }

    [Fact]
    public void A_classic_throw_in_takes_every_legal_card_until_the_pass_button_ends_it()
    {
        // Three seats: AI0 attacks AI1, the human throws in.
        Open(PlayerType.AI0, [["7D", "9S", "7C"], ["7H", "KH"], ["8H", "8D", "8C", "QS"]], players: 3);
        Put(Phase.ThrowIn, board: "7H/8H");
        Assert.Equal(Phase.ThrowIn, Controller.OpenPhase);

        Drop("7D", Felt);
        Drop("9S", Felt);
        Drop("7C", Felt);
        Assert.Equal(Phase.ThrowIn, Controller.OpenPhase); // it stays open
        Assert.Equal("7H/8H 7D 7C", BoardCodes);
        Assert.Equal("9S", HandCodes);

        Host.StepFor(1.1f);
        PressPass();
        Assert.Equal(Move.Pass, Answers[^1]);
        Assert.False(Controller.IsQuestionOpen);
        Assert.Equal(["lay 7D", "lay 7C", "no"], Table.Answers.Given);
    }

    [Fact]
    public void A_transfer_question_ends_with_the_first_laid_card()
    {
        Open(PlayerType.AI0, [["7D", "9S", "7C"], ["7H", "KH", "QH"]], transfer: true);
        Put(Phase.Transfer, board: "7H");
        Assert.Equal(Phase.Transfer, Controller.OpenPhase);

        Drop("7D", Felt);
        Assert.Equal([Move.TransferWith(Card.Parse("7D"))], Answers);
        Assert.False(Controller.IsQuestionOpen);
        Assert.Equal("7H 7D", BoardCodes);
        Assert.Equal(LocalizationService.T("PASS"), PassLabel);
        Drop("7C", Felt);
        Assert.Equal("9S 7C", HandCodes); // the question is over: it goes back
    }

    [Fact]
    public void A_drop_onto_an_attacking_card_it_beats_while_a_transfer_is_offered_declines_the_transfer_and_beats()
    {
        Open(PlayerType.AI0, [["7D", "9H"], ["7H", "KH", "QH"]], transfer: true);
        Put(Phase.Transfer, board: "7H");

        Drop("9H", Slot(0));

        Assert.Equal([Move.Pass, Move.Beat(0, Card.Parse("9H"))], Answers);
        Assert.Equal("7H/9H", BoardCodes);
        Assert.Equal(["no", "beat 7H 9H", "yes"], Table.Answers.Given);
    }

    [Theory]
    [InlineData(new[] { "KH", "QH", "JH" }, true)] // the next seat can answer a board of three
    [InlineData(new[] { "KH" }, false)]            // it could not: the human may not transfer onto it, as no seat may
    public void A_transfer_is_offered_only_when_the_next_seat_could_answer_the_board_it_would_get(string[] nextHand, bool transfers)
    {
        // Seat 2 attacks the human with two sevens; seat 1 would answer a transfer.
        Open(PlayerType.AI1, [["7D", "9S"], nextHand, ["7H", "7C", "AC"]], players: 3, transfer: true);
        Put(Phase.Transfer, board: "7H 7C");
        // Without a card to transfer with, the human is not asked at all: it defends.
        Assert.Equal(transfers ? Phase.Transfer : Phase.DefenceAll, Controller.OpenPhase);
        if (transfers) Assert.True(Controller.IsPlayable(C("7D")));
        Drop("7D", Felt);
        Assert.Equal(transfers ? "7H 7C 7D" : "7H 7C", BoardCodes);
        Assert.Equal(transfers ? Move.TransferWith(Card.Parse("7D")) : Move.Pass, Answers[0]);
    }
}
