/*
 * Follows the statistics from finished games to the file and the screen. Scripted games are played
 * to a known result, or FinishedGame records are handed to a store directly, and the outcome is
 * read from the screen's rows, from StatisticsStore.Load or from the file itself. Several tests
 * use one path through more than one store or runtime, because the file is what they share: a
 * store must take in what others wrote, and hold its games back while the lock is taken.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

// Seat ids: 0 LocalPlayer (the human seat), 1 AI0. Spades are trump.
public sealed class StatisticsTests : FlowTest
{
    /// <summary>
    /// The same path that the game's own store uses, so a file put here before the screen opens is
    /// the one it loads.
    /// </summary>
    private string FilePath => Path.Combine(DataDir, StatisticsStore.FileName);

    private void OpenStatistics()
    {
        if (!Host.Runtime.Scenes.Exists(GameScreens.Statistics)) GameScreens.Register(Host.Runtime);
        Host.Load(GameScreens.Statistics);
        Host.Step();
    }

    private static GameObject Find(string name) =>
        EngineRuntime.Current.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Select(t => t.GameObject).First(g => g.Name == name);

    /// <summary>What a row of the screen shows: its name, then its figures.</summary>
    private static string Shown(string group)
    {
        // The figures are the row's children in order, so moving a column changes the expected
        // strings. They begin with played, fool, share not lost, draws and left.
        var row = Find("Row " + group).Transform;
        return string.Join(" | ", Enumerable.Range(0, row.ChildCount).Select(i => row.GetChild(i).GameObject.GetComponent<Text>()!.Value));
    }

    /// <summary>
    /// Names come in hierarchy order, so comparing the list checks the order of the rows as well as
    /// which groups have one.
    /// </summary>
    private static IEnumerable<string> RowNames() =>
        EngineRuntime.Current.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true))
            .Select(t => t.GameObject.Name).Where(n => n.StartsWith("Row ", StringComparison.Ordinal));

    [Fact]
    public void Games_played_to_a_result_and_one_left_are_counted_by_group_and_kept_across_a_restart()
    {
        // Not lost: AI0 is the fool.
        Open(2, false, PlayerType.LocalPlayer, [["7H"], ["9H", "KC"]]);
        Script(0, "7H", "-", "-");
        Script(1, "9H");
        Play(transfer: false);
        Assert.EndsWith("result Loser AI0", Asked[^1]);
        // The fool: the human takes the seven and is left holding cards.
        Open(2, false, PlayerType.AI0, [["6H", "KC"], ["7H"]]);
        Script(0, "-");
        Script(1, "7H", "-");
        Play(transfer: false);
        Assert.EndsWith("result Loser LocalPlayer", Asked[^1]);
        // A draw: both go out with the same attack.
        Open(2, false, PlayerType.LocalPlayer, [["7H"], ["8H"]]);
        Script(0, "7H", "-", "-");
        Script(1, "8H");
        Play(transfer: false);
        Assert.EndsWith("result Draw ", Asked[^1]);
        // Left: a three-seat table, left by its menu button (and the answer Leave) before the end.
        OpenTable(3, transfer: true, loop: true);
        Host.StepFor(2);
        Host.ClickObject("ButtonMainMenu");
        Host.ClickObject("ButtonLeave");

        Restart();
        OpenStatistics();
        // Three games reached a result, one of them as the fool, so the share is 2 of 3, or 67%.
        // The run goes 1, 0, 1 over win, loss and draw. The game left appears only in its own
        // column.
        Assert.Equal("All games | 3 | 1 | 67% | 1 | 1 | 1 | 1 | 0", Shown("all"));
        Assert.Equal("2 players | 3 | 1 | 67% | 1 | 0 | 1 | 1 | 0", Shown("players:2"));
        // With no game played to a result there is no share to work out, so a dash stands in its
        // place; the game left is still enough to give the group a row.
        Assert.Equal("3 players | 0 | 0 | – | 0 | 1 | 0 | 0 | 0", Shown("players:3"));
        Assert.Equal("Classic | 3 | 1 | 67% | 1 | 0 | 1 | 1 | 0", Shown("variant:classic"));
        Assert.Equal("Transfer | 0 | 0 | – | 0 | 1 | 0 | 0 | 0", Shown("variant:transfer"));
        Assert.Equal("Normal opponents | 3 | 1 | 67% | 1 | 1 | 1 | 1 | 0", Shown("level:normal"));
        Assert.Equal(["Row all", "Row players:2", "Row players:3", "Row variant:classic", "Row variant:transfer", "Row level:normal"], RowNames());
    }

    /// <summary>
    /// In the second case the run goes 1, 2, 0, 1, 2, stays 2 over the game left and ends at 3;
    /// played is 6 because that game is not counted.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0, 0, 0, 0)]
    [InlineData("N N F D N L N", 6, 1, 1, 3, 3)] // a game left neither ends a run nor adds to it
    [InlineData("N N N F N", 5, 1, 0, 1, 3)]
    [InlineData("F F", 2, 2, 0, 0, 0)]
    public void A_run_counts_the_games_not_lost_since_the_last_time_the_fool(string games, int played, int fool, int draws, int run, int best)
    {
        var tally = new Tally();
        // Removing empty entries lets the empty string stand for no games at all; otherwise it
        // would give one empty entry, counted as not lost.
        foreach (var game in games.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            tally.Add(game switch { "F" => HumanResult.Fool, "D" => HumanResult.Draw, "L" => HumanResult.Left, _ => HumanResult.NotLost });
        Assert.Equal((played, fool, draws, run, best), (tally.Played, tally.Fool, tally.Draws, tally.Run, tally.BestRun));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":7,\"groups\":{}}")]
    [InlineData("{\"version\":1,\"groups\":{\"all\":{\"played\":1,\"fool\":5}}}")] // counts that cannot be
    public void A_damaged_file_is_kept_aside_and_the_statistics_start_again_with_one_line(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        OpenStatistics();
        Assert.Single(Host.Lines, l => l.Text.Contains("are unreadable", StringComparison.Ordinal) && l.Text.Contains("starting again", StringComparison.Ordinal));
        // The damaged text must survive unchanged beside the file, so that starting again destroys
        // nothing.
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
        Assert.Equal("All games | 0 | 0 | – | 0 | 0 | 0 | 0 | 0", Shown("all"));

        // The store has to stay usable after the damage: the next game goes into a new, readable
        // file under the old name.
        GameServices.Of(Host.Runtime).Statistics.Record(new FinishedGame(4, true, "normal", HumanResult.Fool));
        Assert.Equal(1, GameStatistics.FromJson(File.ReadAllText(FilePath)).Of("players:4").Fool);
    }

    [Fact]
    public void Two_copies_on_one_folder_add_their_games_to_each_other()
    {
        var one = new StatisticsStore(FilePath);
        var two = new StatisticsStore(FilePath);
        one.Record(new FinishedGame(2, false, "normal", HumanResult.NotLost));
        two.Record(new FinishedGame(2, false, "normal", HumanResult.Fool));
        // The first store has not seen the second one's game, so it must read the file again
        // before adding. The order not lost, fool, not lost gives 3 played, 1 fool and a run of 1.
        one.Record(new FinishedGame(2, false, "easy", HumanResult.NotLost));
        var all = two.Load().Of(GameStatistics.All);
        Assert.Equal((3, 1, 1), (all.Played, all.Fool, all.Run));
    }

    [Fact]
    public void A_game_finished_while_another_copy_holds_the_lock_waits_and_goes_into_the_file_at_the_next_chance()
    {
        // The short patience keeps the test quick: Record gives up on the lock after about 20 ms
        // and keeps the game in memory.
        var store = new StatisticsStore(FilePath, lockPatience: TimeSpan.FromMilliseconds(20));
        using (AtomicFile.Lock(FilePath))
        {
            store.Record(new FinishedGame(3, false, "normal", HumanResult.Fool));
            Assert.False(File.Exists(FilePath));
            Assert.Equal(1, store.Load().Of(GameStatistics.All).Fool); // the screen shows it meanwhile
            Assert.Contains(Host.Lines, l => l.Text.Contains("1 game(s) wait here to be added to the statistics", StringComparison.Ordinal));
        }
        // With the lock free, this call writes the waiting game along with its own, hence 2 played
        // and 1 as the fool.
        store.Record(new FinishedGame(3, false, "normal", HumanResult.NotLost));
        Assert.Equal((2, 1), GameStatistics.FromJson(File.ReadAllText(FilePath)).Of("players:3") is var t ? (t.Played, t.Fool) : default);

        // Still waiting when the run ends: the end waits for the lock once more.
        using (var held = AtomicFile.Lock(FilePath))
        {
            store.Record(new FinishedGame(3, false, "normal", HumanResult.Draw));
            // The other copy lets go a moment after this one's end began to wait.
            var release = new Thread(() =>
            {
                // 100 ms is well over the store's patience of 20 ms, so Dispose must wait longer
                // for the lock than Record does, or the draw would be lost.
                Thread.Sleep(100);
                held.Dispose();
            });
            release.Start();
            store.Dispose();
            // Joined before the file is read, so the thread does not outlive the block that owns
            // the lock.
            release.Join();
        }
        Assert.Equal(1, GameStatistics.FromJson(File.ReadAllText(FilePath)).Of("players:3").Draws);
    }

    [Fact]
    public void The_reset_button_asks_first_and_only_a_yes_resets()
    {
        GameServices.Of(Host.Runtime).Statistics.Record(new FinishedGame(3, false, "normal", HumanResult.NotLost));
        OpenStatistics();
        Host.ClickObject("ButtonReset");
        Assert.True(Find("ResetQuestion").ActiveSelf);
        Host.ClickObject("ButtonResetNo");
        Assert.False(Find("ResetQuestion").ActiveSelf);
        Assert.StartsWith("All games | 1 |", Shown("all"));

        Host.ClickObject("ButtonReset");
        Host.ClickObject("ButtonResetYes");
        Assert.False(Find("ResetQuestion").ActiveSelf);
        Assert.Equal("All games | 0 | 0 | – | 0 | 0 | 0 | 0 | 0", Shown("all"));
        // A reset removes the groups instead of setting them to zero; only the row for all games
        // is shown without any.
        Assert.Equal(["Row all"], RowNames());
        Restart();
        // Read after a restart, so the reset must have reached the file and not just the screen.
        Assert.Empty(GameServices.Of(Host.Runtime).Statistics.Load().Groups);
    }
}
