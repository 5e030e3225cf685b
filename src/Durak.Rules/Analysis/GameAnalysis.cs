using System.Collections.Concurrent;

namespace Durak.Rules;

/// <summary>How much an analysis weighs each decision: fixed amounts of work, so that one game gives one analysis.</summary>
public sealed record AnalysisOptions
{
    /// <summary>Deals of the unseen cards a decision; each deal plays every move weighed to the end.</summary>
    public int Deals { get; init; } = 256;

    /// <summary>Positions the endgame solver may visit for each move before that move's value is a roll-out's.</summary>
    public int SolverNodes { get; init; } = 100_000;

    /// <summary>Threads to share the work out to; the result does not depend on it.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;

    public static AnalysisOptions Default { get; } = new();
}

/// <summary>One move weighed at a decision: the chance of not being the fool after it, and whether the solver proved it.</summary>
public sealed record MoveChance(Move Move, double Chance, bool Proved);

/// <summary>
/// A decision of the analysed seat: the question open after event <see cref="Position"/>, the move played and
/// every move weighed. <see cref="Before"/> is the best move's chance, so <see cref="Cost"/> is what the
/// played move gave away (in chances from 0 to 1).
/// </summary>
public sealed record Decision(int Position, int Bout, GameState State, Move Played, IReadOnlyList<MoveChance> Moves)
{
    /// <summary>The move with the best chance: the one played when none is better, else the first.</summary>
    public MoveChance Best
    {
        get
        {
            var best = Moves.First(m => m.Move == Played);
            foreach (var move in Moves)
                if (move.Chance > best.Chance) best = move;
            return best;
        }
    }

    public double Before => Best.Chance;
    public double After => Moves.First(m => m.Move == Played).Chance;
    public double Cost => Before - After;
}

/// <summary>
/// Where a recorded game was lost: for each decision of one seat with more than one move to weigh, the chance
/// of not being the fool before it and after each move, judged only from what that seat could know then (its
/// view and a memory fed the table's public events up to there). While the stock lasts, or more than two seats
/// play, the unseen cards are dealt a fixed number of times consistently with that knowledge and each move
/// is played out with the everyday policy in every seat, as the expert does; with the stock gone and one
/// opponent left every card is known and the endgame solver proves each move won or lost where it can. Each
/// decision's deals draw from their own generator seeded from the game, so the result is the same on any
/// number of threads.
/// </summary>
public sealed class GameAnalysis
{
    // As the expert's: everyday play that goes round in circles is cut off there, undecided.
    private const int RolloutMoves = 1000;
    private const int DealsABlock = 16;

    private GameAnalysis(GameReplay replay, int seat, IReadOnlyList<Decision> decisions, IReadOnlyList<int> lostBouts)
    {
        Replay = replay;
        Seat = seat;
        Decisions = decisions;
        LostBouts = lostBouts;
    }

    public GameReplay Replay { get; }
    public int Seat { get; }
    public IReadOnlyList<Decision> Decisions { get; }

    /// <summary>Bouts whose questions the round could not find in the record: their decisions are missing.</summary>
    public IReadOnlyList<int> LostBouts { get; }

    /// <summary>Decisions that gave away more than <paramref name="points"/> percentage points.</summary>
    public int Costly(double points = 10) => Decisions.Count(d => d.Cost * 100 > points);

