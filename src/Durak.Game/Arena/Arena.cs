using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Durak.Game;

/// <summary>What an arena plays: two contenders, the table, how many games from which seed, on how many threads.</summary>
public sealed record ArenaOptions
{
    public required Contender A { get; init; }
    public required Contender B { get; init; }
    public int Players { get; init; } = 2;
    public RuleSet Rules { get; init; } = RuleSet.Classic;
    public int Games { get; init; } = 1000;
    public int Seed { get; init; } = 1;
    public int Workers { get; init; } = Environment.ProcessorCount;

    /// <summary>How long an outside program has to answer a question.</summary>
    public TimeSpan AnswerTime { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The expert's thinking (none: its own defaults, with no deadline, so every run is the same).</summary>
    public ExpertOptions? Expert { get; init; }

    /// <summary>Keep every decision's time for the summary (they take memory in proportion to the games).</summary>
    public bool KeepDecisionTimes { get; init; }

    /// <summary>A game still going after this many moves is stopped and counted unfinished.</summary>
    public int MaxMoves { get; init; } = Playout.MaxMoves;
}

/// <summary>
/// One side's tally: games in which one of its seats was the fool, bad answers, the times its program was
/// stopped for flooding its output, the time it took to decide.
/// </summary>
public sealed record ArenaSide(string Name, int Fools, int BadAnswers, IReadOnlyList<double> DecisionMs, int Floods = 0)
{
    /// <summary>The processor time of each decision timed, on the arena's thread (an outside program's own is not in it).</summary>
    public IReadOnlyList<double> DecisionCpuMs { get; init; } = [];
}

/// <param name="Games">The games played: all asked for, or those finished before a stop.</param>
/// <param name="UnfinishedSeeds">The seeds of the games stopped at the bound of moves, in game order.</param>
/// <param name="Stopped">The run was stopped before every game was played.</param>
public sealed record ArenaResult(int Games, ArenaSide A, ArenaSide B, int Draws, int Unfinished)
{
    public IReadOnlyList<int> UnfinishedSeeds { get; init; } = [];
    public bool Stopped { get; init; }
}

/// <summary>
/// Plays games on the rules alone between two contenders: seat s of game g goes to A when s + g is even, else
/// to B, so the sides alternate round the table and swap every game (neither always opens). Game g has the
/// seed Seed + g and is played until one fool is left (no seat is watched). The games are shared out to
/// threads in contiguous ranges and tallied in game order, so the result does not depend on their number.
/// </summary>
public static class Arena
{
    private enum End : byte { LoserA, LoserB, Draw, Unfinished }

    private sealed record GameTally(End End, List<double>? TimesA, List<double>? TimesB, string? Record)
    {
        public List<double>? CpuA { get; init; }
        public List<double>? CpuB { get; init; }
    }

