using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>How the board is drawn: attacking and beating cards in their slots, the discard pile.</summary>
public sealed class BoardTests : FlowTest
{
    protected override bool SeatsWait => true;

    [Fact]
    public void Laid_and_beating_cards_glide_to_their_slot_and_are_logged()
    {
        Open(2, false, PlayerType.AI0, [["KS"], ["QS", "9D"]]);
        Rig(Suit.Hearts, [["KS"], ["QS", "9D"]], ["AD"], attacker: 1);
        Script(1, "QS");
        Script(0, "KS");
        StartLoop();
        Assert.Contains(new LogLine(LogLevel.Info, "AI0 puts Queen Spades "), Host.Lines);
        Assert.Contains(new LogLine(LogLevel.Info, "LocalPlayer defended with King Spades "), Host.Lines);
        var slot = View.Layout.Slots[0].Position;
        Host.StepFor(1.5f);
        Assert.Equal(slot, C("QS").Transform.Position);
        Assert.Equal(slot + new Vector3(20, -20, 0), C("KS").Transform.Position);
        Assert.True(C("KS").Transform.GetSiblingIndex() > C("QS").Transform.GetSiblingIndex());
        Assert.True(C("QS").IsFront && C("QS").IsBlockDrag && !C("QS").IsHand);
        Assert.Equal(1f, C("QS").Transform.LossyScale, 3); // lifted out of a smaller computer hand
    }

    [Fact]
    public void The_discard_sends_every_card_face_down_to_the_pile_and_empties_the_board_at_once()
    {
        Open(2, false, PlayerType.LocalPlayer, [["KC"], ["QD"]], "AD");
        Rig(Suit.Spades, [["KC"], ["QD"]], ["AD"], 0, "7H/8H", Phase.EndOfAttack);
        StartLoop();
        RunUntil(() => View.Board.Count == 0);
        Host.StepFor(2);
        foreach (var code in new[] { "7H", "8H" })
        {
            Assert.False(C(code).IsFront);
            Assert.Same(View.Layout.Discard!.Transform, C(code).Transform.Parent);
            // The pile lies whole on the table: inside the canvas, above the banner, left of the hand's plate.
            var (at, half) = (C(code).Transform.Position, TableScreen.CardSize / 2);
            Assert.InRange(at.X - half.X, 0, 210 - 2 * half.X);
            Assert.InRange(at.Y - half.Y, UiKit.BannerHeight, Screen.CanvasHeight);
        }
    }
}
