using Durak.Engine;

namespace Durak.Game;

/// <summary>Loads the fonts and registers every screen of the game with the engine.</summary>
public static class GameScreens
{
    public const string MainMenu = "_MainMenu";
    public const string Settings = "Settings";
    public const string Statistics = "Statistics";
    public const string Game2Players = "Game2Players";
    public const string Game3Players = "Game3Players";
    public const string Game4to6Players = "Game4to6Players";
    public const string LastGames = "LastGames";

    /// <summary>A recorded game played back; opened with a game to play (<see cref="NextTable.Replay"/>), never as the first screen.</summary>
    public const string Replay = "Replay";

    /// <summary>"Play online", registered by the program that has the online screens (a simulator's engine has none).</summary>
    public const string Online = "Online";

    /// <summary>Every screen a run may start on.</summary>
    public static readonly IReadOnlyList<string> Names = [MainMenu, Settings, Statistics, LastGames, Game2Players, Game3Players, Game4to6Players];

    /// <summary>
    /// Starts, off the main thread, what the first screen needs and the window's opening need not wait for:
    /// the translations, the fonts, the menu's background.
    /// </summary>
    public static void Prepare(EngineRuntime runtime)
    {
        GameFonts.Prepare(runtime.Assets);
        if ((runtime.Options.StartScene ?? MainMenu) == MainMenu) runtime.Assets.DecodeAhead(MainMenuScreen.BackgroundSprite, null);
    }

    public static void Register(EngineRuntime runtime)
    {
        GameFonts.Load();
        runtime.Scenes.Register(MainMenu, MainMenuScreen.Build);
        runtime.Scenes.Register(Settings, SettingsScreen.Build);
        runtime.Scenes.Register(Statistics, StatisticsScreen.Build);
        runtime.Scenes.Register(Game2Players, TableScreen.BuildTwo);
        runtime.Scenes.Register(Game3Players, TableScreen.BuildThree);
        runtime.Scenes.Register(Game4to6Players, TableScreen.BuildFourToSix);
        runtime.Scenes.Register(LastGames, LastGamesScreen.Build);
        runtime.Scenes.Register(Replay, ReplayScreen.Build);
    }
}
