using System.Diagnostics;

namespace Durak.Rules;

/// <summary>How much an <see cref="ExpertPolicy"/> thinks: fixed amounts of work, so that one seed plays one game.</summary>
public sealed record ExpertOptions
{
    /// <summary>Roll-outs a decision, shared over its candidate moves (each deal of the unseen cards plays every candidate).</summary>
    public int Rollouts { get; init; } = 240;

    /// <summary>At least this many deals of the unseen cards a decision, however many candidates.</summary>
    public int MinDeals { get; init; } = 8;

    /// <summary>Positions the endgame solver may visit a decision before it settles for its best move so far.</summary>
    public int SolverNodes { get; init; } = 40_000;

    /// <summary>
    /// A safety net only: a decision that runs this long stops with its best move so far (and is then no longer
    /// the same on every machine). None: never.
    /// </summary>
    public TimeSpan? Deadline { get; init; }

    public static ExpertOptions Default { get; } = new();
}

/// <summary>
/// The strongest fair style: it decides from its seat's view and its memory of what the table saw, never
/// from a hidden card. While the stock lasts it deals the unseen cards at random, consistently with what it
/// knows, and plays each candidate move out with the everyday policy in every seat; with the stock gone and
/// one opponent left every card is known, and it solves the endgame exactly.
/// One instance plays one seat of one game: its memory must hear that game (<see cref="Feed"/>).
/// </summary>
public sealed class ExpertPolicy : IPolicy
{
    // Far beyond a real game's length: everyday play that goes round in circles is cut off there, undecided.
    private const int RolloutMoves = 1000;

    private readonly ExpertOptions _options;
    private readonly Random _random;
    private readonly Determinizer _determinizer = new();
    private readonly Move[] _legal = new Move[GameState.MaxMoves];
    private readonly Move[] _candidates = new Move[GameState.MaxMoves];
    private readonly double[] _scores = new double[GameState.MaxMoves];
    private IPolicy[] _rollout = [];
    private GameState? _world;
    private GameState? _play;
    private EndgameSolver? _solver;
    private ulong _deck;
    private RuleSet? _rules;

    public ExpertPolicy(int seat, int seed, ExpertOptions? options = null)
    {
        Memory = new SeatMemory(seat);
        _random = new Random(seed);
        _options = options ?? ExpertOptions.Default;
    }

    public SeatMemory Memory { get; }

    /// <summary>The game's events as this seat may hear them: attach it to the game it plays.</summary>
    public IGameObserver Feed => Memory.Feed;

    /// <summary>The seed of a seat's generator in the game of <paramref name="gameSeed"/>: its own stream, apart from the deal's.</summary>
    public static int SeedFor(int gameSeed, int seat)
    {
        var z = (ulong)(uint)gameSeed * 0x9E3779B97F4A7C15UL + (ulong)(seat + 1) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (int)((z ^ (z >> 31)) & 0x7FFFFFFF);
    }

