/*
 * Plays the settling of an attack on a fake clock and checks its outcome and timing. End opens a
 * table, records its events, rigs hands, stock and board in the end-of-attack phase and starts the
 * round loop; Settle also runs the clock until new roles are shown or the game is finished.
 * Expectations then read the hands on the screen, the rules' state in Game and the recorded
 * events. An open card on the board means that the defender takes, while a board without one
 * counts as beaten off.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

/// <summary>How the table settles an ended attack: the board goes, the hands are refilled, seats leave, the next roles.</summary>
public sealed class TurnTests : FlowTest
{
    /// <summary>
    /// Filled through Table.Shown in the order the table reports things; tests use that order to
    /// find the latest roles or what follows the game's end.
    /// </summary>
    private readonly List<TableEvent> _events = [];

    protected override bool SeatsWait => true;

    /// <summary>
    /// Throws if no roles have been shown yet, so the clock must have run far enough first.
    /// </summary>
    private RolesShown LastRoles => _events.OfType<RolesShown>().Last();

    /// <summary>
    /// Empty while the result is hidden, so a text that was set but not shown does not count.
    /// </summary>
    private string Result => View.Result!.IsShown ? View.Result!.Text!.Value : "";

    /// <summary>The attack on this board has ended (the human attacking unless told): the round settles it.</summary>
    private Task End(int players, string[][] hands, string board = "", string[]? stock = null, PlayerType attacker = PlayerType.LocalPlayer)
    {
        // The order matters: opening creates the table that is listened to and rigged, and the
        // listener is added before the loop starts so that no event of the settling is missed.
        Open(players, false, attacker, hands, stock ?? []);
        Table.Shown += _events.Add;
        Rig(Suit.Spades, hands, stock ?? [], (int)attacker, board, Phase.EndOfAttack);
        return StartLoop();
    }

    /// <summary>Settles the attack up to the next attack's roles or the end of the game; returns how long it took.</summary>
    private double Settle(int players, string[][] hands, string board = "", string[]? stock = null)
    {
        // The loop's task is not awaited: it moves on only as RunUntil advances the fake clock.
        End(players, hands, board, stock);
        RunUntil(() => _events.OfType<RolesShown>().Any() || Table.IsFinished);
        return Now;
    }

    private string Hand(int seat) => Codes(Place(seat).Cards);

    [Fact]
    public void Two_seats_a_beaten_board_is_discarded_after_a_second_and_the_defender_attacks_with_hands_refilled_from_seat_zero()
    {
        End(2, [["KC"], ["AC", "QD"]], "7H/8H 7D/8D", ["AD", "6C", "6D", "6H", "9C", "9D", "9H"]);
        // The two runs stop on either side of the one-second pause: at 0.99 s both pairs still lie
        // there, at 1.01 s they are gone.
        Host.StepFor(0.99f, 0.01f);
        Assert.Equal(2, View.Board.Count);
        Host.StepFor(0.02f, 0.01f);
        Assert.Empty(View.Board);
        Assert.Contains(new LogLine(LogLevel.Info, "AI0 defends successfully"), Host.Lines);
        // Seat 0 draws first: 9H, 9D, 9C, 6H, 6D; seat 1 gets the last card, the trump.
        Assert.Equal("KC 9H 9D 9C 6H 6D", Hand(0));
        Assert.Equal("AC QD 6C AD", Hand(1));
        Assert.Equal(1, Game.Attacker);
        // A second pause of one second separates the refill from the announcement of the next
        // roles.
        Host.StepFor(1.05f, 0.01f);
        Assert.Equal(new RolesShown(PlayerType.AI0, PlayerType.LocalPlayer), LastRoles);
    }

    [Fact]
    public void Two_seats_a_defender_who_gives_up_takes_the_board_card_by_card_and_the_same_attacker_attacks_again()
    {
        var took = Settle(2, [["KC", "QC", "JC", "10C"], ["AC", "QD", "6D", "6H", "JD"]], "7H/8H 7D", ["AD"]);
        // One second of pause, 200 ms for each of the three cards and another second before the
        // roles: 2600 ms.
        Assert.Equal(1000 + 3 * 200 + 1000, took, 0);
        Assert.Contains(new LogLine(LogLevel.Info, "AI0 gives up"), Host.Lines);
        // The cards arrive in board order, each beating card right after the one it beat. With
        // eight cards the seat draws nothing from the stock.
        Assert.Equal("AC QD 6D 6H JD 7H 8H 7D", Hand(1));
        // Cards that a computer takes must be hidden from the human and locked against dragging.
        Assert.All(Place(1).Cards, c => Assert.True(!c.IsFront && c.IsBlockDrag));
        Assert.Equal(new RolesShown(PlayerType.LocalPlayer, PlayerType.AI0), LastRoles);
    }

    // Another seat's take stays on the table for a second before the cards go, to be read at every pace; the
    // human's own goes at the pace.
    [Theory]
    [InlineData(Pace.Normal, PlayerType.LocalPlayer, 1000 + 3 * 200 + 1000)]
    [InlineData(Pace.Fast, PlayerType.LocalPlayer, 1000 + 3 * 100 + 500)]
    [InlineData(Pace.Instant, PlayerType.LocalPlayer, 1000 + 3 * 10 + 50)]
    [InlineData(Pace.Instant, PlayerType.AI0, 50 + 3 * 10 + 50)]
    public void Another_seats_take_stays_a_second_on_the_table_at_every_pace(Pace pace, PlayerType attacker, int ms)
    {
        // Set before the loop starts, so that the first pause already follows it. At the instant
        // pace a computer's take lasts 1000 + 30 + 50 = 1080 ms, but the human's own 50 + 30 + 50
        // = 130 ms.
        TablePreferences.Pace = pace;
        End(2, [["KC", "QC", "JC", "10C"], ["AC", "QD", "6D", "6H", "JD"]], "7H/8H 7D", ["AD"], attacker);
        RunUntil(() => _events.OfType<RolesShown>().Any() || Table.IsFinished);
        Assert.Equal(ms, Now, 0);
        Assert.Single(_events.OfType<BoardTaken>());
    }

    [Fact]
    public void A_human_who_takes_gets_the_cards_face_up_and_free_to_drag()
    {
        End(2, [["KC"], ["AC", "QD"]], "7H/8H 7D", ["AD"], attacker: PlayerType.AI0);
        RunUntil(() => _events.OfType<BoardTaken>().Any());
        // After the take seat 0 holds four cards, still under six, so it draws the only stock card
        // before seat 1, which has just two.
        Assert.Equal("KC 7H 8H 7D AD", Hand(0)); // and the refill
        Assert.All(Place(0).Cards, c => Assert.True(c.IsFront && !c.IsBlockDrag));
    }

    [Theory]
    [InlineData(false, PlayerType.AI1, PlayerType.LocalPlayer)] // B gives up: C attacks A
    [InlineData(true, PlayerType.AI0, PlayerType.AI1)]          // B beats all: B attacks C
    public void Three_seats_the_attack_passes_on_by_the_outcome(bool beaten, PlayerType attacker, PlayerType defender)
    {
        Settle(3, [["KC"], ["QD"], ["9C", "9D"]], beaten ? "7H/8H" : "7H", ["AD", "6C", "6D", "6H", "10C", "10D", "10H"]);
        Assert.Equal(new RolesShown(attacker, defender), LastRoles);
        Assert.Equal((int)attacker, Game.Attacker);
    }

    [Fact]
    public void A_thrower_in_who_laid_its_last_card_is_passed_over_when_the_defender_takes()
    {
        // Seat 1 takes, so the attack would pass to seat 2. That seat has no cards and no stock to
        // draw from, so it leaves and seat 0 attacks again.
        Settle(3, [["KC"], ["QD"], []], "7H/8H 7D");
        Assert.Equal(new RolesShown(PlayerType.LocalPlayer, PlayerType.AI0), LastRoles);
        Assert.False(View.Layout.Plates[2].ActiveSelf);
        Assert.False(Table.IsFinished);
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(Game.IsPlaying));
    }

    [Fact]
    public void A_defender_who_beats_with_its_last_card_leaves_and_the_next_seat_attacks()
    {
        // Beating everything would make seat 1 the next attacker, but its hand and the stock are
        // both empty. The attack moves on to seat 2, against seat 0.
        Settle(3, [["KC"], [], ["9C", "9D"]], "7H/8H");
        Assert.Equal(new RolesShown(PlayerType.AI1, PlayerType.LocalPlayer), LastRoles);
        Assert.False(View.Layout.Plates[1].ActiveSelf);
    }

    [Theory]
    [InlineData(new string[0], new string[0], "DRAW")]
    [InlineData(new string[0], new[] { "KC" }, "LOSER")]
    public void The_game_ends_in_a_draw_or_with_the_fool(string[] attackerHand, string[] defenderHand, string term)
    {
        // No stock is given, so an empty hand is out: two empty hands make a draw, and a single KC
        // left makes seat 1 the loser.
        Settle(2, [attackerHand, defenderHand], "7H/8H");
        Assert.True(Table.IsFinished);
        var expected = LocalizationService.T(term).Replace("$LOSER", Place(1).DisplayedName);
        Assert.Equal(expected, Result);
        Assert.Equal(term == "DRAW" ? GameResult.Draw : GameResult.Loser, _events.OfType<GameEnded>().Single().Result);
        // Two more seconds are longer than the pause before new roles, so a loop that ran on after
        // the end would show itself.
        Host.StepFor(2);
        Assert.DoesNotContain(_events.SkipWhile(e => e is not GameEnded), e => e is RolesShown);
    }

    [Fact]
    public void The_human_who_gets_out_while_two_computers_play_on_is_told_so()
    {
        // Seats 1 and 2 could still play, yet the table finishes as soon as the human is out.
        Settle(3, [[], ["KC"], ["9C", "9D"]], "7H/8H");
        Assert.True(Table.IsFinished);
        Assert.Equal(LocalizationService.T("PLAYER_IS_OUT").Replace("$PLAYER", Place(0).DisplayedName), Result);
    }

    [Fact]
    public void A_seat_that_empties_its_hand_while_the_stock_lasts_stays_and_draws()
    {
        // The hand is empty but two cards remain in the stock. Seat 0 draws both, 6C from the end
        // and then the trump, before it could be counted out.
        Settle(3, [[], ["KC"], ["9C", "9D"]], "7H/8H", ["AD", "6C"]);
        Assert.False(Table.IsFinished);
        Assert.Equal(3, Game.PlayingCount);
        Assert.Equal("6C AD", Hand(0));
        Assert.Equal(new RolesShown(PlayerType.AI0, PlayerType.AI1), LastRoles);
    }

    [Fact]
    public void When_two_neighbours_finish_in_one_attack_the_next_attack_goes_between_seats_still_playing()
    {
        // Four seats; seat 0 attacked seat 1, seat 2 threw in its last card, seat 1 beat everything with its
        // last cards. Seat 1 (the chosen attacker) and seat 2 leave: seat 3 attacks seat 0.
        Settle(4, [["KC"], [], [], ["9C", "9D"]], "7H/8H 7D/8D");
        Assert.False(Table.IsFinished);
        Assert.Equal([true, false, false, true], Enumerable.Range(0, 4).Select(Game.IsPlaying));
        Assert.Equal(new RolesShown(PlayerType.AI2, PlayerType.LocalPlayer), LastRoles);
        Assert.Equal(3, Game.Attacker);
    }

    [Fact]
    public void The_refill_serves_the_lowest_seats_first_and_skips_full_hands()
    {
        // Seat 0 lacks four cards and the stock has three, so it gets them all. Seat 1 is over six
        // and is skipped, and seat 2 stays at five because nothing is left.
        Settle(3, [["7H", "7D"], ["8H", "8D", "8C", "9H", "9D", "9C", "10H", "10D"], ["6C", "6D", "6H", "JD", "QD"]], "", ["AD", "KC", "KD"]);
        Assert.Equal("7H 7D KD KC AD", Hand(0));
        Assert.Equal(8, Place(1).Cards.Count);
        Assert.Equal(5, Place(2).Cards.Count);
        // One event is reported for each card drawn, not one for each refill.
        Assert.Equal([PlayerType.LocalPlayer, PlayerType.LocalPlayer, PlayerType.LocalPlayer], _events.OfType<CardDrawn>().Select(e => e.Seat));
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 1000)]
    public void A_press_of_the_pass_button_ends_the_attack_sooner(bool pushed, int pause)
    {
        // The steps of End are written out here because the press has to come between the rigging
        // and the start of the loop.
        Open(2, false, PlayerType.LocalPlayer, [["KC"], ["QD"]], ["AD", "6C", "6D"]);
        Table.Shown += _events.Add;
        Rig(Suit.Spades, [["KC"], ["QD"]], ["AD", "6C", "6D"], 0, "7H/8H", Phase.EndOfAttack);
        if (pushed) Table.Input!.ClickOnPass();
        StartLoop();
        RunUntil(() => _events.OfType<RolesShown>().Any());
        // The press shortens only the first pause: 100 + 1000 = 1100 ms instead of 2000 ms.
        Assert.Equal(pause + 1000, Now, 0);
        // The loop must have used up the press, or it would count as a pass in the next attack.
        Assert.False(Table.Input!.TakePassPressed());
    }

    [Fact]
    public void An_attack_that_ended_with_an_empty_board_counts_as_a_successful_defence()
    {
        // With no open card on the board the defender has nothing to take, so seat 1 gets the
        // attack.
        Settle(2, [["7H", "KC"], ["8H", "QD"]], "", ["AD"]);
        Assert.Equal(1, Game.Attacker);
    }

    [Fact]
    public void Leaving_during_the_pause_announces_no_new_attack_and_logs_nothing()
    {
        var loop = End(2, [["KC"], ["QD"]], "7H/8H", ["AD", "6C"]);
        // 1.5 s lies between the discard at one second and the roles due at two, so the table is
        // left in the middle of the second pause.
        Host.StepFor(1.5f);
        var roles = _events.OfType<RolesShown>().Count();
        Table.StopGame();
        Host.Runtime.Scenes.Load("_MainMenu");
        // Runs well past the moment when the roles would have been shown.
        Host.StepFor(2);
        Assert.Equal(roles, _events.OfType<RolesShown>().Count());
        // Leaving must let the loop end normally, neither cancelled nor with an exception.
        Assert.True(loop.IsCompletedSuccessfully);
    }
}
