namespace Durak.Game.Tests;

// Seat ids: 0 LocalPlayer (the human seat), 1 AI0, 2 AI1. Spades are trump. " [T]" marks questions put while
// the table's transfer flag is set.
public sealed class TransferGameTests : FlowTest
{
    private static string Name(PlayerType seat) => seat.ToDisplayedName();

    [Fact]
    public void Only_the_first_attacking_card_is_asked_at_once_and_after_a_defence_nobody_may_transfer()
    {
        Open(2, true, PlayerType.LocalPlayer, [["7H", "9D"], ["9H", "10D", "KD"]]);
        RecordLog("HandleTossingPlayer");
        Script(0, "7H", "9D", "-", "-");
        Script(1, "-", "+", "9H", "+", "10D");
        Assert.Equal(2500, Play(transfer: true), 0);
        Assert.Equal(
        [
            "0 AI0 defends",
            "0 LocalPlayer attack",
            "0 AI0 throw in [T]",        // may it transfer? no
            "0 AI0 can beat 7H [T]",
            "0 AI0 beat all 7H [T]",
            "500 LocalPlayer attack",    // later cards half a second after they are due, the human's too
            "500 AI0 can beat 9D [T]",   // it has defended: no transfer offered any more this round
            "500 AI0 beat all 9D [T]",
            "500 LocalPlayer attack",    // nothing left it may lay: asked at once
            $"500 log HandleTossingPlayer{Name(PlayerType.LocalPlayer)}",
            "500 LocalPlayer throw in",
            "500 LocalPlayer ends attack",
            "1500 discard 7H 9H 9D 10D",
            "1500 result Loser AI0",
        ], Asked);
    }

    [Fact]
    public void A_transfer_moves_the_roles_on_a_second_after_the_attack_ends_announces_them_a_second_later_and_offers_the_next_transfer_at_once()
    {
        Open(3, true, PlayerType.AI0, [["7C", "QD", "JD"], ["7H", "KC"], ["7D", "8D", "9D"]], "6C", "6D", "6H");
        RecordLog("gains a turn");
        Script(1, "7H");
        Script(2, "7D");
        Script(0, "stop");
        var attackers = new List<string>();
        Host.AfterFrame += () =>
        {
            if (attackers.LastOrDefault()?.EndsWith(((PlayerType)Game.Attacker).ToString(), StringComparison.Ordinal) != true)
                attackers.Add($"{Now:0} {(PlayerType)Game.Attacker}");
        };
        Play(transfer: true);
        Assert.Equal(
        [
            "0 AI1 defends",
            "0 AI0 attack",
            "0 AI1 throw in [T]",
            "0 AI0 ends attack [T]",
            "1000 log AI1 has defended successfully and gains a turn",
            "2000 LocalPlayer defends [T]",
            "2000 signs AI1>LocalPlayer",
            "2000 AI1 attacks [T]",
            "2000 LocalPlayer throw in [T]", // the new defender may transfer on, with no new attacking card
        ], Asked.Take(9));
        Assert.EndsWith(" AI0", attackers[0]); // seen in a frame before the second ends
        Assert.Equal("1000 AI1", attackers[1]);
        Assert.Equal("7H 7D", BoardCodes);
    }

