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
}

/// <summary>One side's tally: games in which one of its seats was the fool, bad answers, the time it took to decide.</summary>
public sealed record ArenaSide(string Name, int Fools, int BadAnswers, IReadOnlyList<double> DecisionMs);

public sealed record ArenaResult(int Games, ArenaSide A, ArenaSide B, int Draws, int Unfinished);

/// <summary>
/// Plays games on the rules alone between two contenders: seat s of game g goes to A when s + g is even, else
/// to B, so the sides alternate round the table and swap every game (neither always opens). Game g has the
/// seed Seed + g and is played until one fool is left (no seat is watched). The games are shared out to
/// threads in contiguous ranges and tallied in game order, so the result does not depend on their number.
/// </summary>
public static class Arena
{
    private enum End : byte { LoserA, LoserB, Draw, Unfinished }

    private sealed record GameTally(End End, List<double> TimesA, List<double> TimesB, string? Record);

    /// <summary>
    /// Plays the games, telling <paramref name="progress"/> how many are done now and then, and writes each game
    /// to <paramref name="record"/> in game order as soon as it and the games before it are over; null with
    /// the reason when a contender's program cannot be started.
    /// </summary>
    public static ArenaResult? Run(ArenaOptions options, Action<string> log, Action<int>? progress, out string? problem, TextWriter? record = null)
    {
        problem = null;
        var workers = Math.Clamp(options.Workers, 1, Math.Max(1, options.Games));
        var tallies = new GameTally[options.Games];
        var seats = new (ContenderSeats A, ContenderSeats B)[workers];
        try
        {
            for (var w = 0; w < workers; w++)
            {
                seats[w] = (new ContenderSeats(options.A, options, log), new ContenderSeats(options.B, options, log));
                if (!seats[w].A.TryStart(out problem) || !seats[w].B.TryStart(out problem)) return null;
            }
            var sides = SideNames(options.A.Name, options.B.Name);
            WorkerThreads.RunInOrder(options.Games, workers,
                (worker, game) => PlayOne(options, game, seats[worker].A, seats[worker].B, record == null ? null : sides),
                (game, tally) =>
                {
                    if (record != null)
                    {
                        record.Write(tally.Record);
                        record.Flush();
                    }
                    tallies[game] = tally with { Record = null };
                    progress?.Invoke(game + 1);
                });
            return new ArenaResult(options.Games,
                Side(options.A.Name, tallies, End.LoserA, t => t.TimesA, seats.Sum(s => s.A.BadAnswers)),
                Side(options.B.Name, tallies, End.LoserB, t => t.TimesB, seats.Sum(s => s.B.BadAnswers)),
                tallies.Count(t => t.End == End.Draw), tallies.Count(t => t.End == End.Unfinished));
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

    private static ArenaSide Side(string name, GameTally[] tallies, End loses, Func<GameTally, List<double>> times, int bad) =>
        new(name, tallies.Count(t => t.End == loses), bad, tallies.SelectMany(times).ToList());

    /// <summary>How the summary and the record name the two sides: their names, told apart when they are the same.</summary>
    private static (string A, string B) SideNames(string a, string b) => a == b ? (a + " (a)", b + " (b)") : (a, b);

    /// <summary>Seat s of game g goes to side A when s + g is even.</summary>
    private static bool IsSideA(int seat, int game) => (seat + game) % 2 == 0;

    private static GameTally PlayOne(ArenaOptions options, int index, ContenderSeats a, ContenderSeats b, (string A, string B)? recordSides)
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
        var tally = new GameTally(End.Unfinished, [], [], null);
        var moves = new Move[GameState.MaxMoves];
        for (var step = 0; !state.IsOver && step < Playout.MaxMoves; step++)
        {
            if (state.NeedsResolve)
            {
                state.Resolve();
                continue;
            }
            var seat = state.QuestionSeat;
            var view = new SeatView(state, seat);
            var choice = state.LegalMoves(moves) > 1;
            var started = Stopwatch.GetTimestamp();
            var move = policies[seat].Choose(view);
            if (choice) (sideA[seat] ? tally.TimesA : tally.TimesB).Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            state.Apply(move);
        }
        var end = !state.IsOver ? End.Unfinished
            : state.Outcome != Outcome.Loser ? End.Draw
            : sideA[state.OutcomeSeat] ? End.LoserA : End.LoserB;
        writer?.Dispose();
        return tally with { End = end, Record = text?.ToString() };
    }

    /// <summary>
    /// One line a side, "expert: fool in 812 of 4000 games (20.3% ± 1.2%)" (a 95% interval), then the draws; the
    /// unfinished games and each program's bad answers when there are any to tell, and with
    /// <paramref name="timing"/> each side's decision time (over questions with more than one legal move).
    /// </summary>
    public static string Summary(ArenaResult result, bool timing = false)
    {
        var text = new StringBuilder();
        var (nameA, nameB) = SideNames(result.A.Name, result.B.Name);
        foreach (var (side, name) in new[] { (result.A, nameA), (result.B, nameB) })
        {
            var p = result.Games == 0 ? 0 : (double)side.Fools / result.Games;
            var margin = result.Games == 0 ? 0 : 1.96 * Math.Sqrt(p * (1 - p) / result.Games);
            text.Append(Invariant($"{name}: fool in {side.Fools} of {result.Games} games ({p * 100:0.0}% ± {margin * 100:0.0}%)\n"));
        }
        text.Append(Invariant($"draws: {result.Draws} of {result.Games} games ({(result.Games == 0 ? 0 : 100.0 * result.Draws / result.Games):0.0}%)\n"));
        if (result.Unfinished > 0) text.Append(Invariant($"unfinished: {result.Unfinished} games ran past {Playout.MaxMoves} moves\n"));
        foreach (var (side, name) in new[] { (result.A, nameA), (result.B, nameB) })
            if (side.BadAnswers > 0 || side.Name.StartsWith(Contender.CommandPrefix, StringComparison.Ordinal))
                text.Append(Invariant($"{name}: {side.BadAnswers} bad answers\n"));
        if (timing)
        {
            foreach (var (side, name) in new[] { (result.A, nameA), (result.B, nameB) })
            {
                var times = side.DecisionMs.Order().ToArray();
                if (times.Length == 0) continue;
                text.Append(Invariant($"{name}: decision time median {Percentile(times, 0.50):0.000} ms, 99th percentile {Percentile(times, 0.99):0.000} ms, longest {times[^1]:0.0} ms ({times.Length} decisions with a choice)\n"));
            }
        }
        return text.ToString();
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
