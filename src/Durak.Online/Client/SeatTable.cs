namespace Durak.Online;

/// <summary>
/// The table as one seat follows it from the server's messages: its own hand in the order the cards came,
/// every seat's hand size, the board, the discard pile, the stock's size, the roles, who is still playing
/// and the result. A <see cref="TableMessage"/> sets it afresh; events move it on. This is all a client
/// needs to draw the table between questions.
/// </summary>
public sealed class SeatTable(int seat)
{
    private readonly List<string> _hand = [];
    private readonly List<BoardPair> _board = [];
    private readonly List<string> _discard = [];
    private int[] _hands = [];
    private bool[] _playing = [];

    public int Seat { get; } = seat;
    public int Players => _hands.Length;
    public string Trump { get; private set; } = "";
    public string TrumpCard { get; private set; } = "";
    public int Attacker { get; private set; }
    public int Defender { get; private set; }
    public int Stock { get; private set; }
    public IReadOnlyList<string> Hand => _hand;
    public IReadOnlyList<BoardPair> Board => _board;
    public IReadOnlyList<string> Discard => _discard;
    public IReadOnlyList<int> Hands => _hands;
    public IReadOnlyList<bool> Playing => _playing;

    /// <summary>The game's last event, once it is over.</summary>
    public TableEvent? Result { get; private set; }

    /// <summary>Starts over from the table as the server sees it for this seat.</summary>
    public void Reset(TableMessage table)
    {
        var view = SeatQuestionModel.Read(table.View);
        _hand.Clear();
        _hand.AddRange(view.Hand);
        _board.Clear();
        _board.AddRange(view.Board);
        _discard.Clear();
        _discard.AddRange(view.Discard);
        _hands = [.. view.Hands];
        _playing = [.. view.Playing];
        (Trump, TrumpCard, Attacker, Defender, Stock, Result) = (view.Trump, view.TrumpCard, view.Attacker, view.Defender, view.Stock, table.Result);
    }

    public void Follow(EventsMessage events)
    {
        foreach (var e in events.Events) Follow(e);
    }

    public void Follow(TableEvent e)
    {
        switch (e.E)
        {
            case "start":
                _hand.Clear();
                _hand.AddRange(e.Hand ?? []);
                _hands = [.. e.Hands ?? []];
                _playing = [.. Enumerable.Repeat(true, _hands.Length)];
                _board.Clear();
                _discard.Clear();
                (Trump, TrumpCard, Stock, Result) = (e.Trump ?? "", e.TrumpCard ?? "", e.Stock ?? 0, null);
                break;
            case "roles":
                (Attacker, Defender) = (e.Attacker ?? 0, e.Defender ?? 0);
                break;
            case "attack":
                _board.Add(new BoardPair(e.Card!, null));
                Played(e.Seat!.Value, e.Card!);
                break;
            case "beat":
                var pair = _board.FindIndex(p => p.Attack == e.On);
                if (pair >= 0) _board[pair] = _board[pair] with { Beat = e.Card };
                Played(e.Seat!.Value, e.Card!);
                break;
            case "take":
                _board.Clear();
                _hands[e.Seat!.Value] += e.Cards!.Count;
                if (e.Seat == Seat) _hand.AddRange(e.Cards);
                break;
            case "discard":
                _board.Clear();
                _discard.AddRange(e.Cards!);
                break;
            case "draw":
                _hands[e.Seat!.Value]++;
                Stock--;
                if (e.Seat == Seat && e.Card != null) _hand.Add(e.Card);
                break;
            case "out":
                _playing[e.Seat!.Value] = false;
                break;
            case "end":
                Result = e;
                break;
        }
    }

    private void Played(int seat, string card)
    {
        _hands[seat]--;
        if (seat == Seat) _hand.Remove(card);
    }
}
