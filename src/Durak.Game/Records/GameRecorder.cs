using System.Text;
using System.Text.Json;

namespace Durak.Game;

/// <summary>
/// Writes every game played as JSON lines, one object per table event, in event order. Outside tools read
/// this format: keys, their order and the card codes stay exactly as they are.
/// </summary>
public sealed class GameRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly Func<int> _seed;
    private readonly MemoryStream _buffer = new();
    private readonly Utf8JsonWriter _json;

    public GameRecorder(TextWriter writer, Func<int> seed)
    {
        _writer = writer;
        _seed = seed;
        _json = new Utf8JsonWriter(_buffer);
        LevelManager.EventRaised += OnEvent;
    }

    private void OnEvent(LevelManager table, TableEvent e)
    {
        if (!Write(e)) return;
        _json.Flush();
        _writer.Write(Encoding.UTF8.GetString(_buffer.GetBuffer(), 0, (int)_buffer.Length));
        _writer.Write('\n');
        if (e is GameEnded) _writer.Flush();
        _buffer.SetLength(0);
        _json.Reset(_buffer);
    }

    private bool Write(TableEvent e)
    {
        var j = _json;
        switch (e)
        {
            case GameStarted s:
                j.WriteStartObject();
                j.WriteString("e", "start");
                j.WriteNumber("seed", _seed());
                j.WriteNumber("players", s.Players);
                j.WriteNumber("deck", s.DeckSize);
                j.WriteBoolean("transfer", s.Transfer);
                j.WriteString("trump", s.Trump.ToString());
                j.WriteStartArray("hands");
                foreach (var hand in s.Hands) Cards(null, hand);
                j.WriteEndArray();
                Cards("stock", s.Stock);
                break;
            case CardLaid l:
                Begin("attack", l.Seat);
                j.WriteString("card", l.Card.Code);
                break;
            case CardBeaten b:
                Begin("beat", b.Seat);
                j.WriteString("card", b.Card.Code);
                j.WriteString("on", b.On.Code);
                break;
            case BoardTaken t:
                Begin("take", t.Seat);
                Cards("cards", t.Cards);
                break;
            case BoardDiscarded d:
                j.WriteStartObject();
                j.WriteString("e", "discard");
                Cards("cards", d.Cards);
                break;
            case CardDrawn d:
                Begin("draw", d.Seat);
                j.WriteString("card", d.Card.Code);
                break;
            case SeatOut o:
                Begin("out", o.Seat);
                break;
            case RolesShown r:
                j.WriteStartObject();
                j.WriteString("e", "roles");
                j.WriteNumber("attacker", (int)r.Attacker);
                j.WriteNumber("defender", (int)r.Defender);
                break;
            case GameEnded { Result: not GameResult.Stopped } end:
                j.WriteStartObject();
                j.WriteString("e", "end");
                j.WriteString("result", end.Result switch
                {
                    GameResult.Loser => "loser",
                    GameResult.Draw => "draw",
                    _ => "player_out",
                });
                if (end.Seat is { } seat) j.WriteNumber("seat", (int)seat);
                else j.WriteNull("seat");
                break;
            default:
                return false;
        }
        j.WriteEndObject();
        return true;
    }

    private void Begin(string kind, PlayerType seat)
    {
        _json.WriteStartObject();
        _json.WriteString("e", kind);
        _json.WriteNumber("seat", (int)seat);
    }

    private void Cards(string? name, IEnumerable<Card> cards)
    {
        if (name == null) _json.WriteStartArray();
        else _json.WriteStartArray(name);
        foreach (var card in cards) _json.WriteStringValue(card.Code);
        _json.WriteEndArray();
    }

    public void Dispose()
    {
        LevelManager.EventRaised -= OnEvent;
        _writer.Flush();
        _json.Dispose();
    }
}
