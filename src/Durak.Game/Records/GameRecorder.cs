/*
 * Turns table events into record lines, one RecordWriter call for each event it knows. Events come
 * in through the static LevelManager event or straight through Write, depending on how the
 * recorder was constructed. Either way Write unpacks seats to ints and cards to their rules values
 * before passing them on. Dispose ends the listening and the writer together.
 */
namespace Durak.Game;

/// <summary>Writes every game played at a table as JSON lines (the record format of <see cref="RecordWriter"/>).</summary>
public sealed class GameRecorder : IDisposable
{
    private readonly RecordWriter _writer;

    private readonly bool _listening;

    /// <param name="listen">Hear every table's events; without, only those handed to <see cref="Write"/>.</param>
    public GameRecorder(TextWriter writer, Func<int> seed, bool listen = true)
    {
        _writer = new RecordWriter(writer, seed);
        _listening = listen;
        // The event is static, so it keeps this recorder reachable and writing until Dispose
        // unsubscribes.
        if (listen) LevelManager.EventRaised += OnEvent;
    }

    /// <summary>
    /// The table is dropped here, so events of tables playing at once would mix in one record.
    /// </summary>
    private void OnEvent(LevelManager table, TableEvent e) => Write(e);

    /// <summary>Writes the lines of one table event (none for a game that stopped after a fault).</summary>
    public void Write(TableEvent e)
    {
        // An event that matches no case writes nothing.
        switch (e)
        {
            case GameStarted s:
                _writer.Start(s.Players, s.Rules, s.Trump,
                    s.Hands.Select(h => (IReadOnlyList<Durak.Rules.Card>)Values(h)).ToList(), Values(s.Stock), s.Level);
                break;
            case CardLaid l:
                _writer.Laid((int)l.Seat, l.Card.Value);
                break;
            case TrumpShown shown:
                _writer.Shown((int)shown.Seat, shown.Card.Value);
                break;
            case CardBeaten b:
                _writer.Beaten((int)b.Seat, b.Card.Value, b.On.Value);
                break;
            case BoardTaken t:
                _writer.Taken((int)t.Seat, Values(t.Cards));
                break;
            case BoardDiscarded d:
                _writer.Discarded(Values(d.Cards));
                break;
            case CardDrawn d:
                _writer.Drawn((int)d.Seat, d.Card.Value);
                break;
            case SeatOut o:
                _writer.Out((int)o.Seat);
                break;
            case RolesShown r:
                _writer.Roles((int)r.Attacker, (int)r.Defender);
                break;
            case GameEnded { Result: not GameResult.Stopped } end:
                // A result without a seat is written as -1, since seat 0 would read as a real one.
                _writer.Ended(end.Result.ToOutcome(), end.Seat is { } seat ? (int)seat : -1);
                break;
        }
    }

    /// <summary>
    /// Keeps the order of the cards.
    /// </summary>
    private static Durak.Rules.Card[] Values(IReadOnlyList<Card> cards)
    {
        var values = new Durak.Rules.Card[cards.Count];
        for (var i = 0; i < values.Length; i++) values[i] = cards[i].Value;
        return values;
    }

    public void Dispose()
    {
        // Unsubscribed first, so that no later event reaches a disposed writer.
        if (_listening) LevelManager.EventRaised -= OnEvent;
        _writer.Dispose();
    }
}
