using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The replay viewer: the table of a recorded game (the next table's <see cref="NextTable.Replay"/>), played back
/// by its own seats, with the viewer's controls beside the hand (step back, play or pause, step on, the speed,
/// every hand face up or only the human's), the timeline between the board and the opponents (where the
/// analysis draws its curve and marks), the narrated line above the hand, and the analysis's panel where the
/// live table has its log. Menu and Esc go back to where the
/// replay was opened from.
/// </summary>
public static class ReplayScreen
{
    // Over the board, between it and the opponents, clear of their plates at every seat count.
    private static readonly Vector2 TimelineAt = new(612, 518);
    public static readonly Vector2 TimelineSize = new(636, 34);
    private const float ControlsX = 1172;

    public static void Build()
    {
        var services = GameServices.Of(EngineRuntime.Current);
        if (services.Next.TakeReplay() is not { } request)
        {
            // Nothing was asked to be played back (a screen opened by hand): the menu instead.
            Log.Warning("The replay screen opened without a game to play back; showing the main menu");
            MainMenuScreen.Build();
            return;
        }
        var game = request.Game;
        var parts = TableScreen.Build(game.Start.Players, request);
        var playback = new Playback(game.Replay, game.Trail) { Table = parts.Table };
        parts.Table.Setup = new TableSetup
        {
            Players = game.Start.Players,
            Rules = game.Start.Rules,
            Level = game.Start.Level,
            Deck = game.Deck,
            Seats = playback.Seats(game.Start.Players),
            Playback = playback,
            WatchedSeat = game.Start.WatchedSeat,
            Deals = services.Deals,
            Saves = new SavedGameFile(services.Saves.FilePath, keep: false),
            Statistics = services.Statistics,
            Faces = services.Faces,
            Settings = services.Settings,
        };
        var root = parts.Root;
        var texts = LocalizationService.Current;

        var back = root.GameObject.AddComponent<ReplayBack>();
        (back.Scenes, back.Screen) = (parts.Scenes, request.Back);
        parts.Menu.OnClick.AddListener(back.Go);

        var analysis = root.GameObject.AddComponent<ReplayAnalysis>();
        (analysis.Replay, analysis.Result, analysis.Options) = (game.Replay, request.Analysis, services.Analysis);

        var line = parts.Line.GameObject.AddComponent<ReplayLine>();
        (line.Playback, line.Texts) = (playback, texts);

        BuildPanel(root, playback, analysis, texts);
        BuildTimeline(root, playback, analysis);
        BuildControls(root, playback, parts.Table, back, texts);
    }

    // Where the live table has its log, right of the board.
    private static readonly Vector2 PanelAt = new(1144, 372);
    private static readonly Vector2 PanelSize = new(244, 236);

    private static void BuildPanel(Transform root, Playback playback, ReplayAnalysis analysis, LocalizationService texts)
    {
        var panel = UiKit.Panel("Analysis", root, At(PanelAt.X, PanelAt.Y), PanelSize, new Color(0, 0, 0, 46), 18);
        panel.RaycastTarget = false;
        var p = panel.Transform;
        var width = PanelSize.X - 20;
        UiKit.Label("Caption", p, new Vector2(0, PanelSize.Y / 2 - 16), new Vector2(width, 22), "REVIEW_TITLE", 17, UiKit.Gold, bold: true);
        var summary = UiKit.Label("AnalysisSummary", p, new Vector2(0, 62), new Vector2(width, 60), fontSize: 16, color: UiKit.Cream);
        (summary.Wrap, summary.Align, summary.VerticalAlign) = (true, TextAlign.Left, VerticalAlign.Top);
        var note = UiKit.Label("AnalysisNote", p, new Vector2(0, -44), new Vector2(width, 128), fontSize: 17, color: UiKit.Gold);
        (note.Wrap, note.Align, note.VerticalAlign) = (true, TextAlign.Left, VerticalAlign.Top);
        var shown = panel.GameObject.AddComponent<AnalysisPanel>();
        (shown.Playback, shown.Analysis, shown.Texts, shown.Summary, shown.Note) = (playback, analysis, texts, summary, note);
    }

    private static void BuildTimeline(Transform root, Playback playback, ReplayAnalysis analysis)
    {
        var bar = UiKit.Panel("Timeline", root, At(TimelineAt.X, TimelineAt.Y), TimelineSize, UiKit.FeltDark.WithAlpha(0.85f), 8);
        bar.Outline = UiKit.Gold.WithAlpha(0.5f);
        var timeline = bar.GameObject.AddComponent<Timeline>();
        (timeline.Playback, timeline.Analysis) = (playback, analysis);
        var t = bar.Transform;
        timeline.Bouts = UiKit.Node("Bouts", t, Vector2.Zero, TimelineSize).Transform;
        timeline.Played = Flat("Played", t, UiKit.Gold.WithAlpha(0.22f));
        var curve = new GameObject("Curve", t);
        curve.Transform.Size = TimelineSize;
        timeline.Curve = curve.AddComponent<Polyline>();
        timeline.Curve.Color = UiKit.Cream;
        timeline.Marks = UiKit.Node("Marks", t, Vector2.Zero, TimelineSize).Transform;
        timeline.Progress = Flat("Progress", t, UiKit.Gold);
        timeline.Knob = Flat("Knob", t, UiKit.Gold);
    }

    private static Image Flat(string name, Transform parent, Color color)
    {
        var image = UiKit.Panel(name, parent, Vector2.Zero, Vector2.Zero, color, 0);
        image.RaycastTarget = false;
        return image;
    }

    // Where the live table has its pass button: right of the hand.
    private static void BuildControls(Transform root, Playback playback, Table table, ReplayBack back, LocalizationService texts)
    {
        var controls = root.GameObject.AddComponent<ReplayControls>();
        (controls.Playback, controls.Table, controls.Back, controls.Texts) = (playback, table, back, texts);
        var stepBack = UiKit.Button("ButtonStepBack", root, At(ControlsX - 66, 196), new Vector2(60, 46), null, 26);
        stepBack.OnClick.AddListener(playback.StepBack);
        Symbol(stepBack, "◂");
        var play = UiKit.Button("ButtonPlay", root, At(ControlsX, 196), new Vector2(66, 46), null, 24, primary: true);
        play.OnClick.AddListener(playback.PlayOrPause);
        controls.PlayLabel = Symbol(play, "▶");
        var stepOn = UiKit.Button("ButtonStepForward", root, At(ControlsX + 66, 196), new Vector2(60, 46), null, 26);
        stepOn.OnClick.AddListener(playback.StepForward);
        Symbol(stepOn, "▸");
        var speed = UiKit.Button("ButtonSpeed", root, At(ControlsX, 144), new Vector2(192, 42), null, 20);
        speed.OnClick.AddListener(playback.NextSpeed);
        controls.SpeedLabel = speed.GameObject.GetComponentInChildren<Text>();
        var faces = UiKit.Button("ButtonFaces", root, At(ControlsX, 96), new Vector2(192, 42), null, 20);
        faces.OnClick.AddListener(controls.ToggleFaces);
        controls.FacesLabel = faces.GameObject.GetComponentInChildren<Text>();
    }

    private static Text Symbol(Button button, string symbol)
    {
        var label = button.GameObject.GetComponentInChildren<Text>()!;
        label.Value = symbol;
        return label;
    }

    private static Vector2 At(float x, float y) => new(x - Screen.CanvasWidth / 2f, y - Screen.CanvasHeight / 2f);
}
