using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class TurnTests : TableTest
{
    private readonly List<TableEvent> _events = [];

    public TurnTests() => LevelManager.EventRaised += Collect;

    private void Collect(LevelManager table, TableEvent e) => _events.Add(e);

    public override void Dispose()
    {
        LevelManager.EventRaised -= Collect;
        base.Dispose();
    }

    private RolesShown LastRoles => _events.OfType<RolesShown>().Last();

    private string Result => Table.FoolWindow!.ActiveSelf ? Table.FoolText!.Value : "";

    [Fact]
    public void Two_seats_a_beaten_board_is_discarded_after_a_second_and_the_defender_attacks_with_hands_refilled_from_seat_zero()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "7D", "KC"], ["8H", "8D", "AC", "QD"]], "AD", "6C", "6D", "6H", "9C", "9D", "9H");
        Lay(0, "7H");
        Lay(0, "7D");
        Beat(1, "7H", "8H");
        Beat(1, "7D", "8D");

        var task = Host.Run(Table.ToggleTurn);
        Host.StepFor(0.99f, 0.01f);
        Assert.Equal(2, Table.AllPlayingCards.Count);
        Host.StepFor(0.02f, 0.01f);
        Assert.Empty(Table.AllPlayingCards);
        Assert.Contains(new LogLine(LogLevel.Info, "AI0 defends successfully"), Host.Lines);
        // Seat 0 draws first: 9H, 9D, 9C, 6H, 6D; seat 1 gets the last card, the trump.
        Assert.Equal("KC 9H 9D 9C 6H 6D", Codes(Seat(0).AllCards));
        Assert.Equal("AC QD 6C AD", Codes(Seat(1).AllCards));
        Assert.Equal(PlayerType.AI0, Table.MovePlayerType);
        Host.StepFor(1.05f, 0.01f);
        Assert.True(task.IsCompleted);
        Assert.Equal(new RolesShown(PlayerType.AI0, PlayerType.LocalPlayer), LastRoles);
    }

    [Fact]
    public void Two_seats_a_defender_who_gives_up_takes_the_board_and_the_same_attacker_attacks_again()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "7D", "KC", "QC", "JC", "10C"], ["8H", "AC", "QD", "6D", "6H", "JD"]], "AD");
        Lay(0, "7H");
        Lay(0, "7D");
        Beat(1, "7H", "8H");
        var took = Await(Table.ToggleTurn);
        Assert.Equal(1000 + 3 * 200 + 1000, took, 0);
        Assert.Contains(new LogLine(LogLevel.Info, "AI0 gives up"), Host.Lines);
        Assert.Equal("AC QD 6D 6H JD 7H 8H 7D", Codes(Seat(1).AllCards));
        Assert.Equal(new RolesShown(PlayerType.LocalPlayer, PlayerType.AI0), LastRoles);
    }

    [Theory]
    [InlineData(false, PlayerType.AI1, PlayerType.LocalPlayer)] // B gives up: C attacks A
    [InlineData(true, PlayerType.AI0, PlayerType.AI1)]          // B beats all: B attacks C
    public void Three_seats_the_attack_passes_on_by_the_outcome(bool beaten, PlayerType attacker, PlayerType defender)
    {
        OpenTable(3);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "QD"], ["9C", "9D"]], "AD", "6C", "6D", "6H", "10C", "10D", "10H");
        Lay(0, "7H");
        if (beaten) Beat(1, "7H", "8H");
        Await(Table.ToggleTurn);
        Assert.Equal(new RolesShown(attacker, defender), LastRoles);
        Assert.Equal(attacker, Table.MovePlayerType);
    }

    [Fact]
    public void A_thrower_in_who_laid_its_last_card_is_passed_over_when_the_defender_takes()
    {
        OpenTable(3);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "QD"], ["7D"]]);
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Lay(2, "7D");
        Await(Table.ToggleTurn);
        Assert.Equal(new RolesShown(PlayerType.LocalPlayer, PlayerType.AI0), LastRoles);
        Assert.False(Table.PlayersHiglightedTables[2].ActiveSelf);
        Assert.False(Table.GameIsFinished);
        Assert.Equal([PlayerType.LocalPlayer, PlayerType.AI0], Table.TupleAllPlayers.Select(e => e.PlayerType));
    }

    [Fact]
    public void A_defender_who_beats_with_its_last_card_leaves_and_the_next_seat_attacks()
    {
        OpenTable(3);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H"], ["9C", "9D"]]);
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Await(Table.ToggleTurn);
        Assert.Equal(new RolesShown(PlayerType.AI1, PlayerType.LocalPlayer), LastRoles);
        Assert.False(Table.PlayersHiglightedTables[1].ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { "7H" }, new[] { "8H" }, "DRAW")]
    [InlineData(new[] { "7H" }, new[] { "8H", "KC" }, "LOSER")]
    public void The_game_ends_in_a_draw_or_with_the_fool(string[] attackerHand, string[] defenderHand, string term)
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [attackerHand, defenderHand]);
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Await(Table.ToggleTurn);
        Assert.True(Table.GameIsFinished);
        var expected = LocalizationService.T(term).Replace("$LOSER", Seat(1).DisplayedName);
        Assert.Equal(expected, Result);
        Assert.Equal(term == "DRAW" ? GameResult.Draw : GameResult.Loser, _events.OfType<GameEnded>().Single().Result);
        Assert.DoesNotContain(_events.SkipWhile(e => e is not GameEnded), e => e is RolesShown);
    }

    [Fact]
    public void The_human_who_gets_out_while_two_computers_play_on_is_told_so()
    {
        OpenTable(3);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H"], ["8H", "KC"], ["9C", "9D"]]);
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Await(Table.ToggleTurn);
        Assert.True(Table.GameIsFinished);
        Assert.Equal(LocalizationService.T("PLAYER_IS_OUT").Replace("$PLAYER", Seat(0).DisplayedName), Result);
    }

    [Fact]
    public void A_seat_that_empties_its_hand_while_the_stock_lasts_stays_and_draws()
    {
        OpenTable(3);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H"], ["8H", "KC"], ["9C", "9D"]], "AD", "6C");
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Await(Table.ToggleTurn);
        Assert.False(Table.GameIsFinished);
        Assert.Equal(3, Table.TupleAllPlayers.Count);
        Assert.Equal("6C AD", Codes(Seat(0).AllCards));
        Assert.Equal(new RolesShown(PlayerType.AI0, PlayerType.AI1), LastRoles);
    }

    [Fact]
    public void When_two_neighbours_finish_in_one_attack_the_next_attack_goes_between_seats_still_playing()
    {
        // Four seats; seat 0 attacks seat 1, seat 2 throws in its last card, seat 1 beats everything with its
        // last cards. Seat 1 (the chosen attacker) and seat 2 leave: seat 3 attacks seat 0.
        OpenTable(4);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "8D"], ["7D"], ["9C", "9D"]]);
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        Lay(2, "7D");
        Beat(1, "7D", "8D");
        Await(Table.ToggleTurn);
        Assert.False(Table.GameIsFinished);
        Assert.Equal([PlayerType.LocalPlayer, PlayerType.AI2], Table.TupleAllPlayers.Select(e => e.PlayerType));
        Assert.Equal(new RolesShown(PlayerType.AI2, PlayerType.LocalPlayer), LastRoles);
        Assert.Equal(PlayerType.AI2, Table.MovePlayerType);
    }

    [Fact]
    public void The_refill_serves_the_lowest_seats_first_and_skips_full_hands()
    {
        OpenTable(3);
        Rig(Suit.Spades, [["7H", "7D"], ["8H", "8D", "8C", "9H", "9D", "9C", "10H", "10D"], ["6C", "6D", "6H", "JD", "QD"]], "AD", "KC", "KD");
        Table.HandleMissingCards();
        Assert.Equal("7H 7D KD KC AD", Codes(Seat(0).AllCards));
        Assert.Equal(8, Seat(1).AllCards.Count);
        Assert.Equal(5, Seat(2).AllCards.Count);
        Assert.Equal([PlayerType.LocalPlayer, PlayerType.LocalPlayer, PlayerType.LocalPlayer], _events.OfType<CardDrawn>().Select(e => e.Seat));
    }

    [Theory]
    [InlineData(true, 100)]
    [InlineData(false, 1000)]
    public void A_press_of_the_pass_button_ends_the_attack_sooner(bool pushed, int pause)
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "QD"]], "AD", "6C", "6D");
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        PlayerController.Instance!.PassButtonPushed = pushed;
        Assert.Equal(pause + 1000, Await(Table.ToggleTurn), 0);
        Assert.False(PlayerController.Instance.PassButtonPushed);
    }

    [Fact]
    public void An_attack_that_ended_with_an_empty_board_counts_as_a_successful_defence()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "QD"]], "AD");
        Await(Table.ToggleTurn);
        Assert.Equal(PlayerType.AI0, Table.MovePlayerType);
    }

    [Fact]
    public void Leaving_during_the_pause_announces_no_new_attack_and_logs_nothing()
    {
        OpenTable(2);
        Table.MovePlayerType = PlayerType.LocalPlayer;
        Rig(Suit.Spades, [["7H", "KC"], ["8H", "QD"]], "AD", "6C");
        Lay(0, "7H");
        Beat(1, "7H", "8H");
        var task = Host.Run(Table.ToggleTurn);
        Host.StepFor(1.5f);
        var roles = _events.OfType<RolesShown>().Count();
        Table.StopGame();
        Host.Runtime.Scenes.Load("_MainMenu");
        Host.StepFor(2);
        Assert.Equal(roles, _events.OfType<RolesShown>().Count());
        Assert.True(task.IsCanceled || task.IsCompleted);
    }
}
