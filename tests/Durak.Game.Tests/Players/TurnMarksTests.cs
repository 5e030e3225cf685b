using Durak.Engine;

namespace Durak.Game.Tests;

// Seat ids: 0 LocalPlayer (here a scripted seat), 1 AI0, 2 AI1. Spades are trump.
public sealed class TurnMarksTests : FlowTest
{
    private string Marks()
    {
        var said = string.Join(" ", Table.AllPlayers.Select(p => Table.Said(p.PlayerType) switch
        {
            SeatSaid.Passed => "pass",
            SeatSaid.Done => "done",
            _ => "-",
        }));
        return $"{Table.Question?.Seat.ToString() ?? "none"} [{said}]";
    }

    [Fact]
    public void The_asked_seat_is_named_and_a_seat_that_passed_or_ended_its_attack_says_so_until_the_next_attack()
    {
        Open(3, false, PlayerType.AI0, [["KD"], ["7H", "QC"], ["8H", "QD"]], "6C", "6D", "6H");
        Script(1, "7H", "-", "-");
        Script(2, "8H", "stop");
        Script(0, "-");
        var seen = new List<string>();
        foreach (var seat in Table.AllPlayers.OfType<ScriptedSeat>())
            seat.Record = question => seen.Add($"{seat.PlayerType} {question}: {Marks()}");
        Play(transfer: false);
        Assert.Equal(
        [
            "AI1 defends: none [- - -]",
            "AI0 attack: AI0 [- - -]",
            "AI1 beat 7H: AI1 [- - -]",
            "AI0 attack: AI0 [- - -]",
            "LocalPlayer throw in: LocalPlayer [- done -]", // the attacker ended its attack
            "AI0 throw in: AI0 [pass - -]",                // asked again: its own mark goes while it is asked
            "AI0 ends attack: none [- - -]",               // the attack is over
            "LocalPlayer defends: none [- - -]",
            "AI1 attacks: none [- - -]",
            "AI1 attack: AI1 [- - -]",
        ], seen.Take(10));
    }

    [Fact]
    public void The_asked_seat_glows_on_its_plate_and_its_tag_shows_once_it_passed()
    {
        Open(3, false, PlayerType.AI0, [["KD"], ["7H", "QC"], ["8H", "QD"]], "6C", "6D", "6H");
        Lay(1, "7H");
        Table.Announce(Seat(2), Phase.Defence);
        Host.Step();
        var marks = Host.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<SeatMarks>(true)).ToList();
        Assert.Equal([PlayerType.AI1], marks.Where(m => m.IsGlowing).Select(m => m.Seat!.PlayerType));
        Assert.All(marks, m => Assert.False(m.Tag!.ActiveSelf));

        Script(0, "-");
        Await(() => Table.HandleTossingPlayer(Seat(0)));
        Host.Step();
        var human = marks.Single(m => m.Seat!.PlayerType == PlayerType.LocalPlayer);
        Assert.True(human.Tag!.ActiveSelf);
        Assert.Equal(LocalizationService.T("SEAT_PASSED"), human.TagText!.Value);
    }
}
