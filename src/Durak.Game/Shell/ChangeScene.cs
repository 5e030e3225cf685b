using Durak.Engine;

namespace Durak.Game;

/// <summary>Every move between screens goes through these handlers, which the screens bind to their buttons.</summary>
public sealed class ChangeScene : Component
{
    /// <summary>On the menu: the question whether to resume a saved game or begin a new one.</summary>
    public GameObject? ResumeQuestion;

    private SavedGame? _offered;

    private static GameServices Services => GameServices.Of(EngineRuntime.Current);

    /// <summary>The table of this screen, if it is a table screen.</summary>
    public Table? Table;

    /// <summary>Leaves a table: its game is marked finished, then the menu loads.</summary>
    public void OnClick_MainMenu()
    {
        if (IsAlive(Table)) Table!.StopGame();
        else Log.Info("No table on this screen to stop; going to the main menu");
        Load(GameScreens.MainMenu);
    }

    /// <summary>
    /// Offers the saved game first, if there is one the menu can ask about (a damaged one is said in the log
    /// and a new game begins); else opens the table that seats the stored players count.
    /// </summary>
    public void OnClick_GamePlay()
    {
        if (ResumeQuestion != null && Services.Saves.Load() is { } saved)
        {
            _offered = saved;
            ResumeQuestion.SetActive(true);
            return;
        }
        OpenNewTable();
    }

    /// <summary>Resumes the saved game offered, at a table of its own seats.</summary>
    public void OnClick_Resume()
    {
        ResumeQuestion?.SetActive(false);
        if (_offered is not { } saved) return;
        Services.Next.Resume = saved;
        Load(TableFor(saved.Players)!);
    }

    /// <summary>A new game; it takes the saved game's place, which counts as left.</summary>
    public void OnClick_NewGame()
    {
        ResumeQuestion?.SetActive(false);
        OpenNewTable();
    }

    private void OpenNewTable()
    {
        var count = Services.Settings.PlayersCount;
        if (TableFor(count) is { } table) Load(table);
        else Log.Error($"Stored players count {count} is outside 2 to 6; no table seats it, so Play does nothing");
    }

    /// <summary>"Play online", where the program has its screens (a simulator's engine has none).</summary>
    public void OnClick_Online()
    {
        if (EngineRuntime.Current.Scenes.Exists(GameScreens.Online)) Load(GameScreens.Online);
        else Log.Warning("This run has no online screens");
    }

    public void OnClick_Settings() => Load(GameScreens.Settings);

    public void OnClick_Statistics() => Load(GameScreens.Statistics);

    public void OnClick_LastGames()
    {
        if (IsAlive(Table)) Table!.StopGame();
        Load(GameScreens.LastGames);
    }

    /// <summary>Plays a recorded game back at a table of its seats.</summary>
    public void OpenReplay(ReplayRequest replay)
    {
        if (IsAlive(Table)) Table!.StopGame();
        Services.Next.Replay = replay;
        Load(GameScreens.Replay);
    }

    /// <summary>Back to the menu, leaving any game state alone.</summary>
    public void OnClick_Back() => Load(GameScreens.MainMenu);

    /// <summary>The table screen for a players count, or none outside 2 to 6.</summary>
    public static string? TableFor(int playersCount) => playersCount switch
    {
        2 => GameScreens.Game2Players,
        3 => GameScreens.Game3Players,
        >= 4 and <= 6 => GameScreens.Game4to6Players,
        _ => null,
    };

    private static void Load(string screen) => EngineRuntime.Current.Scenes.Load(screen);
}
