/*
 * Plays one three-seat game to its end with a bot, waits for the analysis of it, then follows the
 * review button into the viewer and steps through the same record. PlayToTheEnd has to run first,
 * because the review, its line and its button are read from the finished table. The record and the
 * analysis result are held across the change of scene and compared by reference.
 */
namespace Durak.Game.Tests;

/// <summary>A game played to its end at the table, then reviewed: the result window's line and button, and the viewer it opens.</summary>
public sealed class ReviewTests : TableTest
{
    public ReviewTests() => Services.Analysis = new AnalysisOptions { Deals = 16, SolverNodes = 2_000 };

    private void PlayToTheEnd(int players)
    {
        OpenTable(players, transfer: true, loop: true);
        Table.View.MoveCardSpeed = float.PositiveInfinity;
        var bot = new HumanBot(Host, Table, new Random(7));
        // The cap on frames makes a game that hangs fail at the assertion below instead of looping
        // forever.
        for (var frame = 0; frame < 200_000 && !Table.IsFinished; frame++)
        {
            bot.Act();
            // Short frames while the bot is in the middle of an act; otherwise time skips ahead.
            if (bot.Busy) Host.Step(1f / 60);
            else Host.StepToNextWait(2.5f);
        }
        Assert.True(Table.IsFinished);
    }

    [Fact]
    public void The_result_window_says_what_the_decisions_cost_and_opens_the_game_in_the_viewer()
    {
        PlayToTheEnd(3);
        var review = Host.Runtime.Scenes.FindObjectOfType<GameReview>()!;
        var line = Host.FindObject("ReviewLine")!.GetComponent<Engine.Text>()!;
        Assert.True(Host.FindObject("ButtonReview")!.ActiveInHierarchy);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Frames are stepped while waiting; after 120 seconds the loop gives up and the null
        // result fails the test just below.
        while (review.Analysis!.Result == null && watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            Host.Step();
            Thread.Sleep(2);
        }
        var analysis = review.Analysis.Result!;
        Assert.NotEmpty(analysis.Decisions);
        var costly = analysis.Costly();
        // One costly decision reads "1 decision cost", two read "2 decisions cost".
        Assert.Equal(costly == 0 ? "No decision cost you more than 10 points" : $"{costly} decision{(costly == 1 ? "" : "s")} cost you more than 10 points", line.Value);

        var record = review.Game!.Record;
        Host.ClickObject("ButtonReview");
        Host.Step();
        var playback = (Playback)Host.Runtime.Scenes.FindObjectOfType<Table>()!.Setup!.Playback!;
        Assert.Same(record, playback.Replay.Record);
        // Handed over done: the viewer does not weigh the game again.
        Assert.Same(analysis, Host.Runtime.Scenes.FindObjectOfType<ReplayAnalysis>()!.Result);

        // The table's own record, stepped through: every position as the rules rebuilt it.
        var table = Host.Runtime.Scenes.FindObjectOfType<Table>()!;
        // Paused, so that only StepForward moves the position.
        playback.Pause();
        table.View.MoveCardSpeed = float.PositiveInfinity;
        for (var position = playback.First; position <= playback.Last; position++)
        {
            // The first position is checked as it stands, without a step.
            if (position > playback.First) playback.StepForward();
            Assert.True(Host.RunUntil(() => playback.Shown == position && (playback.IsHeld || table.RoundLoop.IsCompleted) && !table.View.IsTakingUp, 10), playback.ToString());
            Assert.Empty(table.View.Differences(playback.Replay.StateAfter(position)));
        }
        Host.ClickObject("ButtonMainMenu");
        Host.Step();
        Assert.Equal(GameScreens.MainMenu, Host.Runtime.Scenes.Active.Name);
    }
}
