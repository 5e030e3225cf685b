/*
 * Checks the card rules without a table: which card beats which, the text and index forms of a
 * card, the CardRow container and the decks. Two tests hold a fast form against a plain one: the
 * bit set from Beaters against Beats for all pairs of cards, and CardRow against an ordinary list
 * through thousands of random changes. The generators have fixed seeds, so a failure comes back at
 * the same step.
 */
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

    [Fact]
    public void The_set_of_cards_that_beat_a_card_holds_exactly_those_that_beat_it()
    {
        // The larger deck covers all ranks: 4 trumps * 52 * 52 cards make 10,816 comparisons. A
        // card's bit in the set is the one at its SetIndex.
        var deck = new RuleSet { DeckSize = 52 }.NewDeck();
        foreach (var trump in Enum.GetValues<Suit>())
            foreach (var attacking in deck)
                foreach (var card in deck)
                    Assert.True(card.Beats(attacking, trump) == ((attacking.Beaters(trump) >> card.SetIndex & 1) != 0), $"{card} on {attacking}, {trump} trumps");
    }

    [Fact]
    public void A_row_holds_what_was_put_in_it_through_every_change_also_a_card_twice_or_no_card()
    {
        var random = new Random(5);
        var deck = new RuleSet { DeckSize = 52 }.NewDeck();
        var row = new CardRow();
        // Gets the same changes as the row and serves as the expected content, order and
        // duplicates included.
        var model = new List<Card>();
        for (var step = 0; step < 20_000; step++)
        {
            // Now and then a card already in the row, or no card: a row filled from a hand-made position.
            var card = random.Next(40) switch { 0 => Card.None, 1 when model.Count > 0 => model[random.Next(model.Count)], _ => deck[random.Next(52)] };
            // A case whose condition fails falls through to a later one: 1 or 2 on an empty row
            // adds a card, and 4 to 7 on a row of 52 removes one. So Pop and Set never meet an
            // empty row, and the row never grows past 52.
            switch (random.Next(12))
            {
                case 0:
                    row.Clear();
                    model.Clear();
                    break;
                case 1 when model.Count > 0:
                    Assert.Equal(model[^1], row.Pop());
                    model.RemoveAt(model.Count - 1);
                    break;
                case 2 when model.Count > 0:
                    var at = random.Next(model.Count);
                    row.Set(at, card);
                    model[at] = card;
                    break;
                case 3:
                    var copy = new CardRow();
                    copy.CopyFrom(row);
                    // The test goes on with the copy, so every later step also checks that
                    // CopyFrom left it fully usable.
                    row = copy;
                    break;
                case < 8 when model.Count < 52:
                    row.Add(card);
                    model.Add(card);
                    break;
                default:
                    // List.Remove takes out the first match and tells whether there was one; the
                    // row must do both the same way, also for a card it holds twice or not at all.
                    Assert.Equal(model.Remove(card), row.Remove(card));
                    break;
            }
            Assert.Equal(model, row.Span.ToArray());
            // One time in eight it asks for no card, which the row may really hold.
            var asked = random.Next(8) == 0 ? Card.None : deck[random.Next(52)];
            Assert.True(model.Contains(asked) == row.Contains(asked), $"step {step}: {asked} in {row}");
        }
    }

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

    /// <summary>
    /// Parsing is strict: the rank must exist and have no leading zero, letters must be capitals,
    /// and the suit cannot be left out.
    /// </summary>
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
            // Each call gets its own generator, because a shared one would have moved on after the
            // first shuffle.
            Assert.Equal(rules.Shuffled(new Random(9)), rules.Shuffled(new Random(9)));
            Assert.NotEqual(rules.Shuffled(new Random(9)), rules.Shuffled(new Random(10)));
        }
    }
}
