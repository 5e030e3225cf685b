/*
 * Drives the human's hand with simulated pointer input and checks how cards are picked up, follow
 * the pointer, go back, spread out and lift on hover. A test first deals with Open and, where a
 * question must be open, sets a phase and board with Put. It then feeds moves, presses and
 * releases to Host and steps the frames before asserting. Answers, the slide sounds, and the order
 * and codes of the hand show whether a gesture counted as a move or left the game as it was.
 */
using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class DragTests : HumanSeatTest
{
    /// <summary>
    /// Nine is the smallest hand that overflows the hand area, so taking one card out or putting it
    /// back changes the spacing visibly.
    /// </summary>
    private static readonly string[] NineHearts = ["6H", "7H", "8H", "9H", "10H", "JH", "QH", "KH", "AH"];

    [Fact]
    public void A_dragged_card_follows_the_pointer_from_the_press_drawn_on_top_and_lets_the_pointer_through()
    {
        Open(PlayerType.AI0, [NineHearts, ["6C"]]);
        var card = C("8H");
        var image = card.GetComponent<Image>()!;
        var layout = Human.Hand!.GetComponent<HorizontalLayout>()!;
        Assert.Equal(-12.5f, layout.Spacing, 3);
        // The press is off the card's own position on purpose: the assert on Position below shows
        // that the card jumps to the pointer and does not keep the distance at which it was
        // grabbed.
        var press = PositionOf(card) + new Vector2(20, 30);
        Host.PointerMove(press);
        Host.PointerPress(press);
        Host.Step();

        Assert.Same(card, Controller.DraggedCard);
        Assert.Equal(new Vector3(press, 0), card.Transform.Position);
        Assert.True(card.GameObject.DrawOnTop);
        Assert.False(image.RaycastTarget);
        // The card is reparented so that the hand's layout no longer places it, yet it stays in
        // Human.Cards: a drag alone does not take it from the seat.
        Assert.Same(View.Layout.Loose!.Transform, card.Transform.Parent);
        Assert.Contains(card, Human.Cards);
        Assert.True(Controller.HandZone!.ActiveSelf && Controller.TableZone!.ActiveSelf);
        Assert.False(Controller.IsOverTable);
        Assert.Equal(0f, layout.Spacing); // eight cards left: they fit

        // The follow rule wins over the hand flag and a glide target.
        card.IsHand = true;
        card.TargetPosition = new Vector3(100, 100, 0);
        Host.PointerMove(new Vector2(640, 420));
        Host.Step();
        Assert.Equal(new Vector3(640, 420, 0), card.Transform.Position);
        Assert.True(Controller.IsOverTable);

        // No question was put, so even a release over the table is refused, and the card must
        // return to its old place among the nine.
        Host.PointerRelease(new Vector2(640, 420));
        Host.Step();
        Assert.Null(Controller.DraggedCard);
        Assert.False(card.GameObject.DrawOnTop);
        Assert.True(image.RaycastTarget);
        Assert.False(Controller.HandZone!.ActiveSelf || Controller.TableZone!.ActiveSelf);
        Assert.Equal(string.Join(" ", NineHearts), HandOrder);
    }

    [Theory]
    [InlineData("over the hand")]
    [InlineData("on the table, no question open")]
    [InlineData("off the canvas")]
    [InlineData("quick click")]
    [InlineData("press and release in one frame")]
    public void A_card_that_is_not_taken_goes_back_to_its_place_in_the_hand(string release)
    {
        Open(PlayerType.AI0, [NineHearts, ["6C"]]);
        var card = C("10H");
        var from = PositionOf(card);
        // Cleared after dealing, so that the sounds counted at the end come from the gesture
        // alone.
        Host.Sounds.Clear();
        switch (release)
        {
            case "over the hand": Host.Drag(from, BesideHand); break;
            case "on the table, no question open": Host.Drag(from, Felt); break;
            case "off the canvas": Host.Drag(from, new Vector2(1400, 900)); break;
            case "quick click": Host.Click(from); break;
            // Press and release both arrive before a single Step, so the pick-up and the return
            // have to be handled in the same frame.
            default:
                Host.PointerMove(from);
                Host.PointerPress(from);
                Host.PointerRelease(from);
                Host.Step();
                break;
        }
        // The pointer leaves the hand because a hovered card keeps a raised DrawOffset, which
        // would fail the zero check; the second of stepping lets the card finish its glide.
        Host.PointerMove(Felt);
        Host.StepFor(1f);

        Assert.Null(Controller.DraggedCard);
        Assert.Equal(string.Join(" ", NineHearts), HandOrder);
        Assert.Equal(string.Join(" ", NineHearts), HandCodes);
        Assert.Equal(from, PositionOf(card));
        Assert.Equal(Vector2.Zero, card.Transform.DrawOffset);
        Assert.Equal(2, SlideSounds); // picked up, put back
        Assert.Equal(-12.5f, Human.Hand!.GetComponent<HorizontalLayout>()!.Spacing, 3);
        Assert.Empty(Answers);
    }

    [Fact]
    public void A_quick_click_right_after_a_card_was_laid_on_the_table_does_not_lay_another()
    {
        Open(PlayerType.LocalPlayer, [["7H", "7D", "7C"], ["6C", "8C", "9C"]]);
        Put(Phase.Attack);
        Drop("7H", Felt);
        Assert.Single(Answers);

        // The seven on the board makes 7D a legal card to lay, so only the click itself can be
        // what keeps it in the hand. Answers still holds the first move, hence one entry before
        // and after.
        Put(Phase.Attack, board: "7H/8C");
        Host.Click(PositionOf(C("7D")));
        Host.Step();
        Assert.Single(Answers);
        Assert.Equal("7D 7C", HandCodes);
        Assert.Equal("7H/8C", BoardCodes);
    }

    [Theory]
    [InlineData("a card on the board")]
    [InlineData("a computer's card")]
    [InlineData("the stock's card")]
    public void Cards_the_human_does_not_hold_cannot_be_dragged(string which)
    {
        Open(PlayerType.LocalPlayer, [["7H", "8H", "7D"], ["6C", "9C", "10C"]]);
        Put(Phase.Attack, board: "7H"); // the human may lay its other seven: the question stays open
        // The cards get time to come to rest; otherwise a glide still running could change the
        // position compared below.
        Host.StepFor(1.5f);
        var card = which switch
        {
            "a card on the board" => C("7H"),
            "a computer's card" => C("10C"),
            _ => C("AD"),
        };
        var at = card.Transform.Position;
        var parent = card.Transform.Parent;
        Host.Sounds.Clear();
        Host.Drag(new Vector2(at.X, at.Y), Felt);

        Assert.Null(Controller.DraggedCard);
        Assert.Equal(at, card.Transform.Position);
        Assert.Same(parent, card.Transform.Parent);
        Assert.Equal(0, SlideSounds);
    }

    [Fact]
    public void Stray_releases_and_presses_beside_the_cards_do_nothing()
    {
        Open(PlayerType.AI0, [["7H", "8H", "9H"], ["6C"]]);
        // With a question open, a stray release taken for a drop could produce an answer, which
        // gives the empty Answers check its meaning.
        Put(Phase.Defence, board: "6C");
        Host.Sounds.Clear();
        Host.PointerMove(PositionOf(C("8H")));
        Host.PointerRelease(PositionOf(C("8H"))); // a release without a press
        Host.Step();
        Host.PointerPress(Felt);                  // a press on the felt, released over a card
        Host.Step();
        Host.PointerRelease(PositionOf(C("8H")));
        Host.PointerRelease(PositionOf(C("8H"))); // and released twice
        Host.Step();
        Host.Drag(PositionOf(C("9H")), BesideHand);
        Host.PointerRelease(BesideHand);          // one release too many after a drag
        Host.Step();

        Assert.Null(Controller.DraggedCard);
        Assert.Equal("7H 8H 9H", HandOrder);
        // Both sounds belong to the real drag of 9H, one for the pick-up and one for the return;
        // the stray input adds none.
        Assert.Equal(2, SlideSounds);
        Assert.Empty(Answers);
    }

    /// <summary>
    /// Cards are 100 wide, so the spacing is (width - count * 100) / (count - 1), but not above
    /// zero: seven cards in 600 give -100 / 6 = -16.667. A single card has no gap to shrink and
    /// keeps zero even in a width of 50.
    /// </summary>
    [Theory]
    [InlineData(600, 6, 0)]
    [InlineData(600, 7, -16.667)]
    [InlineData(800, 8, 0)]
    [InlineData(800, 9, -12.5)]
    [InlineData(800, 12, -36.364)]
    [InlineData(50, 1, 0)]
    public void The_hand_spacing_makes_the_cards_span_the_hand_area_once_they_must_overlap(float width, int count, float spacing)
    {
        Open(PlayerType.AI0, [NineHearts.Concat(["6D", "7D", "8D"]).Take(count).ToArray(), ["6C"]]);
        var hand = Human.Hand!;
        hand.Transform.Size = new Vector2(width, 140);
        // The width was changed directly, so the spacing is worked out anew before the step lays
        // the cards out.
        Human.SpaceHand(Human.Cards[0]);
        Host.Step();

        Assert.Equal(spacing, hand.GetComponent<HorizontalLayout>()!.Spacing, 3);
        var xs = Human.Cards.Select(c => c.Transform.Position.X).ToList();
        // The distance between the outer cards plus one card width: nine cards in 800 stand 87.5
        // apart, giving 8 * 87.5 + 100 = 800.
        var span = xs.Max() - xs.Min() + TableScreen.CardSize.X;
        var natural = count * TableScreen.CardSize.X;
        Assert.Equal(natural <= width || count == 1 ? natural : width, span, 2);
    }

    [Fact]
    public void A_hovered_hand_card_is_drawn_raised_but_stays_where_it_is()
    {
        Open(PlayerType.AI0, [["7H", "8H", "9H"], ["6C"]]);
        var card = C("8H");
        var at = card.Transform.Position;
        Host.PointerMove(PositionOf(card));
        Host.StepFor(0.5f);
        Assert.Equal(HumanInput.HoverLift, card.Transform.DrawOffset.Y, 2);
        Assert.Equal(at, card.Transform.Position);
        Assert.Equal(0f, C("7H").Transform.DrawOffset.Y);
        // The lift is only drawn, so the hovered point still hits the same card.
        Assert.Same(card.GameObject, Host.Runtime.Renderer.HitTest(PositionOf(card)));

        Host.PointerMove(Felt);
        Host.StepFor(0.5f);
        Assert.Equal(0f, card.Transform.DrawOffset.Y);
    }
}
