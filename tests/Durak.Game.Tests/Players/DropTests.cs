using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class DropTests : HumanSeatTest
{
    [Fact]
    public void An_attacking_card_is_laid_only_when_its_rank_is_on_the_board()
    {
        Open(PlayerType.LocalPlayer, [["7C", "9C", "8H", "9D", "KS"], ["6C", "10C", "JC", "QC", "AC"]]);
        LayAndSettle(0, "7C", "9C");
        var question = Ask(p => p.TryThrowCardOnBoard());
        Assert.True(Controller.CanThrowCard);

        Drop("8H", Felt);
        Assert.False(question.IsCompleted);
        Assert.Equal("8H 9D KS", HandOrder);

        Drop("9D", Felt);
        Assert.True(Answered(question));
        Assert.False(Controller.CanThrowCard);
        Assert.Equal(["7C", "9C", "9D"], Table.AllPlayingCards.Select(p => p.AttackingCard.Code));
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
        LayAndSettle(1, "7H", "7C", "7D");
        Beat(0, "7C", "8C");
        Host.StepFor(1.5f);
        var question = Ask(p => p.TryBeatCardAsync(C("7H")));

        Drop(dropped, slot < 0 ? Felt : Slot(slot));

        var pairs = Table.AllPlayingCards.Select(p => p.AttackingCard.Code + "/" + p.BeatingCard?.Code).ToList();
        if (beaten == null)
        {
            Assert.False(question.IsCompleted);
            Assert.True(Controller.CanBeatCard);
            Assert.Equal("9H 9D 9C 6S", HandOrder);
            Assert.Equal(["7H/", "7C/8C", "7D/"], pairs);
            return;
        }
        Assert.True(Answered(question));
        Assert.False(Controller.CanBeatCard);
        Assert.Contains(beaten + "/" + dropped, pairs);
        Assert.DoesNotContain(C(dropped), Human.AllCards);
        var card = C(dropped);
        Assert.Contains(new LogLine(LogLevel.Info, $"LocalPlayer defended with {card.Rank} {card.Suit} "), Host.Lines);
        Host.StepFor(1.5f);
        var target = Table.AllBoardCardPositions[Table.AllPlayingCards.FindIndex(p => p.AttackingCard.Code == beaten)].Position;
        Assert.Equal(target + new Vector3(20, -20, 0), card.Transform.Position);
    }

    [Fact]
    public void A_drop_over_an_open_card_that_another_card_overlaps_is_refused()
    {
        Open(PlayerType.AI0, [["9H", "9D"], ["7H", "KH"]]);
        LayAndSettle(1, "7H");
        // A card on its way across the board (here a discarded one, held still over it).
        var passing = Table.AllDeckCards.First(c => c.Transform.Parent == Table.BeatedCards!.Transform);
        passing.Transform.Position = new Vector3(Slot(0) + new Vector2(30, 10), 0);
        passing.TargetPosition = passing.Transform.Position;
        var question = Ask(p => p.TryBeatCardAsync(C("7H")));

        Drop("9H", Slot(0));

        Assert.False(question.IsCompleted);
        Assert.Equal("9H 9D", HandOrder);
        Assert.Null(Table.AllPlayingCards[0].BeatingCard);
    }

    [Fact]
    public void A_release_in_the_frame_the_pointer_reached_the_card_still_beats_it()
    {
        Open(PlayerType.AI0, [["9H", "9D"], ["7H", "KH"]]);
        LayAndSettle(1, "7H");
        var question = Ask(p => p.TryBeatCardAsync(C("7H")));
        var from = PositionOf(C("9H"));
        Host.PointerMove(from);
        Host.PointerPress(from);
        Host.Step();
        Host.PointerMove(Felt);
        Host.Step();
        Host.PointerMove(Slot(0)); // a flick: moved and released within one frame
        Host.PointerRelease(Slot(0));
        Host.Step();

        Assert.True(Answered(question));
        Assert.Equal("9H", Table.AllPlayingCards[0].BeatingCard?.Code);
    }

    [Fact]
    public void Beating_the_whole_board_answers_only_when_the_last_open_card_is_beaten()
    {
        Open(PlayerType.AI0, [["9H", "9D", "KC"], ["7H", "7D", "QH"]], transfer: true);
        LayAndSettle(1, "7H", "7D");
        var question = Ask(p => p.CheckCanBeatCards(Table.GetAllNotBeatCard()));

        Drop("9D", Slot(1));
        Assert.Equal("9D", Table.AllPlayingCards[1].BeatingCard?.Code);
        Assert.False(question.IsCompleted);
        Assert.True(Controller.CanBeatCard);

        Drop("9H", Slot(0));
        Assert.True(Answered(question));
        Assert.False(Controller.CanBeatCard);
        Assert.Equal("KC", HandCodes);
    }

    [Fact]
    public void A_classic_throw_in_takes_every_legal_card_until_the_pass_button_ends_it()
    {
        // Three seats: AI0 attacks AI1, the human throws in.
        Open(PlayerType.AI0, [["7D", "9S", "7C"], ["7H", "KH"], ["8H", "8D", "8C", "QS"]], players: 3);
        LayAndSettle(1, "7H");
        var question = Ask(p => p.TryTossingCard());
        Assert.True(Controller.CanTossingCard);

        Drop("7D", Felt);
        Drop("9S", Felt);
        Drop("7C", Felt);
        Assert.False(question.IsCompleted);
        Assert.Equal(["7H", "7D", "7C"], Table.AllPlayingCards.Select(p => p.AttackingCard.Code));
        Assert.Equal("9S", HandCodes);

        Host.StepFor(1.1f);
        PressPass();
        Assert.False(Answered(question));
        Assert.False(Controller.CanTossingCard);
    }

    [Fact]
    public void A_transfer_question_ends_with_the_first_laid_card()
    {
        Open(PlayerType.AI0, [["7D", "9S", "7C"], ["7H", "KH", "QH"]], transfer: true);
        LayAndSettle(1, "7H");
        Table.TransferTossingCard = true;
        var question = Ask(p => p.TryTossingCard());
        Assert.True(Controller.CanTossingCard);
        Assert.False(question.IsCompleted);

        Drop("7D", Felt);
        Assert.True(Answered(question));
        Assert.False(Controller.CanTossingCard);
        Assert.Equal(["7H", "7D"], Table.AllPlayingCards.Select(p => p.AttackingCard.Code));
        Assert.Equal(LocalizationService.T("PASS"), PassLabel);
        Drop("7C", Felt);
        Assert.Equal("9S 7C", HandCodes); // the question is over: it goes back
    }

    [Theory]
    [InlineData(new[] { "KH", "QH", "JH" }, true)] // the next seat can answer a board of three
    [InlineData(new[] { "KH" }, false)]            // it could not: the human may not transfer onto it, as no seat may
    public void A_transfer_is_offered_only_when_the_next_seat_could_answer_the_board_it_would_get(string[] nextHand, bool transfers)
    {
        // Seat 2 attacks the human with two sevens; seat 1 would answer a transfer.
        Open(PlayerType.AI1, [["7D", "9S"], nextHand, ["7H", "7C", "AC"]], players: 3, transfer: true);
        LayAndSettle(2, "7H", "7C");
        Table.TransferTossingCard = true;
        var question = Ask(p => p.TryTossingCard());
        Assert.Equal(transfers, Controller.IsPlayable(C("7D")));
        Drop("7D", Felt);
        Assert.Equal(transfers, Answered(question));
        Assert.Equal(transfers ? ["7H", "7C", "7D"] : ["7H", "7C"], Table.AllPlayingCards.Select(p => p.AttackingCard.Code));
    }

    public enum Breach { Attack, TransferThrowIn }

    [Theory]
    [InlineData(Breach.Attack)]
    [InlineData(Breach.TransferThrowIn)]
    public void A_drop_for_a_question_whose_source_is_already_answered_returns_the_card_with_one_error_line(Breach breach)
    {
        ExpectError("already completed");
        Open(PlayerType.LocalPlayer, [["7H", "7D"], ["6C", "8C", "9C"]]);
        LayAndSettle(0, "7H");
        if (breach == Breach.Attack)
        {
            Controller.CanThrowCard = true;
            Controller.ThrowAndBeatCardAwaiter.TrySetResult(true);
        }
        else
        {
            Table.TransferTossingCard = true;
            Controller.CanTossingCard = true;
            Controller.TossingAwaiter.TrySetResult(true);
        }

        Drop("7D", Felt);

        Assert.Equal("7D", HandOrder);
        Assert.Single(Table.AllPlayingCards);
        Assert.Null(Controller.DraggedCard);
        Assert.Single(Host.Errors);
    }
}
