using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The "Settings" screen: players count and card set (buttons that cycle), the transfer variant and the
/// 52-card deck (switches), music and sound on the left; example cards and the table's choices (hand order,
/// pace, large cards) on the right; the way back below.
/// The bottom strip stays free for the banner.
/// </summary>
public static class SettingsScreen
{
    public const int ExampleCardCount = 5;
    public static readonly Vector2 CardSize = new(100, 140);

    private static readonly Vector2 PanelSize = new(580, 430);
    private const float PanelY = 10f;
    private const float RowLabelX = -135f;
    private const float ControlX = 135f;
    private static readonly Vector2 LabelSize = new(250, 56);
    private static readonly Vector2 ControlSize = new(260, 62);

    public static void Build()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("Settings");
        var r = root.Transform;
        UiKit.Backdrop(r, MainMenuScreen.BackgroundSprite);
        var nav = root.AddComponent<ChangeScene>();
        root.AddComponent<BackOnEscape>().Scenes = nav;

        UiKit.Label("Title", r, new Vector2(0, 298), new Vector2(900, 80), "SETTINGS_TITLE", 60f, UiKit.Gold, bold: true)
            .Shadow = UiKit.Shadow;

        var controller = root.AddComponent<SettingsController>();

        var left = Panel("Options", r, new Vector2(-310, PanelY));
        RowLabel("PlayersLabel", left, 150, "SETTINGS_PLAYERS");
        var players = UiKit.Button("ButtonPlayers", left, new Vector2(ControlX, 150), ControlSize, null, 34f);
        controller.PlayersCountText = LabelOf(players);
        players.OnClick.AddListener(controller.OnClickPlayersCount);

        RowLabel("CardsetLabel", left, 70, "SETTINGS_CARDSET");
        var cardset = UiKit.Button("ButtonCardset", left, new Vector2(ControlX, 70), ControlSize, null, 26f);
        controller.CardSkinNumberText = LabelOf(cardset);
        cardset.OnClick.AddListener(controller.OnClickCardSkin);

        var transfer = Switch("ToggleTransfer", left, -10, "SETTINGS_TRANSFER");
        controller.TransferGameToggle = transfer;
        transfer.OnValueChanged.AddListener(controller.ToggleTransferGame);

        var deck = Switch("ToggleDeck52", left, -90, "SETTINGS_DECK52");
        controller.Is52CardsDeckToggle = deck;
        deck.OnValueChanged.AddListener(controller.Toggle52CardsDeck);

        var audioSize = new Vector2(250, 58);
        UiKit.Button("ButtonMusic", left, new Vector2(-135, -170), audioSize, null, 26f).GameObject.AddComponent<MusicToggleButton>();
        UiKit.Button("ButtonSound", left, new Vector2(135, -170), audioSize, null, 26f).GameObject.AddComponent<SoundToggleButton>();

        var right = Panel("Examples", r, new Vector2(310, PanelY));
        UiKit.Label("ExamplesLabel", right, new Vector2(0, 180), new Vector2(540, 40), "SETTINGS_EXAMPLES", 26f, UiKit.Gold);
        // The examples drawn smaller, to leave room for the table's own choices below them.
        var row = UiKit.Node("ExampleCards", right, new Vector2(0, 100), new Vector2(540 / ExampleScale, CardSize.Y));
        row.Transform.LocalScale = ExampleScale;
        row.AddComponent<HorizontalLayout>().Spacing = 8f;
        for (var i = 1; i <= ExampleCardCount; i++)
            UiKit.Picture("ExampleCard" + i, row.Transform, Vector2.Zero, CardSize, null);
        controller.exampleCardsRoot = row.Transform;
        TableChoices(root, right);

        var back = UiKit.Button("ButtonBack", r, new Vector2(0, -262), new Vector2(280, 64), "SETTINGS_BACK", 30f, primary: true);
        back.OnClick.AddListener(nav.OnClick_Back);
    }

    private const float ExampleScale = 0.7f;

    /// <summary>Hand order and pace (buttons that cycle) and large cards (a switch), under the examples.</summary>
    private static void TableChoices(GameObject root, Transform panel)
    {
        var choices = root.AddComponent<TableSettingsController>();
        RowLabel("HandOrderLabel", panel, 10, "SETTINGS_HAND_ORDER");
        var order = UiKit.Button("ButtonHandOrder", panel, new Vector2(ControlX, 10), ControlSize, null, 26f);
        choices.HandOrderText = LabelOf(order);
        order.OnClick.AddListener(choices.OnClickHandOrder);

        RowLabel("PaceLabel", panel, -70, "SETTINGS_PACE");
        var pace = UiKit.Button("ButtonPace", panel, new Vector2(ControlX, -70), ControlSize, null, 26f);
        choices.PaceText = LabelOf(pace);
        pace.OnClick.AddListener(choices.OnClickPace);

        var large = Switch("ToggleLargeCards", panel, -150, "SETTINGS_LARGE_CARDS");
        choices.LargeCardsToggle = large;
        large.OnValueChanged.AddListener(choices.ToggleLargeCards);
    }

    private static Transform Panel(string name, Transform parent, Vector2 position)
    {
        var panel = UiKit.Panel(name, parent, position, PanelSize, UiKit.FeltDark.WithAlpha(0.72f), 24f);
        panel.Outline = UiKit.Gold.WithAlpha(0.35f);
        panel.RaycastTarget = false;
        return panel.Transform;
    }

    private static Text LabelOf(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;

    private static void RowLabel(string name, Transform parent, float y, string term) =>
        UiKit.Label(name, parent, new Vector2(RowLabelX, y), LabelSize, term, 28f).Align = TextAlign.Left;

    /// <summary>A labelled on/off box; the whole row takes the click.</summary>
    private static Toggle Switch(string name, Transform parent, float y, string term)
    {
        var width = PanelSize.X - 30;
        var go = UiKit.Node(name, parent, new Vector2(0, y), new Vector2(width, 62));
        go.AddComponent<Image>().Color = Color.Clear;
        var toggle = go.AddComponent<Toggle>();
        UiKit.Label("Label", go.Transform, new Vector2(RowLabelX, 0), LabelSize, term, 28f).Align = TextAlign.Left;
        var box = UiKit.Panel("Box", go.Transform, new Vector2(ControlX + ControlSize.X / 2 - 28, 0), new Vector2(54, 54), UiKit.FeltDark, 12f);
        box.Outline = UiKit.Gold;
        box.OutlineWidth = 3f;
        box.RaycastTarget = false;
        var check = UiKit.Panel("Checkmark", box.Transform, Vector2.Zero, new Vector2(32, 32), UiKit.Gold, 8f);
        check.RaycastTarget = false;
        toggle.Checkmark = check.GameObject;
        return toggle;
    }
}
