/*
 * Plays a short scripted game and compares the log panel with the lines of the narration, then
 * switches the log off and on with L. After each key press a step runs before the panel and the
 * stored setting are checked. New tables are opened in between to show that the setting carries
 * over.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>The log beside the table: the newest lines of the game, the newest apart; L hides it, and the settings keep that.</summary>
public sealed class LogPanelTests : FlowTest
{
    /// <summary>
    /// Looked up at each use, because OpenTable brings a new table and an older reference would
    /// point at the previous panel.
    /// </summary>
    private LogPanel Log => Host.Runtime.Scenes.FindObjectOfType<LogPanel>()!;
    private TableNarration Narration => Host.Runtime.Scenes.FindObjectOfType<TableNarration>()!;

    [Fact]
    public void The_log_shows_the_newest_lines_of_the_game_and_L_hides_it_for_the_next_tables_too()
    {
        Open(2, true, PlayerType.LocalPlayer, [["7H", "9D"], ["9H", "10D", "KD"]]);
        Script(0, "7H", "9D", "-", "-");
        Script(1, "-", "+", "9H", "+", "10D");
        Play(transfer: true);
        Host.Step();

        var lines = Narration.Lines.Select(l => l.Text).ToList();
        Assert.Equal("Alice is the fool", lines[^1]);
        Assert.Equal(lines[^1], Log.Newest!.Value);
        // The four lines before the newest, oldest first; the newest has its own text and must not
        // appear twice.
        Assert.Equal(string.Join("\n", lines[^5..^1]), Log.Earlier!.Value);
        Assert.Equal(["Alice beats 9♦ with 10♦", "Beaten: 4 cards to the discard pile", "You are out"], lines[^4..^1]);
        Assert.True(Log.Panel!.ActiveSelf);

        OpenTable(2);
        Host.PressKey(Key.L);
        Host.Step();
        Assert.False(Log.Panel.ActiveSelf);
        Assert.False(Services.Settings.ShowLog);

        // No key is pressed on this table yet, so the hidden panel can only come from the saved
        // setting.
        OpenTable(2);
        Assert.False(Log.Panel!.ActiveSelf);
        Host.PressKey(Key.L);
        Host.Step();
        Assert.True(Log.Panel.ActiveSelf);
        Assert.True(Services.Settings.ShowLog);
    }
}
