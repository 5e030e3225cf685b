using System.Runtime.CompilerServices;

namespace Durak.Rules;

// Beginning a game: the deal from a shuffled deck, or any position described card by card (a table's
// current state, a record's start, a test's fixture); and copies for search.
public sealed partial class GameState
{
    /// <summary>Shuffles a new deck with a generator seeded by <paramref name="seed"/> and deals it.</summary>
    public static GameState Deal(RuleSet rules, int seats, int seed, IGameObserver? observer = null, int watchedSeat = 0) =>
        Deal(rules, seats, new Random(seed), observer, watchedSeat);

    /// <summary>
    /// Shuffles a new deck with <paramref name="random"/> and deals it: the bottom card shows the trump, every
    /// seat in turn takes six from the top, and the holder of the lowest trump attacks the seat after it.
    /// </summary>
    public static GameState Deal(RuleSet rules, int seats, Random random, IGameObserver? observer = null, int watchedSeat = 0) =>
        Deal(rules, seats, rules.Shuffled(random), observer, watchedSeat);

    /// <summary>Deals a shuffled deck, listed from the bottom (its first card shows the trump) to the top.</summary>
    public static GameState Deal(RuleSet rules, int seats, IReadOnlyList<Card> deck, IGameObserver? observer = null, int watchedSeat = 0)
    {
        var state = new GameState(rules, seats) { WatchedSeat = watchedSeat };
        state.Redeal(deck, observer);
        return state;
    }

    /// <summary>Starts this state over with a deal of <paramref name="deck"/> (bottom first): games in a row reuse one state.</summary>
    public void Redeal(IReadOnlyList<Card> deck, IGameObserver? observer = null)
    {
        if (deck.Count != Rules.DeckSize) throw new ArgumentException($"a deck of {deck.Count} cards for {Rules.DeckSize}", nameof(deck));
        Observer = observer;
        _stock.Clear();
        _discard.Clear();
        foreach (var card in deck) _stock.Add(card);
        _pairs = 0;
        _boardRanks = 0;
        _shownTrumps = 0;
        TrumpCard = deck[0];
        Trump = deck[0].Suit;
        Outcome = Outcome.None;
        OutcomeSeat = -1;
        Rounds = 0;
        HasDiscarded = false;
        _playing = (1 << Seats) - 1;
        for (var seat = 0; seat < Seats; seat++)
        {
            _hands[seat].Clear();
            for (var i = 0; i < RuleSet.HandSize && _stock.Count > 0; i++) _hands[seat].Add(_stock.Pop());
        }
        observer?.Started(this);
        var first = FirstAttacker().Seat;
        BeginAttack(first, Next(first));
    }

    /// <summary>The holder of the lowest trump and that card; seat 0 and its first card when nobody holds one.</summary>
    public (int Seat, Card Card) FirstAttacker()
    {
        var holder = 0;
        var best = Card.None;
        for (var seat = 0; seat < Seats; seat++)
        {
            foreach (var card in Hand(seat))
            {
                if (best.IsNone || (card.Suit == Trump && (best.Suit != Trump || card.Rank < best.Rank)))
                {
                    best = card;
                    holder = seat;
                }
            }
        }
        return (holder, best);
    }

    /// <summary>
    /// A game at a given moment, the start of an attack unless a question is given. Cards are listed in hand
    /// order, the stock from the bottom; the defender is the seat after the attacker.
    /// </summary>
    public static GameState FromPosition(Position position)
    {
        var state = new GameState(position.Rules, position.Hands.Count)
        {
            WatchedSeat = position.WatchedSeat,
            FirstSeat = position.FirstSeat,
            AutoResolve = position.AutoResolve,
        };
        state.Load(position);
        return state;
    }

