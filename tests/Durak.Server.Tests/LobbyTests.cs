/*
 * Drives real clients against a test server and checks the lobby in two ways: by what a call
 * returns or the error it throws, and by the lobby messages pushed to a client. Those arrive in
 * their own time and on other threads, so the handlers add them to a list under a lock, and
 * WaitFor polls that list instead of asserting straight after a call.
 */
using Durak.Online;
using Microsoft.AspNetCore.SignalR;

namespace Durak.Server.Tests;

/// <summary>Who sits where before the game: the host's choices, full tables, names, a host who leaves, an empty lobby.</summary>
public sealed class LobbyTests
{
    /// <summary>
    /// Fails if the call succeeds; otherwise hands back the message, so that a test can tell which
    /// rule refused it.
    /// </summary>
    private static async Task<string> Refused(Func<Task> call) => (await Assert.ThrowsAsync<HubException>(call)).Message;

    [Fact]
    public async Task TheHostSetsTheTableAndOthersOnlySitDown()
    {
        await using var server = await TestServer.Start();
        var host = await server.Connect();
        var lobbies = new List<LobbyMessage>();
        host.Lobby += m => { lock (lobbies) lobbies.Add(m); };
        var seated = await host.Create("Ann", new TableSettings { Players = 2 });
        var bob = await server.Connect();
        Assert.Equal(1, (await bob.Join(JoinCode.Display(seated.Code).ToLowerInvariant(), "Bob")).Seat); // the code read forgivingly

        // Ann and Bob fill both seats, so a third client is turned away until the host raises the
        // table to three below.
        Assert.Contains("full", await Refused(async () => await (await server.Connect()).Join(seated.Code, "Cid")));
        Assert.Contains("only the host", await Refused(() => bob.Configure(new TableSettings { Players = 3 })));
        Assert.Contains("only the host", await Refused(() => bob.Start()));
        Assert.Contains("seats", await Refused(() => host.Configure(new TableSettings { Players = 1 })));

        await host.Configure(new TableSettings { Players = 3, Transfer = true, Level = "easy" });
        var cid = await server.Connect();
        Assert.Contains("sits at that table already", await Refused(() => cid.Join(seated.Code, "Bob")));
        Assert.Equal(2, (await cid.Join(seated.Code, "Cid")).Seat);

        // One single message must show all of this together; seats in one and settings in another
        // do not count.
        await WaitFor(lobbies, l => l.Seats.Count == 3 && l.Seats.All(s => s.Kind == "human") && l.Settings.Transfer && l.Settings.Level == "easy");
    }

    [Fact]
    public async Task AHostWhoLeavesHandsTheTableOnAndTheSeatIsFreeAgain()
    {
        await using var server = await TestServer.Start();
        var host = await server.Connect();
        var seated = await host.Create("Ann", new TableSettings { Players = 3, Pace = "instant" });
        var bob = new BotSeat(await server.Connect());
        await bob.Client.Join(seated.Code, "Bob");
        var lobbies = new List<LobbyMessage>();
        // Subscribed before the host leaves, so that the message this causes cannot be missed.
        bob.Client.Lobby += m => { lock (lobbies) lobbies.Add(m); };

        await host.Leave();
        await WaitFor(lobbies, l => l.Host == 1 && l.Seats[0].Kind == "open");
        // Seats 0 and 2 are both open here, and the newcomer gets the lower one. Ann's old token
        // must not win it back.
        Assert.Equal(0, (await (await server.Connect()).Join(seated.Code, "Dan")).Seat);
        Assert.Contains("no seat", await Refused(async () => await (await server.Connect()).Rejoin(seated.Code, 0, seated.Token)));

        // Bob hosts now: he starts, and the seat nobody took gets a computer.
        await bob.Client.Start();
        await WaitFor(lobbies, l => l.Started && l.Seats[2] is { Kind: "computer", Computer: true });
        // Sent again, as after a reply lost to a timeout: the game has begun, which is what it asked for.
        await bob.Client.Start();
    }

    [Fact]
    public async Task ALobbyEveryoneLeftClosesItsCode()
    {
        // Short times let the empty lobby close within the polling below, which lasts at least 10
        // seconds (100 rounds of 100 ms).
        await using var server = await TestServer.Start(t => t with { ReconnectWindow = TimeSpan.FromSeconds(1), ConnectedGrace = TimeSpan.FromMilliseconds(300) });
        var host = await server.Connect();
        var seated = await host.Create("Ann", new TableSettings());
        await host.Drop();
        var late = await server.Connect();
        for (var i = 0; i < 100; i++)
        {
            try
            {
                await late.Join(seated.Code, "Bob");
                // Gives the seat up again, so that the lobby is empty once more and the next round
                // can join anew.
                await late.Leave();
            }
            catch (HubException ex) when (ex.Message.Contains("no table"))
            {
                // The only way to pass; a refusal with another message is not caught and fails the
                // test.
                return;
            }
            await Task.Delay(100);
        }
        Assert.Fail("the empty lobby still opens to its code");
    }

    private static async Task WaitFor(List<LobbyMessage> lobbies, Func<LobbyMessage, bool> seen)
    {
        // Looks through all messages so far, not just the latest, so a state that has already
        // passed still counts. It gives up after about 5 seconds (200 waits of 25 ms), and waits
        // outside the lock so that the handler can add more.
        for (var i = 0; i < 200; i++)
        {
            lock (lobbies)
                if (lobbies.Any(seen)) return;
            await Task.Delay(25);
        }
        Assert.Fail("the lobby never showed it");
    }
}
