/*
 * Connects the settings screen's buttons and switches to values kept elsewhere: TablePreferences,
 * the GameSettings in Stored, Settings and DesktopWindow. Awake copies the current values into the
 * controls, and each handler then writes one value. The cycling buttons hold no state of their
 * own: they read the current value, store its successor and call Show to redraw the captions.
 * Stored has to be set before Awake, which reads it only once.
 */
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The settings screen's table choices: hand order and pace (buttons that cycle), large cards, the log beside the
/// table, the tip bar and watching to the end (switches), each stored at once and followed by an open table at
/// once; beside them the music's and the sounds' volumes.
/// </summary>
public sealed class TableSettingsController : Component
{
    public Text? HandOrderText;
    public Text? PaceText;
    public Toggle? LargeCardsToggle;
    public Toggle? LogToggle;
    public Toggle? TipsToggle;
    public Toggle? WatchToEndToggle;
    public Text? MusicVolumeText;
    public Text? SoundVolumeText;
    public Text? ScaleText;

    /// <summary>The stored game settings, handed by the screen.</summary>
    public GameSettings? Stored;

    protected override void Awake()
    {
        // Only these three fields are reported when missing; the others may be null without a log
        // line, and Show skips an absent text.
        foreach (var (field, value) in new (string, object?)[]
                 { (nameof(HandOrderText), HandOrderText), (nameof(PaceText), PaceText), (nameof(LargeCardsToggle), LargeCardsToggle) })
            if (value == null) Log.Error($"{field} is not set on {this}; that part of the settings screen does nothing");
        Show();
        // Set without notifying, so that filling in the switches doesn't run their change handlers
        // and store the same values again.
        LargeCardsToggle?.SetIsOnWithoutNotify(TablePreferences.LargeCards);
        if (Stored != null)
        {
            LogToggle?.SetIsOnWithoutNotify(Stored.ShowLog);
            TipsToggle?.SetIsOnWithoutNotify(Stored.ShowTips);
            WatchToEndToggle?.SetIsOnWithoutNotify(Stored.WatchToEnd);
        }
        // Captions are translated when written, so a language change has to write them again.
        // OnDestroy removes this handler; otherwise the service would keep calling a destroyed
        // component.
        LocalizationService.Current.LanguageChanged += Show;
    }

    protected override void OnDestroy() => LocalizationService.Current.LanguageChanged -= Show;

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

    public void ToggleLog(bool shown) => Stored?.SetShowLog(shown);

    /// <summary>
    /// The banner follows the switch at once, even when Stored is null and the choice isn't kept.
    /// </summary>
    public void ToggleTips(bool shown)
    {
        Stored?.SetShowTips(shown);
        if (shown) AdMobAds.ShowBanner();
        else AdMobAds.HideBanner();
    }

    public void ToggleWatchToEnd(bool on) => Stored?.SetWatchToEnd(on);

    public void OnClickMusicVolume()
    {
        Settings.MusicVolume = Settings.NextVolume(Settings.MusicVolume);
        Show();
    }

    public void OnClickScale()
    {
        DesktopWindow.SetScale(DesktopWindow.NextScale(DesktopWindow.Scale));
        Show();
    }

    public void OnClickSoundVolume()
    {
        Settings.SoundVolume = Settings.NextVolume(Settings.SoundVolume);
        Show();
    }

    /// <summary>
    /// Gives a localization key, not display text; a value without its own arm falls to the arrival
    /// key.
    /// </summary>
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

    /// <summary>
    /// Rewrites every caption from the current values, so one method serves all the buttons and the
    /// language event. A volume of 40 reads "40 %".
    /// </summary>
    private void Show()
    {
        if (HandOrderText != null) HandOrderText.Value = LocalizationService.T(TermOf(TablePreferences.HandOrder));
        if (PaceText != null) PaceText.Value = LocalizationService.T(TermOf(TablePreferences.Pace));
        if (MusicVolumeText != null) MusicVolumeText.Value = Settings.MusicVolume + " %";
        if (SoundVolumeText != null) SoundVolumeText.Value = Settings.SoundVolume + " %";
        if (ScaleText != null) ScaleText.Value = DesktopWindow.Scale + " %";
    }
}
