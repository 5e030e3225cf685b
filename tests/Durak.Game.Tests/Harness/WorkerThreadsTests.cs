namespace Durak.Game.Tests;

/// <summary>Games shared out to threads and handed back in game order.</summary>
public sealed class WorkerThreadsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    public void Every_result_is_delivered_once_in_game_order_whatever_the_workers(int workers)
    {
        var delivered = new List<(int Game, int Result)>();
        var all = WorkerThreads.RunInOrder(500, workers, (_, game) =>
        {
            // Uneven work, so that later games often finish first.
            for (var i = 0; i < (game * 7919) % 3000; i++) Thread.SpinWait(10);
            return game * 3;
        }, (game, result) => delivered.Add((game, result)));
        Assert.True(all);
        Assert.Equal(Enumerable.Range(0, 500).Select(g => (g, g * 3)), delivered);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void After_a_stop_no_game_begins_and_the_games_that_give_up_are_passed_over(int workers)
    {
        using var stop = new CancellationTokenSource();
        var begun = 0;
        var delivered = new List<int>();
        var all = WorkerThreads.RunInOrder(100_000, workers, (_, game) =>
        {
            Interlocked.Increment(ref begun);
            // The games after the 41st are still under way at the stop, and give up on it.
            if (game > 40)
            {
                stop.Token.WaitHandle.WaitOne();
                stop.Token.ThrowIfCancellationRequested();
            }
            return game;
        }, (game, _) =>
        {
            delivered.Add(game);
            if (game == 40) stop.Cancel();
        }, stop.Token);
        Assert.False(all);
        Assert.Equal(Enumerable.Range(0, 41), delivered);
        Assert.InRange(begun, 41, 41 + workers * 4); // what the window let begin, no more
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_failing_game_is_thrown_once_the_games_before_it_are_delivered(int workers)
    {
        var delivered = new List<int>();
        var failure = Assert.Throws<InvalidDataException>(() => WorkerThreads.RunInOrder(1000, workers, (_, game) =>
            game == 25 ? throw new InvalidDataException("game 25") : game, (game, _) => delivered.Add(game)));
        Assert.Equal("game 25", failure.Message);
        Assert.Equal(Enumerable.Range(0, 25), delivered);
    }
}
