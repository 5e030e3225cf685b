using Durak.Engine;

namespace Durak.Game;

/// <summary>Leaves the replay for the screen it was opened from (the last games, the main menu).</summary>
public sealed class ReplayBack : Component
{
    public ChangeScene? Scenes;
    public string Screen = GameScreens.MainMenu;

    public void Go()
    {
        if (Scenes == null) return;
        if (Screen == GameScreens.LastGames) Scenes.OnClick_LastGames();
        else Scenes.OnClick_MainMenu();
    }
}
