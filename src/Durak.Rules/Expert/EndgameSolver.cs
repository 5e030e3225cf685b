using System.Diagnostics;

namespace Durak.Rules;

/// <summary>
/// Solves a game whose every card is known (the stock gone): minimax with alpha-beta pruning, a table of
/// positions already judged and the everyday policy's move first. A position is worth +1 to the solving seat
/// when it is not the fool (at three seats and more: once it is out), 0 for a draw and -1 when it is the
/// fool. Every other seat plays against it (paranoid: at two seats exact, at more a proof that holds whatever
/// the others do). It visits at most a given number of positions; past that the answer is no longer exact.
/// </summary>
internal sealed class EndgameSolver
{
    private const int MaxDepth = 400;
    private const int TableBits = 18;

    private readonly GameState[] _plies;
    private readonly Move[][] _moves;
    private readonly Entry[] _table = new Entry[1 << TableBits];
    private readonly ulong[] _path = new ulong[MaxDepth + 1];
    private int _pathLength;
    private ushort _solve;
    private int _me;
    private int _nodes;
    private int _budget;
    private long _deadline;
    private bool _stopped;
    private bool _cut; // a line ran deeper than the solver looks: its value is a guess

    private enum Bound : byte { None, Exact, Lower, Upper }

    private struct Entry
    {
        public ulong Key;
        public ushort Solve; // which solve stored it: older entries are void
        public sbyte Value;
        public Bound Bound;
    }

    public EndgameSolver(RuleSet rules, int seats)
    {
        _plies = new GameState[MaxDepth + 1];
        _moves = new Move[MaxDepth + 1][];
        for (var i = 0; i <= MaxDepth; i++)
        {
            _plies[i] = new GameState(rules, seats) { WatchedSeat = -1 };
            _moves[i] = new Move[GameState.MaxMoves];
        }
    }

    /// <summary>Positions visited by the last solve.</summary>
    public int Nodes => _nodes;

    /// <summary>The last solve ran out of positions (or time) before it finished.</summary>
    public bool Stopped => _stopped;

    /// <summary>
    /// Judges <paramref name="candidates"/> in <paramref name="game"/> for <paramref name="me"/>, in the order
    /// given: first whether one wins (the first that does is taken), then whether one at least draws. Each
    /// value lands in <paramref name="values"/>: +1, 0, -1 as proved, or <see cref="Unknown"/> where the budget
    /// ran out first. Returns the candidate proved best, or -1 when none was proved better than a loss.
    /// </summary>
    public int Solve(GameState game, int me, ReadOnlySpan<Move> candidates, Span<int> values, int budget, long deadline)
    {
        _me = me;
        // Its going out ends the search: what the others do then is no matter to it.
        foreach (var ply in _plies) ply.WatchedSeat = me;
        _nodes = 0;
        _budget = budget;
        _deadline = deadline;
        _stopped = false;
        _pathLength = 0;
        if (++_solve == 0)
        {
            Array.Clear(_table);
            _solve = 1;
        }
        values.Fill(Unknown);
        var draw = -1;
        // A null window a pass: is it worth more than a draw, then more than a loss?
        for (var floor = 0; floor >= -1; floor--)
        {
            for (var c = 0; c < candidates.Length; c++)
            {
                if (values[c] != Unknown && values[c] < floor) continue;
                var child = _plies[1];
                child.CopyFrom(game);
                child.Apply(candidates[c]);
                _cut = false;
                var value = Search(child, 1, floor, floor + 1);
                if (_stopped) return draw;
                if (_cut) continue;
                if (value > floor)
                {
                    values[c] = floor + 1;
                    if (floor == 0) return c; // a win
                    if (draw < 0) draw = c;
                }
                else
                {
                    values[c] = floor; // at most this
                }
            }
        }
        return draw;
    }

    public const int Unknown = int.MinValue;

    private int Search(GameState game, int depth, int alpha, int beta)
    {
        while (game.NeedsResolve) game.Resolve();
        if (game.IsOver) return Value(game);
        if (++_nodes > _budget || ((_nodes & 1023) == 0 && _deadline != 0 && Stopwatch.GetTimestamp() > _deadline))
        {
            _stopped = true;
            return 0;
        }
        if (depth >= MaxDepth)
        {
            _cut = true;
            return 0;
        }
        var key = game.Key();
        // Takes can bring a game back where it was: a line that goes round in a circle ends nowhere, a draw.
        var roundStart = game.Phase == Phase.Attack && game.Pairs == 0;
        if (roundStart)
        {
            for (var i = 0; i < _pathLength; i++)
                if (_path[i] == key) return 0;
        }
        ref var entry = ref _table[key & ((1 << TableBits) - 1)];
        if (entry.Key == key && entry.Solve == _solve)
        {
            if (entry.Bound == Bound.Exact) return entry.Value;
            if (entry.Bound == Bound.Lower && entry.Value >= beta) return entry.Value;
            if (entry.Bound == Bound.Upper && entry.Value <= alpha) return entry.Value;
        }

        var moves = _moves[depth];
        var n = Ordered(game, moves);
        var maximizing = game.QuestionSeat == _me;
        var (a, b) = (alpha, beta);
        var best = maximizing ? -2 : 2;
        var child = _plies[depth + 1];
        if (roundStart) _path[_pathLength++] = key;
        for (var i = 0; i < n; i++)
        {
            child.CopyFrom(game);
            child.Apply(moves[i]);
            var value = Search(child, depth + 1, a, b);
            if (_stopped) break;
            if (maximizing)
            {
                if (value > best) best = value;
                if (best > a) a = best;
            }
            else
            {
                if (value < best) best = value;
                if (best < b) b = best;
            }
            if (a >= b) break;
        }
        if (roundStart) _pathLength--;
        if (_stopped) return 0;
        entry.Key = key;
        entry.Solve = _solve;
        entry.Value = (sbyte)best;
        entry.Bound = best <= alpha ? Bound.Upper : best >= beta ? Bound.Lower : Bound.Exact;
        return best;
    }

    /// <summary>The moves of the open question with the everyday policy's first.</summary>
    private static int Ordered(GameState game, Move[] moves)
    {
        var view = new SeatView(game, game.QuestionSeat);
        return ComputerMoves.Candidates(view, moves, moves, NormalPolicy.Instance);
    }

    private int Value(GameState game) => game.Outcome switch
    {
        Outcome.Loser => game.OutcomeSeat == _me ? -1 : 1,
        Outcome.PlayerOut => 1,
        _ => 0,
    };
}
