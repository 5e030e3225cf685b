using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// Spades are trump; hands are listed in hand order.
public sealed class NormalPolicyTests
{
    [Theory]
    [InlineData("9H 7C 9D KS 7D 9C", "9H")] // three nines outnumber two sevens
    [InlineData("8H 10C 8D 10H", "8H")]     // a tie: the lower rank
    [InlineData("AC 6S 7S", "AC")]          // the only non-trump, however high
    [InlineData("10S 6S", "6S")]            // only trumps: the lowest
    public void The_opening_card_is_the_first_of_the_largest_lowest_non_trump_rank(string hand, string expected)
    {
        var state = At([hand, "6C"]);
        Assert.Equal(Move.Lay(Card.Parse(expected)), NormalPolicy.Instance.Choose(new SeatView(state, 0)));
    }
}
