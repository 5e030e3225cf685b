using System.Globalization;
using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Drives the statistics screen: reads the statistics when it opens, writes one row a group (all games,
/// then each seat count, variant and opponent level with games), and resets them once the player confirms.
/// </summary>
public sealed class StatisticsController : Component
{
    public Transform? Rows;
    public GameObject? Confirm;

    private static readonly string[] Columns =
        ["STATS_PLAYED", "STATS_FOOL", "STATS_NOT_LOST", "STATS_DRAWS", "STATS_LEFT", "STATS_RUN", "STATS_BEST_RUN", "STATS_UNDONE"];

    private const float NameWidth = 210f;
    // The last heading is the longest in every language ("Mit Rücknahme", "С отменой хода"): its column is
    // wider, so it wraps onto two lines at the size of the others instead of shrinking.
    private const float LastColumnWidth = 150f;
    private static readonly float ColumnWidth = (StatisticsScreen.PanelSize.X - 24 - 24 - NameWidth - LastColumnWidth) / (Columns.Length - 1);
    private const float FontSize = 22f;

    private readonly List<GameObject> _shown = [];

    protected override void Awake()
    {
        if (Rows == null) Log.Error($"{nameof(Rows)} is not set on {this}; the statistics screen shows nothing");
        Show();
        LocalizationService.Current.LanguageChanged += Show;
    }

    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= Show;

    public void OnClickReset() => Confirm?.SetActive(true);

    public void OnConfirmReset()
    {
        Confirm?.SetActive(false);
        GameServices.Of(EngineRuntime.Current).Statistics.Reset();
        Show();
    }

    public void OnCancelReset() => Confirm?.SetActive(false);

    /// <summary>The rows in their order: all games, seat counts, variants, levels; the groups without games left out.</summary>
    public static IEnumerable<(string Group, string Name)> RowsOf(GameStatistics statistics)
    {
        yield return (GameStatistics.All, LocalizationService.T("STATS_ALL"));
        for (var players = 2; players <= 6; players++)
            if (statistics.Groups.ContainsKey(GameStatistics.PlayersGroup(players)))
                yield return (GameStatistics.PlayersGroup(players), LocalizationService.T("STATS_PLAYERS").Replace("$N", players.ToString(CultureInfo.InvariantCulture)));
        foreach (var (transfer, term) in new[] { (false, "STATS_CLASSIC"), (true, "STATS_TRANSFER") })
            if (statistics.Groups.ContainsKey(GameStatistics.VariantGroup(transfer)))
                yield return (GameStatistics.VariantGroup(transfer), LocalizationService.T(term));
        var levels = statistics.Groups.Keys.Where(k => k.StartsWith("level:", StringComparison.Ordinal)).Select(k => k["level:".Length..])
            .OrderBy(l => Array.IndexOf(KnownLevels, l) is var i and >= 0 ? i : KnownLevels.Length).ThenBy(l => l, StringComparer.Ordinal);
        foreach (var level in levels)
            yield return (GameStatistics.LevelGroup(level), LevelName(level));
    }

    private static readonly string[] KnownLevels = ["easy", "normal", "expert"];

    private static string LevelName(string level)
    {
        var term = "STATS_LEVEL_" + level;
        var localization = LocalizationService.Current;
        return localization.HasTerm(LocalizationService.DefaultLanguage, term) ? localization.Translate(term) : level;
    }

    /// <summary>The figures of a row as shown: counts, the share not lost in whole percent ("–" before any game), the runs.</summary>
    public static string[] Figures(Tally tally) =>
    [
        Number(tally.Played), Number(tally.Fool),
        tally.NotLostShare is { } share ? Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : "–",
        Number(tally.Draws), Number(tally.Left), Number(tally.Run), Number(tally.BestRun), Number(tally.Undone),
    ];

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);

    private void Show()
    {
        if (Rows == null) return;
        foreach (var go in _shown) GameObject.Destroy(go);
        _shown.Clear();
        var statistics = GameServices.Of(EngineRuntime.Current).Statistics.Load();
        var top = StatisticsScreen.PanelSize.Y / 2 - 34;
        Row("Header", top, "", Columns.Select(LocalizationService.T).ToArray(), UiKit.Gold, bold: true);
        var y = top - RowHeightWithGap;
        string? section = null;
        foreach (var (group, name) in RowsOf(statistics))
        {
            // A little room between the seat counts, the variants and the levels.
            var kind = group.Split(':')[0];
            if (section != null && kind != section) y -= SectionGap;
            section = kind;
            Row("Row " + group, y, name, Figures(statistics.Of(group)), UiKit.Cream, bold: group == GameStatistics.All);
            y -= StatisticsScreen.RowHeight;
        }
    }

    // The header stands a little apart from the rows.
    private const float RowHeightWithGap = StatisticsScreen.RowHeight + 10;
    private const float SectionGap = 8f;

    private void Row(string name, float y, string label, string[] figures, Color color, bool bold)
    {
        var width = StatisticsScreen.PanelSize.X - 24;
        var row = UiKit.Node(name, Rows!, new Vector2(0, y), new Vector2(width, StatisticsScreen.RowHeight));
        _shown.Add(row);
        var left = -width / 2;
        var text = UiKit.Label("Name", row.Transform, new Vector2(left + 12 + NameWidth / 2, 0), new Vector2(NameWidth, StatisticsScreen.RowHeight), null, FontSize, color, bold);
        text.Value = label;
        text.Align = TextAlign.Left;
        text.ShrinkToFit = true;
        for (var i = 0; i < figures.Length; i++)
        {
            var columnWidth = i == figures.Length - 1 ? LastColumnWidth : ColumnWidth;
            var x = left + 12 + NameWidth + ColumnWidth * i + columnWidth / 2;
            var cell = UiKit.Label("Column " + i, row.Transform, new Vector2(x, 0), new Vector2(columnWidth - 6, StatisticsScreen.RowHeight), null, FontSize, color, bold);
            cell.Value = figures[i];
            // A heading too long for its column ("Nicht verloren") goes onto two lines before it shrinks.
            cell.Wrap = name == "Header";
            cell.ShrinkToFit = true;
        }
    }
}
