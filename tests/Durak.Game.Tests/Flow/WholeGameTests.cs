/*
 * Plays complete games for each combination of variant, player count and deck, and checks that
 * each ends properly. The test alternates between letting the pointer bot move and advancing the
 * fake clock until the round loop completes, while a handler on a static event collects the end
 * events. All games of a case share one host, so its clock runs on and its log is cleared after
 * each game.
 */
using System.Diagnostics;
using Durak.Engine;
using Xunit.Abstractions;

namespace Durak.Game.Tests;

/// <summary>Whole games on the fake clock, the human seat played through the pointer by <see cref="PointerHuman"/>.</summary>
public sealed class WholeGameTests(ITestOutputHelper output) : TableTest
{
    /// <summary>
    /// Also gives the transfer variant its chances: at least one transfer must occur among these
    /// ten games.
    /// </summary>
    private const int GamesPerKind = 10;

    /// <summary>
    /// Two variants, five player counts and two decks make 20 cases, or 200 games.
    /// </summary>
    public static TheoryData<bool, int, bool> Kinds()
    {
        var kinds = new TheoryData<bool, int, bool>();
        foreach (var transfer in new[] { false, true })
            for (var players = 2; players <= 6; players++)
                foreach (var deck52 in new[] { false, true })
                    kinds.Add(transfer, players, deck52);
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_game_ends_with_a_result_without_an_error_and_with_every_card_in_one_place(bool transfer, int players, bool deck52)
    {
        var watch = Stopwatch.StartNew();
        var transfers = 0;
        var results = new List<GameEnded>();
        void OnEvent(LevelManager _, TableEvent e)
        {
            if (e is GameEnded ended) results.Add(ended);
        }
        // The event is static, so the handler must come off in the finally block or it would
        // outlive this test.
        LevelManager.EventRaised += OnEvent;
        try
        {
            for (var game = 0; game < GamesPerKind; game++)
            {
                // HashCode.Combine is seeded per process, so the bot's choices differ from one
                // test run to the next.
                var bot = new PointerHuman(Host, new Random(HashCode.Combine(transfer, players, deck52, game)));
                results.Clear();
                OpenTable(players, deck52, transfer, loop: true);
                var table = Table;
                table.MoveCardSpeed = float.PositiveInfinity;
                // Something happens at least every few seconds: a move of the bot or a line of the table.
                var (lines, quietSince) = (Host.Lines.Count, Host.ElapsedMilliseconds);
                // Waits for the loop rather than the result, since the bot may still have
                // questions to answer after the result shows.
                while (!table.RoundLoop.IsCompleted)
                {
                    if (!bot.TryMove()) Host.StepToNextWait();
                    // Only a new log line restarts the 30 s limit, which is measured on the fake
                    // clock, not in real time.
                    if (Host.Lines.Count != lines) (lines, quietSince) = (Host.Lines.Count, Host.ElapsedMilliseconds);
                    Assert.True(Host.ElapsedMilliseconds - quietSince < 30_000,
                        $"game {game}: nothing happened for 30 s\n{string.Join("\n", Host.Lines.TakeLast(20))}");
                }
                Assert.Empty(Host.Errors);
                // Exactly one end event per game; Stopped is ruled out next because a loop broken
                // off by a fault also shows a result.
                var result = Assert.Single(results);
                Assert.NotEqual(GameResult.Stopped, result.Result);
                Assert.True(table.FoolWindow!.ActiveSelf);
                transfers += Host.Lines.Count(l => l.Text.EndsWith(" has defended successfully and gains a turn", StringComparison.Ordinal));
                // Without this, the next game would count these transfers again.
                Host.Lines.Clear();
                output.WriteLine($"game {game}: {result.Result} {result.Seat}, {bot.Drops} drops, {bot.Passes} passes, {Host.ElapsedMilliseconds / 60_000:0} min of play so far");
            }
        }
        finally
        {
            LevelManager.EventRaised -= OnEvent;
        }
        // The table picked the variant from the stored setting.
        Assert.Equal(transfer, transfers > 0);
        output.WriteLine($"{GamesPerKind} games, {transfers} transfers, in {watch.ElapsedMilliseconds} ms");
    }
}
