using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The settings screen's table choices: hand order and pace (buttons that cycle), large cards, the log beside the
/// table, watching to the end and the tip bar (switches), each stored at once; an open table follows them.
/// </summary>
public sealed class TableSettingsController : Component
{
    public Text? HandOrderText;
    public Text? PaceText;
    public Toggle? LargeCardsToggle;
    public Toggle? LogToggle;
    public Toggle? WatchToEndToggle;
    public Toggle? TipsToggle;

    /// <summary>The stored settings, handed by the screen.</summary>
    public GameSettings? Settings;

    protected override void Awake()
    {
        foreach (var (field, value) in new (string, object?)[]
                 { (nameof(HandOrderText), HandOrderText), (nameof(PaceText), PaceText), (nameof(LargeCardsToggle), LargeCardsToggle) })
            if (value == null) Log.Error($"{field} is not set on {this}; that part of the settings screen does nothing");
        Show();
        LargeCardsToggle?.SetIsOnWithoutNotify(TablePreferences.LargeCards);
        if (Settings != null)
        {
            LogToggle?.SetIsOnWithoutNotify(Settings.ShowLog);
            WatchToEndToggle?.SetIsOnWithoutNotify(Settings.WatchToEnd);
            TipsToggle?.SetIsOnWithoutNotify(Settings.ShowTips);
        }
        LocalizationService.Instance.LanguageChanged += Show;
    }

    protected override void OnDestroy() => LocalizationService.Instance.LanguageChanged -= Show;

    public void OnClickHandOrder()
    {
        TablePreferences.HandOrder = TablePreferences.Next(TablePreferences.HandOrder);
        Show();
    }

    public void OnClickPace()
    {
        TablePreferences.Pace = TablePreferences.Next(TablePreferences.Pace);
        Show();
    }

    public void ToggleLargeCards(bool large) => TablePreferences.LargeCards = large;

    public void ToggleLog(bool shown) => Settings?.SetShowLog(shown);

    public void ToggleWatchToEnd(bool on) => Settings?.SetWatchToEnd(on);

    public void ToggleTips(bool shown) => Settings?.SetShowTips(shown);

    public static string TermOf(HandOrder order) => order switch
    {
        HandOrder.BySuit => "HAND_ORDER_SUIT",
        HandOrder.ByRank => "HAND_ORDER_RANK",
        _ => "HAND_ORDER_ARRIVAL",
    };

    public static string TermOf(Pace pace) => pace switch
    {
        Pace.Fast => "PACE_FAST",
        Pace.Instant => "PACE_INSTANT",
        _ => "PACE_NORMAL",
    };

    private void Show()
    {
        if (HandOrderText != null) HandOrderText.Value = LocalizationService.T(TermOf(TablePreferences.HandOrder));
        if (PaceText != null) PaceText.Value = LocalizationService.T(TermOf(TablePreferences.Pace));
    }
}
