using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// In the result window of a live table: once the game has come to its result, the human's decisions are
/// weighed in the background from the record the table kept, and a line says how many cost more than 10 points
/// (with the progress until then); "Review this game" opens it in the replay viewer, with the analysis when it
/// is done. A game whose record cannot be played back offers no review.
/// </summary>
public sealed class GameReview : Component
{
    public Table? Table;
    public GameKeeper? Keeper;
    public ChangeScene? Scenes;
    public Button? Button;
    public Text? Line;
    public LocalizationService? Texts;
    public AnalysisOptions? Options;

    private RecordedGame? _game;
    private ReplayAnalysis? _analysis;

    /// <summary>The game offered for review, once the table's game has ended.</summary>
    public RecordedGame? Game => _game;

    public ReplayAnalysis? Analysis => _analysis;

    /// <summary>Adds the review's line and button to the result window.</summary>
    public static GameReview Add(Transform window, Table table, GameKeeper keeper, ChangeScene scenes, GameServices services, LocalizationService texts)
    {
        var line = UiKit.Label("ReviewLine", window, new Vector2(0, -78), new Vector2(600, 26), fontSize: 20, color: UiKit.Gold);
        line.ShrinkToFit = true;
        var button = UiKit.Button("ButtonReview", window, new Vector2(0, -140), new Vector2(200, 64), "RESULT_REVIEW", 24);
        var review = window.GameObject.AddComponent<GameReview>();
        (review.Table, review.Keeper, review.Scenes, review.Button, review.Line, review.Texts, review.Options) =
            (table, keeper, scenes, button, line, texts, services.Analysis);
        button.OnClick.AddListener(review.Open);
        return review;
    }

    protected override void Awake()
    {
        if (Table != null) Table.Shown += OnShown;
        if (Texts != null) Texts.LanguageChanged += ShowLine;
        ShowLine();
    }

    protected override void OnDestroy()
    {
        if (Table != null) Table.Shown -= OnShown;
        if (Texts != null) Texts.LanguageChanged -= ShowLine;
        if (_analysis != null) _analysis.Changed -= ShowLine;
    }

    private void OnShown(TableEvent e)
    {
        if (e is not GameEnded { Result: not GameResult.Stopped } || Keeper == null || _game != null) return;
        var record = RecordReader.Games(new StringReader(Keeper.Record.ToString())).LastOrDefault();
        string? why = "it has no record";
        _game = record != null ? RecordedGame.Open(record, out why) : null;
        if (_game == null)
        {
            Log.Warning($"The game just played cannot be reviewed: {why}");
            return;
        }
        _analysis = GameObject.AddComponent<ReplayAnalysis>();
        (_analysis.Replay, _analysis.Options) = (_game.Replay, Options);
        _analysis.Changed += ShowLine;
        ShowLine();
    }

    /// <summary>Opens the game just played in the replay viewer; Menu there goes to the main menu.</summary>
    public void Open()
    {
        if (_game == null || Scenes == null) return;
        Scenes.OpenReplay(new ReplayRequest(_game, GameScreens.MainMenu, _analysis?.Result));
    }

    private void ShowLine()
    {
        Button?.GameObject.SetActive(_game != null);
        if (Line == null || Texts is not { } texts) return;
        Line.Value = _analysis switch
        {
            null or { Failed: true } => "",
            { Result: { } result } => result.Costly(ReplayLine.CostlyPoints) is var n and > 0
                ? Phrase.Fill(texts, "RESULT_COSTLY", ("N", n.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                : texts.Translate("RESULT_NONE_COSTLY"),
            _ => Phrase.Fill(texts, "RESULT_ANALYSING", ("N", ReplayLine.Percent(_analysis.Progress))),
        };
    }
}
