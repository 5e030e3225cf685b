using System.Numerics;

namespace Durak.Game.Tests;

// Seat ids: 0 LocalPlayer (the human seat), 1 AI0, 2 AI1, 3 AI2. Spades are trump.
public sealed class ClassicGameTests : FlowTest
{
    [Fact]
    public void With_two_seats_the_throw_in_pass_asks_only_the_attacker_and_a_game_ended_by_the_turn_passing_asks_nothing_more()
    {
        Open(2, false, PlayerType.LocalPlayer, [["7H"], ["9H", "KC"]]);
        Script(0, "7H", "-", "-");
        Script(1, "9H");
        Assert.Equal(2000, Play(transfer: false), 0);
        Assert.Equal(
        [
            "0 AI0 defends",
            "0 LocalPlayer attack",
            "0 AI0 beat 7H",
            "0 LocalPlayer attack",
            "0 LocalPlayer throw in",
            "0 LocalPlayer ends attack",
            "1000 discard 7H 9H",
            "1000 result Loser AI0",
        ], Asked);
    }

    [Fact]
    public void The_throw_in_pass_runs_laps_from_the_seat_after_the_defender_until_a_lap_beats_nothing()
    {
        Open(3, false, PlayerType.LocalPlayer, [["7H"], ["8H", "9C"], ["7C", "KD"]]);
        Script(0, "7H", "-", "-", "-");
        Script(1, "8H", "9C");
        Script(2, "7C", "-", "-");
        Play(transfer: false);
        Assert.Equal(
        [
            "0 AI0 defends",
            "0 LocalPlayer attack",
            "0 AI0 beat 7H",
            "0 LocalPlayer attack",
            "0 AI1 throw in",          // lap 1: the seat after the defender first
            "0 AI0 beat 7C",
            "0 AI1 throw in",          // its card was beaten: asked again
            "0 LocalPlayer throw in",  // the attacker last
            "0 AI1 throw in",          // lap 2, because a card was beaten in lap 1
            "0 LocalPlayer throw in",
            "0 LocalPlayer ends attack",
            "1000 discard 7H 8H 7C 9C",
            "1000 result Loser AI1",
        ], Asked);
    }

    [Fact]
    public void Once_the_defender_fails_a_thrown_in_card_further_cards_are_not_offered_to_it_and_it_takes_them_all()
    {
        Open(3, false, PlayerType.LocalPlayer, [["7H", "10H"], ["8H", "10C", "6D", "6C", "6H"], ["7C", "7D", "8S", "KD"]]);
        Script(0, "7H", "-", "10H", "-", "-");
        Script(1, "8H", "10C", "-");
        Script(2, "7C", "7D", "8S", "-", "-");
        Play(transfer: false);
        Assert.Equal(
        [
            "0 AI0 defends",
            "0 LocalPlayer attack",
            "0 AI0 beat 7H",
            "0 LocalPlayer attack",
            "0 AI1 throw in",
            "0 AI0 beat 7C",
            "0 AI1 throw in",
            "0 AI0 beat 7D",           // fails: from now on the defender takes
            "0 AI1 throw in",          // its failed card was not its first: asked again, not offered
            "0 AI1 throw in",
            "0 LocalPlayer throw in",
            "0 LocalPlayer throw in",
            "0 AI1 throw in",          // a card was beaten in lap 1: one more lap
            "0 LocalPlayer throw in",
            "0 LocalPlayer ends attack",
            "2400 AI0 takes 7H 8H 7C 10C 7D 8S 10H",
            "2400 result PlayerOut LocalPlayer",
        ], Asked);
    }

    [Theory]
    // Both beaten: the seat is asked again, and a second lap follows.
    [InlineData("9D 9C", new[] { "0 AI1 beat 7D", "0 AI1 beat 8C", "0 LocalPlayer throw in", "0 AI0 throw in", "0 LocalPlayer throw in", "0 AI0 throw in", "0 AI0 ends attack", "1000 discard 7H 8H 7D 9D 8C 9C" })]
    // The second not beaten: asked again all the same (a card of its turn was beaten), and the defender takes.
    [InlineData("9D -", new[] { "0 AI1 beat 7D", "0 AI1 beat 8C", "0 LocalPlayer throw in", "0 AI0 throw in", "0 LocalPlayer throw in", "0 AI0 throw in", "0 AI0 ends attack", "2000 AI1 takes 7H 8H 7D 9D 8C" })]
    // The first not beaten: the second is not offered and the question moves on.
    [InlineData("-", new[] { "0 AI1 beat 7D", "0 AI0 throw in", "0 AI0 ends attack", "1800 AI1 takes 7H 8H 7D 8C" })]
    public void Cards_thrown_in_by_a_seat_whose_question_the_pass_button_ended_are_each_offered_to_the_defender(string beats, string[] expected)
    {
        Open(3, false, PlayerType.AI0, [["7D", "8C", "JD"], ["7H", "KC"], ["8H", "9D", "9C", "QD"]], "6C", "6D", "6H", "10C", "10D", "10H");
        Script(1, "7H", "-", "-", "-");
        Script(2, ["8H", .. beats.Split(' '), "stop"]); // it attacks next after a discard
        Script(0, "7D 8C -", "-", "-", "stop"); // it attacks next after a take
        Play(transfer: false);
        // The attacker has nothing it may add after its seven: asked again without the half-second pause.
        Assert.Equal(["0 AI1 defends", "0 AI0 attack", "0 AI1 beat 7H", "0 AI0 attack", "0 LocalPlayer throw in", .. expected],
            Asked.Take(5 + expected.Length));
    }

