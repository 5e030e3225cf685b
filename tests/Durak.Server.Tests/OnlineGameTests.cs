using System.Text.Json;
using Durak.Online;

namespace Durak.Server.Tests;

/// <summary>Whole games over the network: bot clients at tables of every kind, everything they were told checked.</summary>
public sealed class OnlineGameTests
{
    /// <summary>
    /// The tables cycle through every seat count, both variants, the three decks, the house rules and the
    /// levels, with one bot up to every seat a bot and computers on the rest. Every message each bot received
    /// holds no card its seat could not see; its deal and its draws are the record's; every record passes.
    /// </summary>
    [Fact]
    public async Task ThousandGamesTellEachSeatOnlyWhatItMaySee()
    {
        await using var server = await TestServer.Start();
        var tables = Enumerable.Range(0, 1000).Select(TableOf).ToList();
        using var slots = new SemaphoreSlim(48);
        var played = await Task.WhenAll(tables.Select(async t =>
        {
            await slots.WaitAsync();
            try
            {
                var (code, bots) = await server.Table(t.Settings, t.Humans);
                await TestServer.Retrying(() => bots[0].Client.Start());
                // Quiet for a minute is a table stuck, however loaded the machine.
                await TestServer.Finished(bots, TimeSpan.FromSeconds(60), t.ToString());
                foreach (var bot in bots) await bot.Client.DisposeAsync();
                return (t, code, bots);
            }
            finally
            {
                slots.Release();
            }
        }));
        foreach (var (t, code, bots) in played)
        {
            var record = server.Record(code);
            Assert.All(TestServer.Check(record), r => Assert.True(r.Ok, $"{t}: {r}"));
            var lines = record.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
            var start = lines[0];
            Assert.True(start.GetProperty("untilOneLeft").GetBoolean());
            var ends = bots.Select(b => b.Over.Result).Distinct().ToList();
            Assert.Single(ends);
            for (var seat = 0; seat < bots.Count; seat++)
            {
                var bot = bots[seat];
                Assert.Empty(bot.Refused);
                var witness = new SeatWitness(seat);
                witness.Follow(bot.Received);
                FollowsEveryQuestion(seat, bot.Received);
                Assert.Equal(start.GetProperty("hands")[seat].EnumerateArray().Select(c => c.GetString()), witness.Dealt);
                Assert.Equal(lines.Where(l => l.GetProperty("e").GetString() == "draw" && l.GetProperty("seat").GetInt32() == seat)
                    .Select(l => l.GetProperty("card").GetString()), witness.Drawn);
            }
        }
    }

    /// <summary>
    /// A client that follows the events alone sees, at every question, the table the question shows; one that
    /// plays the game along from them is asked the very same question, byte for byte.
    /// </summary>
    internal static void FollowsEveryQuestion(int seat, IEnumerable<object> messages)
    {
        var table = new SeatTable(seat);
        var mirror = new TableMirror(seat);
        // Numbered from its own seat, as the window seats its player at the bottom.
        var turned = new TableMirror(seat, fromOwnSeat: true);
        foreach (var message in messages)
        {
            switch (message)
            {
                case EventsMessage events:
                    table.Follow(events);
                    mirror.Follow(events);
                    turned.Follow(events);
                    break;
                case TableMessage snapshot:
                    table.Reset(snapshot);
                    mirror.Reset(snapshot);
                    turned.Reset(snapshot);
                    break;
                case QuestionMessage question:
                    Assert.True(mirror.Asks(question), mirror.Broken ?? $"seat {seat}'s question {question.Id} differs from the game played along");
                    Assert.True(turned.Asks(question), turned.Broken ?? $"seat {seat}'s question {question.Id} offers other moves than the game played along from its seat");
                    var q = SeatQuestionModel.Read(question.Question);
                    Assert.Equal(q.Hand, table.Hand);
                    Assert.Equal(q.Hand, turned.State!.Hand(0).ToArray().Select(c => c.Code));
                    Assert.Equal(q.Hands, Enumerable.Range(0, q.Seats).Select(s => turned.State.HandCount(turned.ToLocal(s))));
                    Assert.Equal(q.Board, table.Board);
                    Assert.Equal(q.Discard, table.Discard);
                    Assert.Equal(q.Hands, table.Hands);
                    Assert.Equal(q.Playing, table.Playing);
                    Assert.Equal((q.Stock, q.Attacker, q.Defender, q.TrumpCard), (table.Stock, table.Attacker, table.Defender, table.TrumpCard));
                    break;
            }
        }
        Assert.NotNull(table.Result);
        Assert.False(mirror.DrewOther || turned.DrewOther, $"seat {seat}'s copy drew a card it was not dealt before it was set right");
    }

    private sealed record Setup(TableSettings Settings, int Humans)
    {
        public override string ToString() => $"{Settings.Players} seats, {Humans} bots, {Settings.Deck} cards{(Settings.Transfer ? ", transfer" : "")}";
    }

    private static Setup TableOf(int i)
    {
        var players = 2 + i % 5;
        int[] decks = players <= 4 ? [24, 36, 52] : [36, 52];
        var transfer = i / 5 % 2 == 1;
        var settings = new TableSettings
        {
            Players = players,
            Deck = decks[i / 10 % decks.Length],
            Transfer = transfer,
            FirstBoutLimit = i / 30 % 3 == 1 ? 5 : null,
            ThrowIn = i / 90 % 2 == 1 ? "neighbours" : "all",
            ShowTrumpTransfer = transfer && i / 7 % 2 == 0,
            Level = i % 97 == 0 ? "expert" : i % 3 == 0 ? "easy" : "normal",
            Pace = "instant",
        };
        return new Setup(settings, 1 + i / 5 % players);
    }
}
