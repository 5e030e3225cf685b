namespace Durak.Rules;

public enum Suit
{
    Hearts = 0,
    Diamonds = 1,
    Clubs = 2,
    Spades = 3,
}

/// <summary>A higher value is a higher card; a 36-card deck holds <see cref="_6"/> to <see cref="Ace"/>.</summary>
public enum Rank
{
    _2 = 0,
    _3 = 1,
    _4 = 2,
    _5 = 3,
    _6 = 4,
    _7 = 5,
    _8 = 6,
    _9 = 7,
    _10 = 8,
    Jack = 9,
    Queen = 10,
    King = 11,
    Ace = 12,
}

/// <summary>
/// One card as a value: suit and rank in a byte. <c>default</c> is no card. Its text form is the record's:
/// rank then suit letter, "10H", "QS", "6D".
/// </summary>
public readonly struct Card : IEquatable<Card>
{
    // 0x80 | suit << 4 | rank; 0 is no card. Suit and rank are a shift and a mask away.
    private readonly byte _code;

    public Card(Suit suit, Rank rank) => _code = (byte)(0x80 | ((int)suit << 4) | (int)rank);

    private Card(byte code) => _code = code;

    /// <summary>The byte this card is kept in (0 for none), for values that pack cards.</summary>
    internal byte Packed => _code;

    internal static Card FromCode(byte code) => new(code);

    public static Card None => default;

    public bool IsNone => _code == 0;

    public Suit Suit => (Suit)((_code >> 4) & 3);

    public Rank Rank => (Rank)(_code & 15);

    /// <summary>0 to 51, one for each card of the full deck.</summary>
    public int Index => (int)Suit * 13 + (int)Rank;

    public static Card FromIndex(int index) =>
        index is >= 0 and < 52 ? new Card((Suit)(index / 13), (Rank)(index % 13)) : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Does this card beat <paramref name="attacking"/>: a higher card of its suit, or a trump on a non-trump?</summary>
    public bool Beats(Card attacking, Suit trump) =>
        Suit == attacking.Suit ? Rank > attacking.Rank : Suit == trump;

    public string Code => IsNone ? "-" : Codes[Index];

    public static string RankCode(Rank rank) => rank switch
    {
        Rank.Jack => "J",
        Rank.Queen => "Q",
        Rank.King => "K",
        Rank.Ace => "A",
        _ => ((int)rank + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static readonly string[] Codes = Enumerable.Range(0, 52)
        .Select(i => RankCode((Rank)(i % 13)) + "HDCS"[i / 13]).ToArray();

    /// <summary>Reads the record's text form ("10H", "qs" is refused: exactly as written).</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Card card)
    {
        card = None;
        if (text.Length is < 2 or > 3) return false;
        var suit = "HDCS".IndexOf(text[^1]);
        if (suit < 0) return false;
        var rankText = text[..^1];
        int rank;
        if (rankText.Length == 1 && "JQKA".IndexOf(rankText[0]) is var face and >= 0) rank = (int)Rank.Jack + face;
        else if (int.TryParse(rankText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n is >= 2 and <= 10 && rankText[0] != '0')
            rank = n - 2;
        else return false;
        card = new Card((Suit)suit, (Rank)rank);
        return true;
    }

    public static Card Parse(string text) =>
        TryParse(text, out var card) ? card : throw new FormatException($"not a card: \"{text}\"");

    public bool Equals(Card other) => _code == other._code;

    public override bool Equals(object? obj) => obj is Card other && Equals(other);

    public override int GetHashCode() => _code;

    public static bool operator ==(Card a, Card b) => a._code == b._code;

    /// <summary>A bit for this card's rank, for sets of ranks.</summary>
    internal int RankBit => 1 << (_code & 15);

    /// <summary>This card's place in a set of cards held in 64 bits: suit times 16 plus rank.</summary>
    internal int SetIndex => _code & 63;

    /// <summary>The cards that beat this one, as a set over <see cref="SetIndex"/>: higher of its suit, and every trump if it is none.</summary>
    internal ulong Beaters(Suit trump)
    {
        const ulong suitRanks = 0x1FFF;
        var suit = (_code >> 4) & 3;
        var set = ((suitRanks << ((_code & 15) + 1)) & suitRanks) << (suit * 16);
        if (suit != (int)trump) set |= suitRanks << ((int)trump * 16);
        return set;
    }

    public static bool operator !=(Card a, Card b) => a._code != b._code;

    public override string ToString() => Code;
}
