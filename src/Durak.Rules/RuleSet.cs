namespace Durak.Rules;

/// <summary>Who may add cards to an attack besides the attacker.</summary>
public enum ThrowInRule
{
    /// <summary>Every seat still playing except the defender.</summary>
    All,
    /// <summary>Only the defender's two neighbours.</summary>
    Neighbours,
}

/// <summary>
/// The rules one game is played by. Every rule that has a choice lives here, so that the state, the legal
/// moves and the record checker read it from one place.
/// </summary>
public sealed record RuleSet
{
    public const int HandSize = 6;
    public const int MaxPairs = 6;

    /// <summary>36 (six to ace) or 52 (two to ace).</summary>
    public int DeckSize { get; init; } = 36;

    /// <summary>The transfer variant: the defender may pass the attack on with a card of its rank.</summary>
    public bool Transfer { get; init; }

    /// <summary>At most this many attacking cards until the first discard of the game (none: six).</summary>
    public int? FirstBoutLimit { get; init; }

    public ThrowInRule ThrowIn { get; init; } = ThrowInRule.All;

    public static RuleSet Classic { get; } = new();

    public Rank LowestRank => DeckSize switch
    {
        52 => Rank._2,
        24 => Rank._9,
        _ => Rank._6,
    };

    public static bool IsValidDeckSize(int size) => size is 36 or 52;

    /// <summary>The deck in its order before the shuffle: suit by suit, each from its lowest rank up.</summary>
    public Card[] NewDeck()
    {
        var deck = new Card[DeckSize];
        FillNewDeck(deck);
        return deck;
    }

    /// <summary>Writes the deck in its order before the shuffle into <paramref name="deck"/> (<see cref="DeckSize"/> cards).</summary>
    public void FillNewDeck(Span<Card> deck)
    {
        var i = 0;
        for (var suit = Suit.Hearts; suit <= Suit.Spades; suit++)
            for (var rank = LowestRank; rank <= Rank.Ace; rank++)
                deck[i++] = new Card(suit, rank);
    }

    /// <summary>A new deck shuffled with <paramref name="random"/>.</summary>
    public Card[] Shuffled(Random random)
    {
        var deck = NewDeck();
        Shuffle(deck, random);
        return deck;
    }

    /// <summary>Fisher–Yates from the end; the table's shuffle, so one seed deals one game everywhere.</summary>
    public static void Shuffle<T>(IList<T> list, Random random)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
