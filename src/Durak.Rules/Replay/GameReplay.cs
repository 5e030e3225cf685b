namespace Durak.Rules;

/// <summary>
/// A recorded game rebuilt through the rules: the position after every event (the deal first), kept whole so
/// that any of them, backwards or forwards, is at hand at once. Lays, beats and shows are placed by the rules;
/// what follows an attack's end or a transfer (the board's way, the refills, seats going out, the result and
/// the roles) the rules work out themselves, position by position. A <see cref="Referee"/> judges every
/// event first: the replay stops at the first one that breaks a rule, and says which and why.
/// </summary>
public sealed class GameReplay
{
    private readonly List<GameState> _positions = [];
    private readonly List<int> _bouts = [];

    private GameReplay(GameRecord record)
    {
        Record = record;
        BadLine = record.BadLine;
        Why = record.Why;
    }

    public GameRecord Record { get; }

    /// <summary>Positions at hand: the deal and one after each event followed.</summary>
    public int Count => _positions.Count;

    /// <summary>The event that led to position <paramref name="index"/> (the start for the deal).</summary>
    public RecordEvent Event(int index) => Record.Events[index];

    /// <summary>The positions where an attack begins (its roles are told), in order.</summary>
    public IReadOnlyList<int> BoutStarts => _bouts;

    /// <summary>The first line that could not be read or broke a rule; the positions stop before it.</summary>
    public int? BadLine { get; private set; }

    public string? Why { get; private set; }

    /// <summary>Every event was followed up to the game's result.</summary>
    public bool Finished => Count > 0 && Event(Count - 1).Kind == RecordEventKind.End;

    /// <summary>The game after event <paramref name="index"/>, as a copy to read or play on.</summary>
    public GameState StateAfter(int index) => _positions[index].Clone();

    /// <summary>Makes <paramref name="into"/> (same rules and seats) the game after event <paramref name="index"/>.</summary>
    public void Load(int index, GameState into) => into.CopyFrom(_positions[index]);

    /// <summary>The position itself, for reading only.</summary>
    internal GameState At(int index) => _positions[index];

    /// <summary>The bout position <paramref name="index"/> belongs to (0 for the deal and the first bout's roles).</summary>
    public int BoutOf(int index)
    {
        var found = 0;
        for (var b = 0; b < _bouts.Count && _bouts[b] <= index; b++) found = b;
        return found;
    }

    public static GameReplay Follow(GameRecord record)
    {
        var replay = new GameReplay(record);
        replay.Build();
        return replay;
    }

    private void Build()
    {
        if (Record.Start is not { } start) return;
        var referee = new Referee();
        if (referee.Start(start.Rules, start.Players, start.Trump, start.Hands, start.Stock, start.WatchedSeat) is { } bad)
        {
            Stop(Record.StartLine, "a deal the rules cannot play: " + bad);
            return;
        }
        var bottom = start.Stock.Count > 0 ? start.Stock[0] : start.Hands[^1][^1];
        var state = GameState.FromPosition(new Position
        {
            Rules = start.Rules,
            Trump = start.Trump,
            TrumpCard = bottom,
            Hands = start.Hands,
            Stock = start.Stock,
            AutoResolve = false,
            WatchedSeat = start.WatchedSeat,
        });
        // Every event the rules tell leaves its position here, to be matched with the record's next lines.
        var told = new Queue<GameState>();
        var capture = new Capture(state, told);
        _positions.Add(state.Clone());
        state.Observer = capture;
        state.BeginAttackAt(state.FirstAttacker().Seat);
        capture.Settled();
        for (var i = 1; i < Record.Events.Count; i++)
        {
            var e = Record.Events[i];
            if (Judge(referee, e) is { } why)
            {
                Stop(e.Line, why);
                return;
            }
            if (told.Count == 0)
            {
                Place(state, e);
                capture.Settled();
            }
            if (told.Count == 0)
            {
                Stop(e.Line, $"the rules did not follow {e}");
                return;
            }
            var position = told.Dequeue();
            if (e.Kind == RecordEventKind.Roles && position.Pairs == 0) _bouts.Add(_positions.Count);
            _positions.Add(position);
        }
        // Before the first bout's roles line the deal's position stands for the bout.
        if (_bouts.Count == 0 || _bouts[0] != 1) _bouts.Insert(0, Math.Min(1, _positions.Count - 1));
    }

    private void Stop(int line, string why)
    {
        // A line the reader could not read comes later than a rule broken before it.
        if (BadLine is { } first && first < line) return;
        BadLine = line;
        Why = why;
    }

    private static string? Judge(Referee referee, RecordEvent e) => e.Kind switch
    {
        RecordEventKind.Attack => referee.Lay(e.Seat, e.Card),
        RecordEventKind.Show => referee.Show(e.Seat, e.Card),
        RecordEventKind.Beat => referee.Beat(e.Seat, e.Card, e.On),
        RecordEventKind.Take => referee.Take(e.Seat, e.Cards.ToArray()),
        RecordEventKind.Discard => referee.Discard(e.Cards.ToArray()),
        RecordEventKind.Draw => referee.Draw(e.Seat, e.Card),
        RecordEventKind.Out => referee.Out(e.Seat),
        RecordEventKind.Roles => referee.Roles(e.Attacker, e.Defender),
        RecordEventKind.End => referee.End(e.Outcome, e.Seat),
        _ => "a second start inside a game",
    };

    // The referee has allowed the event: the rules place it, and settle what it ends.
    private static void Place(GameState state, RecordEvent e)
    {
        switch (e.Kind)
        {
            case RecordEventKind.Attack:
                state.PlaceLaid(e.Seat, e.Card);
                if (state.NeedsResolve) state.Resolve();
                break;
            case RecordEventKind.Show:
                state.PlaceShown(e.Seat, e.Card);
                state.Resolve();
                break;
            case RecordEventKind.Beat:
                state.PlaceBeaten(e.Card, e.On);
                break;
            case RecordEventKind.Take or RecordEventKind.Discard:
                state.EndAttackHere();
                state.Resolve();
                break;
        }
    }

    private sealed class Capture(GameState state, Queue<GameState> told) : IGameObserver
    {
        private GameState? _last;

        private void Keep() => told.Enqueue(_last = state.Clone());

        // The roles are told before their question is put: the last event's position is the settled game.
        public void Settled()
        {
            _last?.CopyFrom(state);
            _last = null;
        }

        public void Started(GameState game) { }
        public void Laid(int seat, Card card) => Keep();
        public void Shown(int seat, Card card) => Keep();
        public void Beaten(int seat, Card card, Card on) => Keep();
        public void Taken(int seat, ReadOnlySpan<Card> cards) => Keep();
        public void Discarded(ReadOnlySpan<Card> cards) => Keep();
        public void Drawn(int seat, Card card) => Keep();
        public void Out(int seat) => Keep();
        public void Roles(int attacker, int defender) => Keep();
        public void Ended(Outcome outcome, int seat) => Keep();
    }
}
