namespace Durak.Rules;

/// <summary>
/// Each move's chance of not being the fool, from one seat's view and memory, as the expert weighs it: deals
/// of the unseen cards, every move played to the end on each of them with the heuristic style in every seat
/// (a draw counts half). The work is fixed by the options (<see cref="ExpertOptions.MinDeals"/> deals at least,
/// then <see cref="ExpertOptions.Rollouts"/> and <see cref="ExpertOptions.RolloutMoves"/>), so one seed gives
/// one answer on every machine. For analysis: every move gets every deal, none leaves a race.
/// </summary>
public sealed class MoveEstimator(int seed, ExpertOptions? options = null)
{
    private readonly ExpertOptions _options = options ?? ExpertOptions.Default;
    private readonly Random _random = new(seed);
    private DealSearch? _search;

    /// <summary>Deals the last estimate played.</summary>
    public int Deals => _search?.Deals ?? 0;

    /// <summary>
    /// Writes the chance of each of <paramref name="moves"/> (legal moves of the seat's open question) into
    /// <paramref name="chances"/>; false, and nothing written, when the view and the memory do not add up or
    /// there is no move.
    /// </summary>
    public bool Estimate(in SeatView view, SeatMemory memory, ReadOnlySpan<Move> moves, Span<double> chances)
    {
        if (moves.Length == 0) return false;
        if (chances.Length < moves.Length) throw new ArgumentException($"room for {chances.Length} chances, not {moves.Length}", nameof(chances));
        Span<Move> legal = stackalloc Move[GameState.MaxMoves];
        legal = legal[..view.LegalMoves(legal)];
        foreach (var move in moves)
            if (!legal.Contains(move)) throw new ArgumentException($"{move} is not a legal move of seat {view.Seat} now", nameof(moves));
        if (_search == null || _search.Rules != view.Rules || _search.Seats != view.Seats)
            _search = new DealSearch(view.Rules, view.Seats, ExpertPolicy.RolloutPolicy);
        Span<double> values = stackalloc double[moves.Length];
        var budget = new DealSearch.Budget(_options.Rollouts, _options.RolloutMoves);
        if (_search.Run(view, memory, moves, _random, _options.MinDeals, budget, deadline: 0, values, race: false) < 0) return false;
        values.CopyTo(chances);
        return true;
    }
}
