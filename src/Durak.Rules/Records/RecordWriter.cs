using System.Text;
using System.Text.Json;

namespace Durak.Rules;

/// <summary>
/// Writes games as JSON lines, one object per event, in event order. Outside tools read this format: keys,
/// their order and the card codes stay exactly as they are; new keys are only ever added.
/// </summary>
public sealed class RecordWriter : IGameObserver, IDisposable
{
    private readonly TextWriter _writer;
    private readonly Func<int> _seed;
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;

    public RecordWriter(TextWriter writer, Func<int> seed)
    {
        _writer = writer;
        _seed = seed;
        _json = new Utf8JsonWriter(_buffer);
    }

    public void Start(int players, int deckSize, bool transfer, Suit trump, IReadOnlyList<IReadOnlyList<Card>> hands, IReadOnlyList<Card> stock) =>
        Start(players, new RuleSet { DeckSize = deckSize, Transfer = transfer }, trump, hands, stock);

    /// <summary>
    /// The start line. The house rules follow the stock, each only when it differs from today's game, so a
    /// record of today's rules stays as it always was and a record without them means today's rules; last the
    /// computers' level, likewise only when it is not normal.
    /// </summary>
    /// <param name="untilOneLeft">No seat's going out ends the game early (the arena): it ends with one fool or a draw.</param>
    public void Start(int players, RuleSet rules, Suit trump, IReadOnlyList<IReadOnlyList<Card>> hands, IReadOnlyList<Card> stock,
        Level level = Level.Normal, bool untilOneLeft = false)
    {
        var j = _json;
        j.WriteStartObject();
        j.WriteString("e", "start");
        j.WriteNumber("seed", _seed());
        j.WriteNumber("players", players);
        j.WriteNumber("deck", rules.DeckSize);
        j.WriteBoolean("transfer", rules.Transfer);
        j.WriteString("trump", trump.ToString());
        j.WriteStartArray("hands");
        foreach (var hand in hands) Cards(null, hand);
        j.WriteEndArray();
        Cards("stock", stock);
        if (rules.FirstBoutLimit is { } limit) j.WriteNumber("firstBoutLimit", limit);
        if (rules.ThrowIn != ThrowInRule.All) j.WriteString("throwIn", RuleSet.ThrowInName(rules.ThrowIn));
        if (rules.ShowTrumpTransfer) j.WriteBoolean("showTrumpTransfer", true);
        if (level != Level.Normal) j.WriteString("level", level.ToString().ToLowerInvariant());
        if (untilOneLeft) j.WriteBoolean("untilOneLeft", true);
        if (Sides is { } sides)
        {
            j.WriteStartArray("sides");
            foreach (var side in sides) j.WriteStringValue(side);
            j.WriteEndArray();
        }
        Finish();
    }

    /// <summary>The computers' level of the games it writes from a game's own events (<see cref="Started"/>).</summary>
    public Level Level { get; init; } = Level.Normal;

    /// <summary>Who plays each seat, in seat order, when the seats are not all the table's computers (the arena's sides).</summary>
    public IReadOnlyList<string>? Sides { get; init; }

    public void Started(GameState state)
    {
        var hands = new IReadOnlyList<Card>[state.Seats];
        for (var seat = 0; seat < state.Seats; seat++) hands[seat] = state.Hand(seat).ToArray();
        Start(state.Seats, state.Rules, state.Trump, hands, state.Stock.ToArray(), Level, untilOneLeft: state.WatchedSeat < 0);
    }

    public void Laid(int seat, Card card)
    {
        Begin("attack", seat);
        _json.WriteString("card", card.Code);
        Finish();
    }

    public void Shown(int seat, Card card)
    {
        Begin("show", seat);
        _json.WriteString("card", card.Code);
        Finish();
    }

    public void Beaten(int seat, Card card, Card on)
    {
        Begin("beat", seat);
        _json.WriteString("card", card.Code);
        _json.WriteString("on", on.Code);
        Finish();
    }

    public void Taken(int seat, ReadOnlySpan<Card> cards)
    {
        Begin("take", seat);
        Cards("cards", cards);
        Finish();
    }

    public void Discarded(ReadOnlySpan<Card> cards)
    {
        _json.WriteStartObject();
        _json.WriteString("e", "discard");
        Cards("cards", cards);
        Finish();
    }

    public void Drawn(int seat, Card card)
    {
        Begin("draw", seat);
        _json.WriteString("card", card.Code);
        Finish();
    }

    public void Out(int seat)
    {
        Begin("out", seat);
        Finish();
    }

    public void Roles(int attacker, int defender)
    {
        _json.WriteStartObject();
        _json.WriteString("e", "roles");
        _json.WriteNumber("attacker", attacker);
        _json.WriteNumber("defender", defender);
        Finish();
    }

    public void Ended(Outcome outcome, int seat)
    {
        _json.WriteStartObject();
        _json.WriteString("e", "end");
        _json.WriteString("result", ResultName(outcome));
        if (seat >= 0) _json.WriteNumber("seat", seat);
        else _json.WriteNull("seat");
        Finish(flush: true);
    }

    /// <summary>
    /// The game was stopped unfinished after <paramref name="moves"/> moves (a bound no game should reach: the
    /// seats can pass cards round for ever); like an end line, it closes the game.
    /// </summary>
    public void Stopped(int moves)
    {
        _json.WriteStartObject();
        _json.WriteString("e", "stopped");
        _json.WriteNumber("moves", moves);
        Finish(flush: true);
    }

    /// <summary>The record's word for a result.</summary>
    public static string ResultName(Outcome outcome) => outcome switch
    {
        Outcome.Loser => "loser",
        Outcome.Draw => "draw",
        Outcome.PlayerOut => "player_out",
        _ => throw new ArgumentOutOfRangeException(nameof(outcome)),
    };

    private void Begin(string kind, int seat)
    {
        _json.WriteStartObject();
        _json.WriteString("e", kind);
        _json.WriteNumber("seat", seat);
    }

    private void Cards(string? name, ReadOnlySpan<Card> cards)
    {
        if (name == null) _json.WriteStartArray();
        else _json.WriteStartArray(name);
        foreach (var card in cards) _json.WriteStringValue(card.Code);
        _json.WriteEndArray();
    }

    private void Cards(string? name, IReadOnlyList<Card> cards)
    {
        if (name == null) _json.WriteStartArray();
        else _json.WriteStartArray(name);
        foreach (var card in cards) _json.WriteStringValue(card.Code);
        _json.WriteEndArray();
    }

    private void Finish(bool flush = false)
    {
        _json.WriteEndObject();
        _json.Flush();
        _writer.Write(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        _writer.Write('\n');
        if (flush) _writer.Flush();
        _buffer.SetLength(0);
        _json.Reset(_buffer);
    }

    public void Dispose()
    {
        _writer.Flush();
        _json.Dispose();
    }
}
