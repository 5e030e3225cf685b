using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Stand-ins for the settings screen and the three tables until they are built: a title and a way back.
/// Each is registered on its own line in <see cref="GameScreens"/>, so the real screen replaces it there.
/// </summary>
public static class PlaceholderScreens
{
    public static void Settings()
    {
        var (root, nav) = Frame("Settings", "SETTINGS_TITLE", null);
        UiKit.Button("ButtonBack", root, new Vector2(0, -140), new Vector2(300, 64), "SETTINGS_BACK", 28, primary: true)
            .OnClick.AddListener(nav.OnClick_Back);
    }

    public static void Game2Players() => Table(GameScreens.Game2Players, "2");

    public static void Game3Players() => Table(GameScreens.Game3Players, "3");

    public static void Game4to6Players() => Table(GameScreens.Game4to6Players, "4–6");

    private static void Table(string name, string seats)
    {
        var (root, nav) = Frame(name, "PLACEHOLDER_TABLE", text => text.Replace("$COUNT", seats, StringComparison.Ordinal));
        UiKit.Button("ButtonMenu", root, new Vector2(0, -140), new Vector2(300, 64), "TABLE_MENU", 28, primary: true)
            .OnClick.AddListener(nav.OnClick_MainMenu);
    }

    private static (Transform Root, ChangeScene Nav) Frame(string name, string titleTerm, Func<string, string>? format)
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot(name);
        var t = root.Transform;
        UiKit.Backdrop(t, MainMenuScreen.BackgroundSprite);
        var nav = root.AddComponent<ChangeScene>();
        var title = UiKit.Label("Title", t, new Vector2(0, 120), new Vector2(1000, 100), null, 64, UiKit.Gold, bold: true);
        title.Shadow = UiKit.Shadow;
        var localized = title.GameObject.AddComponent<LocalizedText>();
        localized.Format = format;
        localized.Term = titleTerm;
        UiKit.Label("Note", t, new Vector2(0, 20), new Vector2(900, 50), "PLACEHOLDER_SOON", 28);
        return (t, nav);
    }
}
