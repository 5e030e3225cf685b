namespace Durak.Rules;

/// <summary>One question of the round and its answer: the game as it stood after event <see cref="Position"/>.</summary>
public sealed record Answer(int Position, GameState Before, Move Move)
{
    public int Seat => Before.QuestionSeat;
}

/// <summary>
/// Where the round stands once the record has told up to a position: the game to play on from (a question
/// open, or an ended attack still to settle), the position that game has told up to (it tells the events from
/// there on, the first of them perhaps on screen already), and the first answer still to give.
/// </summary>
public sealed record TrailPoint(GameState Game, int Told, int Answer);

/// <summary>
/// The questions the rules' round put in a recorded game and how each was answered. A record holds what
/// was laid, beaten and shown, not every pass or take: for each bout the trail searches the round's answers
/// whose events are the record's, from the bout's first position to the next bout's (each answer that tells
/// an event must tell the record's next one; passes and takes tell nothing until they end the attack). Where
/// two answers tell the same events (a take or a stop after beating part of the board) a take is read first,
/// then a throw-in's "done", then a pass. A bout the round cannot explain within a budget is left out whole.
/// </summary>
public sealed class RoundTrail
{
    /// <summary>Round answers tried a bout before it is given up: far more than any real bout needs.</summary>
    public const int BoutBudget = 100_000;

    private readonly List<Answer> _answers = [];
    private readonly List<int> _lost = [];

    private RoundTrail() { }

    /// <summary>Every answer found, in game order.</summary>
    public IReadOnlyList<Answer> Answers => _answers;

    /// <summary>The bouts (indices into <see cref="GameReplay.BoutStarts"/>) whose questions could not be found.</summary>
    public IReadOnlyList<int> LostBouts => _lost;

    /// <summary>
    /// Where the round stands at <paramref name="position"/> of <paramref name="replay"/>, to play the game on
    /// from there: the question open then, or, in the middle of what an ended attack brings (the board's way,
    /// the refills, the roles), the game just before it was settled. None before the first question, or where
    /// the round cannot be followed (a bout left out).
    /// </summary>
    public TrailPoint? At(GameReplay replay, int position)
    {
        if (_lost.Contains(replay.BoutOf(position))) return null;
        var next = 0;
        while (next < _answers.Count && _answers[next].Position < position) next++;
        if (next < _answers.Count && _answers[next].Position == position)
            return new TrailPoint(_answers[next].Before.Clone(), position, next);
        if (next == 0) return null;
        var last = _answers[next - 1];
        var game = last.Before.Clone();
        var tape = new EventTape();
        game.Observer = tape;
        game.Apply(last.Move);
        game.Observer = null;
        var told = last.Position + tape.Events.Count;
        // Nothing but settling lies between the last answer and the position.
        return told <= position && (game.NeedsResolve || told == position) ? new TrailPoint(game, told, next) : null;
    }

    public static RoundTrail Follow(GameReplay replay)
    {
        var trail = new RoundTrail();
        if (replay.Count < 2) return trail;
        var search = new Search(replay);
        var bouts = replay.BoutStarts;
        for (var b = 0; b < bouts.Count; b++)
        {
            var last = b == bouts.Count - 1;
            var target = last ? replay.Count - 1 : bouts[b + 1];
            if (target <= bouts[b]) continue;
            if (search.Bout(bouts[b], target, last, trail._answers)) continue;
            trail._lost.Add(b);
        }
        return trail;
    }

    private sealed class Search(GameReplay replay)
    {
        private readonly List<GameState> _plies = [];
        private readonly List<Move[]> _moves = [];
        private readonly HashSet<(int, ulong)> _seen = [];
        private readonly EventTape _tape = new();
        private readonly List<Answer> _found = [];
        private int _target;
        private bool _endsGame;
        private int _tried;

        public bool Bout(int from, int target, bool last, List<Answer> into)
        {
            _target = target;
            // The last bout ends the game, or the record, which may stop anywhere.
            _endsGame = last;
            _tried = 0;
            _seen.Clear();
            _found.Clear();
            var start = replay.At(from);
            if (start.IsOver || start.NeedsResolve) return false;
            if (!Explain(start, from, 0)) return false;
            _found.Reverse();
            into.AddRange(_found);
            return true;
        }

        private GameState Ply(int depth)
        {
            while (_plies.Count <= depth)
            {
                var root = replay.At(0);
                _plies.Add(new GameState(root.Rules, root.Seats) { AutoResolve = false, WatchedSeat = root.WatchedSeat });
                _moves.Add(new Move[GameState.MaxMoves]);
            }
            return _plies[depth];
        }

        // The question of `state` is open and the record has been told up to position `at`.
        private bool Explain(GameState state, int at, int depth)
        {
            if (++_tried > BoutBudget || !_seen.Add((at, state.Key()))) return false;
            var child = Ply(depth);
            var moves = _moves[depth];
            var n = state.LegalMoves(moves);
            var next = at + 1 < replay.Count ? replay.Event(at + 1) : null;
            // Card answers that tell the record's next event, then the silent ones in the order the class says.
            for (var round = 0; round < 4; round++)
            {
                for (var i = 0; i < n; i++)
                {
                    var move = moves[i];
                    var wanted = move.Kind switch
                    {
                        MoveKind.Take => 1,
                        MoveKind.Done => 2,
                        MoveKind.Pass => 3,
                        _ => next != null && Tells(state, move, next) ? 0 : -1,
                    };
                    if (wanted != round) continue;
                    child.CopyFrom(state);
                    _tape.Events.Clear();
                    child.Observer = _tape;
                    child.Apply(move);
                    while (child.NeedsResolve) child.Resolve();
                    child.Observer = null;
                    var reached = Matched(at);
                    if (reached < 0) continue;
                    if (Done(child, reached) || (reached < _target && !child.IsOver && Explain(child, reached, depth + 1)))
                    {
                        _found.Add(new Answer(at, state.Clone(), move));
                        return true;
                    }
                }
            }
            return false;
        }

        private static bool Tells(GameState state, Move move, RecordEvent next) => move.Kind switch
        {
            MoveKind.Lay or MoveKind.Transfer => next.Kind == RecordEventKind.Attack && next.Seat == state.QuestionSeat && next.Card == move.Card,
            MoveKind.Show => next.Kind == RecordEventKind.Show && next.Seat == state.QuestionSeat && next.Card == move.Card,
            MoveKind.Beat => next.Kind == RecordEventKind.Beat && next.Seat == state.QuestionSeat && next.Card == move.Card &&
                             next.On == state.AttackCard(move.Pair),
            _ => false,
        };

        // The position the record stands at once it has told what the tape holds, or -1 where they differ.
        private int Matched(int at)
        {
            var events = _tape.Events;
            for (var k = 0; k < events.Count; k++)
            {
                var index = at + 1 + k;
                // A record that stops early has told all it knows.
                if (index >= replay.Count) return _endsGame && !replay.Finished ? replay.Count - 1 : -1;
                if (index > _target || !events[k].SameAs(replay.Event(index))) return -1;
            }
            return at + events.Count;
        }

        private bool Done(GameState child, int reached)
        {
            if (reached != _target) return false;
            if (_endsGame) return child.IsOver || !replay.Finished;
            // The next bout begins: its roles were the last thing told.
            return _tape.Events.Count > 0 && _tape.Events[^1].Kind == RecordEventKind.Roles && child.Pairs == 0;
        }
    }
}
