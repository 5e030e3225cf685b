namespace Durak.Rules;

/// <summary>
/// One game: the stock (trump card at the bottom), the hands in seat order, the board, the discard pile, the
/// seats still playing, the roles, and where the round stands. Ask it for the legal moves of the open
/// question, apply one, and it moves on exactly as the table's round does. It can be cloned for search.
/// </summary>
public sealed partial class GameState
{
    public const int MaxSeats = 6;

    /// <summary>Enough room for every legal move of any question.</summary>
    public const int MaxMoves = 52 * RuleSet.MaxPairs + 2;

    private readonly CardRow[] _hands;
    private readonly CardRow _stock;
    private readonly CardRow _discard;
    private readonly Card[] _attack = new Card[RuleSet.MaxPairs];
    private readonly Card[] _beat = new Card[RuleSet.MaxPairs];
    private int _playing; // a bit for each seat still playing
    private int _pairs;
    private int _boardRanks; // a bit for every rank on the board
    private int _shownTrumps; // a bit for the rank of every trump shown to pass an attack on
    private readonly int _firstBoutLimit; // the rules', asked at every question

    public GameState(RuleSet rules, int seats)
    {
        if (seats is < 2 or > MaxSeats) throw new ArgumentOutOfRangeException(nameof(seats), "a table seats 2 to 6");
        if (seats > rules.MaxSeats) throw new ArgumentOutOfRangeException(nameof(seats), $"a {rules.DeckSize}-card deck seats 2 to {rules.MaxSeats}");
        Rules = rules;
        Seats = seats;
        _firstBoutLimit = rules.FirstBoutLimit is { } limit ? Math.Min(limit, RuleSet.MaxPairs) : RuleSet.MaxPairs;
        _hands = new CardRow[seats];
        for (var i = 0; i < seats; i++) _hands[i] = new CardRow(rules.DeckSize);
        _stock = new CardRow(rules.DeckSize);
        _discard = new CardRow(rules.DeckSize);
    }

    public RuleSet Rules { get; }
    public int Seats { get; }
    public Suit Trump { get; private set; }

    /// <summary>The card turned up under the stock (it is drawn last).</summary>
    public Card TrumpCard { get; private set; }

    public int Attacker { get; private set; }
    public int Defender { get; private set; }

    /// <summary>The defender's hand when its defence began: no more attacking cards than this.</summary>
    public int DefenderStartHand { get; private set; }

    /// <summary>The seat whose going out ends the game (the human's at the table), or -1.</summary>
    public int WatchedSeat { get; set; } = 0;

    /// <summary>
    /// The seat the table counts from (0), where refills begin. A copy of a game numbered from another seat
    /// (a player's own, who sits at its bottom) names here the seat the table's own numbering starts with.
    /// </summary>
    public int FirstSeat { get; set; }

    /// <summary>Applying the last answer of an attack or a transfer also settles it (off at the table, which paces it).</summary>
    public bool AutoResolve { get; init; } = true;

    public IGameObserver? Observer { get; set; }

    public Outcome Outcome { get; private set; }

    /// <summary>The loser, the watched seat that went out, or -1.</summary>
    public int OutcomeSeat { get; private set; } = -1;

    public bool IsOver => Outcome != Outcome.None;

    /// <summary>Attacks begun so far, the first included.</summary>
    public int Rounds { get; private set; }

    /// <summary>True once a board has gone to the discard pile.</summary>
    public bool HasDiscarded { get; private set; }

    // ---- What every seat can see ----

    public ReadOnlySpan<Card> Hand(int seat) => _hands[seat].Span;
    public int HandCount(int seat) => _hands[seat].Count;
    public ReadOnlySpan<Card> Stock => _stock.Span;
    public int StockCount => _stock.Count;
    public ReadOnlySpan<Card> Discard => _discard.Span;
    public int Pairs => _pairs;
    public Card AttackCard(int pair) => _attack[pair];

    /// <summary>The card covering a pair, or <see cref="Card.None"/> while it is open.</summary>
    public Card BeatCard(int pair) => _beat[pair];

    public bool IsPlaying(int seat) =>
        (uint)seat < (uint)Seats ? (_playing & (1 << seat)) != 0 : throw new ArgumentOutOfRangeException(nameof(seat));

    public int PlayingCount => System.Numerics.BitOperations.PopCount((uint)_playing);

