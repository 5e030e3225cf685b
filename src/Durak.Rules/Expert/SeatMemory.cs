namespace Durak.Rules;

/// <summary>
/// What one seat remembers of a game beyond what lies open: the cards it saw go into other hands (a board
/// taken, the turned trump card drawn last, a trump shown to pass an attack on) and not played since. It is told only what the whole table
/// sees; <see cref="Feed"/> passes a game's events on with the cards others draw left out.
/// </summary>
public sealed class SeatMemory
{
    private readonly ulong[] _known = new ulong[GameState.MaxSeats];
    private int _stock;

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

    /// <summary>A new game: the turned trump card and the stock's size after the deal.</summary>
    public void Begin(Card trumpCard, int stockCount)
    {
        Array.Clear(_known);
        TrumpCard = trumpCard;
        _stock = stockCount;
        Begun = true;
    }

    /// <summary>A new game as dealt: with the whole deck dealt, the turned trump card went to the last seat.</summary>
    public void Dealt(Card trumpCard, int stockCount, int seats)
    {
        Begin(trumpCard, stockCount);
        if (stockCount == 0 && !trumpCard.IsNone) Took(seats - 1, [trumpCard]);
    }

    /// <summary>The cards seen going into <paramref name="seat"/>'s hand and not played since, one bit per card index.</summary>
    public ulong Known(int seat) => _known[seat];

    /// <summary>A card laid or beaten with: it has left the hand.</summary>
    public void Played(int seat, Card card) => _known[seat] &= ~Bit(card);

    public void Took(int seat, ReadOnlySpan<Card> cards)
    {
        if (seat == Seat) return;
        foreach (var card in cards) _known[seat] |= Bit(card);
    }

    /// <summary>A trump shown to pass an attack on: it stays in the hand, now known.</summary>
    public void Showed(int seat, Card card)
    {
        if (seat != Seat) _known[seat] |= Bit(card);
    }

    /// <summary>A seat drew a card from the stock; the last one is the turned trump card, seen by all.</summary>
    public void Drew(int seat)
    {
        if (_stock > 0 && --_stock == 0 && seat != Seat && !TrumpCard.IsNone) _known[seat] |= Bit(TrumpCard);
    }

    public static ulong Bit(Card card) => 1UL << card.Index;

    private sealed class PublicFeed(SeatMemory memory) : IGameObserver
    {
        public void Started(GameState state) => memory.Dealt(state.TrumpCard, state.StockCount, state.Seats);
        public void Laid(int seat, Card card) => memory.Played(seat, card);
        public void Shown(int seat, Card card) => memory.Showed(seat, card);
        public void Beaten(int seat, Card card, Card on) => memory.Played(seat, card);
        public void Taken(int seat, ReadOnlySpan<Card> cards) => memory.Took(seat, cards);
        public void Discarded(ReadOnlySpan<Card> cards) { }
        public void Drawn(int seat, Card card) => memory.Drew(seat);
        public void Out(int seat) { }
        public void Roles(int attacker, int defender) { }
        public void Ended(Outcome outcome, int seat) { }
    }
}
