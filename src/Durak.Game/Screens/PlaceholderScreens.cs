using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A stand-in for the settings screen until it is built: a title and a way back. It is registered on its own
/// line in <see cref="GameScreens"/>, so the real screen replaces it there.
/// </summary>
public static class PlaceholderScreens
{
    public static void Settings()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("Settings");
        var t = root.Transform;
        UiKit.Backdrop(t, MainMenuScreen.BackgroundSprite);
        var nav = root.AddComponent<ChangeScene>();
        UiKit.Label("Title", t, new Vector2(0, 120), new Vector2(1000, 100), "SETTINGS_TITLE", 64, UiKit.Gold, bold: true)
            .Shadow = UiKit.Shadow;
        UiKit.Label("Note", t, new Vector2(0, 20), new Vector2(900, 50), "PLACEHOLDER_SOON", 28);
        UiKit.Button("ButtonBack", t, new Vector2(0, -140), new Vector2(300, 64), "SETTINGS_BACK", 28, primary: true)
            .OnClick.AddListener(nav.OnClick_Back);
    }
}
