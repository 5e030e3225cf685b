/*
 * Checks how a table's round loop ends when a game does not run to its normal finish. One test
 * scripts the seats so that a question raises an exception, then reads the logged error, the
 * result window and the recorded questions. The other plays a bot up to a chosen moment, leaves
 * through the menu buttons, and compares the table and the log with what they were just after
 * leaving. It repeats this over many moments and collects which situations were hit, so the sweep
 * itself is checked too.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class LoopEndTests : FlowTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fault_in_a_round_is_logged_with_its_stack_and_the_table_says_the_game_stopped(bool transfer)
    {
        ExpectError("LocalPlayer fails on purpose");
        Open(2, transfer, PlayerType.LocalPlayer, [["7H", "7D"], ["8H", "KC"]], "6C");
        Script(0, "7H", "fail");
        // With transfers on, the defender is asked three times for one card: "-" declines the
        // transfer, "+" says it will beat the board, and "8H" is the beating card.
        Script(1, transfer ? ["-", "+", "8H"] : ["8H"]);
        Play(transfer);
        var error = Assert.Single(Host.Errors);
        Assert.StartsWith("Exception in the round loop: System.InvalidOperationException: LocalPlayer fails on purpose", error);
        Assert.Contains("at Durak.Game.Tests.ScriptedSeat", error);
        Assert.True(Table.IsFinished);
        Assert.True(View.Result!.IsShown);
        Assert.Equal(LocalizationService.T("GAME_STOPPED"), View.Result!.Text!.Value);
        // The seat records a question before it takes its answer, so the attack that failed still
        // stands just before the result.
        Assert.EndsWith("LocalPlayer attack", Asked[^2]);
        Assert.EndsWith("result Stopped ", Asked[^1]);
    }

    // Words of every line the table, the loops and the seats write (the next screen writes its own lines).
    private static readonly string[] GameWords =
        [.. Enum.GetNames<PlayerType>(), "HandleTossingPlayer", "TryBeatCardOnBoard", "Game over", "pass button"];

    /// <summary>What a table shows and holds, card by card, to see that nothing touches it once it is left.</summary>
    private static string Snapshot(Table table) => string.Join("\n",
        table.View.AllCards.Select(c => $"{c} {c.Transform.Parent?.GameObject.Name} {c.Transform.Position} {c.TargetPosition} {c.IsFront}")
            .Concat(table.View.Seats.Select(p => $"{p.Id}: {Codes(p.Cards)} {p.TakesPanel?.ActiveSelf}"))
            .Append($"board {string.Join(" ", table.View.Board)}; attacker {table.Game.Attacker}; seats {table.Game.PlayingCount}; result {table.View.Result!.IsShown}"));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_table_at_any_moment_ends_the_round_loop_quietly_and_leaves_the_table_untouched(bool transfer)
    {
        var seen = new HashSet<string>();
        // Gives 161 games, one for each quarter second up to 40 s; leaveAt also seeds the bot, so
        // a failing moment can be replayed.
        for (var leaveAt = 0; leaveAt <= 40_000; leaveAt += 250)
        {
            OpenTable(3, transfer: transfer, loop: true);
            var table = Table;
            var loop = table.RoundLoop;
            var bot = new HumanBot(Host, table, new Random(leaveAt));
            var start = Host.ElapsedMilliseconds;
            // From move to move and wait to wait, and then to the very moment.
            double Left() => leaveAt - (Host.ElapsedMilliseconds - start);
            // Single frames while the bot is busy, otherwise a jump to the next wait, capped at
            // one second and at the time left: with 400 ms to go the cap is 0.4 s, so the moment
            // is not overshot.
            while (Left() > 0.5 && !table.IsFinished)
            {
                bot.Act();
                if (bot.Busy) Host.Step(1f / 60);
                else Host.StepToNextWait((float)Math.Min(1, Left() / 1000));
            }
            // A game that ended before its moment has no running loop to leave, so it proves
            // nothing here.
            if (table.IsFinished) continue;
            var input = table.Input!;
            // The first match wins, so a pending delay counts as "a wait" only when none of the
            // situations above it holds.
            seen.Add(table.View.IsTakingUp ? "take-up"
                : input.IsQuestionOpen ? "a human question"
                : table.View.AllCards.Any(c => c.Transform.Parent == table.View.Layout.Loose!.Transform && !table.View.Board.Any(p => p.Beating == c || p.Attacking == c)) ? "beating card on its way"
                : Host.Runtime.Delays.PendingCount > 0 ? "a wait" : "between waits");

            Host.ClickObject("ButtonMainMenu");
            Host.ClickObject("ButtonLeave");
            Assert.True(table.IsDestroyed);
            // Taken after leaving, so whatever the leaving itself writes or moves is not counted.
            var lines = Host.Lines.Count;
            var snapshot = Snapshot(table);
            Host.StepFor(5, 0.1f);
            // A loop that faulted or was cancelled would fail here too, not only one still
            // running.
            Assert.True(loop.IsCompletedSuccessfully, $"left at {leaveAt} ms: the loop goes on");
            Assert.Equal(snapshot, Snapshot(table));
            Assert.DoesNotContain(Host.Lines.Skip(lines), l => GameWords.Any(l.Text.Contains));
        }
        // Guards the sweep: if timings change and one of these four is no longer met, the test
        // fails; "between waits" is not required.
        Assert.Superset(new HashSet<string> { "take-up", "a human question", "beating card on its way", "a wait" }, seen);
    }
}
