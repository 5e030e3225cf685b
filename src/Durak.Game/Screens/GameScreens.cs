using Durak.Engine;

namespace Durak.Game;

/// <summary>Registers every screen of the game with the engine.</summary>
public static class GameScreens
{
    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register("_MainMenu", MainMenuScreen.Build);
        runtime.Scenes.Register(SettingsScreen.Name, SettingsScreen.Build);
    }
}
