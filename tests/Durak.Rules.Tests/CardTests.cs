namespace Durak.Rules.Tests;

public sealed class CardTests
{
    [Theory]
    [InlineData("8H", "7H", true)]   // a higher card of the suit
    [InlineData("6H", "7H", false)]  // a lower one
    [InlineData("AD", "7H", false)]  // another suit, however high
    [InlineData("6S", "AH", true)]   // any trump on a non-trump
    [InlineData("AH", "6S", false)]  // nothing but a higher trump on a trump
    [InlineData("7S", "6S", true)]
    [InlineData("6S", "7S", false)]
    public void A_card_beats_a_higher_card_of_its_suit_or_as_a_trump_a_non_trump(string card, string attacking, bool beats) =>
        Assert.Equal(beats, Card.Parse(card).Beats(Card.Parse(attacking), Suit.Spades));

    [Theory]
    [InlineData("10H", Suit.Hearts, Rank._10)]
    [InlineData("QS", Suit.Spades, Rank.Queen)]
    [InlineData("2C", Suit.Clubs, Rank._2)]
    [InlineData("AD", Suit.Diamonds, Rank.Ace)]
    public void The_text_form_is_rank_then_suit_letter_both_ways(string code, Suit suit, Rank rank)
    {
        var card = new Card(suit, rank);
        Assert.Equal(code, card.Code);
        Assert.Equal(card, Card.Parse(code));
        Assert.Equal(card, Card.FromIndex(card.Index));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1H")]
    [InlineData("11H")]
    [InlineData("010H")]
    [InlineData("QX")]
    [InlineData("qs")]
    [InlineData("10")]
    public void Anything_else_is_not_a_card(string text) => Assert.False(Card.TryParse(text, out _));

    [Fact]
    public void Decks_hold_their_ranks_once_each_and_the_same_generator_shuffles_them_the_same_way()
    {
        foreach (var size in new[] { 36, 52 })
        {
            var rules = new RuleSet { DeckSize = size };
            var deck = rules.NewDeck();
            Assert.Equal(size, deck.Distinct().Count());
            Assert.All(deck, c => Assert.True(c.Rank >= rules.LowestRank));
            Assert.Equal(rules.Shuffled(new Random(9)), rules.Shuffled(new Random(9)));
            Assert.NotEqual(rules.Shuffled(new Random(9)), rules.Shuffled(new Random(10)));
        }
    }
}
