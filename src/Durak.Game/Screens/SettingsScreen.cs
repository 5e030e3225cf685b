/*
 * Builds the settings screen's object tree and wires its controls; the settings themselves are
 * neither read nor changed here. Build makes the root, the navigation and two canvas-sized pages,
 * fills the game page itself and leaves the other to TablePage. The pattern repeats: create a
 * button or switch, hand its Text or Toggle to a controller component so that it can reach the
 * widget, then subscribe the controller's method to the click. The controllers work on the one
 * GameSettings object from GameServices, so both pages share their state. Panel, RowLabel, Switch
 * and LabelOf keep the rows aligned and hold the layout arithmetic.
 */
using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The "Settings" screen, in two pages chosen by tabs under the title. The game: players count, card set and
/// deck (buttons that cycle), the transfer variant (a switch), music and sound on the left; the house rules
/// (switches) and example cards on the right. At the table: hand order and pace (buttons that cycle), large
/// cards, the log and the tip bar (switches) on the left; the computer opponents' level (three buttons),
/// watching to the end (a switch), the volumes and the interface's size on the right. The way back below; Esc goes back too. The
/// bottom strip stays free for the banner.
/// </summary>
public static class SettingsScreen
{
    /// <summary>
    /// Five cards 72 wide with gaps of 8 take 5 * 72 + 4 * 8 = 392 of the row's 540 units. Six
    /// still fit (472), seven would not (552).
    /// </summary>
    public const int ExampleCardCount = 5;
    /// <summary>
    /// The height is also the example row's height: centred at -145 it reaches down to -195, 20
    /// above the panel's lower edge at -215.
    /// </summary>
    public static readonly Vector2 CardSize = new(72, 100);

    /// <summary>
    /// Shared by the four panels. Centred at x -310 and 310 they span -600 to -20 and 20 to 600, a
    /// gap of 40 between them. The width also sets the length of the switch rows and of the level
    /// buttons' row, so a change here moves those too.
    /// </summary>
    private static readonly Vector2 PanelSize = new(580, 430);
    /// <summary>
    /// With a height of 430 the panels run from -205 to 225, between the back button's top edge
    /// (-230) and the tabs' lower edge (236). A taller panel or another offset has only 25 units to
    /// spare below and 11 above.
    /// </summary>
    private const float PanelY = 10f;
    /// <summary>
    /// Labels and controls are placed by their centres, relative to the panel's. A label 250 wide
    /// at -135 covers -260 to -10 and a control 260 wide at 135 covers 5 to 265, so the columns
    /// stay 15 apart inside the panel's half width of 290.
    /// </summary>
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
        // Esc gets the same ChangeScene component as the back button below, so both ways out go
        // through one navigator.
        root.AddComponent<BackOnEscape>().Scenes = nav;

        UiKit.Label("Title", r, new Vector2(0, 314), new Vector2(900, 64), "SETTINGS_TITLE", 54f, UiKit.Gold, bold: true)
            .Shadow = UiKit.Shadow;

        var services = GameServices.Of(EngineRuntime.Current);
        var controller = root.AddComponent<SettingsController>();
        (controller.Settings, controller.Faces) = (services.Settings, services.Faces);

