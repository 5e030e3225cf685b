namespace Durak.Game.Tests;

/// <summary>
/// The human out and watching to the end, three everyday computers with the stock gone can pass the same cards
/// round for ever: the table stops the game at the rules' bound of moves, even under the skip key, where no
/// pause is left to let a frame through.
/// </summary>
public sealed class GoingRoundTests : TableTest
{
    // More answers than the bound has moves: a table still asking past it has no bound at all.
    private const int Budget = Playout.MaxMoves + 1_000;

    /// <summary>An everyday computer that gives up the table once it has answered past the budget, so that a table with no bound fails rather than hangs.</summary>
    private sealed class BudgetedSeat(Table table, Func<int> counted) : ISeat
    {
        private readonly ComputerSeat _computer = new(NormalPolicy.Instance);

        public SeatKind Kind => SeatKind.Computer;

        public Task<Move> AnswerAsync(Question question, CancellationToken token)
        {
            if (counted() > Budget) table.StopGame();
            return _computer.AnswerAsync(question, token);
        }
    }

    [Fact]
    public void Computers_passing_the_same_cards_round_are_stopped_at_the_bound_and_the_table_says_the_game_stopped()
    {
        Host.Runtime.Store.SetInt(SettingKeys.AiLevel, (int)Level.Normal);
        OpenTable(6);
        // The last three seats of seed 541's six-seat game, no trump left: each defender takes the card it is
        // opened with and opens the next bout with it, and the position comes back.
        Rig(Suit.Spades, [[], ["6D", "KC", "10C", "JC", "7H"], [], ["6C", "KH", "10D", "10H"], [], ["9H", "QC", "8D", "7C", "8C"]],
            attacker: 5, playing: [false, true, false, true, false, true]);
        Game.WatchedSeat = -1;
        var answers = 0;
        for (var seat = 1; seat < 6; seat++) Table.SetSeat(seat, new BudgetedSeat(Table, () => ++answers));
        Assert.True(Table.WatchesToEnd);
        Table.HurryToEnd();
        Assert.True(Table.IsHurrying);

        Await(Table.PlayAsync);

        Assert.True(answers <= Budget, "the computers played on past the bound");
        Assert.True(Table.ShowsStopped);
        Assert.True(Table.GotNowhere);
        Assert.False(Game.IsOver);
        Assert.Contains(Host.Lines, l => l.Text.Contains($"The game stops after {Playout.MaxMoves} moves: the seats are passing the same cards round", StringComparison.Ordinal));
    }
}