    [Fact]
    public void The_humans_throw_ins_are_offered_to_the_defender_once_the_pass_button_ends_its_question()
    {
        Open(3, false, PlayerType.AI0, [["7D", "8C", "9H", "JD"], ["7H", "KC"], ["8H", "9D", "9C", "QD"]], ["6C", "6D", "6H", "10C", "10D", "10H"], keepHuman: true);
        Script(1, "7H", "-", "-", "-");
        Script(2, "8H", "9D", "9C", "stop");
        var controller = Table.Input!;
        var loop = StartLoop();
        var table = new Vector2(controller.TableZone!.Transform.Position.X, controller.TableZone.Transform.Position.Y);
        void PressPass()
        {
            RunUntil(() => controller.Pass!.IsShown);
            Host.Click(new Vector2(controller.Pass!.Button!.Transform.Position.X, controller.Pass.Button.Transform.Position.Y));
        }

        RunUntil(() => controller.MayThrowIn);
        foreach (var code in new[] { "7D", "8C" })
            Host.Drag(new Vector2(C(code).Transform.Position.X, C(code).Transform.Position.Y), table);
        Assert.True(controller.MayThrowIn); // the classic question stays open for more cards
        PressPass();
        Assert.Equal(["AI1 beat 7D", "AI1 beat 8C"], Asked.Where(a => a.Contains("beat", StringComparison.Ordinal)).Skip(1).Select(a => a[(a.IndexOf(' ') + 1)..]));
        RunUntil(() => controller.MayThrowIn); // its cards were beaten: asked again (the nine would fit)
        PressPass();
        RunUntil(() => controller.MayThrowIn); // a card was beaten in the lap: a second lap
        PressPass();
        RunUntil(() => loop.IsCompleted);
        Assert.Contains(Asked, a => a.EndsWith("discard 7H 8H 7D 9D 8C 9C", StringComparison.Ordinal));
    }

    [Theory]
    // Two computers: a second's pause before the additions.
    [InlineData(PlayerType.AI0, new[] { "0 AI1 defends", "0 AI0 attack", "0 AI1 beat 7H", "1000 AI0 add all", "1000 AI2 add", "1000 LocalPlayer add", "1200 AI0 ends attack", "2800 AI1 takes 7H 7D 7C" })]
    // The human attacks: no pause.
    [InlineData(PlayerType.LocalPlayer, new[] { "0 AI0 defends", "0 LocalPlayer attack", "0 AI0 beat 7H", "0 LocalPlayer add all", "0 AI1 add", "0 AI2 add", "200 LocalPlayer ends attack", "1800 AI0 takes 7H 7D 7C" })]
    public void A_defender_who_gives_up_gets_the_attackers_then_every_other_seats_cards_and_no_throw_in_pass(PlayerType attacker, string[] expected)
    {
        // In turn order from the attacker: it adds 7D; the defender; a seat that has nothing it may add (no
        // pause after it) and attacks next (then the table is left); one that adds 7C.
        Open(4, false, attacker, ByRole(attacker, 4, "7H 7D KC", "8C QD KD", "9C", "7C JD"), "6C", "6D", "6H", "8D", "9D", "10D");
        ScriptByRole(attacker, 4, ["7H", "7D"], ["-"], ["-", "stop"], ["7C"]);
        Play(transfer: false);
        Assert.Equal(expected, Asked.Take(expected.Length));
        Assert.DoesNotContain(AskedUntil("takes"), r => r.Contains("throw in", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PlayerType.AI0, 500)]         // two computers: half a second after each beaten card, when the attacker has a card to add
    [InlineData(PlayerType.LocalPlayer, 0)]   // the human attacks
    [InlineData(PlayerType.AI1, 0)]           // the human defends
    public void After_a_beaten_card_the_attacker_is_asked_again_after_half_a_second_only_between_computers(PlayerType attacker, int pause)
    {
        Open(3, false, attacker, ByRole(attacker, 3, "7H 8C", "8H QD", "9C 9D"), "6C", "6D", "6H");
        ScriptByRole(attacker, 3, ["7H", "stop"], ["8H"], []);
        Play(transfer: false);
        var defender = (PlayerType)(((int)attacker + 1) % 3);
        Assert.Equal([$"0 {defender} defends", $"0 {attacker} attack", $"0 {defender} beat 7H", $"{pause} {attacker} attack"], Asked.Take(4));
    }

    /// <summary>Hands given in turn order from the attacker, placed at their seats.</summary>
    private static string[][] ByRole(PlayerType attacker, int players, params string[] hands) =>
        Enumerable.Range(0, players).Select(seat => hands[(seat - (int)attacker + players) % players].Split(' ')).ToArray();

    private void ScriptByRole(PlayerType attacker, int players, params string[][] scripts)
    {
        for (var k = 0; k < scripts.Length; k++) Script(((int)attacker + k) % players, scripts[k]);
    }
}
