namespace Durak.Rules;

/// <summary>
/// What a record's start line says: the table, its rules, the deal, the computers' level, and whether the
/// game is played on to the fool (no seat's going out ends it early, as the human's does at the table).
/// </summary>
public sealed record GameStart(
    int? Seed,
    int Players,
    RuleSet Rules,
    Suit Trump,
    IReadOnlyList<IReadOnlyList<Card>> Hands,
    IReadOnlyList<Card> Stock,
    Level Level,
    bool UntilOneLeft = false)
{
    /// <summary>The seat whose going out ends the game, as <see cref="GameState.WatchedSeat"/> says it.</summary>
    public int WatchedSeat => UntilOneLeft ? -1 : 0;

    /// <summary>
    /// The deck as it lay before the deal, bottom first: the stock, then the dealt cards as the deal took them
    /// off the top (the first seat's first card on top), so that <see cref="GameState.Redeal"/> deals it into
    /// these hands and this stock.
    /// </summary>
    public List<Card> Deck()
    {
        var deck = new List<Card>(Stock);
        for (var seat = Hands.Count - 1; seat >= 0; seat--)
            for (var i = Hands[seat].Count - 1; i >= 0; i--)
                deck.Add(Hands[seat][i]);
        return deck;
    }
}

/// <summary>
/// One game of a record as read: its start and its events in order (the start the first of them). A line
/// that cannot be read ends what can be followed of it: <see cref="Why"/> says why and <see cref="BadLine"/>
/// where; the events before that line are kept.
/// </summary>
public sealed class GameRecord
{
    /// <summary>Its place in the file, counted from 1.</summary>
    public required int Number { get; init; }

    public required int StartLine { get; init; }

    /// <summary>The start line's content; null when the start itself could not be read.</summary>
    public GameStart? Start { get; init; }

    /// <summary>The start event first, then every event read after it.</summary>
    public List<RecordEvent> Events { get; } = [];

    public int? BadLine { get; internal set; }
    public string? Why { get; internal set; }

    public int? Seed => Start?.Seed;

    /// <summary>The result line's event, when the game has one.</summary>
    public RecordEvent? End => Events.Count > 0 && Events[^1].Kind == RecordEventKind.End ? Events[^1] : null;
}
