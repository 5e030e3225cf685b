using Durak.Engine;

namespace Durak.Game;

/// <summary>Registers every screen of the game with the engine.</summary>
public static class GameScreens
{
    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register("_MainMenu", MainMenuScreen.Build);
        runtime.Scenes.Register(SettingsScreen.Name, SettingsScreen.Build);
        runtime.Scenes.Register("Game2Players", TableScreen.BuildTwo);
        runtime.Scenes.Register("Game3Players", TableScreen.BuildThree);
        runtime.Scenes.Register("Game4to6Players", TableScreen.BuildFourToSix);
    }
}
