namespace Durak.Rules;

/// <summary>
/// Follows one game event by event and says of each whether the rules allow it: every lay, beat, transfer
/// and take, the refills in the table's order, the seats going out, the result and the next roles. What
/// follows the end of an attack is worked out by the rules themselves and compared event for event.
/// </summary>
public sealed class Referee
{
    private readonly Queue<string> _expected = new();
    private readonly ExpectedEvents _recorder;
    private GameState? _state;
    private GameState? _settled;

    public Referee() => _recorder = new ExpectedEvents(_expected);

    public GameState? State => _state;

    /// <summary>True once the game's end has been seen (events after it are not checked).</summary>
    public bool IsOver { get; private set; }

    public string? Start(RuleSet rules, int players, Suit trump, IReadOnlyList<IReadOnlyList<Card>> hands, IReadOnlyList<Card> stock)
    {
        _expected.Clear();
        _settled = null;
        _state = null;
        IsOver = false;
        if (players is < 2 or > GameState.MaxSeats || hands.Count != players) return $"a table of {players} seats with {hands.Count} hands";
        if (!RuleSet.IsValidDeckSize(rules.DeckSize)) return $"a deck of {rules.DeckSize} cards";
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
        _state = GameState.FromPosition(new Position
        {
            Rules = rules,
            Trump = trump,
            TrumpCard = bottom,
            Hands = hands,
            Stock = stock,
            AutoResolve = false,
        });
        _state.Observer = null;
        var first = _state.FirstAttacker().Seat;
        _settled = GameState.FromPosition(new Position
        {
            Rules = rules,
            Trump = trump,
            TrumpCard = bottom,
            Hands = hands,
            Stock = stock,
            Attacker = first,
            AutoResolve = false,
        });
        _expected.Enqueue(Roles(first, _settled.Defender));
        return null;
    }

    public string? Lay(int seat, Card card)
    {
        if (Before() is { } problem) return problem;
        var state = _state!;
        if (state.WhyNotLay(seat, card) is { } why) return why;
        var transfer = state.Pairs > 0 && seat == state.Defender;
        state.PlaceLaid(seat, card);
        if (transfer) Settle(state);
        return null;
    }

    public string? Beat(int seat, Card card, Card on)
    {
        if (Before() is { } problem) return problem;
        if (_state!.WhyNotBeat(seat, card, on) is { } why) return why;
        _state.PlaceBeaten(card, on);
        return null;
    }

    /// <summary>The board taken up or discarded: the first event of an attack's end.</summary>
    public string? EndOfAttack(string line)
    {
        if (Before() is { } problem) return problem;
        var state = _state!;
        if (state.Pairs == 0) return "the attack ended with an empty board";
        state.EndAttackHere();
        Settle(state);
        return Expect(line);
    }

    /// <summary>A draw, a seat going out, the result or the roles: each must be the next the rules work out.</summary>
    public string? Follow(string line)
    {
        if (_state == null) return "no game has started";
        return Expect(line);
    }

    private string? Before()
    {
        if (_state == null) return "no game has started";
        if (_expected.Count > 0) return $"expected {_expected.Peek()}";
        return null;
    }

    // Works out on a copy what the rules do next, as the lines a record would hold.
    private void Settle(GameState state)
    {
        var copy = state.Clone();
        copy.Observer = _recorder;
        copy.Resolve();
        _settled = copy;
    }

    private string? Expect(string line)
    {
        if (_expected.Count == 0) return $"{line} does not follow from the rules here";
        var expected = _expected.Dequeue();
        if (expected != line) return $"expected {expected}";
        if (_expected.Count == 0 && _settled != null)
        {
            _state = _settled;
            _settled = null;
            if (_state.IsOver) IsOver = true;
        }
        return null;
    }

    public static string Roles(int attacker, int defender) => $"roles {attacker}>{defender}";
    public static string Draw(int seat, Card card) => $"seat {seat} draws {card}";
    public static string Out(int seat) => $"seat {seat} goes out";
    public static string End(Outcome outcome, int seat) => $"end {RecordWriter.ResultName(outcome)} {(seat >= 0 ? seat : "-")}";
    public static string Take(int seat, IEnumerable<Card> cards) => $"seat {seat} takes {string.Join(" ", cards)}";
    public static string Discard(IEnumerable<Card> cards) => $"discard {string.Join(" ", cards)}";

    private sealed class ExpectedEvents(Queue<string> into) : IGameObserver
    {
        public void Started(GameState state) { }
        public void Laid(int seat, Card card) { }
        public void Beaten(int seat, Card card, Card on) { }
        public void Taken(int seat, ReadOnlySpan<Card> cards) => into.Enqueue(Take(seat, cards.ToArray()));
        public void Discarded(ReadOnlySpan<Card> cards) => into.Enqueue(Discard(cards.ToArray()));
        public void Drawn(int seat, Card card) => into.Enqueue(Draw(seat, card));
        public void Out(int seat) => into.Enqueue(Referee.Out(seat));
        public void Roles(int attacker, int defender) => into.Enqueue(Referee.Roles(attacker, defender));
        public void Ended(Outcome outcome, int seat) => into.Enqueue(End(outcome, seat));
    }
}
