namespace Durak.Rules;

/// <summary>
/// The expert as it was first built, kept unchanged as a yardstick for the arena (side expert-1): flat Monte
/// Carlo over deals of the unseen cards, 240 roll-outs a decision shared over the candidates (at least 8
/// deals), the everyday policy in every seat of every roll-out; with the stock gone and one opponent left,
/// the endgame solver within 40,000 positions. It never runs against a clock, so one seed plays one game.
/// One instance plays one seat of one game: its memory must hear that game (<see cref="Feed"/>).
/// </summary>
public sealed class FirstExpertPolicy : IPolicy
{
    private const int Rollouts = 240;
    private const int MinDeals = 8;
    private const int SolverNodes = 40_000;
    // Far beyond a real game's length: everyday play that goes round in circles is cut off there, undecided.
    private const int RolloutMoves = 1000;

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

    public FirstExpertPolicy(int seat, int seed)
    {
        Memory = new SeatMemory(seat);
        _random = new Random(seed);
    }

    public SeatMemory Memory { get; }

    /// <summary>The game's events as this seat may hear them: attach it to the game it plays.</summary>
    public IGameObserver Feed => Memory.Feed;

    public Move Choose(in SeatView view)
    {
        if (!Memory.Begun) Memory.Begin(view.TrumpCard, view.StockCount);
        var count = ComputerMoves.Candidates(view, _legal, _candidates, NormalPolicy.Instance);
        if (count <= 1) return count == 1 ? _candidates[0] : Move.Pass;
        Prepare(view);
        if (view.StockCount == 0 && ComputerMoves.PlayingCount(view) == 2) return Endgame(view, count);
        return Search(view, count);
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
    private Move Endgame(in SeatView view, int count)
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
        var proved = _solver.Solve(_world!, view.Seat, ordered, values, SolverNodes, deadline: 0);
        return proved >= 0 ? ordered[proved] : ordered[0];
    }

    private Move Search(in SeatView view, int count)
    {
        var deals = Math.Max(MinDeals, Rollouts / count);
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
