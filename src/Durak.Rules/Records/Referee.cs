namespace Durak.Rules;

/// <summary>
/// Follows one game event by event and says of each whether the rules allow it: every lay, beat, transfer
/// (laid or shown) and take, the refills in the table's order, the seats going out, the result and the next roles. What
/// follows the end of an attack or a transfer is worked out by the rules themselves, on a copy of the game,
/// and compared event for event. Each call returns null when the event is allowed, else why not.
/// </summary>
public sealed class Referee
{
    private enum Kind : byte { Take, Discard, Draw, Out, Roles, End }

    // Filled field by field in its place in the array: a whole struct made on the stack and copied in stalled
    // on reading back what was just written.
    private struct Expected
    {
        public Kind Kind;
        public int A;
        public int B;
        public Card Card;
        public int From;
        public int Count;
    }

    // The events an attack's end is to bring, oldest first from _next, and the cards they name: filled by a
    // settle, emptied by the events that match them. Plain arrays reused from attack to attack: a simulator
    // settles millions of attacks.
    private Expected[] _expected = new Expected[64];
    private int _next;
    private int _expectedCount;
    private Card[] _cards = new Card[64];
    private int _cardCount;
    private readonly Follower _follower;
    private GameState? _state;

    public Referee() => _follower = new Follower(this);

    /// <summary>True once the game's end has been seen (events after it are not checked).</summary>
    public bool IsOver { get; private set; }

    /// <param name="watchedSeat">The seat whose going out ends the game, or -1 when it is played until one is left.</param>
    public string? Start(RuleSet rules, int players, Suit trump, IReadOnlyList<IReadOnlyList<Card>> hands, IReadOnlyList<Card> stock, int watchedSeat = 0)
    {
        ClearExpected();
        _state = null;
        IsOver = false;
        if (players is < 2 or > GameState.MaxSeats || hands.Count != players) return $"a table of {players} seats with {hands.Count} hands";
        if (rules.WhyNot(players) is { } unplayable) return "rules that cannot be played: " + unplayable;
        var seen = new HashSet<Card>();
        foreach (var card in hands.SelectMany(h => h).Concat(stock))
        {
            if (card.Rank < rules.LowestRank) return $"{card} is not in a {rules.DeckSize}-card deck";
            if (!seen.Add(card)) return $"{card} is dealt twice";
        }
        if (seen.Count != rules.DeckSize) return $"{seen.Count} cards dealt from a {rules.DeckSize}-card deck";
        var dealt = Math.Min(RuleSet.HandSize, rules.DeckSize / players);
        for (var seat = 0; seat < players; seat++)
            if (hands[seat].Count != dealt) return $"seat {seat} was dealt {hands[seat].Count} cards";
        // The bottom card shows the trump; when the whole deck is dealt it is the last seat's last card.
        var bottom = stock.Count > 0 ? stock[0] : hands[^1][^1];
        if (bottom.Suit != trump) return $"the trump is {trump} but the bottom card is {bottom}";
        _state = GameState.FromPosition(new Position { Rules = rules, Trump = trump, TrumpCard = bottom, Hands = hands, Stock = stock, AutoResolve = false, WatchedSeat = watchedSeat });
        var first = _state.FirstAttacker().Seat;
        _state.BeginAttackAt(first);
        Expect(Kind.Roles, first, _state.Defender, Card.None, 0, 0);
        return null;
    }

    /// <summary>Follows a game the rules themselves dealt (nothing to check in the deal), reusing this referee's state.</summary>
    public void Start(GameState dealt)
    {
        ClearExpected();
        IsOver = false;
        if (_state == null || _state.Rules != dealt.Rules || _state.Seats != dealt.Seats) _state = dealt.Clone();
        else _state.CopyFrom(dealt);
        _state.Observer = null;
        _state.WatchedSeat = dealt.WatchedSeat;
        // The deal is told before the first attack begins; the state moves on to it, and its roles must follow.
        var first = _state.FirstAttacker().Seat;
        _state.BeginAttackAt(first);
        Expect(Kind.Roles, first, _state.Defender, Card.None, 0, 0);
    }

    private void ClearExpected()
    {
        _next = 0;
        _expectedCount = 0;
        _cardCount = 0;
    }

    private void Expect(Kind kind, int a, int b, Card card, int from, int count)
    {
        if (_expectedCount == _expected.Length) Array.Resize(ref _expected, _expected.Length * 2);
        ref var e = ref _expected[_expectedCount++];
        e.Kind = kind;
        e.A = a;
        e.B = b;
        e.Card = card;
        e.From = from;
        e.Count = count;
    }

    private bool AnyExpected => _next < _expectedCount;

    private ReadOnlySpan<Card> CardsOf(in Expected e) => _cards.AsSpan(e.From, e.Count);

    public string? Lay(int seat, Card card)
    {
        if (Before() is { } problem) return problem;
        var state = _state!;
        if (state.WhyNotLay(seat, card) is { } why) return why;
        var transfer = state.Pairs > 0 && seat == state.Defender;
        state.PlaceLaid(seat, card);
        return transfer ? SettleTransfer(seat) : null;
    }

    /// <summary>The defender passes the attack on by showing a trump (the house rule); the roles move on.</summary>
    public string? Show(int seat, Card card)
    {
        if (Before() is { } problem) return problem;
        if (_state!.WhyNotShow(seat, card) is { } why) return why;
        _state.PlaceShown(seat, card);
        return SettleTransfer(seat);
    }

