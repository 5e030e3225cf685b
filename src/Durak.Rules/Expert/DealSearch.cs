using System.Diagnostics;

namespace Durak.Rules;

/// <summary>
/// Flat Monte Carlo over deals of the unseen cards, run as a race: every deal plays each candidate still in
/// it to the end, so candidates are compared on the same cards; after the first deals a candidate leaves the
/// race once it is, with confidence, no better than the leader by more than a hair. A choice that is clear
/// (or does not matter) costs a few deals, a close one the whole budget.
/// </summary>
internal sealed class DealSearch
{
    /// <summary>How much a run may play once its first deals are done: roll-outs and the moves in them, whichever ends first.</summary>
    public readonly record struct Budget(int Rollouts, long Moves);

    // Far beyond a real game's length: play that goes round in circles is cut off there, undecided.
    private const int RolloutMoves = 1000;

    // How sure the race must be, and how much worse a candidate may be, before it leaves.
    private const double Confidence = 3.0;
    private const double Hair = 0.01;

    private readonly Determinizer _determinizer = new();
    private readonly GameState _world;
    private readonly GameState _play;
    private readonly IPolicy _rollout;
    private readonly IPolicy _own;
    private readonly IPolicy[] _seats;
    private readonly ulong _deck;
    private readonly double[] _sum = new double[GameState.MaxMoves];
    private readonly double[] _last = new double[GameState.MaxMoves];
    private readonly double[] _squares = new double[GameState.MaxMoves];
    private double[] _products = new double[64]; // of each two candidates' values on the same deal, row by row
    private readonly bool[] _out = new bool[GameState.MaxMoves];

    /// <summary>The other seats play <paramref name="rollout"/> where their style is not read, the searching seat <paramref name="own"/> (the same when not given).</summary>
    public DealSearch(RuleSet rules, int seats, IPolicy rollout, IPolicy? own = null)
    {
        _own = own ?? rollout;
        Rules = rules;
        Seats = seats;
        _deck = Determinizer.DeckMask(rules);
        _world = new GameState(rules, seats) { WatchedSeat = -1 };
        _play = new GameState(rules, seats) { WatchedSeat = -1 };
        _rollout = rollout;
        _seats = Enumerable.Repeat(rollout, seats).ToArray();
    }

    public RuleSet Rules { get; }
    public int Seats { get; }

    /// <summary>Deals played by the last run.</summary>
    public int Deals { get; private set; }

    /// <summary>Roll-outs played by the last run.</summary>
    public int Rollouts { get; private set; }

    /// <summary>Moves played in the roll-outs of the last run.</summary>
    public long Moves { get; private set; }

    /// <summary>
    /// Races <paramref name="candidates"/> for <paramref name="view"/>'s seat, at least <paramref name="minDeals"/>
    /// deals and then while <paramref name="budget"/> lasts, and returns the index of the best; each candidate's mean value (1 when another seat is the
    /// fool, 0 when this one is, a draw half) lands in <paramref name="values"/>, and whether it was still in
    /// the race at the end in <paramref name="running"/> (when given). Without <paramref name="race"/> every
    /// candidate plays every deal. With <paramref name="styles"/> each other seat of a deal plays in a style drawn
    /// by its chances. -1 when the seat's picture does not add up.
    /// </summary>
    public int Run(in SeatView view, SeatMemory memory, ReadOnlySpan<Move> candidates, Random random, int minDeals, Budget budget,
        long deadline, Span<double> values, Span<bool> running = default, bool race = true, StyleModel? styles = null)
    {
        var count = candidates.Length;
        Array.Clear(_sum, 0, count);
        Array.Clear(_squares, 0, count);
        if (_products.Length < count * count) _products = new double[count * count];
        Array.Clear(_products, 0, count * count);
        Array.Clear(_out, 0, count);
        // The roll-outs stop once this seat is out: its result is known then.
        _play.WatchedSeat = view.Seat;
        var alive = count;
        var leader = 0;
        Deals = 0;
        Rollouts = 0;
        Moves = 0;
        while ((alive > 1 || !race) && (Deals < minDeals || (Rollouts + alive <= budget.Rollouts && Moves < budget.Moves)))
        {
            if (!_determinizer.Sample(view, memory, _deck, random, _world, beliefs: true)) return -1;
            // Each other seat in a style drawn for this deal; this seat plays on in its own.
            for (var seat = 0; seat < Seats; seat++)
                _seats[seat] = seat == view.Seat ? _own : styles == null ? _rollout : styles.Draw(seat, random);
            for (var c = 0; c < count; c++)
            {
                if (_out[c]) continue;
                _play.CopyFrom(_world);
                _play.Apply(candidates[c]);
                Moves += PlayOut(_play);
                _last[c] = Value(_play, view.Seat);
                _sum[c] += _last[c];
                _squares[c] += _last[c] * _last[c];
                Rollouts++;
            }
            for (var a = 0; a < count; a++)
            {
                if (_out[a]) continue;
                for (var b = a + 1; b < count; b++)
                    if (!_out[b]) _products[a * count + b] += _last[a] * _last[b];
            }
            Deals++;
            if (deadline != 0 && Stopwatch.GetTimestamp() > deadline) break;
            if (Deals < minDeals || !race) continue;
            leader = Leader(count);
            for (var c = 0; c < count; c++)
            {
                if (_out[c] || c == leader) continue;
                // Both ran on every deal so far: the difference of their values, deal by deal.
                var mean = (_sum[leader] - _sum[c]) / Deals;
                var product = _products[Math.Min(c, leader) * count + Math.Max(c, leader)];
                var variance = Math.Max(0, (_squares[leader] - 2 * product + _squares[c]) / Deals - mean * mean);
                if (-mean + Confidence * Math.Sqrt(variance / Deals) < Hair)
                {
                    _out[c] = true;
                    alive--;
                }
            }
        }
        for (var c = 0; c < count; c++)
        {
            values[c] = Deals == 0 ? 0.5 : _sum[c] / Deals;
            if (!running.IsEmpty) running[c] = !_out[c];
        }
        return Leader(count);
    }

    /// <summary>Plays the game to its end (or the cut-off) with the roll-out style in every seat; the moves it took.</summary>
    private int PlayOut(GameState game)
    {
        var moves = 0;
        while (!game.IsOver && moves < RolloutMoves)
        {
            if (game.NeedsResolve)
            {
                game.Resolve();
                continue;
            }
            game.Apply(_seats[game.QuestionSeat].Choose(new SeatView(game, game.QuestionSeat)));
            moves++;
        }
        return moves;
    }

    /// <summary>The best mean among the candidates still running; the earliest among equals.</summary>
    private int Leader(int count)
    {
        var best = -1;
        for (var c = 0; c < count; c++)
            if (!_out[c] && (best < 0 || _sum[c] > _sum[best])) best = c;
        return best;
    }

    /// <summary>A played-out game for <paramref name="seat"/>: 1 when it is not the fool, 0 when it is, a draw or an undecided game between.</summary>
    public static double Value(GameState game, int seat) => game.Outcome switch
    {
        Outcome.Loser => game.OutcomeSeat == seat ? 0 : 1,
        Outcome.PlayerOut => 1,
        _ => 0.5,
    };
}
