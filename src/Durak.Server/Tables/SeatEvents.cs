using Durak.Online;
using Durak.Rules;

namespace Durak.Server.Tables;

/// <summary>
/// A game's events as each seat may see them, in the record's vocabulary: another seat's draw without its
/// card, the start with the seat's own hand and the others' hand sizes. Each seat's events wait here until
/// the table sends them.
/// </summary>
internal sealed class SeatEvents(int seats, Level level) : IGameObserver
{
    private readonly List<TableEvent>[] _pending = [.. Enumerable.Range(0, seats).Select(_ => new List<TableEvent>())];

    /// <summary>Tells nothing (a game played again from storage).</summary>
    public bool Muted { get; set; }

    /// <summary>The last event, once the game is over.</summary>
    public TableEvent? End { get; private set; }

    public bool HasPending(int seat) => _pending[seat].Count > 0;

    /// <summary>The seat's events since the last call.</summary>
    public List<TableEvent> Take(int seat)
    {
        var events = _pending[seat];
        _pending[seat] = [];
        return events;
    }

    public void Clear(int seat) => _pending[seat].Clear();

    private void All(TableEvent e)
    {
        if (Muted) return;
        foreach (var list in _pending) list.Add(e);
    }

    public void Started(GameState state)
    {
        var rules = state.Rules;
        var hands = new int[state.Seats];
        for (var seat = 0; seat < state.Seats; seat++) hands[seat] = state.HandCount(seat);
        for (var seat = 0; seat < state.Seats && !Muted; seat++)
        {
            _pending[seat].Add(new TableEvent
            {
                E = "start",
                Players = state.Seats,
                Deck = rules.DeckSize,
                Transfer = rules.Transfer,
                Trump = state.Trump.ToString(),
                TrumpCard = state.TrumpCard.Code,
                Hand = Codes(state.Hand(seat)),
                Hands = hands,
                Stock = state.StockCount,
                FirstBoutLimit = rules.FirstBoutLimit,
                ThrowIn = rules.ThrowIn == ThrowInRule.All ? null : RuleSet.ThrowInName(rules.ThrowIn),
                ShowTrumpTransfer = rules.ShowTrumpTransfer ? true : null,
                Level = level == Level.Normal ? null : TableSettings.LevelName(level),
            });
        }
    }

    /// <summary>The answer to question <paramref name="question"/>, told before the events it makes.</summary>
    public void Answered(int seat, int question, Move move) => All(new TableEvent
    {
        E = "answer",
        Seat = seat,
        Question = question,
        Kind = SeatQuestion.KindName(move.Kind),
        Card = move.Card.IsNone ? null : move.Card.Code,
        Pair = move.Kind == MoveKind.Beat ? move.Pair : null,
    });

    public void Laid(int seat, Card card) => All(new TableEvent { E = "attack", Seat = seat, Card = card.Code });

    public void Shown(int seat, Card card) => All(new TableEvent { E = "show", Seat = seat, Card = card.Code });

    public void Beaten(int seat, Card card, Card on) => All(new TableEvent { E = "beat", Seat = seat, Card = card.Code, On = on.Code });

    public void Taken(int seat, ReadOnlySpan<Card> cards) => All(new TableEvent { E = "take", Seat = seat, Cards = Codes(cards) });

    public void Discarded(ReadOnlySpan<Card> cards) => All(new TableEvent { E = "discard", Cards = Codes(cards) });

    public void Drawn(int seat, Card card)
    {
        if (Muted) return;
        var hidden = new TableEvent { E = "draw", Seat = seat };
        for (var other = 0; other < _pending.Length; other++)
            _pending[other].Add(other == seat ? hidden with { Card = card.Code } : hidden);
    }

    public void Out(int seat) => All(new TableEvent { E = "out", Seat = seat });

    public void Roles(int attacker, int defender) => All(new TableEvent { E = "roles", Attacker = attacker, Defender = defender });

    public void Ended(Outcome outcome, int seat)
    {
        End = new TableEvent { E = "end", Result = RecordWriter.ResultName(outcome), Seat = seat >= 0 ? seat : null };
        All(End);
    }

    private static string[] Codes(ReadOnlySpan<Card> cards)
    {
        var codes = new string[cards.Length];
        for (var i = 0; i < cards.Length; i++) codes[i] = cards[i].Code;
        return codes;
    }
}
