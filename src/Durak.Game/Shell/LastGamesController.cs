/*
 * Lists the kept games as pages of clickable rows and hands a chosen one to the replay viewer.
 * Awake reads the list once, and from then on Show is the single place that draws: page turns and
 * language changes both end in it, and it destroys the previous rows before building new ones. Row
 * builds the header and the game rows alike, with Cells supplying a game's texts. Each row's
 * button calls Open with the game's position in the whole list, which stays valid because the list
 * is not read again.
 */
using System.Globalization;
using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Drives the "Last games" screen: reads the kept games when it opens, shows a page of them (a header, then a
/// row a game, each a button), turns the pages, and opens a game in the replay viewer; a game that cannot be
/// played back says so on the screen and in the log.
/// </summary>
public sealed class LastGamesController : Component
{
    public Transform? Rows;
    public ChangeScene? Scenes;
    public KeptGames? Kept;
    public LocalizationService? Texts;
    public Text? Status;
    public Button? Newer;
    public Button? Older;

    private static readonly string[] Columns = ["LAST_WHEN", "LAST_SEATS", "LAST_VARIANT", "LAST_LEVEL", "LAST_RESULT"];
    /// <summary>
    /// Matched by index with Columns and the array from Cells; Row reads Widths[i] for each cell,
    /// so a column added to those needs a width here too.
    /// </summary>
    private static readonly float[] Widths = [230, 150, 220, 260, 316];
    private const float FontSize = 22f;

    private readonly List<GameObject> _shown = [];
    private IReadOnlyList<KeptGame> _games = [];
    /// <summary>
    /// Counted from zero; Show adds one for the player.
    /// </summary>
    private int _page;

    /// <summary>The games listed, the last played first.</summary>
    public IReadOnlyList<KeptGame> Games => _games;

    public int Page => _page;

    protected override void Awake()
    {
        _games = Kept?.List() ?? [];
        if (Texts != null) Texts.LanguageChanged += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        // Without this the service would go on calling Show on a destroyed component.
        if (Texts != null) Texts.LanguageChanged -= Show;
    }

    /// <summary>
    /// Division rounded up: with 10 rows a page, 21 games give 30 / 10 = 3. An empty list still
    /// counts as one page, which keeps the clamp in Show from setting _page to -1.
    /// </summary>
    private int Pages => Math.Max(1, (_games.Count + LastGamesScreen.RowsAPage - 1) / LastGamesScreen.RowsAPage);

    public void ShowNewer()
    {
        if (_page == 0) return;
        _page--;
        Show();
    }

    public void ShowOlder()
    {
        if (_page + 1 >= Pages) return;
        _page++;
        Show();
    }

    /// <summary>Opens the game at <paramref name="index"/> of the list in the replay viewer.</summary>
    public void Open(int index)
    {
        if (index < 0 || index >= _games.Count || Scenes == null) return;
        var kept = _games[index];
        if (RecordedGame.Read(kept.Path, null, out var why) is { } game)
        {
            Scenes.OpenReplay(new ReplayRequest(game, GameScreens.LastGames));
            return;
        }
        Log.Warning($"The kept game {kept.Path} cannot be played back: {why}");
        // Replaces the page count in the status line until the next Show writes it back.
        if (Status != null && Texts != null) Status.Value = Texts.Translate("LAST_CANNOT_REPLAY");
    }

    /// <summary>A row's cells: when, the seats, the variant, the level, the result.</summary>
    public static string[] Cells(KeptGame game, ITranslator texts) =>
    [
        game.Played.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        texts.Translate("STATS_PLAYERS").Replace("$N", game.Start.Players.ToString(CultureInfo.InvariantCulture)),
        texts.Translate(game.Start.Rules.Transfer ? "STATS_TRANSFER" : "STATS_CLASSIC"),
        texts.Translate("STATS_LEVEL_" + GameSettings.LevelName(game.Start.Level)),
        Result(game.End, texts),
    ];

    /// <summary>
    /// A record without an end event reads as unfinished. Seat 0 is addressed as "you", so its arm
    /// must stand before the general Loser arm; other seats are clamped to the known range before
    /// their term is looked up.
    /// </summary>
    private static string Result(RecordEvent? end, ITranslator texts)
    {
        if (end == null) return texts.Translate("LAST_UNFINISHED");
        return end.Outcome switch
        {
            Outcome.Loser when end.Seat == 0 => texts.Translate("LAST_FOOL_YOU"),
            Outcome.Loser => Phrase.Fill(texts, "LAST_FOOL", ("SEAT", texts.Translate(PlayText.SeatTerm(Math.Clamp(end.Seat, 0, GameState.MaxSeats - 1))))),
            Outcome.PlayerOut => texts.Translate("LAST_NOT_FOOL"),
            _ => texts.Translate("LAST_DRAW"),
        };
    }

    private void Show()
    {
        if (Rows == null || Texts is not { } texts) return;
        foreach (var go in _shown) GameObject.Destroy(go);
        _shown.Clear();
        _page = Math.Min(_page, Pages - 1);
        var top = LastGamesScreen.PanelSize.Y / 2 - 34;
        if (_games.Count == 0)
        {
            var empty = UiKit.Label("Empty", Rows, Vector2.Zero, new Vector2(LastGamesScreen.PanelSize.X - 80, 120), "LAST_NONE", 26, UiKit.Cream);
            empty.Wrap = true;
            _shown.Add(empty.GameObject);
        }
        else
        {
            _shown.Add(Row("Header", top, Columns.Select(texts.Translate).ToArray(), UiKit.Gold, bold: true));
            var first = _page * LastGamesScreen.RowsAPage;
            // With 10 rows a page and 21 games, page 2 starts at 20 and stops at 21, showing one
            // row.
            for (var i = first; i < Math.Min(_games.Count, first + LastGamesScreen.RowsAPage); i++)
            {
                var y = top - 44 - (i - first) * LastGamesScreen.RowHeight;
                var row = Row("Game " + i, y, Cells(_games[i], texts), UiKit.Cream, bold: false);
                // The click handler needs its own copy: all handlers would share the loop variable
                // and open the index just past the page's last row.
                var index = i;
                row.AddComponent<Button>().OnClick.AddListener(() => Open(index));
                _shown.Add(row);
            }
        }
        // Same limits as the guards in ShowNewer and ShowOlder.
        if (Newer != null) Newer.Interactable = _page > 0;
        if (Older != null) Older.Interactable = _page + 1 < Pages;
        if (Status != null)
            Status.Value = _games.Count == 0 ? "" : Phrase.Fill(texts, "LAST_PAGE", ("PAGE", Number(_page + 1)), ("PAGES", Number(Pages)));
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private GameObject Row(string name, float y, string[] cells, Color color, bool bold)
    {
        var width = LastGamesScreen.PanelSize.X - 24;
        var row = UiKit.Panel(name, Rows!, new Vector2(0, y), new Vector2(width, LastGamesScreen.RowHeight - 2),
            bold ? Color.Clear : UiKit.Felt.WithAlpha(0.35f), 8);
        row.RaycastTarget = !bold;
        // x is a cell's left edge while labels are placed by their centre, hence the half width:
        // the first centre lies 12 + 115 = 127 from the row's left edge, the second 242 + 75 =
        // 317.
        var x = -width / 2 + 12;
        for (var i = 0; i < cells.Length; i++)
        {
            var cell = UiKit.Label("Column " + i, row.Transform, new Vector2(x + Widths[i] / 2, 0), new Vector2(Widths[i] - 10, LastGamesScreen.RowHeight), null, FontSize, color, bold);
            cell.Value = cells[i];
            cell.Align = TextAlign.Left;
            cell.ShrinkToFit = true;
            x += Widths[i];
        }
        return row.GameObject;
    }
}
