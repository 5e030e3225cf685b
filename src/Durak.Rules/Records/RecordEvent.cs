namespace Durak.Rules;

/// <summary>The record's words for what happened: its <c>"e"</c> field.</summary>
public enum RecordEventKind : byte
{
    Start,
    Attack,
    Show,
    Beat,
    Take,
    Discard,
    Draw,
    Out,
    Roles,
    End,
}

/// <summary>
/// One event of a game, as a record line says it or as the rules tell it (<see cref="EventTape"/>), so that
/// the two can be compared. Only the fields its kind has are set.
/// </summary>
public sealed class RecordEvent
{
    private static readonly Card[] NoCards = [];

    public RecordEventKind Kind { get; init; }

    /// <summary>The seat that acted, drew, went out or (for an end) is named by the result; -1 for none.</summary>
    public int Seat { get; init; } = -1;

    /// <summary>The card laid, shown, beaten with or drawn.</summary>
    public Card Card { get; init; }

    /// <summary>The attacking card a beat covers.</summary>
    public Card On { get; init; }

    /// <summary>The board taken up or discarded.</summary>
    public IReadOnlyList<Card> Cards { get; init; } = NoCards;

    public int Attacker { get; init; } = -1;
    public int Defender { get; init; } = -1;
    public Outcome Outcome { get; init; }

    /// <summary>Its line in the record, counted from 1; 0 for an event the rules told.</summary>
    public int Line { get; init; }

    /// <summary>The same event, wherever it was told.</summary>
    public bool SameAs(RecordEvent other) =>
        Kind == other.Kind && Seat == other.Seat && Card == other.Card && On == other.On && Attacker == other.Attacker &&
        Defender == other.Defender && Outcome == other.Outcome && Cards.SequenceEqual(other.Cards);

    /// <summary>Tells <paramref name="observer"/> this event (a start is told with <see cref="IGameObserver.Started"/> instead).</summary>
    public void Tell(IGameObserver observer)
    {
        switch (Kind)
        {
            case RecordEventKind.Attack: observer.Laid(Seat, Card); break;
            case RecordEventKind.Show: observer.Shown(Seat, Card); break;
            case RecordEventKind.Beat: observer.Beaten(Seat, Card, On); break;
            case RecordEventKind.Take: observer.Taken(Seat, Cards.ToArray()); break;
            case RecordEventKind.Discard: observer.Discarded(Cards.ToArray()); break;
            case RecordEventKind.Draw: observer.Drawn(Seat, Card); break;
            case RecordEventKind.Out: observer.Out(Seat); break;
            case RecordEventKind.Roles: observer.Roles(Attacker, Defender); break;
            case RecordEventKind.End: observer.Ended(Outcome, Seat); break;
        }
    }

    public override string ToString() => Kind switch
    {
        RecordEventKind.Start => "start",
        RecordEventKind.Attack => $"seat {Seat} lays {Card}",
        RecordEventKind.Show => $"seat {Seat} shows {Card}",
        RecordEventKind.Beat => $"seat {Seat} beats {On} with {Card}",
        RecordEventKind.Take => $"seat {Seat} takes {string.Join(" ", Cards)}",
        RecordEventKind.Discard => $"discard {string.Join(" ", Cards)}",
        RecordEventKind.Draw => $"seat {Seat} draws {Card}",
        RecordEventKind.Out => $"seat {Seat} is out",
        RecordEventKind.Roles => $"roles {Attacker}>{Defender}",
        _ => $"end: {RecordWriter.ResultName(Outcome)}{(Seat >= 0 ? $" {Seat}" : "")}",
    };
}

/// <summary>Keeps every event a game tells, in order, as record events.</summary>
public sealed class EventTape : IGameObserver
{
    public List<RecordEvent> Events { get; } = [];

    public void Started(GameState state) => Events.Add(new RecordEvent { Kind = RecordEventKind.Start });
    public void Laid(int seat, Card card) => Events.Add(new RecordEvent { Kind = RecordEventKind.Attack, Seat = seat, Card = card });
    public void Shown(int seat, Card card) => Events.Add(new RecordEvent { Kind = RecordEventKind.Show, Seat = seat, Card = card });
    public void Beaten(int seat, Card card, Card on) => Events.Add(new RecordEvent { Kind = RecordEventKind.Beat, Seat = seat, Card = card, On = on });
    public void Taken(int seat, ReadOnlySpan<Card> cards) => Events.Add(new RecordEvent { Kind = RecordEventKind.Take, Seat = seat, Cards = cards.ToArray() });
    public void Discarded(ReadOnlySpan<Card> cards) => Events.Add(new RecordEvent { Kind = RecordEventKind.Discard, Cards = cards.ToArray() });
    public void Drawn(int seat, Card card) => Events.Add(new RecordEvent { Kind = RecordEventKind.Draw, Seat = seat, Card = card });
    public void Out(int seat) => Events.Add(new RecordEvent { Kind = RecordEventKind.Out, Seat = seat });
    public void Roles(int attacker, int defender) => Events.Add(new RecordEvent { Kind = RecordEventKind.Roles, Attacker = attacker, Defender = defender });
    public void Ended(Outcome outcome, int seat) => Events.Add(new RecordEvent { Kind = RecordEventKind.End, Outcome = outcome, Seat = seat });
}
