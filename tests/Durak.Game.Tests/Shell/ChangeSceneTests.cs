/*
 * Presses the buttons of a running host and checks which screen is active afterwards. The first
 * tests store a players count, open the main menu and press Play, so the count alone decides the
 * table. The others build small screens of their own around ChangeScene, with or without a Table
 * handed to it, and look at whether the game was finished and what was logged. A closed screen can
 * no longer be asked, so its state is read from objects fetched while it was open.
 */
using System.Numerics;
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class ChangeSceneTests : ScreenTest
{
    [Theory]
    [InlineData(2, GameScreens.Game2Players)]
    [InlineData(3, GameScreens.Game3Players)]
    [InlineData(4, GameScreens.Game4to6Players)]
    [InlineData(5, GameScreens.Game4to6Players)]
    [InlineData(6, GameScreens.Game4to6Players)]
    public void Play_opens_the_table_that_seats_the_stored_players_count(int count, string table)
    {
        GameServices.Of(Host.Runtime).Settings.SetPlayersCount(count);
        Open(GameScreens.MainMenu);
        Press("ButtonPlay");
        Assert.Equal(table, ActiveScreen);
    }

    [Fact]
    public void Play_without_a_stored_count_opens_the_two_seat_table()
    {
        Open(GameScreens.MainMenu);
        Press("ButtonPlay");
        Assert.Equal(GameScreens.Game2Players, ActiveScreen);
    }

    /// <summary>
    /// Counts below 2 go up to 2 and counts above 6 come down to 6: -3 opens the two-seat table,
    /// and 7 opens the table shared by 4 to 6 players.
    /// </summary>
    [Theory]
    [InlineData(0, 2, GameScreens.Game2Players)]
    [InlineData(1, 2, GameScreens.Game2Players)]
    [InlineData(-3, 2, GameScreens.Game2Players)]
    [InlineData(7, 6, GameScreens.Game4to6Players)]
    [InlineData(int.MaxValue, 6, GameScreens.Game4to6Players)]
    public void Play_with_a_count_outside_2_to_6_opens_the_table_of_the_nearest_count_and_says_so_once(int count, int nearest, string table)
    {
        GameServices.Of(Host.Runtime).Settings.SetPlayersCount(count);
        Open(GameScreens.MainMenu);
        Press("ButtonPlay");
        Assert.Equal(table, ActiveScreen);
        // Reading the count back gives the corrected value, not the stored one. This read comes
        // before the check of the log, so a warning repeated on a later read would fail the test
        // as well.
        Assert.Equal(nearest, GameServices.Of(Host.Runtime).Settings.PlayersCount);
        Assert.Equal([$"Stored players count {count} is outside 2 to 6; using {nearest}"],
            Host.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
    }

    /// <summary>Notes, as its screen goes, whether the table's game was finished by then.</summary>
    private sealed class FinishedWhenClosed : Component
    {
        /// <summary>
        /// Assigned only after AddComponent has returned, hence nullable.
        /// </summary>
        public Table? Table;
        /// <summary>
        /// Stays null until the component is destroyed, which keeps "not closed yet" apart from
        /// "closed with the game unfinished".
        /// </summary>
        public bool? Finished { get; private set; }
        protected override void OnDestroy() => Finished = Table?.IsFinished;
    }

    /// <summary>The two-seat table with a menu button and a back button bound to the handlers.</summary>
    private Table OpenTestTable()
    {
        Host.Runtime.Scenes.Register("TestTable", () =>
        {
            TableScreen.BuildTwo();
            // The table exists only once BuildTwo has run, so the search has to follow it.
            var table = Host.Runtime.Scenes.FindObjectOfType<Table>();
            var root = UiKit.ScreenRoot("Navigation");
            root.AddComponent<FinishedWhenClosed>().Table = table;
            var nav = root.AddComponent<ChangeScene>();
            nav.Table = table;
            UiKit.Button("TestMenu", root.Transform, new Vector2(-200, 0), new Vector2(200, 60), "TABLE_MENU")
                .OnClick.AddListener(nav.OnClick_MainMenu);
            UiKit.Button("TestBack", root.Transform, new Vector2(200, 0), new Vector2(200, 60), "SETTINGS_BACK")
                .OnClick.AddListener(nav.OnClick_Back);
        });
        Open("TestTable");
        var table = Host.Runtime.Scenes.FindObjectOfType<Table>()!;
        // The game must still be running here, or a finished game later on would prove nothing
        // about the button.
        Assert.False(table.IsFinished);
        return table;
    }

    [Fact]
    public void The_menu_button_of_a_table_finishes_its_game_before_the_menu_loads()
    {
        OpenTestTable();
        // Fetched before the press, because the press closes the screen that holds the watcher.
        var watcher = Find<FinishedWhenClosed>("Navigation");
        Press("TestMenu");
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
        // Fails on null too, so it also proves that the screen was destroyed. A game stopped only
        // after its screen had gone would leave false here.
        Assert.True(watcher.Finished);
    }

    [Fact]
    public void Back_loads_the_menu_and_leaves_the_game_alone()
    {
        var table = OpenTestTable();
        Press("TestBack");
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
        Assert.False(table.IsFinished);
    }

    /// <summary>A screen without a table whose menu button is bound to the table's handler.</summary>
    private void OpenScreenWithoutTable()
    {
        Host.Runtime.Scenes.Register("NoTable", () =>
        {
            var root = UiKit.ScreenRoot("NoTable");
            // Table is left unset on purpose of the scenario: the handler has nothing to stop but
            // must still lead to the menu.
            var nav = root.AddComponent<ChangeScene>();
            UiKit.Button("ButtonMenu", root.Transform, Vector2.Zero, new Vector2(200, 60), "TABLE_MENU")
                .OnClick.AddListener(nav.OnClick_MainMenu);
        });
        Open("NoTable");
    }

    [Fact]
    public void The_menu_button_on_a_screen_without_a_table_says_so_in_one_plain_line()
    {
        OpenScreenWithoutTable();
        // Marks the end of the log so far, so that only lines caused by the press are counted.
        var before = Host.Lines.Count;
        Press("ButtonMenu");
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
        Assert.Single(Host.Lines.Skip(before), l => l.Text.Contains("No table on this screen to stop"));
        Assert.Empty(ErrorsSince(before));
    }

    [Fact]
    public void A_closed_table_is_not_stopped_again_from_a_later_screen()
    {
        var table = OpenTestTable();
        Press("TestBack");
        OpenScreenWithoutTable();
        var before = Host.Lines.Count;
        Press("ButtonMenu");
        // The reference outlives the screen, so a handler that still reached the old table would
        // show up here as a finished game.
        Assert.False(table.IsFinished);
        Assert.Contains(Host.Lines.Skip(before), l => l.Text.Contains("No table on this screen to stop"));
    }

    [Fact]
    public void The_settings_screen_leads_back_to_the_menu()
    {
        Open(GameScreens.MainMenu);
        Press("ButtonSettings");
        Assert.Equal(GameScreens.Settings, ActiveScreen);
        Press("ButtonBack");
        Assert.Equal(GameScreens.MainMenu, ActiveScreen);
    }
}
