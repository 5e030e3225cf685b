namespace Durak.Rules;

/// <summary>
/// What one seat remembers of a game beyond what lies open: the cards it saw go into other hands (a board
/// taken, the turned trump card drawn last, a trump shown to pass an attack on) and not played since; and what
/// the others' answers suggest they do not hold (<see cref="Void"/>). It is told only what the whole table
/// sees; <see cref="Feed"/> passes a game's events on with the cards others draw left out.
/// </summary>
public sealed class SeatMemory
{
    // A belief about a hand holds for its cards older than the belief; past this many newer cards it is
    // dropped when a new one comes, rather than kept for the few old cards left.
    private const int NewerToForget = 3;

    private readonly ulong[] _known = new ulong[GameState.MaxSeats];
    private readonly ulong[] _void = new ulong[GameState.MaxSeats];
    private readonly int[] _newer = new int[GameState.MaxSeats];
    private readonly Card[] _attacks = new Card[RuleSet.MaxPairs];
    private int _pairs;
    private int _beaten; // a bit for each pair beaten
    private int _stock;
    private bool _transfer;
    private Rank _lowest;

    public SeatMemory(int seat)
    {
        Seat = seat;
        Feed = new PublicFeed(this);
    }

    public int Seat { get; }

    /// <summary>False until a game began (<see cref="Begin"/>).</summary>
    public bool Begun { get; private set; }

    public Card TrumpCard { get; private set; }

    /// <summary>A game's events as this seat may hear them.</summary>
    public IGameObserver Feed { get; }

    /// <summary>A new game: the turned trump card, the stock's size after the deal, and its rules when known.</summary>
    public void Begin(Card trumpCard, int stockCount, RuleSet? rules = null)
    {
        Array.Clear(_known);
        Array.Clear(_void);
        Array.Clear(_newer);
        _pairs = 0;
        _beaten = 0;
        TrumpCard = trumpCard;
        _stock = stockCount;
        _transfer = rules?.Transfer ?? true;
        _lowest = rules?.LowestRank ?? Rank._2;
        Begun = true;
    }

    /// <summary>A new game as dealt: with the whole deck dealt, the turned trump card went to the last seat.</summary>
    public void Dealt(Card trumpCard, int stockCount, int seats, RuleSet? rules = null)
    {
        Begin(trumpCard, stockCount, rules);
        if (stockCount == 0 && !trumpCard.IsNone) Took(seats - 1, [trumpCard]);
    }

    /// <summary>The cards seen going into <paramref name="seat"/>'s hand and not played since, one bit per card index.</summary>
    public ulong Known(int seat) => _known[seat];

    /// <summary>
    /// Cards <paramref name="seat"/>'s answers suggest it does not hold (not a certainty: a style may answer
    /// otherwise), true of all its cards but the <see cref="Newer"/> ones it drew since.
    /// </summary>
    public ulong Void(int seat) => _void[seat];

    /// <summary>Cards <paramref name="seat"/> drew since <see cref="Void"/> began to hold.</summary>
    public int Newer(int seat) => _newer[seat];

    /// <summary>A card laid or beaten with: it has left the hand.</summary>
    public void Played(int seat, Card card) => _known[seat] &= ~Bit(card);

    /// <summary>A card laid on the board: an attack, a throw-in, a transfer.</summary>
    public void Laid(int seat, Card card)
    {
        Played(seat, card);
        if (_pairs < RuleSet.MaxPairs) _attacks[_pairs++] = card;
    }

    /// <summary>
    /// The defender beat <paramref name="on"/> with <paramref name="card"/>: the styles beat with their cheapest
    /// card, so it is taken to hold no cheaper one.
    /// </summary>
    public void Beat(int seat, Card card, Card on)
    {
        Played(seat, card);
        for (var pair = 0; pair < _pairs; pair++)
            if (_attacks[pair] == on) _beaten |= 1 << pair;
        if (seat == Seat || TrumpCard.IsNone) return;
        var trump = TrumpCard.Suit;
        var cheaper = card.Suit == on.Suit ? Between(on.Suit, on.Rank, card.Rank) : Above(on.Suit, on.Rank) | Between(trump, _lowest - 1, card.Rank);
        Believe(seat, cheaper);
    }

    /// <summary>
    /// A seat took the board. In the classic game the defender is asked one card at a time, the first open one
    /// first: it is taken to hold nothing that beats that card (no trump either once the stock is gone).
    /// </summary>
    public void Took(int seat, ReadOnlySpan<Card> cards)
    {
        if (seat != Seat && !_transfer && !TrumpCard.IsNone)
        {
            for (var pair = 0; pair < _pairs; pair++)
            {
                if ((_beaten & (1 << pair)) != 0) continue;
                var open = _attacks[pair];
                var beaters = Above(open.Suit, open.Rank);
                if (open.Suit != TrumpCard.Suit && _stock == 0) beaters |= Between(TrumpCard.Suit, _lowest - 1, Rank.Ace + 1);
                Believe(seat, beaters);
                break;
            }
        }
        Cleared();
        if (seat == Seat) return;
        foreach (var card in cards) _known[seat] |= Bit(card);
    }

    /// <summary>The board went to the discard pile.</summary>
    public void Cleared()
    {
        _pairs = 0;
        _beaten = 0;
    }

    /// <summary>A trump shown to pass an attack on: it stays in the hand, now known.</summary>
    public void Showed(int seat, Card card)
    {
        if (seat != Seat) _known[seat] |= Bit(card);
    }

    /// <summary>A seat drew a card from the stock; the last one is the turned trump card, seen by all.</summary>
    public void Drew(int seat)
    {
        if (seat != Seat) _newer[seat]++;
        if (_stock > 0 && --_stock == 0 && seat != Seat && !TrumpCard.IsNone) _known[seat] |= Bit(TrumpCard);
    }

    public static ulong Bit(Card card) => 1UL << card.Index;

    // What a seat is taken not to hold holds for all its cards now; the older beliefs only for its older cards.
    private void Believe(int seat, ulong cards)
    {
        if (_newer[seat] >= NewerToForget)
        {
            _void[seat] = cards;
            _newer[seat] = 0;
        }
        else
        {
            _void[seat] |= cards;
        }
    }

    /// <summary>The cards of a suit strictly between two ranks.</summary>
    private static ulong Between(Suit suit, Rank low, Rank high)
    {
        var mask = 0UL;
        for (var rank = (int)low + 1; rank < (int)high && rank <= (int)Rank.Ace; rank++)
            mask |= 1UL << ((int)suit * 13 + rank);
        return mask;
    }

    private static ulong Above(Suit suit, Rank rank) => Between(suit, rank, Rank.Ace + 1);

    private sealed class PublicFeed(SeatMemory memory) : IGameObserver
    {
        public void Started(GameState state) => memory.Dealt(state.TrumpCard, state.StockCount, state.Seats, state.Rules);
        public void Laid(int seat, Card card) => memory.Laid(seat, card);
        public void Shown(int seat, Card card) => memory.Showed(seat, card);
        public void Beaten(int seat, Card card, Card on) => memory.Beat(seat, card, on);
        public void Taken(int seat, ReadOnlySpan<Card> cards) => memory.Took(seat, cards);
        public void Discarded(ReadOnlySpan<Card> cards) => memory.Cleared();
        public void Drawn(int seat, Card card) => memory.Drew(seat);
        public void Out(int seat) { }
        public void Roles(int attacker, int defender) { }
        public void Ended(Outcome outcome, int seat) { }
    }
}
