using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// On a table screen: adds the table's game to the statistics when it ends, or as left when the table is
/// left before its end. A table closed with the window is neither: its game is saved to be resumed.
/// </summary>
public sealed class StatisticsKeeper : Component
{
    public Table? Table;

    private bool _counted;

    protected override void Awake()
    {
        if (Table != null) Table.Shown += OnShown;
    }

    private void OnShown(TableEvent e)
    {
        if (e is GameEnded ended && !_counted && FinishedGame.ResultOf(ended) is { } result) Record(result);
        // Out while the others play on to the fool: the human's game ended there, not lost, whatever follows.
        if (e is SeatOut { Seat: PlayerType.LocalPlayer } && !_counted && Table is { WatchesToEnd: true }) Record(HumanResult.NotLost);
    }

    protected override void OnDestroy()
    {
        if (Table == null) return;
        Table.Shown -= OnShown;
        // Left: the game was stopped (the menu button) before it came to a result.
        if (!_counted && Table.WasLeft) Record(HumanResult.Left);
    }

    private void Record(HumanResult result)
    {
        if (Table?.Setup is not { } setup || Table.Game == null) return;
        _counted = true;
        setup.Statistics.Record(new FinishedGame(Table.Game.Seats, Table.Rules.Transfer, GameSettings.LevelName(Table.Level), result)
            { Undone = Table.HasUndone });
    }
}
