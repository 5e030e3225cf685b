using Durak.Online;

namespace Durak.Server.Tests;

/// <summary>A player whose client dies comes back to the same seat with its token.</summary>
public sealed class ReconnectTests
{
    private static readonly TableSettings Table = new() { Players = 3, Pace = "instant" };

    /// <summary>
    /// The same seed and the same answers: a game with a client killed and restarted mid-game is the game
    /// without. The log says who came back, and no token is in it.
    /// </summary>
    [Fact]
    public async Task AClientKilledAndRestartedPlaysTheSameGame()
    {
        var log = new TestServer.LogLines();
        await using var server = await TestServer.Start(t => t with { Seeds = () => 20_231 }, log.Listen);
        var (plainCode, plain) = await server.Table(Table, humans: 2);
        await plain[0].Client.Start();
        await TestServer.Finished(plain, TimeSpan.FromSeconds(30));

        var (code, bots) = await server.Table(Table, humans: 2);
        var dropped = new TaskCompletionSource();
        bots[1].Client.Question += _ =>
        {
            if (bots[1].Questions < 6) return;
            bots[1].Paused = true;
            dropped.TrySetResult();
        };
        await bots[0].Client.Start();
        await dropped.Task.WaitAsync(TimeSpan.FromSeconds(30));
        var seat = bots[1].Client.Seat!;
        await bots[1].Client.Drop();

        await using var again = await server.Connect();
        var back = new BotSeat(again);
        await again.Rejoin(seat.Code, seat.Seat, seat.Token);
        await TestServer.Finished([bots[0], back], TimeSpan.FromSeconds(30));

        Assert.True(back.Questions > 0);
        // Taken up from the table as it stood, the restarted client follows the rest of the game.
        OnlineGameTests.FollowsEveryQuestion(seat.Seat, back.Received);
        Assert.Equal(server.Record(plainCode), server.Record(code));
        Assert.All(TestServer.Check(server.Record(code)), r => Assert.True(r.Ok, r.ToString()));

        var lines = log.Lines;
        Assert.Contains(lines, l => l.Contains("Bot 1 came back to seat 1"));
        var tokens = plain.Concat(bots).Select(b => b.Client.Seat!.Token).ToList();
        Assert.DoesNotContain(lines, l => tokens.Any(t => l.Contains(t, StringComparison.Ordinal)));
    }

    /// <summary>Past the window a computer plays the seat; the player may take it back, and the game ends as the rules say.</summary>
    [Fact]
    public async Task AComputerKeepsTheSeatUntilThePlayerTakesItBack()
    {
        await using var server = await TestServer.Start(t => t with { ReconnectWindow = TimeSpan.FromSeconds(1), ConnectedGrace = TimeSpan.FromMilliseconds(300) });
        var (code, bots) = await server.Table(Table, humans: 2);
        var plates = new List<LobbyMessage>();
        var standIn = new TaskCompletionSource();
        bots[0].Client.Lobby += m =>
        {
            lock (plates) plates.Add(m);
            if (m.Started && m.Seats[1] is { Computer: true, Connected: false }) standIn.TrySetResult();
        };
        var dropped = new TaskCompletionSource();
        bots[1].Client.Question += _ =>
        {
            if (bots[1].Questions < 4) return;
            bots[1].Paused = true;
            bots[0].Paused = true;
            dropped.TrySetResult();
        };
        await bots[0].Client.Start();
        await dropped.Task.WaitAsync(TimeSpan.FromSeconds(30));
        var seat = bots[1].Client.Seat!;
        await bots[1].Client.Drop();
        await standIn.Task.WaitAsync(TimeSpan.FromSeconds(10));

        await using var again = await server.Connect();
        var back = new BotSeat(again);
        await again.Rejoin(seat.Code, seat.Seat, seat.Token);
        bots[0].Resume();
        await TestServer.Finished([bots[0], back], TimeSpan.FromSeconds(30));

        lock (plates) Assert.Contains(plates, p => p.Started && p.Seats[1] is { Computer: false, Connected: true } && plates.IndexOf(p) > plates.FindIndex(q => q.Seats[1].Computer));
        Assert.All(TestServer.Check(server.Record(code)), r => Assert.True(r.Ok, r.ToString()));
    }

    /// <summary>A client whose copy of the game went astray asks for the table afresh: it is sent it whole and plays on.</summary>
    [Fact]
    public async Task ASeatThatAsksForTheTableAfreshGetsItWithItsStory()
    {
        await using var server = await TestServer.Start();
        var (code, bots) = await server.Table(Table with { Players = 2 }, humans: 1);
        var bot = bots[0];
        var asked = new TaskCompletionSource();
        bot.Client.Question += _ =>
        {
            if (bot.Questions != 5) return;
            bot.Paused = true;
            asked.TrySetResult();
        };
        var snapshot = new TaskCompletionSource<TableMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        bot.Client.Table += m => snapshot.TrySetResult(m);
        await bot.Client.Start();
        await asked.Task.WaitAsync(TimeSpan.FromSeconds(30));

        await bot.Client.Refresh();
        var table = await snapshot.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("start", table.History![0].E);
        Assert.True(table.History.Count(e => e.E == "answer") >= 5);
        Assert.Equal(0, table.Asked);
        bot.Resume();
        await TestServer.Finished([bot], TimeSpan.FromSeconds(30));

        OnlineGameTests.FollowsEveryQuestion(0, bot.Received);
        Assert.Empty(bot.Refused);
        Assert.All(TestServer.Check(server.Record(code)), r => Assert.True(r.Ok, r.ToString()));
    }
}
