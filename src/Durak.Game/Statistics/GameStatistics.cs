using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Durak.Game;

/// <summary>How a game ended for the human.</summary>
public enum HumanResult
{
    /// <summary>Another seat was the fool, or the human went out while others played on.</summary>
    NotLost,
    Fool,
    Draw,
    /// <summary>Left before its end: not played to a result, neither lost nor won.</summary>
    Left,
}

/// <summary>One game for the statistics: the table it was played at and how it ended for the human.</summary>
public sealed record FinishedGame(int Players, bool Transfer, string Level, HumanResult Result)
{
    /// <summary>The human took a move back in it.</summary>
    public bool Undone { get; init; }

    /// <summary>The human's result of a table's ending; none for a game that stopped after a fault.</summary>
    public static HumanResult? ResultOf(GameEnded end) => end.Result switch
    {
        GameResult.Loser => end.Seat == PlayerType.LocalPlayer ? HumanResult.Fool : HumanResult.NotLost,
        GameResult.Draw => HumanResult.Draw,
        GameResult.PlayerOut => HumanResult.NotLost,
        _ => null,
    };
}

/// <summary>
/// The counts of one group of games: those played to a result, the fool's, the draws, those left, and the
/// runs. Counted in 64 bits: no run of games overflows them (a file of 32-bit counts reads the same).
/// </summary>
public sealed class Tally
{
    [JsonPropertyName("played")] public long Played { get; set; }
    [JsonPropertyName("fool")] public long Fool { get; set; }
    [JsonPropertyName("draws")] public long Draws { get; set; }
    [JsonPropertyName("left")] public long Left { get; set; }
    /// <summary>Games not lost in a row, up to the last one played.</summary>
    [JsonPropertyName("run")] public long Run { get; set; }
    [JsonPropertyName("best")] public long BestRun { get; set; }
    /// <summary>Games (played or left) in which the human took a move back.</summary>
    [JsonPropertyName("undone")] public long Undone { get; set; }

    // Computed from the counts, so never stored: the file holds only what cannot be worked out again.
    [JsonIgnore] public long NotLost => Played - Fool;

    /// <summary>Games not lost as a share of those played; none before the first.</summary>
    [JsonIgnore] public double? NotLostShare => Played == 0 ? null : (double)NotLost / Played;

    /// <summary>A game left is counted apart: it neither extends a run nor breaks one.</summary>
    public void Add(HumanResult result, bool undone = false)
    {
        if (undone) Undone++;
        if (result == HumanResult.Left)
        {
            Left++;
            return;
        }
        Played++;
        if (result == HumanResult.Fool)
        {
            Fool++;
            Run = 0;
            return;
        }
        if (result == HumanResult.Draw) Draws++;
        Run++;
        BestRun = Math.Max(BestRun, Run);
    }

    internal bool IsConsistent =>
        Played >= 0 && Fool >= 0 && Draws >= 0 && Left >= 0 && Run >= 0 && Undone >= 0 &&
        Fool + Draws <= Played && Run <= BestRun && BestRun <= Played - Fool && Undone <= Played + Left;
}

/// <summary>
/// The human's statistics: a <see cref="Tally"/> for all games and for each seat count, variant and opponent
/// level played. Kept as JSON ("statistics.json" in the data folder, see <see cref="StatisticsStore"/>).
/// </summary>
public sealed class GameStatistics
{
    public const int Version = 1;
    public const string All = "all";

    [JsonPropertyName("version")] public int FileVersion { get; set; } = Version;

    [JsonPropertyName("groups")] public SortedDictionary<string, Tally> Groups { get; set; } = new();

    public static string PlayersGroup(int players) => "players:" + players.ToString(CultureInfo.InvariantCulture);
    public static string VariantGroup(bool transfer) => transfer ? "variant:transfer" : "variant:classic";
    public static string LevelGroup(string level) => "level:" + level;

    /// <summary>The groups a game counts in.</summary>
    public static IEnumerable<string> GroupsOf(FinishedGame game) =>
        [All, PlayersGroup(game.Players), VariantGroup(game.Transfer), LevelGroup(game.Level)];

    public void Add(FinishedGame game)
    {
        foreach (var group in GroupsOf(game))
        {
            if (!Groups.TryGetValue(group, out var tally)) Groups[group] = tally = new Tally();
            tally.Add(game.Result, game.Undone);
        }
    }

    /// <summary>The tally of a group; an empty one for a group without games.</summary>
    public Tally Of(string group) => Groups.TryGetValue(group, out var tally) ? tally : new Tally();

    public string ToJson() => JsonSerializer.Serialize(this, StatisticsJson.Default.GameStatistics);

    /// <summary>Reads the file's text; throws <see cref="JsonException"/> for anything that is not statistics of this version.</summary>
    public static GameStatistics FromJson(string text)
    {
        var statistics = JsonSerializer.Deserialize(text, StatisticsJson.Default.GameStatistics) ?? throw new JsonException("the file holds null");
        if (statistics.FileVersion != Version) throw new JsonException($"version {statistics.FileVersion}, not {Version}");
        if (statistics.Groups == null) throw new JsonException("no groups");
        foreach (var (name, tally) in statistics.Groups)
            if (tally == null || !tally.IsConsistent) throw new JsonException($"the counts of \"{name}\" do not add up");
        return statistics;
    }
}

/// <summary>The statistics file's shape, made at build time: no reflection, names fixed by the attributes.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GameStatistics))]
internal sealed partial class StatisticsJson : JsonSerializerContext;
