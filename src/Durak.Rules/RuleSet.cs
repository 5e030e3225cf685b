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

    /// <summary>24 (nine to ace), 36 (six to ace) or 52 (two to ace).</summary>
    public int DeckSize { get; init; } = 36;

    /// <summary>The transfer variant: the defender may pass the attack on with a card of its rank.</summary>
    public bool Transfer { get; init; }

    /// <summary>At most this many attacking cards until the first discard of the game (none: six).</summary>
    public int? FirstBoutLimit { get; init; }

    public ThrowInRule ThrowIn { get; init; } = ThrowInRule.All;

    /// <summary>
    /// In the transfer variant the defender may also pass the attack on by showing (not laying) a trump of the
    /// attack's rank; it stays in the hand, and each trump may be shown once a game.
    /// </summary>
    public bool ShowTrumpTransfer { get; init; }

    /// <summary>The first bout's limit when it is on.</summary>
    public const int DefaultFirstBoutLimit = 5;

    public static RuleSet Classic { get; } = new();

    /// <summary>The deck sizes a game may be played with.</summary>
    public static IReadOnlyList<int> DeckSizes { get; } = [24, 36, 52];

    /// <summary>Seats the deck deals six cards each to, at most six: four for 24 cards.</summary>
    public int MaxSeats => MaxSeatsFor(DeckSize);

    public static int MaxSeatsFor(int deckSize) => Math.Clamp(deckSize / HandSize, 2, 6);

    /// <summary>The record's and the command line's word for a throw-in rule.</summary>
    public static string ThrowInName(ThrowInRule rule) => rule == ThrowInRule.Neighbours ? "neighbours" : "all";

    public static bool TryParseThrowIn(string? name, out ThrowInRule rule)
    {
        rule = name switch { "all" => ThrowInRule.All, "neighbours" => ThrowInRule.Neighbours, _ => (ThrowInRule)(-1) };
        return Enum.IsDefined(rule);
    }

    public Rank LowestRank => DeckSize switch
    {
        52 => Rank._2,
        24 => Rank._9,
        _ => Rank._6,
    };

    /// <summary>
    /// These house rules at a table with this deck and variant. Showing a trump is a kind of transfer: without
    /// the transfer variant it is off, so that the rules (and the record) say only what can happen.
    /// </summary>
    public RuleSet ForTable(int deckSize, bool transfer) =>
        this with { DeckSize = deckSize, Transfer = transfer, ShowTrumpTransfer = ShowTrumpTransfer && transfer };

    public static bool IsValidDeckSize(int size) => size is 24 or 36 or 52;

    /// <summary>Why these rules cannot be played at a table of <paramref name="seats"/>, or null.</summary>
    public string? WhyNot(int seats)
    {
        if (!IsValidDeckSize(DeckSize)) return $"a deck of {DeckSize} cards (24, 36 or 52)";
        if (FirstBoutLimit is < 1 or > MaxPairs) return $"a first bout limit of {FirstBoutLimit} (1 to {MaxPairs})";
        if (!Enum.IsDefined(ThrowIn)) return $"a throw-in rule {(int)ThrowIn}";
        if (seats < 2 || seats > MaxSeats) return $"{seats} seats at a {DeckSize}-card deck (2 to {MaxSeats})";
        return null;
    }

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