    /// <summary>
    /// Plays the games, telling <paramref name="progress"/> how many are done now and then, and writes each game
    /// to <paramref name="record"/> in game order as soon as it and the games before it are over; null with
    /// the reason when a contender's program cannot be started. Once <paramref name="stop"/> is set the games
    /// under way are given up and the result holds the games finished.
    /// </summary>
    public static ArenaResult? Run(ArenaOptions options, Action<string> log, Action<int>? progress, out string? problem,
        TextWriter? record = null, CancellationToken stop = default)
    {
        problem = null;
        var workers = Math.Clamp(options.Workers, 1, Math.Max(1, options.Games));
        var seats = new (ContenderSeats A, ContenderSeats B)[workers];
        var (foolsA, foolsB, draws, played) = (0, 0, 0, 0);
        var unfinished = new List<int>();
        var (timesA, timesB) = (new List<double>(), new List<double>());
        var (cpuA, cpuB) = (new List<double>(), new List<double>());
        try
        {
            for (var w = 0; w < workers; w++)
            {
                seats[w] = (new ContenderSeats(options.A, options, log, stop), new ContenderSeats(options.B, options, log, stop));
                if (!seats[w].A.TryStart(out problem) || !seats[w].B.TryStart(out problem)) return null;
            }
            var sides = SideNames(options.A.Name, options.B.Name);
            var all = WorkerThreads.RunInOrder(options.Games, workers,
                (worker, game) => PlayOne(options, game, seats[worker].A, seats[worker].B, record == null ? null : sides, stop),
                (game, tally) =>
                {
                    if (record != null)
                    {
                        record.Write(tally.Record);
                        record.Flush();
                    }
                    played++;
                    switch (tally.End)
                    {
                        case End.LoserA: foolsA++; break;
                        case End.LoserB: foolsB++; break;
                        case End.Draw: draws++; break;
                        default: unfinished.Add(options.Seed + game); break;
                    }
                    if (tally.TimesA != null) timesA.AddRange(tally.TimesA);
                    if (tally.TimesB != null) timesB.AddRange(tally.TimesB);
                    if (tally.CpuA != null) cpuA.AddRange(tally.CpuA);
                    if (tally.CpuB != null) cpuB.AddRange(tally.CpuB);
                    progress?.Invoke(game + 1);
                }, stop);
            return new ArenaResult(played,
                new ArenaSide(options.A.Name, foolsA, seats.Sum(s => s.A.BadAnswers), timesA, seats.Sum(s => s.A.Floods)) { DecisionCpuMs = cpuA },
                new ArenaSide(options.B.Name, foolsB, seats.Sum(s => s.B.BadAnswers), timesB, seats.Sum(s => s.B.Floods)) { DecisionCpuMs = cpuB },
                draws, unfinished.Count)
            {
                UnfinishedSeeds = unfinished,
                Stopped = !all,
            };
        }
        finally
        {
            foreach (var (a, b) in seats)
            {
                a?.Dispose();
                b?.Dispose();
            }
        }
    }

    /// <summary>How the summary and the record name the two sides: their names, told apart when they are the same.</summary>
    private static (string A, string B) SideNames(string a, string b) => a == b ? (a + " (a)", b + " (b)") : (a, b);

    /// <summary>Seat s of game g goes to side A when s + g is even.</summary>
    private static bool IsSideA(int seat, int game) => (seat + game) % 2 == 0;

    private static GameTally PlayOne(ArenaOptions options, int index, ContenderSeats a, ContenderSeats b, (string A, string B)? recordSides,
        CancellationToken stop)
    {
        var seed = options.Seed + index;
        var players = options.Players;
        var feeds = new List<IGameObserver>();
        var policies = new IPolicy[players];
        var sideA = new bool[players];
        for (var seat = 0; seat < players; seat++)
        {
            sideA[seat] = IsSideA(seat, index);
            policies[seat] = (sideA[seat] ? a : b).Seat(seat, index, seed, feeds);
        }
        var text = recordSides == null ? null : new StringWriter { NewLine = "\n" };
        var writer = recordSides is var (nameA, nameB) && text != null
            ? new RecordWriter(text, () => seed) { Sides = sideA.Select(isA => isA ? nameA : nameB).ToArray() }
            : null;
        if (writer != null) feeds.Insert(0, writer);
        var observer = feeds.Count == 0 ? null : feeds.Aggregate((x, y) => new BothObservers(x, y));
        var state = GameState.Deal(options.Rules, players, new Random(seed), observer, watchedSeat: -1);
        var tally = options.KeepDecisionTimes
            ? new GameTally(End.Unfinished, [], [], null) { CpuA = [], CpuB = [] }
            : new GameTally(End.Unfinished, null, null, null);
        var moves = new Move[GameState.MaxMoves];
        var step = 0;
        for (; !state.IsOver && step < options.MaxMoves; step++)
        {
            stop.ThrowIfCancellationRequested();
            if (state.NeedsResolve)
            {
                state.Resolve();
                continue;
            }
            var seat = state.QuestionSeat;
            var view = new SeatView(state, seat);
            if (tally.TimesA == null)
            {
                state.Apply(policies[seat].Choose(view));
                continue;
            }
            var choice = state.LegalMoves(moves) > 1;
            var started = Stopwatch.GetTimestamp();
            var cpu = ThreadClock.Milliseconds();
            var move = policies[seat].Choose(view);
            if (choice)
            {
                (sideA[seat] ? tally.TimesA : tally.TimesB!).Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                (sideA[seat] ? tally.CpuA : tally.CpuB)!.Add(ThreadClock.Milliseconds() - cpu);
            }
            state.Apply(move);
        }
        var end = !state.IsOver ? End.Unfinished
            : state.Outcome != Outcome.Loser ? End.Draw
            : sideA[state.OutcomeSeat] ? End.LoserA : End.LoserB;
        if (end == End.Unfinished) writer?.Stopped(step);
        writer?.Dispose();
        return tally with { End = end, Record = text?.ToString() };
    }

