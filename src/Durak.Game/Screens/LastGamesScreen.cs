using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// "Last games": the games kept from the window, the last played first, a page of rows at a time (when, the
/// seats, the variant, the opponents' level, the result); a row opens its game in the replay viewer. The
/// bottom strip stays free for the banner.
/// </summary>
public static class LastGamesScreen
{
    public static readonly Vector2 PanelSize = new(1200, 440);
    public const float RowHeight = 34f;
    public const int RowsAPage = 10;

    public static void Build()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("LastGames");
        var r = root.Transform;
        var nav = root.AddComponent<ChangeScene>();

        var panel = UiKit.RowsScreen(r, "LAST_TITLE", "List", PanelSize);

        var controller = root.AddComponent<LastGamesController>();
        (controller.Rows, controller.Scenes, controller.Texts) = (panel.Transform, nav, LocalizationService.Current);
        controller.Kept = GameServices.Of(EngineRuntime.Current).Kept;
        controller.Status = UiKit.Label("Status", r, new Vector2(0, -218), new Vector2(1100, 30), fontSize: 22, color: UiKit.Cream);
        controller.Status.ShrinkToFit = true;

        controller.Newer = UiKit.Button("ButtonNewer", r, new Vector2(-400, -262), new Vector2(220, 64), "LAST_NEWER", 26f);
        controller.Newer.OnClick.AddListener(controller.ShowNewer);
        controller.Older = UiKit.Button("ButtonOlder", r, new Vector2(400, -262), new Vector2(220, 64), "LAST_OLDER", 26f);
        controller.Older.OnClick.AddListener(controller.ShowOlder);
        var back = UiKit.Button("ButtonBack", r, new Vector2(0, -262), new Vector2(280, 64), "SETTINGS_BACK", 30f, primary: true);
        back.OnClick.AddListener(nav.OnClick_Back);
        root.AddComponent<FocusScope>().First = back;
        root.AddComponent<BackOnEscape>().Scenes = nav;
    }
}
