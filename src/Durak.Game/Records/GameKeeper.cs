using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// On a table screen: records the table's game as it goes and keeps it among the last games once it comes
/// to a result (a game left or closed before its end is not kept). Nothing is kept where the engine keeps no
/// files (the simulator).
/// </summary>
public sealed class GameKeeper : Component
{
    private StringWriter? _text;
    private GameRecorder? _recorder;
    private LevelManager? _table;

    protected override void Awake() => LevelManager.EventRaised += OnEvent;

    private void OnEvent(LevelManager table, TableEvent e)
    {
        if (!App.Options.SavePreferences) return;
        if (e is GameStarted)
        {
            _table = table;
            _text = new StringWriter();
            _recorder = new GameRecorder(_text, () => EngineRuntime.Current.Seed, listen: false);
        }
        if (table != _table || _recorder == null) return;
        _recorder.Write(e);
        if (e is not GameEnded ended) return;
        _recorder.Dispose();
        if (ended.Result != GameResult.Stopped) KeptGames.Current.Keep(_text!.ToString(), DateTime.UtcNow);
        _recorder = null;
        _text = null;
    }

    protected override void OnDestroy()
    {
        LevelManager.EventRaised -= OnEvent;
        _recorder?.Dispose();
    }
}
