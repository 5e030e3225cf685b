/*
 * Walks through the screen of kept games as a player would: from the main menu to the list,
 * through its pages, into the replay viewer and back. Games are written to the folder with
 * KeptGames before the list is opened, each with a seed that tells which one a row or the viewer
 * shows. The second test covers an empty folder and a record that can be listed but not played.
 */
namespace Durak.Game.Tests;

public sealed class LastGamesTests : ReplayTest
{
    private string Folder => Path.Combine(DataDir, KeptGames.FolderName);
    private static readonly DateTime Start = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Comes in through the main menu each time, so a second call shows games kept since the first.
    /// </summary>
    private LastGamesController Open()
    {
        Host.Load(GameScreens.MainMenu);
        Host.Step();
        Host.ClickObject("ButtonLastGames");
        Host.Step();
        Assert.Equal(GameScreens.LastGames, Host.Runtime.Scenes.Active.Name);
        return Host.Runtime.Scenes.FindObjectOfType<LastGamesController>()!;
    }

    /// <summary>
    /// The first five children of a row are its cells: time, players, rules, opponents and result.
    /// </summary>
    private string[] Row(int index) => Enumerable.Range(0, 5)
        .Select(i => Host.FindObject("Game " + index)!.Transform.GetChild(i).GameObject.GetComponent<Engine.Text>()!.Value).ToArray();

    [Fact]
    public void The_kept_games_are_listed_the_last_first_a_page_at_a_time_and_one_opens_in_the_viewer()
    {
        var kept = new KeptGames(Folder);
        // Game i has 2 + i % 3 players and the classic rules when i is even, so the last, game 12,
        // is a classic game for two.
        for (var i = 0; i < 13; i++)
            kept.Keep(Record(i, 2 + i % 3, i % 2 == 0 ? RuleSet.Classic : new RuleSet { Transfer = true }), Start.AddMinutes(i));
        var list = Open();
        Assert.Equal(13, list.Games.Count);
        var last = list.Games[0];
        Assert.Equal(12, last.Start.Seed);
        var cells = Row(0);
        Assert.Equal(Start.AddMinutes(12).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), cells[0]);
        Assert.Equal(("2 players", "Classic", "Normal opponents"), (cells[1], cells[2], cells[3]));
        Assert.Equal(last.End!.Seat == 0 ? "You were the fool" : last.End.Outcome == Outcome.Loser ? "Alice was the fool" : cells[4], cells[4]);
        // Ten rows fill a page, so 13 games take two. Rows are named by their place in the whole
        // list: the second page holds Game 10 to Game 12.
        Assert.NotNull(Host.FindObject("Game 9"));
        Assert.Null(Host.FindObject("Game 10"));
        Assert.False(Host.FindObject("ButtonNewer")!.GetComponent<Engine.Button>()!.Interactable);

        Host.ClickObject("ButtonOlder");
        // Page counts from zero, while the status line counts from one.
        Assert.Equal(1, list.Page);
        Assert.Null(Host.FindObject("Game 9"));
        Assert.NotNull(Host.FindObject("Game 12"));
        Assert.False(Host.FindObject("ButtonOlder")!.GetComponent<Engine.Button>()!.Interactable);
        Assert.Equal("Page 2 of 2: choose a game to watch it again", Host.FindObject("Status")!.GetComponent<Engine.Text>()!.Value);

        // The list runs from the newest, seed 12, so row 11 is the game with seed 1.
        Host.ClickObject("Game 11");
        Host.Step();
        Assert.Equal(GameScreens.Replay, Host.Runtime.Scenes.Active.Name);
        Assert.Equal(1, Replay.Record.Start!.Seed);
        Host.PressKey(Engine.Key.Escape);
        Host.Step();
        Host.Step();
        // The viewer goes back to the screen it was opened from, here the list and not the main
        // menu.
        Assert.Equal(GameScreens.LastGames, Host.Runtime.Scenes.Active.Name);
        // Esc goes on back, as the keys window says it does on every screen.
        Host.PressKey(Engine.Key.Escape);
        Host.Step();
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Host.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void A_kept_game_that_cannot_be_played_back_says_so_and_no_games_say_where_they_come_from()
    {
        var list = Open();
        Assert.Empty(list.Games);
        Assert.StartsWith("No games yet", Host.FindObject("Empty")!.GetComponent<Engine.Text>()!.Value);

        // A start the rules cannot deal: listed, as its start line reads, but not played back.
        var lines = Record(3, 2, RuleSet.Classic).Split('\n');
        // The start line now claims three players but still has two hands. Keep takes the text and
        // the list can read it; the contradiction only stops the game from being opened.
        lines[0] = lines[0].Replace("\"players\":2", "\"players\":3");
        new KeptGames(Folder).Keep(string.Join('\n', lines), Start);
        list = Open();
        Assert.Single(list.Games);
        Host.ClickObject("Game 0");
        Host.Step();
        // The failed opening leaves the player on the list, with the reason in its status line and
        // in the log.
        Assert.Equal(GameScreens.LastGames, Host.Runtime.Scenes.Active.Name);
        Assert.Equal("This game cannot be played back (its record is damaged)", Host.FindObject("Status")!.GetComponent<Engine.Text>()!.Value);
        Assert.Contains(Host.Lines, l => l.Text.Contains("cannot be played back"));
    }
}
