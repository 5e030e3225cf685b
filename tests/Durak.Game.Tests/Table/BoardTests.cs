using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class BoardTests : TableTest
{
    [Fact]
    public void The_laying_test_follows_the_ranks_on_the_board_and_its_limits()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["10H", "10D", "JC", "QH", "6C", "6D", "7D", "7C"], ["JH", "AS", "KS", "8C", "9C", "9D"]], "AD");
        Assert.True(Table.CheckThrowCardOnBoard(C("QH"))); // an empty board takes any card

        Lay(0, "10H");
        Beat(1, "10H", "JH");
        Assert.True(Table.CheckThrowCardOnBoard(C("10D")));
        Assert.True(Table.CheckThrowCardOnBoard(C("JC")));
        Assert.False(Table.CheckThrowCardOnBoard(C("QH")));

        // The defender started with six: the sixth card may be laid, a seventh may not.
        foreach (var code in new[] { "10D", "JC" }) Lay(0, code);
        Assert.Equal(3, Table.AllPlayingCards.Count);
        Seat(1).OnStartTurnCardCount = 3;
        Assert.False(Table.CheckThrowCardOnBoard(C("7D")));
        Seat(1).OnStartTurnCardCount = 6;
        Table.AllPlayingCards.AddRange([new BoardPair(C("9C"), null), new BoardPair(C("9D"), null), new BoardPair(C("8C"), null)]);
        Seat(1).AllCards.RemoveAll(c => c.Code is "9C" or "9D" or "8C");
        Assert.False(Table.CheckThrowCardOnBoard(C("10D")));
    }

    [Fact]
    public void Nothing_may_be_laid_on_a_defender_without_cards()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["10H", "10D"], ["JH"]]);
        Lay(0, "10H");
        Beat(1, "10H", "JH");
        Assert.False(Table.CheckThrowCardOnBoard(C("10D")));
    }

    [Fact]
    public void Laid_and_beating_cards_glide_to_their_slot_and_are_logged()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.AI0;
        Rig(Suit.Hearts, [["KS"], ["QS", "9D"]]);
        Lay(1, "QS");
        Beat(0, "QS", "KS");
        Assert.Contains(new LogLine(LogLevel.Info, "AI0 puts Queen Spades "), Host.Lines);
        Assert.Contains(new LogLine(LogLevel.Info, "LocalPlayer defended with King Spades "), Host.Lines);
        var slot = Table.AllBoardCardPositions[0].Position;
        Host.StepFor(1.5f);
        Assert.Equal(slot, C("QS").Transform.Position);
        Assert.Equal(slot + new Vector3(20, -20, 0), C("KS").Transform.Position);
        Assert.True(C("KS").Transform.GetSiblingIndex() > C("QS").Transform.GetSiblingIndex());
        Assert.True(C("QS").IsFront && C("QS").IsBlockDrag && !C("QS").IsHand);
        Assert.Equal(1f, C("QS").Transform.LossyScale, 3); // lifted out of a smaller computer hand
    }

    [Fact]
    public void The_current_card_is_the_first_open_one()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "7D"], ["8H", "8D"]]);
        Assert.Null(Table.GetCurrentCard());
        Lay(0, "7H");
        Lay(0, "7D");
        Beat(1, "7H", "8H");
        Assert.Equal("7D", Table.GetCurrentCard()!.Code);
        Assert.Equal(["7D"], Table.GetAllNotBeatCard().Select(c => c.Code));
        Beat(1, "7D", "8D");
        Assert.Null(Table.GetCurrentCard());
        Beat(1, "9C", "10C"); // not on the board: ignored
        Assert.Equal(2, Table.AllPlayingCards.Count);
    }

    [Fact]
    public void The_discard_sends_every_card_face_down_to_the_pile_and_empties_the_board_at_once()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H"], ["8H"]], "AD");
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Table.DealBeatedCards();
        Assert.Empty(Table.AllPlayingCards);
        Host.StepFor(2);
        foreach (var code in new[] { "7H", "8H" })
        {
            Assert.False(C(code).IsFront);
            Assert.Same(Table.BeatedCards!.Transform, C(code).Transform.Parent);
            // The pile lies whole on the table: inside the canvas, above the banner, left of the hand's plate.
            var (at, half) = (C(code).Transform.Position, TableScreen.CardSize / 2);
            Assert.InRange(at.X - half.X, 0, 210 - 2 * half.X);
            Assert.InRange(at.Y - half.Y, UiKit.BannerHeight, Screen.CanvasHeight);
        }
    }

    [Fact]
    public void The_defender_takes_the_board_card_by_card_200_ms_each()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.AI0;
        Rig(Suit.Spades, [["8H", "KC"], ["7H", "7D", "AC"]]);
        Lay(1, "7H");
        Lay(1, "7D");
        Beat(0, "7H", "8H");
        var took = Await(() => Table.ReturnAllCardsToAbstractPlayerAsync(Seat(0)));
        Assert.Equal(600, took, 0);
        Assert.Equal("KC 7H 8H 7D", Codes(Seat(0).AllCards));
        Assert.Empty(Table.AllPlayingCards);
        Assert.All(Seat(0).AllCards, c => Assert.True(c.IsFront && !c.IsBlockDrag));
    }
}
