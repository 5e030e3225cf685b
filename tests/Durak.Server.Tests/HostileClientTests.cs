using System.Net.WebSockets;
using System.Text;
using Durak.Online;
using Microsoft.AspNetCore.SignalR;

namespace Durak.Server.Tests;

/// <summary>
/// Clients that break the rules of the hub: each gets its error, nothing changes, and the table they tried
/// plays on to a record that passes.
/// </summary>
public sealed class HostileClientTests
{
    private static readonly TableSettings Instant = new() { Players = 3, Pace = "instant" };

    [Fact]
    public async Task EveryWrongCallIsRefusedAndTheTablePlaysOn()
    {
        await using var server = await TestServer.Start();
        // Seat 1 waits before each answer, so that the others act while a question is open.
        var gate = new SemaphoreSlim(0);
        var (code, bots) = await server.Table(Instant, humans: 2);
        bots[1].Paused = true;
        var questions = new List<QuestionMessage>();
        bots[1].Client.Question += m => { lock (questions) questions.Add(m); gate.Release(); };
        await bots[0].Client.Start();

        await using var stranger = await server.Connect();
        async Task<string> Refused(Func<Task> call) => (await Assert.ThrowsAsync<HubException>(call)).Message;

        // A guessed code, a code in no form, a stolen seat without its token, a name that is no name.
        Assert.Contains("no table has that code", await Refused(() => stranger.Join(Durak.Server.Tables.Secrets.NewCode(), "Eve")));
        Assert.Contains("no table has that code", await Refused(() => stranger.Join("../../etc/passwd", "Eve")));
        Assert.Contains("no seat", await Refused(() => stranger.Rejoin(code, 1, "not-the-token")));
        Assert.Contains("no seat", await Refused(() => stranger.Rejoin(code, 1, new string('x', 100_0))));
        Assert.Contains("name", await Refused(() => stranger.Create("<script>\u0007", Instant)));
        Assert.Contains("name", await Refused(() => stranger.Create(new string('a', 200), Instant)));
        Assert.Contains("deck", await Refused(() => stranger.Create("Eve", Instant with { Deck = 33 })));
        Assert.Contains("seat", await Refused(() => stranger.Answer(0, 0)));
        Assert.Contains("begun", await Refused(() => stranger.Join(code, "Eve")));

        // Seat 1's own connection: out of turn, a closed question, a move not offered, the host's calls.
        await gate.WaitAsync(TimeSpan.FromSeconds(10));
        QuestionMessage open;
        lock (questions) open = questions[^1];
        var moves = SeatQuestionModel.Read(open.Question).Moves.Count;
        var seat1 = bots[1].Client;
        Assert.Contains("no move", await Refused(() => seat1.Answer(open.Id, moves)));
        Assert.Contains("no move", await Refused(() => seat1.Answer(open.Id, -1)));
        Assert.Contains("no question", await Refused(() => seat1.Answer(open.Id + 5, 0)));
        Assert.Contains("closed", await Refused(() => seat1.Answer(open.Id - 1, 0)));
        Assert.Contains("host", await Refused(() => seat1.Start()));
        Assert.Contains("holds a seat", await Refused(() => seat1.Create("Again", Instant)));
        // Wrong argument types and unknown methods are refused by the hub itself.
        await Assert.ThrowsAsync<HubException>(() => seat1.Invoke<object>("Answer", "seven", "x"));
        await Assert.ThrowsAsync<HubException>(() => seat1.Invoke<object>("Shutdown"));
        // Seat 0 answers seat 1's question.
        Assert.Contains("not your seat", await Refused(() => bots[0].Client.Answer(open.Id, 0)));

        // Nothing of that moved the game: seat 1 plays on, and the game ends as the rules say.
        bots[1].Paused = false;
        await seat1.Answer(open.Id, 0);
        // Sent again, as after a reply lost to a timeout: the same answer is no error; another one is.
        await seat1.Answer(open.Id, 0);
        Assert.Contains("closed", await Refused(() => seat1.Answer(open.Id, 1)));
        _ = Task.Run(async () =>
        {
            while (!bots[1].Over.IsCompleted)
            {
                if (!await gate.WaitAsync(TimeSpan.FromMilliseconds(200))) continue;
                QuestionMessage next;
                lock (questions) next = questions[^1];
                try
                {
                    await seat1.Answer(next.Id, 0);
                }
                catch (HubException)
                {
                }
            }
        });
        await TestServer.Finished(bots, TimeSpan.FromSeconds(30));
        Assert.All(TestServer.Check(server.Record(code)), r => Assert.True(r.Ok, r.ToString()));
        Assert.Empty(bots[0].Refused);
    }

    [Fact]
    public async Task GarbageHugeMessagesAndFloodsCloseOnlyTheirOwnConnection()
    {
        // The limit's clock stands still during the flood: however slowly a busy machine reads the calls, the
        // bucket refills nothing, so the burst runs out and the strikes add up to a close, call by call.
        var limit = new HeldClock();
        await using var server = await TestServer.Start(callsPerSecond: 20, callClock: limit);
        var (code, bots) = await server.Table(Instant with { Players = 2, Pace = "normal" }, humans: 1);

        // Not the hub's protocol at all, then a frame far past the size limit: the server closes the socket.
        foreach (var payload in new[] { "\u0001garbage{{{\u001e", "{\"protocol\":\"json\",\"version\":1}\u001e" + new string('x', 1 << 20) + "\u001e" })
        {
            using var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri(server.Address.Replace("http", "ws") + TableClient.HubPath), CancellationToken.None);
            await socket.SendAsync(Encoding.UTF8.GetBytes(payload), WebSocketMessageType.Text, true, CancellationToken.None);
            var buffer = new byte[4096];
            var closed = false;
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                while (!closed)
                {
                    var read = await socket.ReceiveAsync(buffer, patience.Token);
                    closed = read.MessageType == WebSocketMessageType.Close;
                }
            }
            catch (WebSocketException)
            {
                closed = true;
            }
            Assert.True(closed);
        }

        // A flood of calls: refused past the limit, then the connection is closed.
        await using var flooder = await server.Connect();
        limit.Hold();
        var lost = new TaskCompletionSource();
        flooder.Lost += _ => lost.TrySetResult();
        var refused = 0;
        for (var i = 0; i < 2000 && !lost.Task.IsCompleted; i++)
        {
            try
            {
                await flooder.Send("Answer", 0, 0);
                if (i % 50 == 0) await flooder.Answer(0, 0);
            }
            catch (HubException ex) when (ex.Message.Contains("too many") || ex.Message.Contains("no seat"))
            {
                if (ex.Message.Contains("too many")) refused++;
            }
            catch (Exception)
            {
                break;
            }
        }
        await lost.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(refused > 0);
        limit.Release();

        // The table of the one honest player was never touched: it starts and plays to its end.
        await bots[0].Client.Configure(Instant with { Players = 2 });
        await bots[0].Client.Start();
        await TestServer.Finished([bots[0]], TimeSpan.FromSeconds(30));
        Assert.All(TestServer.Check(server.Record(code)), r => Assert.True(r.Ok, r.ToString()));
    }

    /// <summary>The system's clock, except that it stands still while held.</summary>
    private sealed class HeldClock : TimeProvider
    {
        // The hub's threads read it while the test holds and releases it.
        private long _held = -1;

        public void Hold() => Volatile.Write(ref _held, System.GetTimestamp());

        public void Release() => Volatile.Write(ref _held, -1);

        public override long GetTimestamp() => Volatile.Read(ref _held) is >= 0 and var held ? held : System.GetTimestamp();
    }
}