    public int OpenPairs
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _pairs; i++) if (_beat[i].IsNone) n++;
            return n;
        }
    }

    /// <summary>The first open pair in laying order, or -1.</summary>
    public int FirstOpenPair()
    {
        for (var i = 0; i < _pairs; i++) if (_beat[i].IsNone) return i;
        return -1;
    }

    public int PairOf(Card attacking)
    {
        for (var i = 0; i < _pairs; i++) if (_attack[i] == attacking) return i;
        return -1;
    }

    /// <summary>The next seat still playing after <paramref name="seat"/>, round the table in seat order.</summary>
    public int Next(int seat)
    {
        if (_playing == 0) throw new InvalidOperationException("no seat is playing");
        // The first seat playing above this one, else the first of all.
        var above = _playing & ~((2 << seat) - 1);
        return System.Numerics.BitOperations.TrailingZeroCount(above != 0 ? above : _playing);
    }

    /// <summary>The seat still playing before <paramref name="seat"/>, round the table against seat order.</summary>
    public int Previous(int seat)
    {
        if (_playing == 0) throw new InvalidOperationException("no seat is playing");
        // The last seat playing below this one, else the last of all.
        var below = _playing & ((1 << seat) - 1);
        return 31 - System.Numerics.BitOperations.LeadingZeroCount((uint)(below != 0 ? below : _playing));
    }

    // ---- The rules ----

    public bool CanBeat(Card attacking, Card card) => card.Beats(attacking, Trump);

    /// <summary>At most this many attacking cards: six, or the first bout's limit until the first discard.</summary>
    public int PairLimit => HasDiscarded ? RuleSet.MaxPairs : _firstBoutLimit;

    /// <summary>May this seat add attacking cards to the board besides the attacker?</summary>
    public bool MayThrowIn(int seat)
    {
        if (seat == Defender || !IsPlaying(seat)) return false;
        if (seat == Attacker || Rules.ThrowIn == ThrowInRule.All) return true;
        // The defender's neighbours: the seat before it (the attacker) and the seat after it.
        return seat == Next(Defender);
    }

    public bool IsRankOnBoard(Rank rank) => (_boardRanks & (1 << (int)rank)) != 0;

    /// <summary>May this seat add cards now, whatever their rank: the board's room and the seat's part in it.</summary>
    private bool MayAddAny(int seat) =>
        _pairs > 0 && _pairs < PairLimit && _hands[Defender].Count > 0 && _pairs < DefenderStartHand && MayThrowIn(seat);

    private void RecountBoardRanks()
    {
        _boardRanks = 0;
        for (var i = 0; i < _pairs; i++)
        {
            _boardRanks |= _attack[i].RankBit;
            if (!_beat[i].IsNone) _boardRanks |= _beat[i].RankBit;
        }
    }

    /// <summary>
    /// May <paramref name="seat"/> add <paramref name="card"/> to a begun attack? A rank on the board, and no
    /// more attacking cards than the limit and than the defender held when its defence began.
    /// </summary>
    public bool MayAdd(int seat, Card card) => (_boardRanks & card.RankBit) != 0 && MayAddAny(seat);

    /// <summary>
    /// May the defender pass the attack on with <paramref name="card"/>? Nothing beaten yet, the attack's rank,
    /// and the seat that would answer must hold at least as many cards as the board would then carry.
    /// </summary>
    public bool MayTransfer(Card card)
    {
        if (!Rules.Transfer || _pairs == 0 || card.Rank != _attack[0].Rank) return false;
        for (var i = 0; i < _pairs; i++) if (!_beat[i].IsNone) return false;
        return _pairs + 1 <= PairLimit && _hands[Next(Defender)].Count >= _pairs + 1;
    }

    /// <summary>Has this trump been shown to pass an attack on (once a game each)?</summary>
    public bool WasShown(Card card) => card.Suit == Trump && (_shownTrumps & card.RankBit) != 0;

    /// <summary>
    /// May the defender pass the attack on by showing <paramref name="card"/> (the house rule)? A trump of the
    /// attack's rank not shown before, nothing beaten yet, and the next seat holds as many cards as the board.
    /// </summary>
    public bool MayShow(Card card)
    {
        if (!Rules.Transfer || !Rules.ShowTrumpTransfer || _pairs == 0) return false;
        if (card.Suit != Trump || card.Rank != _attack[0].Rank || WasShown(card)) return false;
        for (var i = 0; i < _pairs; i++) if (!_beat[i].IsNone) return false;
        return _hands[Next(Defender)].Count >= _pairs;
    }

    /// <summary>
    /// May <paramref name="seat"/> lay <paramref name="card"/> now, whatever question is open: the attacker opens;
    /// the defender may only transfer; every other seat adds by the laying test.
    /// </summary>
    public bool MayLay(int seat, Card card)
    {
        if (_pairs == 0) return seat == Attacker;
        return seat == Defender ? MayTransfer(card) : MayAdd(seat, card);
    }

    /// <summary>May the defender beat some open attacking card with <paramref name="card"/>?</summary>
    public bool MayBeatAny(int seat, Card card)
    {
        if (seat != Defender) return false;
        for (var pair = 0; pair < _pairs; pair++)
            if (_beat[pair].IsNone && CanBeat(_attack[pair], card)) return true;
        return false;
    }

    // ---- Changes every path shares ----

    private void LayCard(int seat, Card card)
    {
        if (!_hands[seat].Remove(card)) throw new InvalidOperationException($"seat {seat} does not hold {card}");
        _attack[_pairs] = card;
        _beat[_pairs] = Card.None;
        _pairs++;
        _boardRanks |= card.RankBit;
        Observer?.Laid(seat, card);
    }

    private void ShowTrump(int seat, Card card)
    {
        if (!_hands[seat].Contains(card)) throw new InvalidOperationException($"seat {seat} does not hold {card}");
        _shownTrumps |= card.RankBit;
        Observer?.Shown(seat, card);
    }

    private void BeatCardOn(int pair, Card card)
    {
        if (!_hands[Defender].Remove(card)) throw new InvalidOperationException($"seat {Defender} does not hold {card}");
        _beat[pair] = card;
        _boardRanks |= card.RankBit;
        Observer?.Beaten(Defender, card, _attack[pair]);
    }

    /// <summary>The board in pair order, each attacking card before the card that beat it.</summary>
    private int BoardCards(Span<Card> into)
    {
        var n = 0;
        for (var i = 0; i < _pairs; i++)
        {
            into[n++] = _attack[i];
            if (!_beat[i].IsNone) into[n++] = _beat[i];
        }
        return n;
    }

    private void DiscardBoard()
    {
        Span<Card> cards = stackalloc Card[RuleSet.MaxPairs * 2];
        var n = BoardCards(cards);
        foreach (var card in cards[..n]) _discard.Add(card);
        _pairs = 0;
        _boardRanks = 0;
        if (n > 0)
        {
            HasDiscarded = true;
            Observer?.Discarded(cards[..n]);
        }
    }

    private void TakeBoard(int seat)
    {
        Span<Card> cards = stackalloc Card[RuleSet.MaxPairs * 2];
        var n = BoardCards(cards);
        foreach (var card in cards[..n]) _hands[seat].Add(card);
        _pairs = 0;
        _boardRanks = 0;
        Observer?.Taken(seat, cards[..n]);
    }

    /// <summary>Every seat still playing draws up to six, in seat order from the first seat (<see cref="FirstSeat"/>).</summary>
    public void RefillHands()
    {
        var seat = FirstSeat % Seats;
        for (var i = 0; i < Seats; i++)
        {
            if ((_playing & (1 << seat)) != 0) RefillHand(seat);
            if (++seat == Seats) seat = 0;
        }
    }

    /// <summary>One seat draws from the top of the stock up to six, while the stock lasts.</summary>
    public void RefillHand(int seat)
    {
        var hand = _hands[seat];
        while (hand.Count < RuleSet.HandSize && _stock.Count > 0)
        {
            var card = _stock.Pop();
            hand.Add(card);
            Observer?.Drawn(seat, card);
        }
    }

    /// <summary>
    /// Seats leave only when their hand and the stock are both empty. Then the result: nobody left is a draw,
    /// one left is the fool, and the watched seat's going out ends the game too.
    /// </summary>
    /// <returns>True when a seat left.</returns>
    public bool RemoveFinishedSeats()
    {
        if (IsOver || _stock.Count > 0) return false;
        var removed = false;
        for (var seat = 0; seat < Seats; seat++)
        {
            if ((_playing & (1 << seat)) == 0 || _hands[seat].Count != 0) continue;
            _playing &= ~(1 << seat);
            removed = true;
            Observer?.Out(seat);
        }
        if (!removed) return false;
        var left = PlayingCount;
        if (left == 0) End(Outcome.Draw, -1);
        else if (left == 1) End(Outcome.Loser, Next(Seats - 1)); // the one seat still playing
        else if (WatchedSeat >= 0 && !IsPlaying(WatchedSeat)) End(Outcome.PlayerOut, WatchedSeat);
        return true;
    }

    private void End(Outcome outcome, int seat)
    {
        Outcome = outcome;
        OutcomeSeat = seat;
        Phase = Phase.Over;
        Observer?.Ended(outcome, seat);
    }

    /// <summary>
    /// The roles once a transfer has passed the attack from <paramref name="transferrer"/> on to
    /// <paramref name="answering"/>, the seat after it when it transferred: the transferring seat attacks, or,
    /// if it went out with its last card, the seat still playing before the one that answers.
    /// </summary>
    public (int Attacker, int Defender) RolesAfterTransfer(int transferrer, int answering) =>
        (IsPlaying(transferrer) ? transferrer : Previous(answering), answering);

    /// <summary>The roles of the next attack: a chosen attacker that has left gives way to the next seat still playing.</summary>
    public (int Attacker, int Defender) ResolveRoles(int chosen)
    {
        var attacker = IsPlaying(chosen) ? chosen : Next(chosen);
        return (attacker, Next(attacker));
    }
}
