using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The "Settings" screen: players count and card set (buttons that cycle), the transfer variant and the
/// 52-card deck (switches), music and sound, a row of example cards and the way back to the menu.
/// </summary>
public static class SettingsScreen
{
    public const string Name = "Settings";
    public const int ExampleCardCount = 5;
    public static readonly Vector2 CardSize = new(100, 140);

    private const float LabelX = -430f;
    private const float ControlX = -120f;
    private static readonly Vector2 LabelSize = new(300, 60);
    private static readonly Vector2 ControlSize = new(280, 64);

    public static void Build()
    {
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("Settings");
        var background = root.AddComponent<Image>();
        background.Color = UiKit.Felt;
        background.RaycastTarget = false;
        var r = root.Transform;

        UiKit.Label("Title", r, new Vector2(0, 300), new Vector2(900, 80), "SETTINGS_TITLE", 56f, UiKit.Gold, bold: true)
            .Shadow = UiKit.Shadow;

        var controller = root.AddComponent<SettingsController>();

        RowLabel("PlayersLabel", r, 190, "SETTINGS_PLAYERS");
        var players = UiKit.Button("ButtonPlayers", r, new Vector2(ControlX, 190), ControlSize, null, 34f);
        controller.PlayersCountText = LabelOf(players);
        players.OnClick.AddListener(controller.OnClickPlayersCount);

        RowLabel("CardsetLabel", r, 105, "SETTINGS_CARDSET");
        var cardset = UiKit.Button("ButtonCardset", r, new Vector2(ControlX, 105), ControlSize, null, 30f);
        controller.CardSkinNumberText = LabelOf(cardset);
        cardset.OnClick.AddListener(controller.OnClickCardSkin);

        var transfer = Switch("ToggleTransfer", r, 20, "SETTINGS_TRANSFER");
        controller.TransferGameToggle = transfer;
        transfer.OnValueChanged.AddListener(controller.ToggleTransferGame);

        var deck = Switch("ToggleDeck52", r, -65, "SETTINGS_DECK52");
        controller.Is52CardsDeckToggle = deck;
        deck.OnValueChanged.AddListener(controller.Toggle52CardsDeck);

        var music = UiKit.Button("ButtonMusic", r, new Vector2(-430 + 90, -160), new Vector2(250, 64), null, 28f);
        music.GameObject.AddComponent<MusicToggleButton>();
        var sound = UiKit.Button("ButtonSound", r, new Vector2(-430 + 90 + 270, -160), new Vector2(250, 64), null, 28f);
        sound.GameObject.AddComponent<SoundToggleButton>();

        UiKit.Label("ExamplesLabel", r, new Vector2(330, 190), new Vector2(560, 50), "SETTINGS_EXAMPLES", 30f, UiKit.Gold);
        var examples = UiKit.Panel("ExampleCards", r, new Vector2(330, 40), new Vector2(600, 200), UiKit.FeltDark.WithAlpha(0.55f), 20f);
        examples.RaycastTarget = false;
        // The panel's own image is a backdrop; the example faces are the images below the row.
        var row = UiKit.Node("Row", examples.Transform, Vector2.Zero, new Vector2(580, CardSize.Y));
        row.AddComponent<HorizontalLayout>().Spacing = 12f;
        for (var i = 1; i <= ExampleCardCount; i++)
        {
            var card = UiKit.Picture("ExampleCard" + i, row.Transform, Vector2.Zero, CardSize, null);
            card.Color = Color.White;
        }
        controller.exampleCardsRoot = row.Transform;

        var back = UiKit.Button("ButtonBack", r, new Vector2(0, -250), new Vector2(280, 70), "SETTINGS_BACK", 32f, primary: true);
        back.OnClick.AddListener(() => EngineRuntime.Current.Scenes.Load("_MainMenu"));
    }

    private static Text LabelOf(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;

    private static void RowLabel(string name, Transform parent, float y, string term)
    {
        var text = UiKit.Label(name, parent, new Vector2(LabelX, y), LabelSize, term, 30f);
        text.Align = TextAlign.Left;
    }

    /// <summary>A labelled on/off box; the whole row takes the click.</summary>
    private static Toggle Switch(string name, Transform parent, float y, string term)
    {
        var width = ControlX + ControlSize.X / 2 - (LabelX - LabelSize.X / 2);
        var go = UiKit.Node(name, parent, new Vector2(LabelX - LabelSize.X / 2 + width / 2, y), new Vector2(width, 64));
        go.AddComponent<Image>().Color = Color.Clear;
        var toggle = go.AddComponent<Toggle>();
        var label = UiKit.Label("Label", go.Transform, new Vector2(-width / 2 + LabelSize.X / 2, 0), LabelSize, term, 30f);
        label.Align = TextAlign.Left;
        var box = UiKit.Panel("Box", go.Transform, new Vector2(width / 2 - 32, 0), new Vector2(56, 56), UiKit.FeltDark, 12f);
        box.Outline = UiKit.Gold;
        box.OutlineWidth = 3f;
        box.RaycastTarget = false;
        var check = UiKit.Panel("Checkmark", box.Transform, Vector2.Zero, new Vector2(34, 34), UiKit.Gold, 8f);
        check.RaycastTarget = false;
        toggle.Checkmark = check.GameObject;
        return toggle;
    }
}
