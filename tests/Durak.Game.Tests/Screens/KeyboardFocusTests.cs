/*
 * Plays the screens with key presses alone and checks where the focus stands, whether its ring is
 * drawn and which screen is active. Open loads a screen and runs a frame, Key sends one key and
 * runs a frame, and Focused and RingOn then read the result from the live scene. Each test is one
 * long walk: every key starts from where the last one left the focus, so a key added or dropped
 * shifts all the checks after it. The expected names also fix the layout, since the arrows move
 * between neighbouring buttons.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>Every screen by keyboard: Tab and the arrows move a focus drawn once they are used, Enter and Space press, Esc goes back or means no.</summary>
public sealed class KeyboardFocusTests : ScreenTest
{
    /// <summary>
    /// The frame after the press lets the key take effect, a screen change included, before the
    /// next check. Inside this class the method hides the enum of the same name in expressions,
    /// which is why callers write Engine.Key.
    /// </summary>
    private void Key(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>
    /// Looked up afresh on each use, because opening or closing a window changes which scope is on
    /// top.
    /// </summary>
    private FocusScope Top => Host.Runtime.Events.TopScope()!;

    /// <summary>
    /// A scope without a focus gives "(none)", so a failed comparison shows readable text instead
    /// of a null error.
    /// </summary>
    private string Focused => Top.Focused?.GameObject.Name ?? "(none)";

    /// <summary>
    /// The ring is a child object of the focused button. A ring that is missing and one that is
    /// switched off both count as not drawn.
    /// </summary>
    private bool RingOn(string button) =>
        Find(button).Transform.Children.Any(c => c.GameObject.Name == FocusRing.Name && c.GameObject.ActiveSelf);

    [Fact]
    public void On_the_menu_the_focus_starts_on_play_and_is_drawn_only_once_the_keyboard_moves_it()
    {
        Open(GameScreens.MainMenu);
        Assert.Equal("ButtonPlay", Focused);
        Assert.False(RingOn("ButtonPlay"));

        // The first Tab shows the focus where it is; the next moves it.
        Key(Engine.Key.Tab);
        Assert.Equal("ButtonPlay", Focused);
        Assert.True(RingOn("ButtonPlay"));
        Key(Engine.Key.Tab);
        Assert.Equal("ButtonPlayOnline", Focused);
        Assert.True(RingOn("ButtonPlayOnline"));
        Key(Engine.Key.Tab);
        Assert.Equal("ButtonSettings", Focused);
        Assert.True(RingOn("ButtonSettings"));
        // An arrow moves the ring as well as the focus, so the button left behind must lose its
        // own.
        Key(Engine.Key.Right);
        Assert.Equal("ButtonRules", Focused);
        Assert.False(RingOn("ButtonSettings"));
        Key(Engine.Key.Down);
        Assert.Equal("ButtonLastGames", Focused);
        // Shift+Tab follows the tab order and not the arrows: Down led from Rules to Last games,
        // but one step back lands on Statistics.
        Key(Engine.Key.BackTab);
        Assert.Equal("ButtonStatistics", Focused);
        // Two steps up the middle column: Statistics, Settings, Play.
        Key(Engine.Key.Up);
        Key(Engine.Key.Up);
        Assert.Equal("ButtonPlay", Focused);

        // Down and up again, and Enter plays.
        Key(Engine.Key.Down);
        Key(Engine.Key.Up);
        Key(Engine.Key.Enter);
        Assert.Equal(GameScreens.Game2Players, ActiveScreen);
    }

    [Fact]
    public void Space_presses_the_focus_and_a_switch_flips()
    {
        Open(GameScreens.MainMenu);
        // One step down from Play is Settings, which Space then opens.
        Key(Engine.Key.Down);
        Key(Engine.Key.Space);
        Assert.Equal(GameScreens.Settings, ActiveScreen);

        var transfer = Find<Toggle>("ToggleTransfer");
        var before = transfer.IsOn;
        // At most 20 Tabs, so a switch the focus can't reach fails the next check instead of
        // looping for ever.
        for (var i = 0; i < 20 && Focused != "ToggleTransfer"; i++) Key(Engine.Key.Tab);
        Assert.Equal("ToggleTransfer", Focused);
        Key(Engine.Key.Space);
        Assert.Equal(!before, transfer.IsOn);

        Key(Engine.Key.Escape);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
    }

    [Fact]
    public void The_reset_question_starts_on_no_esc_means_no_and_only_a_yes_by_keys_resets()
    {
        // A store over the data file the game uses, given one game before the screen opens, so the
        // count tells a refused reset (1) from a done one (0).
        var file = new StatisticsStore(Path.Combine(DataDir, StatisticsStore.FileName));
        file.Record(new FinishedGame(2, false, "normal", HumanResult.Fool));
        Open(GameScreens.Statistics);
        Assert.Equal("ButtonBack", Focused);
        Key(Engine.Key.Left);
        Assert.Equal("ButtonReset", Focused);
        Key(Engine.Key.Enter);
        Assert.True(Find("ResetQuestion").ActiveSelf);
        Assert.Equal("ButtonResetNo", Focused);

        // Esc is spent on the question alone: the screen stays and the game is still counted.
        Key(Engine.Key.Escape);
        Assert.False(Find("ResetQuestion").ActiveSelf);
        Assert.Equal(GameScreens.Statistics, ActiveScreen);
        Assert.Equal(1, file.Load().Of(GameStatistics.All).Played);

        // Enter opens the question again because closing it gave the focus back to Reset. It
        // starts on No once more, so yes takes a Left first.
        Key(Engine.Key.Enter);
        Key(Engine.Key.Left);
        Assert.Equal("ButtonResetYes", Focused);
        Key(Engine.Key.Enter);
        Assert.Equal(0, file.Load().Of(GameStatistics.All).Played);
        Key(Engine.Key.Escape);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
    }

    [Fact]
    public void F1_lists_the_keys_of_the_screen_in_its_language_and_esc_closes_it_where_it_was()
    {
        Open(GameScreens.MainMenu);
        Key(Engine.Key.F1);
        Assert.True(Find("KeysWindow").ActiveSelf);
        var list = Find<Text>("List").Value;
        Assert.Contains("Tab, Shift+Tab", list);
        Assert.Contains("Enter at once: Play", list);
        Assert.Contains("F1 or ?", list);
        Key(Engine.Key.Escape);
        Assert.False(Find("KeysWindow").ActiveSelf);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);

        // The focus is the window's while it is open: Enter closes it rather than pressing Play.
        Key(Engine.Key.Question);
        Key(Engine.Key.Enter);
        Assert.False(Find("KeysWindow").ActiveSelf);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);

        LocalizationService.Current.SetLanguage("RU");
        // Down reaches Settings only if closing the window left the focus on Play.
        Key(Engine.Key.Down);
        Key(Engine.Key.Enter);
        Assert.Equal(GameScreens.Settings, ActiveScreen);
        Key(Engine.Key.F1);
        Assert.Contains("Пробел: переключить переключатель в фокусе", Find<Text>("List").Value);
        // F1 also closes the window it opened.
        Key(Engine.Key.F1);
        Assert.False(Find("KeysWindow").ActiveSelf);
        Assert.Equal(GameScreens.Settings, ActiveScreen);
    }

    [Fact]
    public void At_the_table_the_keys_window_lists_the_table_keys_and_the_hand_takes_none_while_it_is_open()
    {
        Open(GameScreens.Game2Players);
        // Time for the deal. The same Right selects a card at the end, so the empty selection
        // before it is the window's doing and not that of a hand without cards.
        Host.StepFor(3);
        Key(Engine.Key.F1);
        Assert.Contains("Left, Right: choose a card of your hand", Find<Text>("List").Value);
        Assert.DoesNotContain("Tab, Shift+Tab", Find<Text>("List").Value);
        var hand = Host.Runtime.Scenes.FindObjectOfType<HumanInput>()!;
        Key(Engine.Key.Right);
        Assert.Null(hand.Selected);
        // One Esc closes one thing: it must not also raise the question about leaving the table.
        Key(Engine.Key.Escape);
        Assert.False(Find("KeysWindow").ActiveSelf);
        Assert.False(Find("LeaveQuestion").ActiveSelf);
        Key(Engine.Key.Right);
        Assert.NotNull(hand.Selected);
    }

    [Fact]
    public void A_keyboard_alone_starts_the_game_sets_it_up_plays_a_whole_two_seat_game_leaves_reads_the_statistics_and_quits()
    {
        Open(GameScreens.MainMenu);
        // Settings, and back.
        Key(Engine.Key.Down);
        Key(Engine.Key.Enter);
        Assert.Equal(GameScreens.Settings, ActiveScreen);
        Key(Engine.Key.Escape);
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);

        // Play: two seats, the default; then the hand by Left/Right, Enter and Space alone.
        Key(Engine.Key.Enter);
        Assert.Equal(GameScreens.Game2Players, ActiveScreen);
        var table = Host.Runtime.Scenes.FindObjectOfType<Table>()!;
        // Each turn picks a card, tries to play it and gives the table half a second. Space comes
        // on turns 2, 5, 8 and so on, after three tries with a card. The bound makes a stuck game
        // fail below instead of hanging.
        for (var turn = 0; turn < 2000 && !table.IsFinished; turn++)
        {
            Key(Engine.Key.Right);
            Key(Engine.Key.Enter);
            Host.StepFor(0.5f);
            if (turn % 3 == 2) Key(Engine.Key.Space);
        }
        Assert.True(table.IsFinished, "the game did not end by keys");
        Host.StepFor(3);
        Assert.True(Find("FoolWindow").ActiveSelf);
        // The result: Play again is in focus; the review and the menu are to its right.
        Key(Engine.Key.Right);
        Assert.Equal("ButtonReview", Focused);
        Key(Engine.Key.Right);
        Key(Engine.Key.Enter);
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);

        // The statistics count it; back; and Exit, down the middle of the menu.
        var path = new List<string> { Focused };
        for (var i = 0; i < 2; i++)
        {
            Key(Engine.Key.Down);
            path.Add(Focused);
        }
        Assert.Equal(["ButtonPlay", "ButtonSettings", "ButtonStatistics"], path);
        Key(Engine.Key.Enter);
        Assert.Equal(GameScreens.Statistics, ActiveScreen);
        // Joins the cells of the row and checks only the label and the number played, as the
        // result of the game is not fixed here.
        Assert.StartsWith("All games | 1 |", string.Join(" | ", Enumerable.Range(0, Find("Row all").Transform.ChildCount)
            .Select(i => Find("Row all").Transform.GetChild(i).GameObject.GetComponent<Text>()!.Value)));
        Key(Engine.Key.Escape);
        // The menu opens with the focus on Play again, so the four steps down are counted from
        // there.
        for (var i = 0; i < 4; i++) Key(Engine.Key.Down);
        Key(Engine.Key.Right);
        Assert.Equal("ButtonExit", Focused);
        Key(Engine.Key.Enter);
        Assert.True(Host.Runtime.QuitRequested);
    }
}
