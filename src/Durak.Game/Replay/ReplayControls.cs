using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The replay viewer's keys and buttons: Right and Left one event, Up and Down one attack, Space plays and
/// pauses, Home and End the deal and the end, F every hand face up or only the human's, Esc back; the speed
/// button cycles the speeds. The buttons' labels follow the playback.
/// </summary>
public sealed class ReplayControls : Component
{
    public Playback? Playback;
    public Table? Table;
    public ReplayBack? Back;
    public Text? PlayLabel;
    public Text? SpeedLabel;
    public Text? FacesLabel;
    public LocalizationService? Texts;

    /// <summary>Every hand face up (the default), or only what the human's seat saw.</summary>
    public bool AllFaces { get; private set; } = true;

    protected override void Awake()
    {
        if (Playback != null) Playback.Changed += ShowState;
        if (Texts != null) Texts.LanguageChanged += ShowState;
        ShowState();
    }

    protected override void Start()
    {
        ShowFaces();
        // Watched from the start: it plays at once, and Space holds it.
        Playback?.Play();
    }

    protected override void OnDestroy()
    {
        if (Playback != null) Playback.Changed -= ShowState;
        if (Texts != null) Texts.LanguageChanged -= ShowState;
    }

    protected override void Update()
    {
        if (Playback is not { } playback) return;
        if (Input.GetKeyDown(Key.Escape)) Back?.Go();
        else if (Input.GetKeyDown(Key.Space)) playback.PlayOrPause();
        for (var i = Input.GetKeyDownCount(Key.Right); i > 0; i--) playback.StepForward();
        for (var i = Input.GetKeyDownCount(Key.Left); i > 0; i--) playback.StepBack();
        if (Input.GetKeyDown(Key.Up)) playback.NextBout();
        if (Input.GetKeyDown(Key.Down)) playback.PreviousBout();
        if (Input.GetKeyDown(Key.Home)) playback.Home();
        if (Input.GetKeyDown(Key.End)) playback.End();
        if (Input.GetKeyDown(Key.F)) ToggleFaces();
    }

    public void ToggleFaces()
    {
        AllFaces = !AllFaces;
        ShowFaces();
        ShowState();
    }

    private void ShowFaces()
    {
        if (Table?.View is not { } view) return;
        foreach (var seat in view.Seats)
            if (!seat.FaceUp) seat.ShowFaces(AllFaces);
    }

    private void ShowState()
    {
        if (Playback is not { } playback || Texts is not { } texts) return;
        if (PlayLabel != null) PlayLabel.Value = playback.IsPlaying ? "❚❚" : "▶";
        if (SpeedLabel != null) SpeedLabel.Value = texts.Translate("REPLAY_SPEED").Replace("$SPEED", SpeedName(playback.Speed));
        if (FacesLabel != null) FacesLabel.Value = texts.Translate(AllFaces ? "REPLAY_FACES_ALL" : "REPLAY_FACES_SEEN");
    }

    public static string SpeedName(double speed) =>
        (speed == 0.5 ? "½" : speed.ToString("0", System.Globalization.CultureInfo.InvariantCulture)) + "×";
}
