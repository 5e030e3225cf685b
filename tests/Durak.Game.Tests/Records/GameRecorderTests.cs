using Durak.Testing;

namespace Durak.Game.Tests;

public sealed class GameRecorderTests : TableTest
{
    private readonly StringWriter _out = new();
    private readonly GameRecorder _recorder;

    public GameRecorderTests() => _recorder = new GameRecorder(_out, () => 42);

    public override void Dispose()
    {
        _recorder.Dispose();
        RecordSchema.AssertValid(_out.ToString());
        base.Dispose();
    }

    private string[] Lines => _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void The_deal_is_written_as_the_start_line_then_the_roles()
    {
        OpenTable(2);
        var start = Lines[0];
        var hands = Table.AllPlayers.Select(p => "[" + string.Join(",", p.AllCards.Select(c => $"\"{c.Code}\"")) + "]");
        var stock = string.Join(",", Table.CardsDeck.Select(c => $"\"{c.Code}\""));
        Assert.Equal(
            $"{{\"e\":\"start\",\"seed\":42,\"players\":2,\"deck\":36,\"transfer\":false,\"trump\":\"{Table.Trump}\"," +
            $"\"hands\":[{string.Join(",", hands)}],\"stock\":[{stock}]}}", start);
        Assert.Equal($"{{\"e\":\"roles\",\"attacker\":{(int)Table.MovePlayerType},\"defender\":{(int)Table.GetNextPlayerType(Table.MovePlayerType)}}}", Lines[1]);
        Assert.Equal(2, Lines.Length);
    }

    [Fact]
    public void Every_move_of_an_attack_and_its_end_are_written_in_order()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["10H", "KC"], ["JH", "QD"]]);
        var before = Lines.Length;
        Lay(0, "10H");
        Beat(1, "10H", "JH");
        Await(Table.ToggleTurn);
        Assert.Equal(
        [
            "{\"e\":\"attack\",\"seat\":0,\"card\":\"10H\"}",
            "{\"e\":\"beat\",\"seat\":1,\"card\":\"JH\",\"on\":\"10H\"}",
            "{\"e\":\"discard\",\"cards\":[\"10H\",\"JH\"]}",
        ], Lines.Skip(before).Take(3));
        Assert.Equal("{\"e\":\"roles\",\"attacker\":1,\"defender\":0}", Lines[^1]);
    }

    [Fact]
    public void A_take_refills_seats_that_leave_and_the_end_are_written()
    {
        OpenTable(3);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "QD"], ["7D"]], "AD");
        var before = Lines.Length;
        Lay(0, "7H");
        Lay(2, "7D");
        Await(Table.ToggleTurn);
        Assert.Equal(
        [
            "{\"e\":\"attack\",\"seat\":0,\"card\":\"7H\"}",
            "{\"e\":\"attack\",\"seat\":2,\"card\":\"7D\"}",
            "{\"e\":\"take\",\"seat\":1,\"cards\":[\"7H\",\"7D\"]}",
            "{\"e\":\"draw\",\"seat\":0,\"card\":\"AD\"}",
            "{\"e\":\"out\",\"seat\":2}",
            "{\"e\":\"roles\",\"attacker\":0,\"defender\":1}",
        ], Lines.Skip(before));
    }
}
