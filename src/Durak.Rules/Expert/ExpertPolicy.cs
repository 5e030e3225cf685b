using System.Diagnostics;

namespace Durak.Rules;

/// <summary>
/// The strongest fair style: it decides from its seat's view and its memory of what the table saw, never
/// from a hidden card. It deals the unseen cards at random, consistently with what it knows, and races its
/// candidate moves over those deals, each played to the end with the heuristic style in every seat; with
/// the stock gone and one opponent left every card is known, and it solves the endgame exactly.
/// One instance plays one seat of one game: its memory must hear that game (<see cref="Feed"/>).
/// </summary>
public sealed class ExpertPolicy : IPolicy
{
    // Far beyond a real game's length: play that goes round in circles is cut off there, undecided.
    private const int RolloutMoves = 1000;

    /// <summary>The style every seat of a roll-out plays.</summary>
    internal static IPolicy RolloutPolicy { get; } = HeuristicPolicy.Instance;

    private readonly ExpertOptions _options;
    private readonly Random _random;
    private readonly Determinizer _determinizer = new();
    private readonly Move[] _legal = new Move[GameState.MaxMoves];
    private readonly Move[] _candidates = new Move[GameState.MaxMoves];
    private readonly double[] _values = new double[GameState.MaxMoves];
    private DealSearch? _search;
    private IPolicy[] _rollout = [];
    private GameState? _world;
    private GameState? _play;
    private EndgameSolver? _solver;
    private ulong _deck;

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
        var count = ComputerMoves.Candidates(view, _legal, _candidates, RolloutPolicy);
        if (count <= 1) return count == 1 ? _candidates[0] : Move.Pass;
        Prepare(view);
        var deadline = _options.Deadline is { } limit ? Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency) : 0;
        if (view.StockCount == 0 && ComputerMoves.PlayingCount(view) == 2) return Endgame(view, count, deadline);
        var best = _search!.Run(view, Memory, _candidates.AsSpan(0, count), _random, _options.MinDeals,
            new DealSearch.Budget(_options.Rollouts, _options.RolloutMoves), deadline, _values);
        return _candidates[Math.Max(0, best)];
    }

    private void Prepare(in SeatView view)
    {
        if (_search != null && _search.Rules == view.Rules && _search.Seats == view.Seats) return;
        _deck = Determinizer.DeckMask(view.Rules);
        _search = new DealSearch(view.Rules, view.Seats, RolloutPolicy);
        _world = new GameState(view.Rules, view.Seats) { WatchedSeat = -1 };
        _play = new GameState(view.Rules, view.Seats) { WatchedSeat = -1 };
        _rollout = Enumerable.Repeat(RolloutPolicy, view.Seats).ToArray();
        _solver = null;
    }

    /// <summary>
    /// The stock is gone and one opponent is left: it holds every card this seat cannot see, so the game is
    /// known. Each candidate is played out once (certain, the game being known) and then, the likeliest first,
    /// the solver looks for a move that wins against any answer, else one that draws. When none does (or the
    /// solver ran out of positions first) the roll-outs choose: a lost game may still be won against an
    /// opponent who errs.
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
            played[c] = DealSearch.Value(_play, view.Seat);
            order[c] = c;
        }
        // Stable: the heuristic's move first among equals.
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
}