        // Both pages are centred on the root and as large as the canvas, so positions inside them
        // read the same as positions on the root.
        var gamePage = UiKit.Node("PageGame", r, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight)).Transform;
        var tablePage = UiKit.Node("PageTable", r, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight)).Transform;
        // The tabs need only the two page objects, so they can be wired before the pages have any
        // content.
        Tabs(root, gamePage.GameObject, tablePage.GameObject);
        TablePage(root, tablePage, services.Settings);
        // From here on r means the game page, not the screen: what is parented to r belongs to
        // that tab. Anything meant for both tabs has to use root.Transform, as the back button
        // does.
        r = gamePage;

        var left = Panel("Options", r, new Vector2(-310, PanelY));
        RowLabel("PlayersLabel", left, 150, "SETTINGS_PLAYERS");
        // A null term gives the button no localized caption of its own; its Text goes to the
        // controller instead, as for the other buttons here that show a current value.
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

        RowLabel("DeckLabel", left, -90, "SETTINGS_DECK");
        var deck = UiKit.Button("ButtonDeck", left, new Vector2(ControlX, -90), ControlSize, null, 26f);
        controller.DeckSizeText = LabelOf(deck);
        deck.OnClick.AddListener(controller.OnClickDeckSize);

        var audioSize = new Vector2(250, 58);
        // The two audio buttons are not wired to the controller: the component added to each is
        // all that this method gives them.
        UiKit.Button("ButtonMusic", left, new Vector2(-135, -170), audioSize, null, 26f).GameObject.AddComponent<MusicToggleButton>();
        UiKit.Button("ButtonSound", left, new Vector2(135, -170), audioSize, null, 26f).GameObject.AddComponent<SoundToggleButton>();

        var right = Panel("HouseRules", r, new Vector2(310, PanelY));
        UiKit.Label("HouseRulesLabel", right, new Vector2(0, 178), new Vector2(540, 44), "SETTINGS_HOUSE_RULES", 30f, UiKit.Gold);
        // The house rules sit 62 apart with rows 58 high, which leaves 4 units between them.
        // Closer rows would overlap, and so would the areas that take their clicks.
        var firstBout = Switch("ToggleFirstBout", right, 118, "SETTINGS_FIRST_BOUT", HouseLabelWidth);
        controller.FirstBoutToggle = firstBout;
        firstBout.OnValueChanged.AddListener(controller.ToggleFirstBout);
        var neighbours = Switch("ToggleNeighbours", right, 56, "SETTINGS_NEIGHBOURS", HouseLabelWidth);
        controller.NeighboursToggle = neighbours;
        neighbours.OnValueChanged.AddListener(controller.ToggleNeighbours);
        var showTrump = Switch("ToggleShowTrump", right, -6, "SETTINGS_SHOW_TRUMP", HouseLabelWidth);
        controller.ShowTrumpToggle = showTrump;
        showTrump.OnValueChanged.AddListener(controller.ToggleShowTrump);

        UiKit.Label("ExamplesLabel", right, new Vector2(0, -66), new Vector2(540, 34), "SETTINGS_EXAMPLES", 24f, UiKit.Gold);
        var row = UiKit.Node("ExampleCards", right, new Vector2(0, -145), new Vector2(540, CardSize.Y));
        row.AddComponent<HorizontalLayout>().Spacing = 8f;
        // The pictures start without a sprite and at the same point; the row's HorizontalLayout
        // spaces them, and the controller receives the row as their parent.
        for (var i = 1; i <= ExampleCardCount; i++)
            UiKit.Picture("ExampleCard" + i, row.Transform, Vector2.Zero, CardSize, null);
        controller.exampleCardsRoot = row.Transform;

        // Parented to the root so that it stays while the tabs change pages. Its lower edge is at
        // -262 - 32 = -294, just 6 above the 60-unit banner strip of a canvas 720 high.
        var back = UiKit.Button("ButtonBack", root.Transform, new Vector2(0, -262), new Vector2(280, 64), "SETTINGS_BACK", 30f, primary: true);
        back.OnClick.AddListener(nav.OnClick_Back);
        // The keyboard starts at the top, on the page tabs, and reads down.
        root.AddComponent<FocusScope>();
    }

    /// <summary>The two tabs under the title; the game's page is shown first.</summary>
    private static void Tabs(GameObject root, GameObject gamePage, GameObject tablePage)
    {
        var pages = root.AddComponent<SettingsPages>();
        var row = UiKit.Row("Tabs", root.Transform, new Vector2(0, 257), new Vector2(500, 42), 12).Transform;
        var game = UiKit.Button("TabGame", row, Vector2.Zero, new Vector2(240, 42), "SETTINGS_TAB_GAME", 22f);
        var table = UiKit.Button("TabTable", row, Vector2.Zero, new Vector2(240, 42), "SETTINGS_TAB_TABLE", 22f);
        // The order here is the index that Show takes: 0 is the game, 1 the table. A page inserted
        // before another shifts the numbers in the two click handlers below.
        pages.Pages = [(game, gamePage), (table, tablePage)];
        game.OnClick.AddListener(() => pages.Show(0));
        table.OnClick.AddListener(() => pages.Show(1));
    }

    /// <summary>
    /// The table's own choices. Left: hand order and pace (buttons that cycle), large cards, the log and the tip
    /// bar (switches); right: the opponents' level, watching to the end, the volumes and the interface's size.
    /// </summary>
    private static void TablePage(GameObject root, Transform page, GameSettings settings)
    {
        // Added to the root, not to the page, so the component does not hang on which page is
        // showing.
        var choices = root.AddComponent<TableSettingsController>();
        choices.Stored = settings;
        var left = Panel("TableChoices", page, new Vector2(-310, PanelY));
        RowLabel("HandOrderLabel", left, 150, "SETTINGS_HAND_ORDER");
        var order = UiKit.Button("ButtonHandOrder", left, new Vector2(ControlX, 150), ControlSize, null, 26f);
        choices.HandOrderText = LabelOf(order);
        order.OnClick.AddListener(choices.OnClickHandOrder);

        RowLabel("PaceLabel", left, 75, "SETTINGS_PACE");
        var pace = UiKit.Button("ButtonPace", left, new Vector2(ControlX, 75), ControlSize, null, 26f);
        choices.PaceText = LabelOf(pace);
        pace.OnClick.AddListener(choices.OnClickPace);

        var large = Switch("ToggleLargeCards", left, 0, "SETTINGS_LARGE_CARDS");
        choices.LargeCardsToggle = large;
        large.OnValueChanged.AddListener(choices.ToggleLargeCards);

        var log = Switch("ToggleLog", left, -75, "SETTINGS_SHOW_LOG", HouseLabelWidth);
        choices.LogToggle = log;
        log.OnValueChanged.AddListener(choices.ToggleLog);

        var tips = Switch("ToggleTips", left, -150, "SETTINGS_SHOW_TIPS", HouseLabelWidth);
        choices.TipsToggle = tips;
        tips.OnValueChanged.AddListener(choices.ToggleTips);

        var right = Panel("TableMore", page, new Vector2(310, PanelY));
        RowLabel("LevelLabel", right, 175, "SETTINGS_LEVEL");
        // Three buttons of 172 with gaps of 10 need 536 of the row's 550 units; a fourth would
        // need 718 and run out of the panel.
        var levels = UiKit.Row("Levels", right, new Vector2(0, 122), new Vector2(PanelSize.X - 30, 56), 10).Transform;
        var levelChoice = root.AddComponent<LevelChoice>();
        levelChoice.Settings = settings;
        // One button per value of Level, in the order of the enum's values, so a new level gets a
        // button without a change here but needs a term from LevelChoice.TermOf. ToArray creates
        // the buttons at once; the lazy query alone would create them anew on each enumeration.
        levelChoice.Buttons = Enum.GetValues<Level>()
            .Select(level => UiKit.Button("ButtonLevel" + level, levels, Vector2.Zero, new Vector2(172, 56), LevelChoice.TermOf(level), 26f))
            .ToArray();

        var watch = Switch("ToggleWatchToEnd", right, 52, "SETTINGS_WATCH_TO_END", HouseLabelWidth);
        choices.WatchToEndToggle = watch;
        watch.OnValueChanged.AddListener(choices.ToggleWatchToEnd);

        // The volumes, buttons that step down through 100, 75, 50 and 25 per cent, and the interface's size.
        RowLabel("MusicVolumeLabel", right, -18, "SETTINGS_MUSIC_VOLUME").ShrinkToFit = true;
        // The three cycling buttons stand 70 apart and are 62 high, so 8 units separate them; the
        // last ends at -189, inside the panel's edge at -215.
        var music = UiKit.Button("ButtonMusicVolume", right, new Vector2(ControlX, -18), ControlSize, null, 26f);
        choices.MusicVolumeText = LabelOf(music);
        music.OnClick.AddListener(choices.OnClickMusicVolume);
        RowLabel("SoundVolumeLabel", right, -88, "SETTINGS_SOUND_VOLUME").ShrinkToFit = true;
        var effects = UiKit.Button("ButtonSoundVolume", right, new Vector2(ControlX, -88), ControlSize, null, 26f);
        choices.SoundVolumeText = LabelOf(effects);
        effects.OnClick.AddListener(choices.OnClickSoundVolume);
        RowLabel("ScaleLabel", right, -158, "SETTINGS_SCALE").ShrinkToFit = true;
        var scale = UiKit.Button("ButtonScale", right, new Vector2(ControlX, -158), ControlSize, null, 26f);
        choices.ScaleText = LabelOf(scale);
        scale.OnClick.AddListener(choices.OnClickScale);
    }

    /// <summary>
    /// Returns the transform, since callers only need a parent for their rows. The panel itself
    /// ignores the pointer.
    /// </summary>
    private static Transform Panel(string name, Transform parent, Vector2 position)
    {
        var panel = UiKit.Panel(name, parent, position, PanelSize, UiKit.FeltDark.WithAlpha(0.72f), 24f);
        panel.Outline = UiKit.Gold.WithAlpha(0.35f);
        panel.RaycastTarget = false;
        return panel.Transform;
    }

    /// <summary>
    /// Relies on UiKit.Button putting the label first among the button's children. The exclamation
    /// mark checks nothing at run time: with another child in front, the controller would be handed
    /// null.
    /// </summary>
    private static Text LabelOf(Button button) => button.Transform.GetChild(0).GameObject.GetComponent<Text>()!;

    /// <summary>
    /// Returns the label so that a caller can adjust it, as the volume and size rows do by letting
    /// long text shrink.
    /// </summary>
    private static Text RowLabel(string name, Transform parent, float y, string term)
    {
        var label = UiKit.Label(name, parent, new Vector2(RowLabelX, y), LabelSize, term, 28f);
        label.Align = TextAlign.Left;
        return label;
    }

    // The house rules' labels are longer: they take the row up to the box.
    private const float HouseLabelWidth = 440f;

    /// <summary>A labelled on/off box; the whole row takes the click.</summary>
    private static Toggle Switch(string name, Transform parent, float y, string term, float? labelWidth = null)
    {
        // The row is 15 units short of the panel at either side, enough to cover both the label
        // and the box.
        var width = PanelSize.X - 30;
        var go = UiKit.Node(name, parent, new Vector2(0, y), new Vector2(width, 58));
        // An invisible image as large as the row gives the pointer something to hit; the box and
        // its checkmark refuse raycasts so that a press on them reaches the row too.
        go.AddComponent<Image>().Color = Color.Clear;
        var toggle = go.AddComponent<Toggle>();
        var labelSize = labelWidth is { } w ? new Vector2(w, LabelSize.Y) : LabelSize;
        // Labels keep a common left edge whatever their width: -135 - 125 = -260. A label of 440
        // is then centred at -260 + 220 = -40 and ends at 180, while the default 250 comes out at
        // RowLabelX again.
        var left = RowLabelX - LabelSize.X / 2;
        var label = UiKit.Label("Label", go.Transform, new Vector2(left + labelSize.X / 2, 0), labelSize, term, 28f);
        label.Align = TextAlign.Left;
        // Only labels given their own width shrink to fit; those of the default width keep their
        // font size.
        label.ShrinkToFit = labelWidth != null;
        // The box lines up with the right edge of the buttons in other rows: its centre is 135 +
        // 130 - 28 = 237, so it covers 210 to 264, and a 440-wide label stops 30 short of it.
        var box = UiKit.Panel("Box", go.Transform, new Vector2(ControlX + ControlSize.X / 2 - 28, 0), new Vector2(54, 54), UiKit.FeltDark, 12f);
        box.Outline = UiKit.Gold;
        box.OutlineWidth = 3f;
        box.RaycastTarget = false;
        var check = UiKit.Panel("Checkmark", box.Transform, Vector2.Zero, new Vector2(32, 32), UiKit.Gold, 8f);
        check.RaycastTarget = false;
        // The toggle is given the inner square alone, so the outlined box is not part of what it
        // treats as the checkmark.
        toggle.Checkmark = check.GameObject;
        return toggle;
    }
}
