using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The "Statistics" screen: one table of the human's games, a row for all games and one for each seat
/// count, variant and opponent level played; a reset button that asks first, and the way back. The bottom
/// strip stays free for the banner.
/// </summary>
public static class StatisticsScreen
{
    public static readonly Vector2 PanelSize = new(1200, 440);
    public const float RowHeight = 34f;

    public static void Build()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("Statistics");
        var r = root.Transform;
        var nav = root.AddComponent<ChangeScene>();

        var panel = UiKit.RowsScreen(r, "STATS_TITLE", "Table", PanelSize);

        var controller = root.AddComponent<StatisticsController>();
        controller.Rows = panel.Transform;

        var reset = UiKit.Button("ButtonReset", r, new Vector2(-160, -262), new Vector2(280, 64), "STATS_RESET", 30f);
        reset.OnClick.AddListener(controller.OnClickReset);
        var back = UiKit.Button("ButtonBack", r, new Vector2(160, -262), new Vector2(280, 64), "SETTINGS_BACK", 30f, primary: true);
        back.OnClick.AddListener(nav.OnClick_Back);

        controller.Confirm = BuildConfirm(r, controller);
        root.AddComponent<FocusScope>().First = back;
        root.AddComponent<BackOnEscape>().Scenes = nav;
    }

    /// <summary>The question before a reset, over a dimmed screen.</summary>
    private static GameObject BuildConfirm(Transform root, StatisticsController controller)
    {
        var backdrop = UiKit.Panel("ResetQuestion", root, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), new Color(0, 0, 0, 140), 0);
        backdrop.GameObject.DrawOnTop = true;
        var window = UiKit.Panel("Window", backdrop.Transform, Vector2.Zero, new Vector2(640, 280), UiKit.FeltDark, 28);
        window.Outline = UiKit.Gold;
        window.OutlineWidth = 3;
        var text = UiKit.Label("Question", window.Transform, new Vector2(0, 45), new Vector2(580, 120), "STATS_RESET_ASK", 30f);
        text.Wrap = true;
        var yes = UiKit.Button("ButtonResetYes", window.Transform, new Vector2(-150, -80), new Vector2(260, 64), "STATS_RESET_YES", 28f);
        if (yes.GetComponent<Image>() is { } image) image.Color = UiKit.Danger;
        yes.OnClick.AddListener(controller.OnConfirmReset);
        var no = UiKit.Button("ButtonResetNo", window.Transform, new Vector2(150, -80), new Vector2(260, 64), "STATS_RESET_NO", 28f, primary: true);
        no.OnClick.AddListener(controller.OnCancelReset);
        UiKit.Dialog(backdrop.GameObject, no, no.Click);
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }
}