    public Move Choose(in SeatView view)
    {
        if (!Memory.Begun) Memory.Begin(view.TrumpCard, view.StockCount);
        var count = Candidates(view, _legal, _candidates);
        if (count <= 1) return count == 1 ? _candidates[0] : Move.Pass;
        Prepare(view);
        var deadline = _options.Deadline is { } limit ? Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency) : 0;
        if (view.StockCount == 0 && PlayingCount(view) == 2) return Endgame(view, count, deadline);
        return Search(view, count, deadline);
    }

    private static int PlayingCount(in SeatView view)
    {
        var n = 0;
        for (var seat = 0; seat < view.Seats; seat++) if (view.IsPlaying(seat)) n++;
        return n;
    }

    /// <summary>
    /// The moves worth weighing, the everyday policy's first: the legal ones, less those a computer seat does not
    /// make at the table (it answers the pair it is asked, takes only before it beats on a whole board, and has
    /// each card it throws in answered at once).
    /// </summary>
    internal static int Candidates(in SeatView view, Move[] legal, Move[] into)
    {
        var n = view.LegalMoves(legal);
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var move = legal[i];
            var keep = view.Phase switch
            {
                Phase.Defence or Phase.LapDefence => move.Kind != MoveKind.Beat || move.Pair == view.AskedPair,
                Phase.DefenceAll => move.Kind switch
                {
                    MoveKind.Beat => move.Pair == view.FirstOpenPair(),
                    MoveKind.Take => view.BeatsInQuestion == 0,
                    _ => true,
                },
                Phase.ThrowIn => view.LaidInQuestion == 0 || move.Kind == MoveKind.Done,
                _ => true,
            };
            if (keep) into[count++] = move;
        }
        var usual = NormalPolicy.Instance.Choose(view);
        for (var i = 1; i < count; i++)
        {
            if (into[i] != usual) continue;
            (into[0], into[i]) = (into[i], into[0]);
            break;
        }
        return count;
    }

    private void Prepare(in SeatView view)
    {
        if (_rules == view.Rules && _world!.Seats == view.Seats) return;
        _rules = view.Rules;
        _deck = Determinizer.DeckMask(view.Rules);
        _world = new GameState(view.Rules, view.Seats) { WatchedSeat = -1 };
        _play = new GameState(view.Rules, view.Seats) { WatchedSeat = -1 };
        _rollout = Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, view.Seats).ToArray();
        _solver = null;
    }

    /// <summary>
    /// The stock is gone and one opponent is left: it holds every card this seat cannot see, so the game is
    /// known. Each candidate is played out once with the everyday policy (certain, the game being known) and
    /// then, the likeliest first, the solver looks for a move that wins against any answer, else one that draws.
    /// When none does (or the solver ran out of positions first) the roll-outs choose: a lost game may still be
    /// won against an opponent who errs.
    /// </summary>
    private Move Endgame(in SeatView view, int count, long deadline)
    {
        if (!_determinizer.Sample(view, Memory, _deck, _random, _world!)) return _candidates[0];
        Span<double> played = stackalloc double[count];
        Span<int> order = stackalloc int[count];
        for (var c = 0; c < count; c++)
        {
            _play!.CopyFrom(_world!);
            _play.Apply(_candidates[c]);
            Playout.Run(_play, _rollout, RolloutMoves);
            played[c] = Value(_play, view.Seat);
            order[c] = c;
        }
        // Stable: the everyday policy's move first among equals.
        for (var i = 1; i < count; i++)
            for (var j = i; j > 0 && played[order[j]] > played[order[j - 1]]; j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        Span<Move> ordered = stackalloc Move[count];
        for (var i = 0; i < count; i++) ordered[i] = _candidates[order[i]];
        _solver ??= new EndgameSolver(view.Rules, view.Seats);
        Span<int> values = stackalloc int[count];
        var proved = _solver.Solve(_world!, view.Seat, ordered, values, _options.SolverNodes, deadline);
        return proved >= 0 ? ordered[proved] : ordered[0];
    }

    private Move Search(in SeatView view, int count, long deadline)
    {
        var deals = Math.Max(_options.MinDeals, _options.Rollouts / count);
        Array.Clear(_scores, 0, count);
        for (var deal = 0; deal < deals; deal++)
        {
            if (!_determinizer.Sample(view, Memory, _deck, _random, _world!)) return _candidates[0];
            for (var c = 0; c < count; c++)
            {
                _play!.CopyFrom(_world!);
                _play.Apply(_candidates[c]);
                Playout.Run(_play, _rollout, RolloutMoves);
                _scores[c] += Value(_play, view.Seat);
            }
            if (deadline != 0 && Stopwatch.GetTimestamp() > deadline) break;
        }
        var best = 0;
        for (var c = 1; c < count; c++)
            if (_scores[c] > _scores[best]) best = c;
        return _candidates[best];
    }

    /// <summary>A played-out game for <paramref name="seat"/>: 1 when another seat is the fool, 0 when it is, a draw between.</summary>
    private static double Value(GameState game, int seat) => game.Outcome switch
    {
        Outcome.Loser => game.OutcomeSeat == seat ? 0 : 1,
        _ => 0.5,
    };
}
