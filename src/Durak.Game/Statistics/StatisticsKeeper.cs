using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// On a table screen: adds the table's game to the statistics when it ends, or as left when the table is
/// left before its end. A table closed with the window is neither: its game is saved to be resumed.
/// </summary>
public sealed class StatisticsKeeper : Component
{
    private (int Players, bool Transfer, string Level)? _game;
    private bool _counted;
    private LevelManager? _table;

    protected override void Awake() => LevelManager.EventRaised += OnEvent;

    private void OnEvent(LevelManager table, TableEvent e)
    {
        switch (e)
        {
            case GameStarted started:
                _table = table;
                _game = (started.Players, started.Transfer, GlobalSettingsManager.LevelName(started.Level));
                _counted = false;
                break;
            case GameEnded ended when table == _table && !_counted:
                _counted = true;
                if (FinishedGame.ResultOf(ended) is { } result) Record(result);
                break;
        }
    }

    protected override void OnDestroy()
    {
        LevelManager.EventRaised -= OnEvent;
        // Left: the game was stopped (the menu button) before it came to a result.
        if (!_counted && _table is { WasLeft: true }) Record(HumanResult.Left);
    }

    private void Record(HumanResult result)
    {
        if (_game is not { } game) return;
        _counted = true;
        StatisticsStore.Current.Record(new FinishedGame(game.Players, game.Transfer, game.Level, result));
    }
}
