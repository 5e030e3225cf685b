using System.Numerics;
using Durak.Engine;
using Order = Durak.Game.HandOrder;

namespace Durak.Game.Tests;

public sealed class HumanHandTests : HumanSeatTest
{
    private static readonly string[] Arrived = ["10H", "7S", "AC", "7H", "KS", "6C"];

    [Theory]
    [InlineData(Order.Arrival, "10H 7S AC 7H KS 6C")]
    [InlineData(Order.BySuit, "7H 10H 6C AC 7S KS")] // hearts, clubs, diamonds, then the trumps (spades)
    [InlineData(Order.ByRank, "6C 7H 10H AC 7S KS")] // by rank, trumps last
    public void The_hand_is_shown_in_the_chosen_order_while_the_seat_keeps_the_order_the_cards_came_in(Order order, string shown)
    {
        TablePreferences.HandOrder = order;
        Open(PlayerType.LocalPlayer, [Arrived, ["8H", "9C"]]);
        Assert.Equal(shown, HandOrder);
        Assert.Equal(string.Join(" ", Arrived), HandCodes);
        // Left to right on the table as well.
        var xs = Human.Cards.OrderBy(c => c.Transform.Position.X).Select(c => c.Code);
        Assert.Equal(shown, string.Join(" ", xs));
    }

    [Fact]
    public void A_new_order_takes_effect_at_once_and_the_cards_glide_to_their_places()
    {
        Open(PlayerType.LocalPlayer, [Arrived, ["8H", "9C"]]);
        var before = C("6C").Transform.Position;
        Host.PressKey(Key.S);
        Host.Step();
        Host.Step();
        Assert.Equal(Order.BySuit, TablePreferences.HandOrder);
        Assert.Equal("7H 10H 6C AC 7S KS", HandOrder);
        var card = C("6C");
        Assert.NotEqual(before, card.Transform.Position);
        Assert.NotEqual(Vector2.Zero, card.Transform.DrawOffset); // still drawn on its way
        Host.StepFor(1);
        Assert.Equal(Vector2.Zero, card.Transform.DrawOffset);

        Host.ClickObject("ButtonHandOrder");
        Host.Step();
        Assert.Equal(Order.ByRank, TablePreferences.HandOrder);
        Assert.Equal("6C 7H 10H AC 7S KS", HandOrder);
        Assert.Equal(LocalizationService.T("HAND_ORDER_RANK"), Host.FindObject("ButtonHandOrder")!.GetComponentInChildren<Text>()!.Value);

        // A card taken into the hand goes to its place in the order.
        Rig(Suit.Spades, [[.. Arrived, "8H"], ["9C"]], ["AD"]);
        Host.Step();
        Assert.Equal("6C 7H 8H 10H AC 7S KS", HandOrder);
        Assert.Equal("10H 7S AC 7H KS 6C 8H", HandCodes);
    }

    [Fact]
    public void Large_cards_draw_the_hand_a_quarter_larger_and_a_long_hand_still_fits_its_width()
    {
        OpenTable(2);
        var hand = View.AllCards.Select(c => c.Code).Where(c => c is not ("AD" or "KC")).Take(25).ToArray();
        Open(PlayerType.LocalPlayer, [hand, ["KC"]]);
        var (left, right) = Span();
        TablePreferences.LargeCards = true;
        Host.StepFor(1);
        var card = Human.Cards[0];
        Assert.Equal(TableScreen.CardSize * HumanHand.LargeScale, card.Transform.Size * card.Transform.LossyScale);
        var (largeLeft, largeRight) = Span();
        Assert.InRange(largeLeft, left - 13, left);      // half the extra width of a card at each end
        Assert.InRange(largeRight, right, right + 13);
        Assert.InRange(largeRight, 0, Screen.CanvasWidth - 230); // clear of the pass button

        TablePreferences.LargeCards = false;
        Host.StepFor(1);
        Assert.Equal(TableScreen.CardSize, card.Transform.Size * card.Transform.LossyScale);
        Assert.Equal((left, right), Span());
    }

    /// <summary>The left edge of the leftmost hand card and the right edge of the rightmost, on the canvas.</summary>
    private (float Left, float Right) Span()
    {
        var corners = Human.Cards.SelectMany(c => c.Transform.WorldCorners()).ToList();
        return (corners.Min(p => p.X), corners.Max(p => p.X));
    }
}
