namespace Durak.Rules;

/// <summary>
/// What one seat may see of a game: its own hand, the board, the trump card, the discard pile, every seat's
/// hand size, the stock's size, the roles and the open question. Policies decide from this alone.
/// </summary>
public readonly struct SeatView(GameState state, int seat)
{
    private readonly GameState _state = state;

    public int Seat { get; } = seat;
    public RuleSet Rules => _state.Rules;
    public int Seats => _state.Seats;
    public ReadOnlySpan<Card> Hand => _state.Hand(Seat);
    public Suit Trump => _state.Trump;
    public Card TrumpCard => _state.TrumpCard;
    public int HandCount(int seat) => _state.HandCount(seat);
    public int StockCount => _state.StockCount;
    public ReadOnlySpan<Card> Discard => _state.Discard;
    public int Pairs => _state.Pairs;
    public Card AttackCard(int pair) => _state.AttackCard(pair);
    public Card BeatCard(int pair) => _state.BeatCard(pair);
    public int OpenPairs => _state.OpenPairs;
    public int FirstOpenPair() => _state.FirstOpenPair();
    public bool IsPlaying(int seat) => _state.IsPlaying(seat);
    public int Next(int seat) => _state.Next(seat);
    public int Attacker => _state.Attacker;
    public int Defender => _state.Defender;
    public int DefenderStartHand => _state.DefenderStartHand;
    public Phase Phase => _state.Phase;
    public int QuestionSeat => _state.QuestionSeat;
    public int AskedPair => _state.AskedPair;
    public int LaidInQuestion => _state.LaidInQuestion;
    public int BeatsInQuestion => _state.BeatsInQuestion;
    public bool DefenderGaveUp => _state.DefenderGaveUp;
    public bool IsRankOnBoard(Rank rank) => _state.IsRankOnBoard(rank);
    public bool MayAdd(Card card) => _state.MayAdd(Seat, card);
    public bool MayTransfer(Card card) => _state.MayTransfer(card);
    public bool MayShow(Card card) => _state.MayShow(card);
    public bool WasShown(Card card) => _state.WasShown(card);
    public bool CanBeat(Card attacking, Card card) => _state.CanBeat(attacking, card);

    /// <summary>
    /// Makes <paramref name="into"/> this game as this seat sees it, with <paramref name="hidden"/> in the places
    /// it cannot see: the other seats' hands in seat order (as many cards as each holds), then the stock above
    /// its turned trump card (the whole stock when no card is turned). Nothing of the cards it replaces is kept.
    /// </summary>
    public void Determinize(GameState into, ReadOnlySpan<Card> hidden) => into.CopyAsSeen(_state, Seat, hidden);

    /// <summary>The legal moves of the open question, when it is this seat's.</summary>
    public int LegalMoves(Span<Move> moves) => _state.QuestionSeat == Seat ? _state.LegalMoves(moves) : 0;
}

/// <summary>A computer's way of answering the open question of its seat.</summary>
public interface IPolicy
{
    Move Choose(in SeatView view);
}