    /// <summary>
    /// Analyses <paramref name="seat"/>'s decisions in <paramref name="replay"/>. <paramref name="progress"/> hears
    /// the share done, from worker threads; a cancelled analysis throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static GameAnalysis Run(GameReplay replay, int seat = 0, AnalysisOptions? options = null,
        IProgress<double>? progress = null, CancellationToken cancellation = default)
    {
        options ??= AnalysisOptions.Default;
        var start = replay.Record.Start;
        if (start == null || replay.Count == 0 || seat < 0 || seat >= start.Players)
            return new GameAnalysis(replay, seat, [], []);
        var trail = RoundTrail.Follow(replay);
        var plans = Plans(replay, trail, seat);
        var work = new List<(int Plan, int Part)>();
        for (var p = 0; p < plans.Count; p++)
            for (var part = 0; part < plans[p].Parts(options); part++)
                work.Add((p, part));
        var seed = GameSeed(start);
        var workspaces = new ConcurrentBag<Workspace>();
        var done = 0;
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads), CancellationToken = cancellation },
            i =>
            {
                var (p, part) = work[i];
                if (!workspaces.TryTake(out var workspace)) workspace = new Workspace(start.Rules, start.Players, seat);
                workspace.Run(plans[p], part, seed, options, cancellation);
                workspaces.Add(workspace);
                progress?.Report((double)Interlocked.Increment(ref done) / work.Count);
            });
        if (work.Count == 0) progress?.Report(1);
        var decisions = plans.Select(p => p.Result()).ToList();
        return new GameAnalysis(replay, seat, decisions, trail.LostBouts);
    }

    // The decisions to weigh, each with the seat's memory of the game up to it and the moves it had.
    private static List<Plan> Plans(GameReplay replay, RoundTrail trail, int seat)
    {
        var plans = new List<Plan>();
        var legal = new Move[GameState.MaxMoves];
        foreach (var answer in trail.Answers)
        {
            if (answer.Seat != seat) continue;
            var state = answer.Before;
            var moves = Weighed(state, answer.Move, legal);
            if (moves.Count < 2) continue;
            var memory = new SeatMemory(seat);
            memory.Feed.Started(replay.At(0));
            for (var i = 1; i <= answer.Position; i++) replay.Event(i).Tell(memory.Feed);
            plans.Add(new Plan(answer.Position, replay.BoutOf(answer.Position), state, answer.Move, moves, memory));
        }
        return plans;
    }

    /// <summary>One decision weighed on this thread, from a game and a memory given as they are.</summary>
    internal static Decision Weigh(GameState state, SeatMemory memory, Move played, int seed, AnalysisOptions options)
    {
        var plan = new Plan(0, 0, state, played, Weighed(state, played, new Move[GameState.MaxMoves]), memory);
        var workspace = new Workspace(state.Rules, state.Seats, memory.Seat);
        for (var part = 0; part < plan.Parts(options); part++) workspace.Run(plan, part, seed, options, default);
        return plan.Result();
    }

    /// <summary>
    /// The moves weighed at a question: every legal one, except that a defence beats the pair the round asks
    /// (the first open one when the whole board is answered), as the table asks it; the move played always.
    /// </summary>
    internal static List<Move> Weighed(GameState state, Move played, Move[] legal)
    {
        var n = state.LegalMoves(legal);
        var asked = state.Phase switch
        {
            Phase.Defence or Phase.LapDefence => state.AskedPair,
            Phase.DefenceAll => state.FirstOpenPair(),
            _ => -1,
        };
        var moves = new List<Move>(n);
        for (var i = 0; i < n; i++)
            if (legal[i].Kind != MoveKind.Beat || asked < 0 || legal[i].Pair == asked || legal[i] == played)
                moves.Add(legal[i]);
        if (!moves.Contains(played)) moves.Add(played);
        return moves;
    }

    /// <summary>The game's own stream: its record's seed and its deal.</summary>
    private static int GameSeed(GameStart start)
    {
        var h = (ulong)(uint)(start.Seed ?? 0);
        foreach (var hand in start.Hands)
            foreach (var card in hand)
                h = h * 31 + (ulong)card.Index;
        foreach (var card in start.Stock) h = h * 31 + (ulong)card.Index;
        return ExpertPolicy.SeedFor((int)(h ^ (h >> 32)), start.Players);
    }

    private sealed class Plan(int position, int bout, GameState state, Move played, List<Move> moves, SeatMemory memory)
    {
        public readonly int Position = position;
        public readonly GameState State = state;
        public readonly List<Move> Moves = moves;
        public readonly SeatMemory Memory = memory;

        // The stock gone and one opponent left: every card is known.
        public readonly bool Endgame = state.StockCount == 0 && state.PlayingCount == 2;

        // Half points: a win or a draw counts 2, a game cut off undecided 1, being the fool 0.
        public readonly int[] Points = new int[moves.Count];
        public readonly int[] Games = new int[moves.Count];
        public readonly bool[] Proved = new bool[moves.Count];

        /// <summary>Pieces of work: the whole of an endgame, else a block of deals each.</summary>
        public int Parts(AnalysisOptions options) => Endgame ? 1 : (options.Deals + DealsABlock - 1) / DealsABlock;

        public Decision Result()
        {
            var chances = new MoveChance[Moves.Count];
            for (var m = 0; m < chances.Length; m++)
                chances[m] = new MoveChance(Moves[m], Games[m] == 0 ? 0 : Points[m] / (2.0 * Games[m]), Proved[m]);
            return new Decision(Position, bout, State, played, chances);
        }
    }

    /// <summary>What one thread needs to weigh moves, reused from piece to piece.</summary>
    private sealed class Workspace(RuleSet rules, int seats, int seat)
    {
        private readonly Determinizer _determinizer = new();
        private readonly ulong _deck = Determinizer.DeckMask(rules);
        private readonly GameState _world = new(rules, seats) { WatchedSeat = seat };
        private readonly GameState _play = new(rules, seats) { WatchedSeat = seat };
        private readonly IPolicy[] _policies = Enumerable.Repeat<IPolicy>(NormalPolicy.Instance, seats).ToArray();
        private EndgameSolver? _solver;

        public void Run(Plan plan, int part, int seed, AnalysisOptions options, CancellationToken cancellation)
        {
            var view = new SeatView(plan.State, seat);
            if (plan.Endgame)
            {
                Solve(plan, view, seed, options);
                return;
            }
            var first = part * DealsABlock;
            var last = Math.Min(options.Deals, first + DealsABlock);
            var random = new Random(ExpertPolicy.SeedFor(ExpertPolicy.SeedFor(seed, plan.Position), part));
            Span<int> points = stackalloc int[plan.Moves.Count];
            var deals = 0;
            for (var deal = first; deal < last; deal++)
            {
                cancellation.ThrowIfCancellationRequested();
                if (!_determinizer.Sample(view, plan.Memory, _deck, random, _world)) break;
                deals++;
                for (var m = 0; m < plan.Moves.Count; m++) points[m] += PlayOut(plan.Moves[m]);
            }
            lock (plan)
            {
                for (var m = 0; m < plan.Moves.Count; m++)
                {
                    plan.Points[m] += points[m];
                    plan.Games[m] += deals;
                }
            }
        }

        // Every card is known: the one deal is the game. The solver proves each move won (or drawn) or lost, in
        // turn; once it cannot settle one within its budget the position is too large for it, and the moves
        // left are played out instead.
        private void Solve(Plan plan, in SeatView view, int seed, AnalysisOptions options)
        {
            if (!_determinizer.Sample(view, plan.Memory, _deck, new Random(seed), _world)) return;
            _solver ??= new EndgameSolver(rules, seats);
            Span<int> value = stackalloc int[1];
            var solving = true;
            for (var m = 0; m < plan.Moves.Count; m++)
            {
                if (solving)
                {
                    _solver.Solve(_world, seat, [plan.Moves[m]], value, options.SolverNodes, 0);
                    solving = value[0] != EndgameSolver.Unknown;
                }
                plan.Proved[m] = solving;
                plan.Points[m] = solving ? (value[0] >= 0 ? 2 : 0) : PlayOut(plan.Moves[m]);
                plan.Games[m] = 1;
            }
        }

        private int PlayOut(Move move)
        {
            _play.CopyFrom(_world);
            _play.Apply(move);
            if (!Playout.Run(_play, _policies, RolloutMoves)) return 1;
            return _play.Outcome == Outcome.Loser && _play.OutcomeSeat == seat ? 0 : 2;
        }
    }
}
