/*
 * Checks the outline and the dimming that tell the player which hand cards a drop would take. Each
 * test deals a hand, puts a question where one is needed, and reads the marks from the cards'
 * Image components; they must agree with Controller.IsPlayable and vanish once the question is
 * answered or the card is laid.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class HandLookTests : HumanSeatTest
{
    /// <summary>
    /// In the attack, 7D and 7S match the seven on the board. In the defence, 10H beats 9H by rank
    /// and 6S as a trump, while 9D is of another suit.
    /// </summary>
    [Theory]
    [InlineData("attack", "7D 7S", "8H")]
    [InlineData("defence", "10H 6S", "9D")]
    [InlineData("no question", "", "")]
    public void While_a_question_is_open_the_cards_a_drop_would_take_are_outlined_and_the_others_dimmed(
        string question, string outlined, string dimmed)
    {
        if (question == "attack")
        {
            Open(PlayerType.LocalPlayer, [["7C", "7D", "8H", "7S"], ["9H", "KH", "QH"]]);
            Put(Phase.Attack, board: "7C/9H");
        }
        else
        {
            Open(PlayerType.AI0, [["10H", "6S", "9D"], ["9H", "KH", "QH"]]);
            if (question == "defence") Put(Phase.Defence, board: "9H");
        }
        Host.StepFor(1.1f);

        Assert.Equal(outlined, Codes(Human.Cards.Where(c => c.GetComponent<Image>()!.Outline != null)));
        Assert.Equal(dimmed, Codes(Human.Cards.Where(c => c.GetComponent<Image>()!.Color != Color.White)));
        // With no question open, splitting the empty text yields one empty entry that equals no
        // card code, so each card must be unplayable.
        Assert.All(Human.Cards, c => Assert.Equal(Controller.IsPlayable(c), outlined.Split(' ').Contains(c.Code)));

        if (question == "no question") return;
        PressPass();
        Host.Step();
        Assert.NotEmpty(Answers);
        Assert.All(Human.Cards, c => Assert.True(c.GetComponent<Image>()!.Outline == null && c.GetComponent<Image>()!.Color == Color.White));
    }

    [Fact]
    public void A_card_that_leaves_the_hand_loses_its_marks()
    {
        Open(PlayerType.AI0, [["10H", "6S", "9D"], ["9H", "KH", "QH"]]);
        Put(Phase.Defence, board: "9H");
        Host.Step();
        Drop("10H", Slot(0));
        Host.Step();

        Assert.Single(Answers);
        var image = C("10H").GetComponent<Image>()!;
        Assert.True(image.Outline == null && image.Color == Color.White);
    }
}
