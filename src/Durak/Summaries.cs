/*
 * Turns the results of sim, arena and check-record into summary records and serializes each as a
 * single JSON line. The three public methods compute the figures and end in Line, which writes
 * them with the metadata generated in SummaryJson. Games with a problem or without an end carry
 * the command from ReplayCommand that plays them again. The property names of the records are the
 * JSON names in camel case, so renaming a property changes what scripts read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Durak.Game;
using Durak.Rules;

namespace Durak;

/// <summary>
/// The summaries of sim, arena and check-record as one JSON object each (--json), for scripts: the same
/// figures as the text, as numbers, under names that stay.
/// </summary>
internal static class Summaries
{
    public static string Sim(IReadOnlyList<SimulatedGame> games, TimeSpan elapsed, SimulationOptions options)
    {
        // Games without an end stay in the total, the mean and the speed, but count neither as
        // draws nor as anyone's loss.
        var ended = games.Where(g => g.End != null).ToList();
        var seats = new List<SeatSummary>();
        foreach (var seat in Enum.GetValues<PlayerType>())
        {
            // A game of three seats 0, 1 and 2, so seat 3 counts only games of four or more. A
            // seat that no game used is left out of the list.
            var seated = games.Count(g => (int)seat < g.Players);
            if (seated > 0)
                seats.Add(new SeatSummary((int)seat, options.PlayerOf((int)seat), seated, ended.Count(g => g.End!.Result == GameResult.Loser && g.End.Seat == seat)));
        }
        // Two guards keep an empty or instant run serializable: Average throws on an empty list,
        // and a division by zero seconds could give infinity or NaN, which the JSON serializer
        // refuses by default. Only the first problem of each broken game is listed.
        var summary = new SimSummary(
            games.Count,
            ended.Count(g => g.End!.Result == GameResult.Draw),
            ended.Count(g => g.End!.Result == GameResult.PlayerOut),
            seats,
            games.Count == 0 ? 0 : games.Average(g => g.Attacks),
            games.Count / Math.Max(elapsed.TotalSeconds, 1e-9),
            games.Count(g => g.Problems.Count > 0),
            games.Where(g => g.Problems.Count > 0).Select(g => new Violation(g.Seed, g.Problems[0], ReplayCommand.Sim(options, g))).ToList())
        {
            Unfinished = games.Where(g => g.Unfinished).Select(g => new UnfinishedGame(g.Seed, ReplayCommand.Sim(options, g))).ToList(),
        };
        return Line(summary, SummaryJson.Default.SimSummary);
    }

    public static string Arena(ArenaResult result, ArenaOptions options)
    {
        // With no games the share is 0 rather than NaN, and with no timed decisions the median is
        // null, since Median needs at least one value.
        SideSummary Side(ArenaSide side) => new(side.Name, side.Fools, result.Games == 0 ? 0 : (double)side.Fools / result.Games,
            side.BadAnswers, side.DecisionMs.Count == 0 ? null : Median(side.DecisionMs)) { Floods = side.Floods };
        return Line(new ArenaSummary(result.Games, Side(result.A), Side(result.B), result.Draws, result.Unfinished)
        {
            UnfinishedGames = result.UnfinishedSeeds.Select(seed => new UnfinishedGame(seed, ReplayCommand.Arena(options, seed))).ToList(),
            Stopped = result.Stopped,
        }, SummaryJson.Default.ArenaSummary);
    }

    public static string CheckRecord(IReadOnlyList<GameReport> reports)
    {
        var games = reports.Select(r => new GameVerdict(r.Game, r.Seed, r.StartLine, r.Ok, r.BadLine, r.Why) { StoppedAfter = r.StoppedAfter }).ToList();
        var broken = reports.Count(r => !r.Ok);
        return Line(new CheckSummary(reports.Count, reports.Count - broken, broken, games), SummaryJson.Default.CheckSummary);
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        // Takes the lower middle instead of averaging two: of four values, index (4 - 1) / 2 = 1,
        // the second smallest; of three, index 1 again, the true middle. The result is thus a time
        // that was really measured.
        return sorted[(sorted.Length - 1) / 2];
    }

    /// <summary>
    /// The generated type information spares reflection at run time, which matters in a native
    /// build. The line ending is a plain newline on each platform.
    /// </summary>
    private static string Line<T>(T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) =>
        JsonSerializer.Serialize(value, type) + "\n";
}

/// <summary>
/// Fool counts the ended games this seat lost; Games counts those in which it was seated, ended or
/// not.
/// </summary>
internal sealed record SeatSummary(int Seat, string Player, int Games, int Fool);

internal sealed record Violation(int Seed, string Problem, string Replay);

/// <summary>A game stopped at the bound of moves, and the command that plays it again.</summary>
internal sealed record UnfinishedGame(int Seed, string Replay);

internal sealed record SimSummary(int Games, int Draws, int PlayerOut, List<SeatSummary> Seats, double MeanAttacks,
    double GamesPerSecond, int Violations, List<Violation> Problems)
{
    public List<UnfinishedGame> Unfinished { get; init; } = [];
    public bool Stopped { get; init; }
}

/// <summary>
/// FoolShare is a fraction, not a percentage: 3 lost of 12 games gives 0.25.
/// </summary>
internal sealed record SideSummary(string Name, int Fool, double FoolShare, int BadAnswers, double? MedianDecisionMs)
{
    public int Floods { get; init; }
}

internal sealed record ArenaSummary(int Games, SideSummary A, SideSummary B, int Draws, int Unfinished)
{
    public List<UnfinishedGame> UnfinishedGames { get; init; } = [];
    public bool Stopped { get; init; }
}

/// <summary>
/// BadLine, Why and Seed may be null, and are then written as null rather than left out, so the
/// keys are there in each verdict.
/// </summary>
internal sealed record GameVerdict(int Game, int? Seed, int StartLine, bool Ok, int? BadLine, string? Why)
{
    public int? StoppedAfter { get; init; }
}

internal sealed record CheckSummary(int Games, int Ok, int Broken, List<GameVerdict> Reports);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(SimSummary))]
[JsonSerializable(typeof(ArenaSummary))]
[JsonSerializable(typeof(CheckSummary))]
internal sealed partial class SummaryJson : JsonSerializerContext;
