/*
 * Checks the table preferences from three sides: through the settings screen's table tab, through
 * stored values that are out of range, and through the pauses and glides that Pacing derives from
 * the pace. The screen test clicks, restarts, and then reads both TablePreferences and the
 * reopened screen, so storing and showing are checked apart.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class TableSettingsTests : EngineTest
{
    private void OpenSettings()
    {
        if (!Host.Runtime.Scenes.Exists(GameScreens.Settings)) GameScreens.Register(Host.Runtime);
        Host.Load(GameScreens.Settings);
        Host.Step();
        // The table's controls are on their own tab, so it is opened and given a frame before a
        // test uses them.
        Host.ClickObject("TabTable");
        Host.Step();
    }

    private string Label(string button) => Host.FindObject(button)!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value;

    private bool LargeShown => Host.FindObject("ToggleLargeCards")!.GetComponent<Toggle>()!.IsOn;

    [Fact]
    public void Hand_order_pace_and_large_cards_cycle_on_the_settings_screen_are_stored_at_once_and_survive_a_restart()
    {
        OpenSettings();
        Assert.Equal(LocalizationService.T("HAND_ORDER_ARRIVAL"), Label("ButtonHandOrder"));
        Assert.Equal(LocalizationService.T("PACE_NORMAL"), Label("ButtonPace"));
        Assert.False(LargeShown);

        var orders = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Host.ClickObject("ButtonHandOrder");
            orders.Add(Label("ButtonHandOrder"));
        }
        Assert.Equal(new[] { "HAND_ORDER_SUIT", "HAND_ORDER_RANK", "HAND_ORDER_ARRIVAL" }.Select(LocalizationService.T), orders);
        // Three presses have come round to arrival, so a fourth selects suit. Two presses take the
        // pace from normal over fast to instant.
        Host.ClickObject("ButtonHandOrder");
        Host.ClickObject("ButtonPace");
        Host.ClickObject("ButtonPace");
        Assert.Equal(LocalizationService.T("PACE_INSTANT"), Label("ButtonPace"));
        Host.ClickObject("ToggleLargeCards");

        Restart();
        Assert.Equal(HandOrder.BySuit, TablePreferences.HandOrder);
        Assert.Equal(Pace.Instant, TablePreferences.Pace);
        Assert.True(TablePreferences.LargeCards);
        OpenSettings();
        Assert.Equal(LocalizationService.T("HAND_ORDER_SUIT"), Label("ButtonHandOrder"));
        Assert.True(LargeShown);
        // The language changes while the screen is open, so the label must be translated again
        // without reloading.
        LocalizationService.Current.SetLanguage("DE");
        Assert.Equal("Sofort", Label("ButtonPace"));
    }

    [Theory]
    [InlineData(TablePreferences.PaceKey, 7)]
    [InlineData(TablePreferences.HandOrderKey, -1)]
    public void A_stored_value_that_is_not_a_choice_is_the_first_choice_with_a_warning(string key, int value)
    {
        Prefs.SetInt(key, value);
        Assert.Equal(Pace.Normal, TablePreferences.Pace);
        // Both preferences are read in both cases: the damaged key falls back to its first choice
        // and the untouched one has its default.
        Assert.Equal(HandOrder.Arrival, TablePreferences.HandOrder);
        Assert.Contains(Host.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The factors for pauses are 1, 0.5 and 0.05. Glides follow the first two, 0.09 s and 0.045 s,
    /// but instant drops them to 0 instead of a twentieth.
    /// </summary>
    [Theory]
    [InlineData(Pace.Normal, 1000, 0.09f)]
    [InlineData(Pace.Fast, 500, 0.045f)]
    [InlineData(Pace.Instant, 50, 0f)]
    public void The_pace_scales_every_pause_and_glide_and_keeps_their_order(Pace pace, int second, float glide)
    {
        TablePreferences.Pace = pace;
        Assert.Equal(second, Pacing.Ms(1000));
        Assert.Equal(glide, Pacing.Seconds(TableView.DefaultEaseSeconds), 4);
        // Every pause of the game is a multiple of 20 ms: the factors keep them exact.
        foreach (var ms in new[] { 100, 200, 300, 500, 1000, 2000 })
            Assert.Equal(ms * second, Pacing.Ms(ms) * 1000);
    }
}
