/*
 * Plays short scripted or rigged positions and compares the JSON lines the table writes, one for
 * each event, with the exact text expected. The writer is put in the services by the constructor,
 * before a test opens its table, because the deal is written on opening. Tests that start later in
 * a game count the lines already there and compare those that follow.
 */
using Durak.Testing;

namespace Durak.Game.Tests;

/// <summary>The record of every game played at a table (the command line's --record), written from the rules' events.</summary>
public sealed class GameRecorderTests : FlowTest
{
    private readonly StringWriter _out = new();

    public GameRecorderTests()
    {
        Services.Record = _out;
        Services.RecordSeed = () => 42;
    }

    protected override bool SeatsWait => true;

    /// <summary>
    /// Whatever a test has written is also checked against the schema when it ends, so each test
    /// covers the format as well as its own lines.
    /// </summary>
    public override void Dispose()
    {
        RecordSchema.AssertValid(_out.ToString());
        base.Dispose();
    }

    /// <summary>
    /// Split afresh at each reading, so it follows the game as it runs; the empty piece after the
    /// last line break is not counted.
    /// </summary>
    private string[] Lines => _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_deal_is_written_as_the_start_line_then_the_roles()
    {
        OpenTable(2);
        // The expected hands and stock are built from the cards in the table's view, so their
        // order in the record must match the table too.
        var hands = View.Seats.Select(p => "[" + string.Join(",", p.Cards.Select(c => $"\"{c.Code}\"")) + "]");
        var stock = string.Join(",", View.Stock.Select(c => $"\"{c.Code}\""));
        Assert.Equal(
            $"{{\"e\":\"start\",\"seed\":42,\"players\":2,\"deck\":36,\"transfer\":false,\"trump\":\"{Game.Trump}\"," +
            $"\"hands\":[{string.Join(",", hands)}],\"stock\":[{stock}]}}", Lines[0]);
        Assert.Equal($"{{\"e\":\"roles\",\"attacker\":{Game.Attacker},\"defender\":{Game.Defender}}}", Lines[1]);
        Assert.Equal(2, Lines.Length);
    }

    [Fact]
    public void Every_move_of_an_attack_and_its_end_are_written_in_order()
    {
        Open(2, false, PlayerType.LocalPlayer, [["10H", "KC"], ["JH", "QD"]]);
        var before = Lines.Length;
        Script(0, "10H", "-", "-");
        Script(1, "JH");
        StartLoop();
        // True once four new lines are written, the number compared below.
        RunUntil(() => Lines.Length > before + 3);
        Assert.Equal(
        [
            "{\"e\":\"attack\",\"seat\":0,\"card\":\"10H\"}",
            "{\"e\":\"beat\",\"seat\":1,\"card\":\"JH\",\"on\":\"10H\"}",
            "{\"e\":\"discard\",\"cards\":[\"10H\",\"JH\"]}",
            "{\"e\":\"roles\",\"attacker\":1,\"defender\":0}",
        ], Lines.Skip(before));
    }

    [Fact]
    public void A_take_refills_seats_that_leave_and_the_end_are_written()
    {
        Open(3, false, PlayerType.LocalPlayer, [["KC"], ["8H", "QD"], []], "AD");
        // Seat 1 left 7H and 7D unbeaten and takes them. Seat 0 draws the only stock card, so seat
        // 2, with an empty hand, is out. The attack would pass over the taker to seat 2, but goes
        // on to seat 0, with seat 1 defending again.
        Rig(Suit.Spades, [["KC"], ["8H", "QD"], []], ["AD"], 0, "7H 7D", Phase.EndOfAttack);
        var before = Lines.Length;
        StartLoop();
        RunUntil(() => Lines.Length > before + 3);
        Assert.Equal(
        [
            "{\"e\":\"take\",\"seat\":1,\"cards\":[\"7H\",\"7D\"]}",
            "{\"e\":\"draw\",\"seat\":0,\"card\":\"AD\"}",
            "{\"e\":\"out\",\"seat\":2}",
            "{\"e\":\"roles\",\"attacker\":0,\"defender\":1}",
        ], Lines.Skip(before));
    }
}
