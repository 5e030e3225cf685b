using System.Diagnostics;

namespace Durak.Rules;

/// <summary>
/// The strongest fair style: it decides from its seat's view and its memory of what the table saw, never
/// from a hidden card. It deals the unseen cards at random, consistently with what it knows and with what the
/// others' answers suggest, and races its candidate moves over those deals, each played to the end with every
/// other seat in the style its answers show (<see cref="StyleModel"/>) and its own in the heuristic style
/// sparing its trumps longer (<see cref="HeuristicPolicy.Sparing"/>). With
/// the stock gone and one opponent left every card is known, and it solves the endgame exactly; with more left
/// it first looks for a move that takes it out whatever the others do.
/// One instance plays one seat of one game: its memory must hear that game (<see cref="Feed"/>).
/// </summary>
public sealed class ExpertPolicy : IPolicy
{
    // Far beyond a real game's length: play that goes round in circles is cut off there, undecided.
    private const int RolloutMoves = 1000;

    /// <summary>The style of its own seat in the roll-outs, and of every seat whose style is not read.</summary>
    internal static IPolicy RolloutPolicy { get; } = HeuristicPolicy.Instance;

    /// <summary>
    /// The style of its own seat in the race's roll-outs: the heuristic sparing its trumps longer, which fares
    /// better against the others' styles and so stands nearer to how this seat will go on.
    /// </summary>
    internal static IPolicy OwnRolloutPolicy { get; } = HeuristicPolicy.Sparing;

    private readonly ExpertOptions _options;
    private readonly Random _random;
    private readonly Determinizer _determinizer = new();
    private readonly Move[] _legal = new Move[GameState.MaxMoves];
    private readonly Move[] _candidates = new Move[GameState.MaxMoves];
    private readonly double[] _values = new double[GameState.MaxMoves];
    private readonly StyleModel? _styles;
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
        if (_options.ReadStyles) _styles = new StyleModel(Memory, SeedFor(seed, GameState.MaxSeats));
        Feed = _styles == null ? Memory.Feed : new BothObservers(Memory.Feed, _styles);
    }

    public SeatMemory Memory { get; }

    /// <summary>The game's events as this seat may hear them: attach it to the game it plays.</summary>
    public IGameObserver Feed { get; }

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
        if (view.StockCount == 0)
        {
            if (ComputerMoves.PlayingCount(view) == 2) return Endgame(view, count, deadline);
            if (SafeMove(view, count, deadline) is { } safe) return safe;
        }
        var best = _search!.Run(view, Memory, _candidates.AsSpan(0, count), _random, _options.MinDeals,
            new DealSearch.Budget(_options.Rollouts, _options.RolloutMoves), deadline, _values, styles: _styles);
        return _candidates[Math.Max(0, best)];
    }

    private void Prepare(in SeatView view)
    {
        if (_search != null && _search.Rules == view.Rules && _search.Seats == view.Seats) return;
        _deck = Determinizer.DeckMask(view.Rules);
        _search = new DealSearch(view.Rules, view.Seats, RolloutPolicy, OwnRolloutPolicy);
        _world = new GameState(view.Rules, view.Seats) { WatchedSeat = -1 };
        _play = new GameState(view.Rules, view.Seats) { WatchedSeat = -1 };
        _rollout = Enumerable.Repeat(RolloutPolicy, view.Seats).ToArray();
        _solver = null;
    }

    // A style this unlikely is not worth playing out.
    private const double MinChance = 0.01;

    // Deals a move must be proved safe on, at three seats and more.
    private const int SafeDeals = 6;

    /// <summary>
    /// The stock is gone and two opponents or more are left: the unseen cards are theirs, split in a way it does
    /// not know. On one deal of them the solver looks for a move that takes it out whatever the others do
    /// (every other seat playing against it); that move is tried on more deals, and taken if it holds on all.
    /// Null when there is none, or it fails once, or the positions run out: the race chooses then.
    /// </summary>
    private Move? SafeMove(in SeatView view, int count, long deadline)
    {
        _solver ??= new EndgameSolver(view.Rules, view.Seats);
        Span<int> values = stackalloc int[count];
        var found = -1;
        var nodes = _options.SolverNodes / 2;
        for (var deal = 0; deal < SafeDeals; deal++)
        {
            if (!_determinizer.Sample(view, Memory, _deck, _random, _world!, beliefs: true)) return null;
            var tried = found < 0 ? _candidates.AsSpan(0, count) : _candidates.AsSpan(found, 1);
            var best = _solver.Solve(_world!, view.Seat, tried, values[..tried.Length], nodes, deadline);
            if (best < 0 || values[best] != 1) return null;
            if (found < 0) found = best;
            nodes = _options.SolverNodes / 2 / (SafeDeals - 1);
        }
        return _candidates[found];
    }

    /// <summary>
    /// The stock is gone and one opponent is left: it holds every card this seat cannot see, so the game is
    /// known. Each candidate is played out against each style the opponent may play (certain, the game being
    /// known), and then, the likeliest first, the solver looks for a move that wins against any answer, else one
    /// that draws. When none does (or the solver ran out of positions first) the likeliest by those play-outs is
    /// played: a lost game may still be won against an opponent who errs, and they say how this one errs.
    /// </summary>
    private Move Endgame(in SeatView view, int count, long deadline)
    {
        if (!_determinizer.Sample(view, Memory, _deck, _random, _world!)) return _candidates[0];
        Span<double> played = stackalloc double[count];
        Span<int> order = stackalloc int[count];
        // The game is known: played out against each style the opponent may play, weighed by its chance, the
        // result is what that move brings against the opponent as it has played so far.
        var styles = _styles == null ? 1 : StyleModel.Styles.Length;
        var opponent = ComputerMoves.OtherPlaying(view);
        for (var c = 0; c < count; c++)
        {
            played[c] = 0;
            for (var s = 0; s < styles; s++)
            {
                var chance = _styles == null ? 1 : _styles.Chance(opponent, s);
                if (chance < MinChance) continue;
                _rollout[opponent] = _styles == null ? RolloutPolicy : StyleModel.Styles[s];
                _play!.CopyFrom(_world!);
                _play.Apply(_candidates[c]);
                Playout.Run(_play, _rollout, RolloutMoves);
                played[c] += chance * DealSearch.Value(_play, view.Seat);
            }
            order[c] = c;
        }
        _rollout[opponent] = RolloutPolicy;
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