    // Said apart from the rules' own settling: the seat after the transferring one, as it was when it
    // transferred, answers the board even if the transferring seat has just gone out.
    private string? SettleTransfer(int transferrer)
    {
        var state = _state!;
        var answering = state.Next(transferrer);
        Settle();
        if (state.IsOver) return null;
        if (state.Defender != answering) return $"the attack passed to seat {state.Defender}, not to seat {answering} after the transferring seat";
        if (state.HandCount(answering) < state.Pairs) return $"seat {answering} holds {state.HandCount(answering)} cards for {state.Pairs} attacking cards";
        return null;
    }

    public string? Beat(int seat, Card card, Card on)
    {
        if (Before() is { } problem) return problem;
        if (_state!.WhyNotBeat(seat, card, on) is { } why) return why;
        _state.PlaceBeaten(card, on);
        return null;
    }

    public string? Take(int seat, ReadOnlySpan<Card> cards) => EndOfAttack() ?? Match(Kind.Take, seat, 0, Card.None, cards);

    public string? Discard(ReadOnlySpan<Card> cards) => EndOfAttack() ?? Match(Kind.Discard, 0, 0, Card.None, cards);

    public string? Draw(int seat, Card card) => Following() ?? Match(Kind.Draw, seat, 0, card, default);

    public string? Out(int seat) => Following() ?? Match(Kind.Out, seat, 0, Card.None, default);

    public string? Roles(int attacker, int defender) => Following() ?? Match(Kind.Roles, attacker, defender, Card.None, default);

    /// <summary>The game was stopped unfinished: nothing may be due, and the game may not be over.</summary>
    public string? Stopped() => Before() ?? (_state!.IsOver ? "the game was over already" : null);

    public string? End(Outcome outcome, int seat) => Following() ?? Match(Kind.End, (int)outcome, seat, Card.None, default);

    // The board taken up or discarded: the first event of an attack's end.
    private string? EndOfAttack()
    {
        if (Before() is { } problem) return problem;
        if (_state!.Pairs == 0) return "the attack ended with an empty board";
        _state.EndAttackHere();
        Settle();
        return null;
    }

    private string? Following() => _state == null ? "no game has started" : null;

    private string? Before()
    {
        if (_state == null) return "no game has started";
        if (AnyExpected) return "expected " + Describe(_expected[_next]);
        return null;
    }

    // Lets the rules settle the attack or the transfer, and keeps what they did as the events to come. The
    // state moves on at once: if the record then differs, the game is broken from there anyway.
    private void Settle()
    {
        var state = _state!;
        ClearExpected();
        state.Observer = _follower;
        state.Resolve();
        state.Observer = null;
    }

    private string? Match(Kind kind, int a, int b, Card card, ReadOnlySpan<Card> cards)
    {
        if (!AnyExpected) return $"no {Noun(kind)} due here: the attack is not over";
        ref readonly var expected = ref _expected[_next];
        if (expected.Kind != kind || expected.A != a || expected.B != b || expected.Card != card ||
            !cards.SequenceEqual(CardsOf(expected)))
            return "expected " + Describe(expected);
        _next++;
        if (!AnyExpected && _state!.IsOver) IsOver = true;
        return null;
    }

    private static string Noun(Kind kind) => kind switch
    {
        Kind.Draw => "draw is",
        Kind.Out => "seat's going out is",
        Kind.Roles => "roles are",
        _ => "end is",
    };

    private string Describe(Expected e) => e.Kind switch
    {
        Kind.Take => $"seat {e.A} to take {string.Join(" ", CardsOf(e).ToArray())}",
        Kind.Discard => $"the board to be discarded: {string.Join(" ", CardsOf(e).ToArray())}",
        Kind.Draw => $"seat {e.A} to draw {e.Card}",
        Kind.Out => $"seat {e.A} to go out",
        Kind.Roles => $"roles {e.A}>{e.B}",
        _ => $"the end: {RecordWriter.ResultName((Outcome)e.A)}{(e.B >= 0 ? $" {e.B}" : "")}",
    };

    private sealed class Follower(Referee referee) : IGameObserver
    {
        private void Add(Kind kind, int a, int b, Card card, ReadOnlySpan<Card> cards)
        {
            var from = referee._cardCount;
            if (from + cards.Length > referee._cards.Length) Array.Resize(ref referee._cards, Math.Max(referee._cards.Length * 2, from + cards.Length));
            cards.CopyTo(referee._cards.AsSpan(from));
            referee._cardCount = from + cards.Length;
            referee.Expect(kind, a, b, card, from, cards.Length);
        }

        public void Started(GameState state) { }
        public void Laid(int seat, Card card) { }
        public void Beaten(int seat, Card card, Card on) { }
        public void Taken(int seat, ReadOnlySpan<Card> cards) => Add(Kind.Take, seat, 0, Card.None, cards);
        public void Discarded(ReadOnlySpan<Card> cards) => Add(Kind.Discard, 0, 0, Card.None, cards);
        public void Drawn(int seat, Card card) => Add(Kind.Draw, seat, 0, card, default);
        public void Out(int seat) => Add(Kind.Out, seat, 0, Card.None, default);
        public void Roles(int attacker, int defender) => Add(Kind.Roles, attacker, defender, Card.None, default);
        public void Ended(Outcome outcome, int seat) => Add(Kind.End, (int)outcome, seat, Card.None, default);
    }
}