    /// <summary>Makes this state the given position (same rules and seats), reusing its storage.</summary>
    public void Load(Position position)
    {
        if (position.Rules != Rules || position.Hands.Count != Seats) throw new ArgumentException("another table", nameof(position));
        Trump = position.Trump;
        TrumpCard = position.TrumpCard;
        _playing = 0;
        for (var seat = 0; seat < Seats; seat++)
        {
            _hands[seat].Clear();
            foreach (var card in position.Hands[seat]) _hands[seat].Add(card);
            if (position.Playing?[seat] ?? true) _playing |= 1 << seat;
        }
        _stock.Clear();
        foreach (var card in position.Stock) _stock.Add(card);
        _discard.Clear();
        foreach (var card in position.Discard) _discard.Add(card);
        _pairs = 0;
        foreach (var (attacking, beating) in position.Board)
        {
            if (_pairs == RuleSet.MaxPairs) throw new ArgumentException("more than six pairs on the board", nameof(position));
            _attack[_pairs] = attacking;
            _beat[_pairs] = beating;
            _pairs++;
        }
        RecountBoardRanks();
        _shownTrumps = 0;
        foreach (var card in position.ShownTrumps)
        {
            if (card.Suit != position.Trump) throw new ArgumentException($"{card} was shown but is no trump", nameof(position));
            _shownTrumps |= card.RankBit;
        }
        HasDiscarded = position.HasDiscarded ?? _discard.Count > 0;
        Outcome = Outcome.None;
        OutcomeSeat = -1;
        Attacker = position.Attacker;
        Defender = Next(position.Attacker);
        DefenderStartHand = position.DefenderStartHand ?? _hands[Defender].Count + BeatenPairs();
        Rounds = 1;
        _beatProcess = position.DefendedThisRound;
        Ask(position.Phase, position.QuestionSeat ?? (position.Phase is Phase.Attack ? Attacker : Defender),
            position.AskedPair ?? (position.Phase is Phase.Defence or Phase.DefenceAll or Phase.LapDefence ? FirstOpenPair() : -1));
        LaidInQuestion = position.LaidInQuestion;
        BeatsInQuestion = position.BeatsInQuestion;
        _laidFrom = _pairs - position.LaidInQuestion;
        LoadLap(position.Lap);
    }

    // Without a lap given, the one a question of its phase would have begun with.
    private void LoadLap(ThrowInLap? lap)
    {
        _lapSeat = lap?.Seat ?? (Phase == Phase.ThrowIn ? QuestionSeat : Next(Defender));
        _lapPass = lap?.DefenderGaveUp ?? false;
        _lapChange = lap?.MovesOn ?? true;
        _lapBeaten = lap?.Beaten ?? false;
        _answerCount = 0;
        _answerNext = 0;
        if (lap is { Answers.Count: > 0 })
        {
            if (lap.Answers.Count > RuleSet.MaxPairs) throw new ArgumentException("more answers than pairs", nameof(lap));
            foreach (var pair in lap.Answers) _answers[_answerCount++] = (sbyte)pair;
            _answerNext = Math.Clamp(lap.AnswerNext, 0, _answerCount - 1);
        }
        else if (Phase == Phase.LapDefence && AskedPair >= 0)
        {
            _answers[_answerCount++] = (sbyte)AskedPair;
        }
    }

    private int BeatenPairs()
    {
        var n = 0;
        for (var i = 0; i < _pairs; i++) if (!_beat[i].IsNone) n++;
        return n;
    }

    /// <summary>
    /// Swaps the places of two cards that lie in hands or in the stock. A seat's copy of a game, its hidden
    /// cards guessed, is set right this way when the real game shows one: a card another seat plays, a card
    /// this seat draws. False, and nothing moves, when either card is on the board or in the discard pile.
    /// </summary>
    public bool Exchange(Card a, Card b)
    {
        if (Place(a) is not ({ } rowA, var i) || Place(b) is not ({ } rowB, var j)) return false;
        rowA.Set(i, b);
        rowB.Set(j, a);
        return true;
    }

    private (CardRow? Row, int Index) Place(Card card)
    {
        foreach (var hand in _hands)
            if (hand.IndexOf(card) is >= 0 and var i) return (hand, i);
        return _stock.IndexOf(card) is >= 0 and var k ? (_stock, k) : (null, -1);
    }