    // Another seat's transfer stays on the table at every pace long enough to read: a second before the roles
    // move on, a second before they are shown. The human's own goes at the pace.
    [Theory]
    [InlineData(Pace.Fast, 2, "1000", "2000")]
    [InlineData(Pace.Instant, 2, "1000", "2000")]
    [InlineData(Pace.Instant, 0, "50", "100")]
    public void A_transfer_by_another_seat_is_held_for_reading_at_every_pace(Pace pace, int transferring, string moved, string shown)
    {
        TablePreferences.Pace = pace;
        var attacker = transferring == 2 ? PlayerType.AI0 : PlayerType.AI1;
        Open(3, true, attacker, [["7C", "QD", "JD"], ["7H", "KC"], ["7D", "8D", "9D"]], "6C", "6D", "6H");
        RecordLog("gains a turn");
        Script(0, transferring == 0 ? "7C" : "stop");
        Script(1, transferring == 0 ? "stop" : "7H");
        Script(2, "7D");
        Play(transfer: true);
        var defender = (PlayerType)transferring;
        Assert.Contains($"{moved} log {defender} has defended successfully and gains a turn", Asked);
        Assert.Contains(Asked, a => a.StartsWith($"{shown} signs {defender}>", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, new[] { "7H 7S", "7D stop" }, new[] { "2000 signs AI0>LocalPlayer", "4000 signs LocalPlayer>AI0" }, "7H 7D 7S")]
    [InlineData(3, new[] { "7H 7S", "7D stop", "7C" }, new[] { "2000 signs AI0>AI1", "4000 signs AI1>LocalPlayer", "6000 signs LocalPlayer>AI0" }, "7H 7D 7C 7S")]
    public void Transfers_hand_the_attack_round_the_table_each_adding_one_card(int players, string[] scripts, string[] signs, string board)
    {
        // Each seat transfers with a card it holds onto a seat that holds enough to answer the board.
        string[][] hands = [["7H", "7S", "AH", "AD"], ["7D", "KH", "KD", "KC", "QS", "JS"], ["7C", "QH", "QD", "QC"]];
        Open(players, true, PlayerType.LocalPlayer, hands.Take(players).ToArray(), "6C", "6D", "6H");
        RecordLog("gains a turn");
        for (var seat = 0; seat < players; seat++) Script(seat, scripts[seat].Split(' '));
        Play(transfer: true);
        Assert.Equal(signs, Asked.Where(a => a.Contains("signs", StringComparison.Ordinal)));
        Assert.Equal(signs.Length, Asked.Count(a => a.Contains("gains a turn", StringComparison.Ordinal)));
        Assert.Equal(board, BoardCodes);
    }

    [Fact]
    public void A_defender_who_gives_up_gets_the_attackers_then_the_others_cards_while_the_transfer_flag_stays_set()
    {
        Open(3, true, PlayerType.AI0, [["7C", "JD"], ["7H", "7D", "KC"], ["8C", "QD", "KD"]], "6C", "6D", "6H");
        Script(1, "7H", "7D");
        Script(2, "-", "-");
        Script(0, "7C", "stop");
        Play(transfer: true);
        Assert.Equal(
        [
            "0 AI1 defends",
            "0 AI0 attack",
            "0 AI1 throw in [T]",
            "0 AI1 can beat 7H [T]",
            "1000 AI0 add all [T]",      // a second's pause between computers, then the attacker
            "1000 LocalPlayer add [T]",  // then every other seat
            "1200 AI0 ends attack",
            "2800 AI1 takes 7H 7D 7C",
        ], Asked.Take(8));
    }

    [Fact]
    public void The_throw_in_pass_between_computers_waits_a_second_before_each_seat_that_may_throw_in_and_logs_each_question_and_defence()
    {
        Open(3, true, PlayerType.AI0, [["7D", "JD"], ["7H", "8C"], ["8H", "9D", "QD"]], "6C", "6D", "6H");
        RecordLog("HandleTossingPlayer", "TryBeatCardOnBoard");
        Script(1, "7H", "-", "-", "-");
        Script(2, "-", "+", "8H", "9D", "stop");
        Script(0, "7D", "-", "-");
        Play(transfer: true);
        var (human, computer) = (Name(PlayerType.LocalPlayer), Name(PlayerType.AI0));
        Assert.Equal(
        [
            "0 AI1 defends",
            "0 AI0 attack",
            "0 AI1 throw in [T]",
            "0 AI1 can beat 7H [T]",
            "500 AI1 beat all 7H [T]",   // half a second before a computer beats a computer's board
            "1000 AI0 attack",
            $"2000 log HandleTossingPlayer{human}",
            "2000 LocalPlayer throw in",
            $"2000 log TryBeatCardOnBoard{human}",
            "2000 AI1 beat 7D",
            $"2000 log HandleTossingPlayer{human}", // asked again with nothing it may throw in: no pause
            "2000 LocalPlayer throw in",
            $"3000 log HandleTossingPlayer{computer}",
            "3000 AI0 throw in",
            $"3000 log HandleTossingPlayer{human}",
            "3000 LocalPlayer throw in",
            $"4000 log HandleTossingPlayer{computer}",
            "4000 AI0 throw in",
            "4000 AI0 ends attack",
            "5000 discard 7H 8H 7D 9D",
        ], AskedUntil("discard").Append(Asked.First(a => a.Contains("discard", StringComparison.Ordinal))));
    }

    [Fact]
    public void After_a_transfer_that_ends_the_game_no_roles_are_announced_nobody_is_asked_any_more_and_the_result_stands()
    {
        // The human transfers with its last card, the stock empty: it is out, and the only seat left is the fool.
        Open(2, true, PlayerType.AI0, [["7D"], ["7H", "9H", "8D"]]);
        RecordLog("gains a turn");
        Script(1, "7H");
        Script(0, "7D");
        Assert.Equal(2000, Play(transfer: true), 0);
        Assert.Equal(
        [
            "0 LocalPlayer defends",
            "0 AI0 attack",
            "0 LocalPlayer throw in [T]",
            "0 AI0 ends attack [T]",
            "1000 log LocalPlayer has defended successfully and gains a turn",
            "1000 result Loser AI0",
        ], Asked);
        Assert.Equal(LocalizationService.T("LOSER").Replace("$LOSER", Place(1).DisplayedName), View.Result!.Text!.Value);
    }
}
