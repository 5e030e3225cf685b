using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// On a table screen: adds the table's game to the statistics when it ends, or as left when the table is
/// left before its end. A table closed with the window is neither: its game is saved to be resumed.
/// </summary>
public sealed class StatisticsKeeper : Component
{
    // The opponents' level as its setting stores it; before there was a choice every opponent was Normal.
    private const string AiLevelKey = "aiLevel";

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
                _game = (started.Players, started.Transfer, OpponentLevel());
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

    /// <summary>The level the computer seats play at, as the statistics name it.</summary>
    public static string OpponentLevel()
    {
        if (!Prefs.HasKey(AiLevelKey)) return "normal";
        var text = Prefs.GetString(AiLevelKey);
        return text.Length > 0 ? text.ToLowerInvariant() : Prefs.GetInt(AiLevelKey).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
