using static Durak.Rules.Tests.Fixture;

namespace Durak.Rules.Tests;

// Spades are trump; seat 0 attacks seat 1 unless the case says otherwise.
public sealed class EasyTests
{
    [Theory]
    [InlineData(new[] { "9H 7C KS 7D", "6H" }, "", Phase.Attack, 0, "AD", "lay 7C")]            // the lowest non-trump opens
    [InlineData(new[] { "6S 8S", "6H" }, "", Phase.Attack, 0, "AD", "lay 6S")]                  // only trumps: the lowest
    [InlineData(new[] { "7S 7D", "6H" }, "7H/8H", Phase.Attack, 0, "AD", "lay 7D")]             // adds what fits, the cheaper first
    [InlineData(new[] { "6H", "9H 10S QH" }, "8H", Phase.Defence, 1, "AD", "beat pair 0 with 9H")]
    [InlineData(new[] { "6H", "10S 7H" }, "8H", Phase.Defence, 1, "AD", "take")]                // it takes rather than spend a trump
    [InlineData(new[] { "6H", "10S 7H" }, "8H", Phase.Defence, 1, "", "take")]                  // so it does against one opponent at the end
    [InlineData(new[] { "6H", "10S 7H", "9C" }, "8H", Phase.Defence, 1, "", "beat pair 0 with 10S")]  // but not against several
    [InlineData(new[] { "6H", "10S 7H 6C 6D 7C 7D 9C" }, "8H", Phase.Defence, 1, "AD", "beat pair 0 with 10S")] // nor with a hand past six
    [InlineData(new[] { "6H", "10S 7S" }, "8S", Phase.Defence, 1, "AD", "beat pair 0 with 10S")] // trumps answer trumps
    [InlineData(new[] { "8D", "6H", "6C" }, "8H/9H", Phase.ThrowIn, 0, "AD", "pass")]            // never throws in
    public void Easy_plays_the_cheapest_card_that_fits_and_takes_rather_than_spend_a_trump(string[] hands, string board, Phase phase, int seat, string stock, string expected)
    {
        var game = At(hands, board, stock, phase: phase);
        Assert.Equal(expected, EasyPolicy.Instance.Choose(new SeatView(game, seat)).ToString());
    }
}
