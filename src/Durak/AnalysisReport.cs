/*
 * Writes a finished game analysis in one of two forms. WriteTable prints a heading, notes on what
 * could not be followed, and aligned rows of decisions; WriteJson puts the same findings on a
 * single line. Both take the game's facts from the replay's record and turn bouts counted from 0
 * into bouts counted from 1. The small helpers below them phrase rules, questions and moves for
 * people, or shape moves for JSON.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Durak.Rules;

namespace Durak;

/// <summary>An analysis as the terminal shows it (one table a game) or as JSON lines (one object a game).</summary>
internal static class AnalysisReport
{
    /// <summary>A decision costs more than this many points of chance: it is marked.</summary>
    public const double Costly = 10;

    public static void WriteTable(TextWriter output, GameAnalysis analysis)
    {
        var replay = analysis.Replay;
        var record = replay.Record;
        output.WriteLine($"game {record.Number}{(record.Seed is { } seed ? $" (seed {seed})" : "")}: {Table(record.Start)}; {Result(record)}");
        if (replay.Why != null) output.WriteLine($"  line {replay.BadLine}: {replay.Why}; the game is followed up to there");
        if (analysis.LostBouts.Count > 0)
            output.WriteLine($"  bouts {string.Join(", ", analysis.LostBouts.Select(b => b + 1))}: their questions are not the round's; their decisions are left out");
        var decisions = analysis.Decisions;
        output.WriteLine($"  seat {analysis.Seat}: {decisions.Count} decisions with a choice, {analysis.Costly(Costly)} cost more than {Costly:0} points");
        // Must return here: the widths below take a maximum over the rows, which throws when there
        // are none.
        if (decisions.Count == 0)
        {
            output.WriteLine();
            return;
        }
        string[] heads = ["after line", "bout", "question", "played", "before", "after", "cost", "best move"];
        // Each row has to follow the order of the headings. The star is decided on the exact cost
        // and the number is rounded afterwards, so a cost of 0.104 is marked and shown as "* 10".
        var rows = decisions.Select(d => (string[])
        [
            replay.Event(d.Position).Line.ToString(CultureInfo.InvariantCulture),
            (d.Bout + 1).ToString(CultureInfo.InvariantCulture),
            Question(d.State),
            Describe(d.State, d.Played),
            Percent(d.Before),
            Percent(d.After),
            (d.Cost * 100 > Costly ? "* " : "") + Points(d.Cost),
            d.Best.Move == d.Played ? "(played)" : $"{Describe(d.State, d.Best.Move)} ({Percent(d.Best.Chance)}{(d.Best.Proved ? ", proved" : "")})",
        ]).ToList();
        // Each column is as wide as its longest cell, heading included.
        var widths = heads.Select((h, i) => Math.Max(h.Length, rows.Max(r => r[i].Length))).ToArray();
        // Numbers right, words left.
        bool Right(int column) => column is 0 or 1 or 4 or 5 or 6;
        // The last column is padded like the others, so the trailing spaces are cut off again.
        void Line(string[] cells) =>
            output.WriteLine("  " + string.Join("  ", cells.Select((c, i) => Right(i) ? c.PadLeft(widths[i]) : c.PadRight(widths[i]))).TrimEnd());
        Line(heads);
        foreach (var row in rows) Line(row);
        output.WriteLine();
    }

    /// <summary>
    /// Chances stay fractions from 0 to 1 rounded to four places, where the table shows whole
    /// percents. Without a start or an end the values taken from them are null and their properties
    /// are left out, as is a negative result seat.
    /// </summary>
    public static void WriteJson(TextWriter output, GameAnalysis analysis)
    {
        var replay = analysis.Replay;
        var record = replay.Record;
        var start = record.Start;
        var end = record.End;
        var json = new GameJson(
            record.Number, record.Seed, start?.Players, start?.Rules.DeckSize, start?.Rules.Transfer,
            start == null ? null : start.Level.ToString().ToLowerInvariant(),
            analysis.Seat,
            end == null ? null : RecordWriter.ResultName(end.Outcome), end?.Seat is >= 0 ? end.Seat : null,
            replay.BadLine, replay.Why,
            analysis.LostBouts.Select(b => b + 1).ToArray(),
            analysis.Costly(Costly),
            analysis.Decisions.Select(d => new DecisionJson(
                replay.Event(d.Position).Line, d.Bout + 1, d.State.Phase.ToString().ToLowerInvariant(), Json(d.State, d.Played),
                Math.Round(d.Before, 4), Math.Round(d.After, 4), Math.Round(d.Cost, 4),
                d.Moves.Select(m => new ChanceJson(Json(d.State, m.Move), Math.Round(m.Chance, 4), m.Proved)).ToArray())).ToArray());
        // The serializer does not indent, so each game takes exactly one line and the output can
        // be read as JSON lines.
        output.WriteLine(JsonSerializer.Serialize(json, AnalysisJson.Default.GameJson));
    }

    private static string Table(GameStart? start)
    {
        if (start == null) return "no deal";
        var rules = start.Rules;
        var parts = new List<string>
        {
            $"{start.Players} seats", rules.Transfer ? "transfer" : "classic", $"{rules.DeckSize} cards",
        };
        // From here on a rule is named only when it is set, so a short list means that the others
        // are off.
        if (rules.FirstBoutLimit is { } limit) parts.Add($"first bout at most {limit}");
        if (rules.ThrowIn == ThrowInRule.Neighbours) parts.Add("neighbours throw in");
        if (rules.ShowTrumpTransfer) parts.Add("transfer by showing a trump");
        parts.Add(start.Level.ToString().ToLowerInvariant());
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Any recorded ending other than a loser or a player going out is reported as a draw.
    /// </summary>
    private static string Result(GameRecord record) => record.End switch
    {
        null => "no result",
        { Outcome: Outcome.Loser } e => $"seat {e.Seat} was the fool",
        { Outcome: Outcome.PlayerOut } e => $"seat {e.Seat} went out",
        _ => "a draw",
    };

    /// <summary>
    /// The order of the cases matters: the guarded ones come first, and the general case for the
    /// same phase catches the rest. In the attack phase, 0 pairs reads "open the attack" and 2
    /// pairs "add to the attack".
    /// </summary>
    private static string Question(GameState state) => state.Phase switch
    {
        Phase.Attack when state.Pairs == 0 => "open the attack",
        Phase.Attack => "add to the attack",
        Phase.Defence or Phase.LapDefence when state.AskedPair >= 0 => $"defend {state.AttackCard(state.AskedPair)}",
        Phase.Defence or Phase.LapDefence or Phase.DefenceAll => "defend the board",
        Phase.Transfer => "transfer or defend",
        Phase.AddForTaker or Phase.Adding => "add for the taker",
        Phase.ThrowIn => "throw in",
        _ => state.Phase.ToString(),
    };

    /// <summary>
    /// The state must be the one the move was chosen in, since the beaten card is looked up on its
    /// board by the move's pair. A kind without a case of its own is shown by its name in lower
    /// case.
    /// </summary>
    private static string Describe(GameState state, Move move) => move.Kind switch
    {
        MoveKind.Lay => $"lay {move.Card}",
        MoveKind.Transfer => $"transfer with {move.Card}",
        MoveKind.Show => $"show {move.Card}",
        MoveKind.Beat => $"beat {state.AttackCard(move.Pair)} with {move.Card}",
        _ => move.Kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// The card is null for a move that plays none, and the card it lies on is given only for a
    /// beat. The serializer drops null properties, so such a move has only its kind.
    /// </summary>
    private static MoveJson Json(GameState state, Move move) => new(
        move.Kind.ToString().ToLowerInvariant(),
        move.Card.IsNone ? null : move.Card.Code,
        move.Kind == MoveKind.Beat ? state.AttackCard(move.Pair).Code : null);

    /// <summary>
    /// Rounds to whole percents, so 0.996 shows as 100% without being certain; the JSON form keeps
    /// the finer value.
    /// </summary>
    private static string Percent(double chance) => (chance * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Gives no percent sign, because a cost is a difference in points. WriteTable adds the star.
    /// </summary>
    private static string Points(double cost) => (cost * 100).ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>
/// The parameter names become the JSON keys in camel case, so renaming one changes the output.
/// WriteJson fills them by position, and Seed, Players and Deck share a type: swapping two of them
/// would still compile.
/// </summary>
internal sealed record GameJson(
    int Game, int? Seed, int? Players, int? Deck, bool? Transfer, string? Level, int Seat, string? Result, int? ResultSeat,
    int? BadLine, string? Why, int[] LostBouts, int Costly, DecisionJson[] Decisions);

/// <summary>
/// Line is that of the event the decision follows, and Bout counts from 1. Moves holds every move
/// weighed, not only the best.
/// </summary>
internal sealed record DecisionJson(int Line, int Bout, string Question, MoveJson Played, double Before, double After, double Cost, ChanceJson[] Moves);

/// <summary>
/// On is the attacking card that a beat answers.
/// </summary>
internal sealed record MoveJson(string Kind, string? Card, string? On);

internal sealed record ChanceJson(MoveJson Move, double Chance, bool Proved);

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(GameJson))]
internal sealed partial class AnalysisJson : JsonSerializerContext;