    /// <summary>
    /// One line a side, "expert: fool in 812 of 4000 games (20.3% ± 1.2%)" (a 95% interval), then the draws; the
    /// unfinished games and each program's bad answers when there are any to tell, and with
    /// <paramref name="timing"/> each side's decision time (over questions with more than one legal move).
    /// </summary>
    public static string Summary(ArenaResult result, ArenaOptions options, bool timing = false)
    {
        var text = new StringBuilder();
        if (result.Stopped) text.Append(Invariant($"stopped after {result.Games} of {options.Games} games: these are their figures\n"));
        var (nameA, nameB) = SideNames(result.A.Name, result.B.Name);
        foreach (var (side, name) in new[] { (result.A, nameA), (result.B, nameB) })
        {
            var p = result.Games == 0 ? 0 : (double)side.Fools / result.Games;
            var margin = result.Games == 0 ? 0 : 1.96 * Math.Sqrt(p * (1 - p) / result.Games);
            text.Append(Invariant($"{name}: fool in {side.Fools} of {result.Games} games ({p * 100:0.0}% ± {margin * 100:0.0}%)\n"));
        }
        text.Append(Invariant($"draws: {result.Draws} of {result.Games} games ({(result.Games == 0 ? 0 : 100.0 * result.Draws / result.Games):0.0}%)\n"));
        if (result.Unfinished > 0)
        {
            text.Append(Invariant($"unfinished: {result.Unfinished} games stopped after {options.MaxMoves} moves, the seats passing cards round (counted apart)\n"));
            foreach (var seed in result.UnfinishedSeeds.Take(20)) text.Append(Invariant($"  seed {seed}  (replay: {ReplayCommand.Arena(options, seed)})\n"));
        }
        foreach (var (side, name) in new[] { (result.A, nameA), (result.B, nameB) })
            if (side.BadAnswers > 0 || side.Name.StartsWith(Contender.CommandPrefix, StringComparison.Ordinal))
                text.Append(Invariant($"{name}: {side.BadAnswers} bad answers{(side.Floods > 0 ? $", stopped {side.Floods} times for flooding its output" : "")}\n"));
        if (timing)
        {
            foreach (var (side, name) in new[] { (result.A, nameA), (result.B, nameB) })
            {
                var times = side.DecisionMs.Order().ToArray();
                if (times.Length == 0) continue;
                text.Append(Invariant($"{name}: decision time median {Percentile(times, 0.50):0.000} ms, 99th percentile {Percentile(times, 0.99):0.000} ms, longest {times[^1]:0.0} ms ({times.Length} decisions with a choice)\n"));
                var cpu = side.DecisionCpuMs.Where(double.IsFinite).Order().ToArray();
                if (cpu.Length > 0 && !side.Name.StartsWith(Contender.CommandPrefix, StringComparison.Ordinal))
                    text.Append(Invariant($"{name}: decision processor time median {Percentile(cpu, 0.50):0.000} ms, 99th percentile {Percentile(cpu, 0.99):0.000} ms, longest {cpu[^1]:0.0} ms\n"));
            }
        }
        return text.ToString();
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
