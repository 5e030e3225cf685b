using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The log beside the table: the newest lines of the table's story, the newest one apart and in gold. Shown
/// while the settings say so; L shows or hides it (and the settings keep that). Its texts are made again only
/// when the story changed.
/// </summary>
public sealed class LogPanel : Component
{
    /// <summary>Lines shown above the newest one.</summary>
    public const int EarlierLines = 4;

    public TableNarration? Narration;
    public GameSettings? Settings;

    /// <summary>The panel itself, shown or hidden.</summary>
    public GameObject? Panel;
    public Text? Earlier;
    public Text? Newest;

    /// <summary>While it is asked, the table's keys are the leave question's.</summary>
    public LeaveQuestion? Leave;

    private int _shownVersion = -1;

    protected override void Awake()
    {
        if (Settings == null) Log.Error($"{nameof(Settings)} is not set on {this}; the log stays as built");
        Show();
    }

    protected override void Update()
    {
        // A question or window over the table (leaving, the result, the keys) has the keys.
        if (Settings != null && Input.GetKeyDown(Key.L) && Leave is not { IsAsked: true }
            && EngineRuntime.Current.Events.TopScope() is not { Modal: true })
        {
            Settings.SetShowLog(!Settings.ShowLog);
            Log.Info(Settings.ShowLog ? "The log is shown" : "The log is hidden");
        }
        Show();
    }

    private void Show()
    {
        var shown = Settings?.ShowLog ?? true;
        if (Panel != null && Panel.ActiveSelf != shown) Panel.SetActive(shown);
        if (!shown || Narration == null || Narration.Version == _shownVersion) return;
        _shownVersion = Narration.Version;
        var lines = Narration.Lines;
        if (Newest != null) Newest.Value = lines.Count > 0 ? lines[^1].Text : "";
        if (Earlier == null) return;
        var from = Math.Max(0, lines.Count - 1 - EarlierLines);
        var text = new System.Text.StringBuilder();
        for (var i = from; i < lines.Count - 1; i++)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(lines[i].Text);
        }
        Earlier.Value = text.ToString();
    }
}