    /// <summary>A copy to play on; it tells no observer.</summary>
    public GameState Clone()
    {
        var copy = new GameState(Rules, Seats) { WatchedSeat = WatchedSeat, AutoResolve = AutoResolve, FirstSeat = FirstSeat };
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>
    /// Makes this state <paramref name="source"/> as <paramref name="seat"/> sees it, with the cards it cannot
    /// see replaced: each other seat's hand, in seat order, takes the next of <paramref name="hidden"/> (as many
    /// as it holds), and the stock keeps its turned trump card at the bottom with the rest of them above it.
    /// </summary>
    internal void CopyAsSeen(GameState source, int seat, ReadOnlySpan<Card> hidden)
    {
        // A game without a turned card (a position made by hand) hides its whole stock.
        var turned = source.StockCount > 0 && !source.TrumpCard.IsNone;
        var needed = turned ? source.StockCount - 1 : source.StockCount;
        for (var other = 0; other < Seats; other++)
            if (other != seat) needed += source.HandCount(other);
        if (hidden.Length != needed) throw new ArgumentException($"{hidden.Length} hidden cards for {needed} places", nameof(hidden));
        CopyFrom(source);
        var next = 0;
        for (var other = 0; other < Seats; other++)
        {
            if (other == seat) continue;
            var hand = _hands[other];
            var count = hand.Count;
            hand.Clear();
            for (var i = 0; i < count; i++) hand.Add(hidden[next++]);
        }
        _stock.Clear();
        if (turned) _stock.Add(TrumpCard);
        while (next < hidden.Length) _stock.Add(hidden[next++]);
    }

    /// <summary>
    /// A hash of everything that decides how the game goes on from here (the hands as sets, the board, the stock's
    /// size, the roles and the round), for a search's table of positions already judged.
    /// </summary>
    internal ulong Key()
    {
        var h = Mix(0x9E3779B97F4A7C15UL ^ (ulong)_stock.Count ^ (ulong)_shownTrumps << 8);
        for (var seat = 0; seat < Seats; seat++)
        {
            var hand = 0UL;
            foreach (var card in _hands[seat].Span) hand |= 1UL << card.Index;
            h = Mix(h ^ hand ^ (IsPlaying(seat) ? 1UL << 63 : 0));
        }
        for (var i = 0; i < _pairs; i++)
            h = Mix(h ^ (ulong)(Unsafe.As<Card, byte>(ref _attack[i]) | Unsafe.As<Card, byte>(ref _beat[i]) << 8 | i << 16));
        var round = (ulong)Phase | (ulong)(QuestionSeat + 1) << 4 | (ulong)(AskedPair + 1) << 8 | (ulong)Attacker << 12 |
                    (ulong)Defender << 16 | (ulong)DefenderStartHand << 20 | (ulong)LaidInQuestion << 28 |
                    (ulong)BeatsInQuestion << 34 | (ulong)_lapSeat << 40 | (ulong)_laidFrom << 44 |
                    (_beatProcess ? 1UL << 50 : 0) | (_lapPass ? 1UL << 51 : 0) | (_lapChange ? 1UL << 52 : 0) |
                    (_lapBeaten ? 1UL << 53 : 0) | (HasDiscarded ? 1UL << 54 : 0) | (ulong)_answerNext << 56;
        h = Mix(h ^ round);
        for (var i = 0; i < _answerCount; i++) h = Mix(h ^ (ulong)(_answers[i] + 1) << (i * 4));
        return h;

        static ulong Mix(ulong z)
        {
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>Makes this state the same as <paramref name="other"/> (same rules and seats), without its observer.</summary>
    public void CopyFrom(GameState other)
    {
        if (other.Seats != Seats || other.Rules != Rules) throw new ArgumentException("another table", nameof(other));
        FirstSeat = other.FirstSeat;
        for (var seat = 0; seat < Seats; seat++) _hands[seat].CopyFrom(other._hands[seat]);
        _stock.CopyFrom(other._stock);
        _discard.CopyFrom(other._discard);
        Array.Copy(other._attack, _attack, RuleSet.MaxPairs);
        Array.Copy(other._beat, _beat, RuleSet.MaxPairs);
        _playing = other._playing;
        Array.Copy(other._answers, _answers, RuleSet.MaxPairs);
        _pairs = other._pairs;
        _boardRanks = other._boardRanks;
        _shownTrumps = other._shownTrumps;
        Trump = other.Trump;
        TrumpCard = other.TrumpCard;
        Attacker = other.Attacker;
        Defender = other.Defender;
        DefenderStartHand = other.DefenderStartHand;
        Outcome = other.Outcome;
        OutcomeSeat = other.OutcomeSeat;
        Rounds = other.Rounds;
        HasDiscarded = other.HasDiscarded;
        Phase = other.Phase;
        QuestionSeat = other.QuestionSeat;
        AskedPair = other.AskedPair;
        LaidInQuestion = other.LaidInQuestion;
        BeatsInQuestion = other.BeatsInQuestion;
        _beatProcess = other._beatProcess;
        _lapSeat = other._lapSeat;
        _lapPass = other._lapPass;
        _lapChange = other._lapChange;
        _lapBeaten = other._lapBeaten;
        _laidFrom = other._laidFrom;
        _answerCount = other._answerCount;
        _answerNext = other._answerNext;
    }
}

/// <summary>A game at one moment, card by card: what <see cref="GameState.FromPosition"/> builds a state from.</summary>
public sealed record Position
{
    public required RuleSet Rules { get; init; }
    public required Suit Trump { get; init; }
    public Card TrumpCard { get; init; }
    /// <summary>Each seat's hand in hand order.</summary>
    public required IReadOnlyList<IReadOnlyList<Card>> Hands { get; init; }
    /// <summary>From the bottom (the trump card) to the top.</summary>
    public IReadOnlyList<Card> Stock { get; init; } = [];
    public IReadOnlyList<Card> Discard { get; init; } = [];
    /// <summary>The pairs in laying order; <see cref="Card.None"/> for an open one.</summary>
    public IReadOnlyList<(Card Attacking, Card Beating)> Board { get; init; } = [];
    public IReadOnlyList<bool>? Playing { get; init; }
    /// <summary>The trumps shown so far to pass attacks on (each may be shown once a game).</summary>
    public IReadOnlyList<Card> ShownTrumps { get; init; } = [];
    public int Attacker { get; init; }
    public int? DefenderStartHand { get; init; }
    public bool? HasDiscarded { get; init; }
    public Phase Phase { get; init; } = Phase.Attack;
    public int? QuestionSeat { get; init; }
    public int? AskedPair { get; init; }
    public int LaidInQuestion { get; init; }
    public int BeatsInQuestion { get; init; }
    /// <summary>The transfer variant: the defender has answered the board this round (no more transfers).</summary>
    public bool DefendedThisRound { get; init; }
    /// <summary>The throw-in lap under way (for its questions); none: the one such a question begins.</summary>
    public ThrowInLap? Lap { get; init; }
    public int WatchedSeat { get; init; } = 0;
    /// <summary>Where refills begin (<see cref="GameState.FirstSeat"/>).</summary>
    public int FirstSeat { get; init; }
    public bool AutoResolve { get; init; } = true;
}

/// <summary>
/// Where a throw-in lap stands: the seat asked, whether the defender has given up, whether the lap moves on
/// after this seat's question (false: the seat is asked again), whether anything was beaten in this lap, and
/// the pairs the defender answers one by one with the one it answers now.
/// </summary>
public sealed record ThrowInLap(int Seat, bool DefenderGaveUp = false, bool MovesOn = true, bool Beaten = false)
{
    public IReadOnlyList<int> Answers { get; init; } = [];
    public int AnswerNext { get; init; }
}
