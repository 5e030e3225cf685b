/*
 * Follows what the round says of its seats: which one is asked, and which have passed or ended
 * their attack. The first test plays a scripted attack and writes down the marks each time a
 * seat's Record is called, so the order of the entries is tested as well as their text. The second
 * stops the loop at chosen positions with seats that wait, and reads the same state from the
 * SeatMarks components on screen.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

// Seat ids: 0 LocalPlayer (here a scripted seat), 1 AI0, 2 AI1. Spades are trump.
public sealed class TurnMarksTests : FlowTest
{
    /// <summary>
    /// Gives the asked seat, then one mark for each seat in id order: "LocalPlayer [- done -]"
    /// means that seat 0 is asked and seat 1 has ended its attack.
    /// </summary>
    private string Marks()
    {
        var said = string.Join(" ", Enumerable.Range(0, Game.Seats).Select(seat => Table.Round.Said((PlayerType)seat) switch
        {
            SeatSaid.Passed => "pass",
            SeatSaid.Done => "done",
            _ => "-",
        }));
        return $"{Table.Round.Asked?.Seat.ToString() ?? "none"} [{said}]";
    }

    [Fact]
    public void The_asked_seat_is_named_and_a_seat_that_passed_or_ended_its_attack_says_so_until_the_next_attack()
    {
        Open(3, false, PlayerType.AI0, [["KD"], ["7H", "QC"], ["8H", "QD"]], "6C", "6D", "6H");
        Script(1, "7H", "-", "-");
        Script(2, "8H", "stop");
        Script(0, "-");
        var seen = new List<string>();
        for (var id = 0; id < 3; id++)
        {
            // Each recorder needs a name of its own: the loop variable is shared by the lambdas
            // and would read 3 by the time they run.
            var name = (PlayerType)id;
            Scripted(id).Record = question => seen.Add($"{name} {question}: {Marks()}");
        }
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
        Table.SetSeat(1, new ScriptedSeat(Table, 1) { Waits = true });
        Table.SetSeat(2, new ScriptedSeat(Table, 2) { Waits = true });
        // The seven lies on the board, so it is left out of seat 1's hand; being unbeaten, it
        // makes seat 2 the one asked.
        Rig(Suit.Spades, [["KD"], ["QC"], ["8H", "QD"]], ["6C", "6D", "6H"], attacker: 1, board: "7H", phase: Phase.Defence);
        var loop = StartLoop();
        Host.Step();
        // True takes in inactive objects too, so no seat's marks are missed for being hidden.
        var marks = Host.Runtime.Scenes.Active.Roots.SelectMany(r => r.GetComponentsInChildren<SeatMarks>(true)).ToList();
        Assert.Equal([PlayerType.AI1], marks.Where(m => m.IsGlowing).Select(m => m.Seat!.Id));
        Assert.All(marks, m => Assert.False(m.Tag!.ActiveSelf));

        // The human's seat (scripted here) passes in the throw-in lap; the attacker is asked next, and waits.
        Script(0, "-");
        // Now 8H has left seat 2's hand to beat 7H. Seat 0 is asked first and passes by its
        // script; then seat 1 is asked and waits, which keeps the loop open and the pass on show.
        Rig(Suit.Spades, [["KD"], ["QC"], ["QD"]], ["6C", "6D", "6H"], attacker: 1, board: "7H/8H", phase: Phase.ThrowIn, question: 0);
        Host.Step();
        var human = marks.Single(m => m.Seat!.Id == PlayerType.LocalPlayer);
        Assert.True(human.Tag!.ActiveSelf);
        Assert.Equal(LocalizationService.T("SEAT_PASSED"), human.TagText!.Value);
        Assert.False(loop.IsCompleted);
    }
}
