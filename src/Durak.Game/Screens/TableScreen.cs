using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The three table screens, laid out for a 1280 x 720 canvas above the 60-unit banner strip: the human's
/// hand along the bottom, the computer seats in an arc over the top in seat order (seat 1 at the human's
/// left), the stock at the left with the trump card crosswise under it, six board slots across the middle,
/// the discard pile in the lower-left corner, whole above the banner and left of the hand.
/// </summary>
public static class TableScreen
{
    public static readonly Vector2 CardSize = new(100, 140);
    private const float ComputerCardScale = 0.6f;
    private static readonly Vector2 HandAt = new(640, 140);
    private static readonly Vector2 StockAt = new(105, 405);
    private static readonly Vector2 DiscardAt = new(100, 150);

    // The row over the hand (its name, role sign, order and undo buttons) clears a raised card; the buttons
    // right of the hand clear the plate's glow.
    private const float RowY = 244;
    private const float HintY = 278;
    private const float HandWidth = 800;
    private const float PlateWidth = 810;
    private const float ButtonsX = 1172;
    private const float ButtonsWidth = 196;

    /// <summary>How far the hand's band comes down when the tips' strip is off.</summary>
    public const float StripRoom = 40;

    // The board leaves the right-hand side of the table to the log.
    private static readonly Vector2 PlayAreaAt = new(607, 405);
    private static readonly Vector2 PlayAreaSize = new(790, 186);
    private const float FirstSlotX = 282;
    private const float SlotSpacing = 126;
    private static readonly Vector2 LogAt = new(1144, 372);
    private static readonly Vector2 LogSize = new(244, 236);

    public static readonly Vector2 TrumpSignSize = new(96, 96);
    private static readonly Vector2 RoleSignSize = new(40, 40);

    /// <summary>Starts decoding what a table shows off the main thread (the card set, the felt, the signs).</summary>
    public static void DecodeAhead(CardFaces faces)
    {
        faces.DecodeAhead();
        Assets.DecodeAhead(FeltSprite);
        Assets.DecodeAhead("TrumpSign", TrumpSignSize);
        Assets.DecodeAhead("UI/attacker", RoleSignSize);
        Assets.DecodeAhead("UI/defender", RoleSignSize);
    }

    private const string FeltSprite = "UI/felt";

    public static void BuildTwo() => Build(2);
    public static void BuildThree() => Build(3);
    public static void BuildFourToSix() => Build(6);

    /// <summary>What a replay's or an online table's screen adds its own to: the parts of the table it built.</summary>
    public sealed record Parts(Transform Root, ChangeScene Scenes, Table Table, Text Line, Button Menu)
    {
        /// <summary>The result window's "Play again" (a live table's only).</summary>
        public Button? PlayAgain { get; init; }

        /// <summary>"Leave this game?" (a live table's only).</summary>
        public LeaveQuestion? Leave { get; init; }
    }

    /// <summary>Where the computer seats sit, left to right, for a number of computer seats.</summary>
    public static Vector2[] ComputerSeats(int count) => count switch
    {
        1 => [new(640, 628)],
        2 => [new(330, 622), new(950, 622)],
        3 => [new(190, 592), new(640, 636), new(1090, 592)],
        4 => [new(170, 580), new(490, 634), new(790, 634), new(1110, 580)],
        _ => [new(150, 574), new(395, 628), new(640, 643), new(885, 628), new(1130, 574)],
    };

    private static void Build(int seats) => Build(seats, null);

    /// <summary>
    /// An online table's screen for <paramref name="players"/> seats: a live table whose game its caller deals
    /// and sets up (<see cref="Table.Setup"/>); nothing of it is kept here and nothing is undone, since the game
    /// is the server's.
    /// </summary>
    public static Parts BuildOnline(int players) => Build(players, null, online: true);

    /// <summary>
    /// A table screen: a live game for <paramref name="seats"/> (6 seats four to six), or, with
    /// <paramref name="replay"/>, a recorded game played back at a table of its seats, nobody's input taken and
    /// nothing of it kept; or an online table's (<see cref="BuildOnline"/>).
    /// </summary>
    internal static Parts Build(int seats, ReplayRequest? replay, bool online = false)
    {
        var runtime = EngineRuntime.Current;
        var services = GameServices.Of(runtime);
        PersistentServices.Add();
        var root = UiKit.ScreenRoot("Table");
        var felt = root.AddComponent<Image>();
        felt.Sprite = Assets.LoadSprite(FeltSprite);
        felt.Color = felt.Sprite == null ? UiKit.Felt : Color.White;
        felt.RaycastTarget = false;
        var r = root.Transform;
        var sounds = root.AddComponent<Sounds>();
        sounds.cardPlace = Assets.LoadAllClips("Audio/CardPlace");
        sounds.cardSlide = Assets.LoadAllClips("Audio/CardSlide");
        sounds.click = Assets.LoadClip("Audio/UI/click");

        var playArea = UiKit.Panel("PlayArea", r, At(PlayAreaAt.X, PlayAreaAt.Y), PlayAreaSize, new Color(0, 0, 0, 38), 28);
        playArea.RaycastTarget = false;
        var discard = UiKit.Node("BeatedCards", r, At(DiscardAt.X, DiscardAt.Y), Vector2.Zero);
        // What seldom changes is kept as pixels while cards move over it: the panels, the seats, the piles.
        (playArea.GameObject.Backdrop, discard.Backdrop) = (true, true);

        // The six-seat screen also seats four and five: the seats it fills keep their ids equal to their places.
        var resume = replay == null && !online ? services.Next.TakeResume() : null;
        var count = replay?.Game.Start.Players ?? resume?.Players ?? (online ? seats : services.Settings.PlayersCount);
        var players = replay != null || online ? count : seats == 6 ? Math.Clamp(count, 4, 6) : seats;
        if (seats == 6 && count is < 4 or > 6)
            Log.Info($"Players count {count} on the table for four to six; seating six");
        var places = ComputerSeats(players - 1);

        var table = new GameObject("Table", r).AddComponent<Table>();
        var view = table.GameObject.AddComponent<TableView>();
        var sprites = (Attacker: runtime.Assets.LoadSprite("UI/attacker", RoleSignSize),
            Defender: runtime.Assets.LoadSprite("UI/defender", RoleSignSize));
        var plates = new List<GameObject>();
        var human = BuildHumanSeat(r, sprites, table, out var humanPlate);
        view.Seats.Add(human);
        plates.Add(humanPlate);
        for (var id = 1; id < players; id++)
        {
            view.Seats.Add(BuildComputerSeat(r, places[id - 1], (PlayerType)id, sprites, table, PlateOf(players - 1), out var plate));
            plates.Add(plate);
        }

        var stock = BuildStock(r, out var stockPicture, out var badge, out var badgeText, out var trumpSign);
        var slots = new List<Transform>();
        for (var i = 0; i < 6; i++)
            slots.Add(UiKit.Node($"Slot {i}", r, At(FirstSlotX + i * SlotSpacing, 410), CardSize).Transform);

        // A game played back takes no input: its seats answer from the record.
        var input = replay == null ? new GameObject("HumanInput", r).AddComponent<HumanInput>() : null;
        var loose = UiKit.Node("NeutralCardParent", r, At(0, 0), Vector2.Zero);
        if (input != null)
        {
            (input.Table, input.Seat, input.Texts) = (table, human, services.Texts);
            input.GameObject.AddComponent<TableKeys>().Input = input;
            // The drop zones lie above every card (the dragged one is drawn on top and lets the pointer through).
            input.HandZone = DropZone("PlayerCardZone", r, At(640, HandZoneTop / 2), new Vector2(Screen.CanvasWidth, HandZoneTop), input, overTable: false);
            input.TableZone = DropZone("PlayingZone", r, At(640, (HandZoneTop + Screen.CanvasHeight) / 2f),
                new Vector2(Screen.CanvasWidth, Screen.CanvasHeight - HandZoneTop), input, overTable: true);
        }

        var scenes = root.AddComponent<ChangeScene>();
        scenes.Table = table;
        var keeper = replay == null && !online ? root.AddComponent<GameKeeper>() : null;
        if (keeper != null)
        {
            root.AddComponent<StatisticsKeeper>().Table = table;
            (keeper.Table, keeper.Kept) = (table, services.Kept);
        }
        var menu = UiKit.Button("ButtonMainMenu", r, At(70, 690), new Vector2(120, 46), "TABLE_MENU", 22);

        var hint = UiKit.Label("QuestionHint", r, At(640, HintY), new Vector2(860, 30), fontSize: 22, color: UiKit.Gold);
        hint.Shadow = UiKit.Shadow;
        hint.ShrinkToFit = true;
        if (input != null)
        {
            var line = hint.GameObject.AddComponent<QuestionHint>();
            (line.Table, line.Input) = (table, input);
        }
        var humanHand = human.Hand!.GetComponent<HumanHand>()!;
        humanHand.Above.Add(hint.Transform);

        // Cycles the hand's order, as the S key does; over the hand's left end, level with the seat's name.
        var order = UiKit.Button("ButtonHandOrder", r, At(330, RowY), new Vector2(160, 32), null, 17);
        foreach (var still in (GameObject[])[menu.GameObject, hint.GameObject, order.GameObject]) still.Backdrop = true;
        humanHand.OrderLabel = order.GameObject.GetComponentInChildren<Text>();
        humanHand.Above.Add(order.Transform);
        order.OnClick.AddListener(HumanHand.CycleOrder);

        view.Layout = new TableLayout
        {
            CardTemplate = CardTemplate, Stock = stock, Discard = discard, StockPicture = stockPicture, Badge = badge,
            BadgeText = badgeText, Loose = loose, TrumpSign = trumpSign, Plates = plates, Slots = slots,
        };
        view.Sounds = sounds;
        sounds.Table = table;
        (table.View, table.Input) = (view, input);
        var parts = new Parts(r, scenes, table, hint, menu);
        // The replay's screen sets its table up and adds its controls.
        if (input == null) return parts;

        var pass = UiKit.Button("PassButton", r, At(ButtonsX, HandAt.Y), new Vector2(ButtonsWidth, 76), null, 30, primary: true);
        input.Pass = pass.GameObject.AddComponent<PassButton>();
        (input.Pass.Button, input.Pass.Label) = (pass, pass.GameObject.GetComponentInChildren<Text>());
        pass.OnClick.AddListener(input.ClickOnPass);
        pass.GameObject.SetActive(false);

        // Above the pass button, while the human may pass an attack on by showing a trump (a house rule).
        var show = UiKit.Button("ShowTrumpButton", r, At(ButtonsX, HandAt.Y + 76), new Vector2(ButtonsWidth, 56), null, 26);
        input.ShowTrumpButton = show;
        input.ShowTrumpLabel = show.GameObject.GetComponentInChildren<Text>();
        show.OnClick.AddListener(input.ClickOnShowTrump);
        show.GameObject.SetActive(false);

        // Where the pass button was, once the human is out of a game watched to the end.
        var skip = UiKit.Button("ButtonSkipToEnd", r, At(ButtonsX, HandAt.Y), new Vector2(ButtonsWidth, 76), "SKIP_TO_END", 22, primary: true);
        var skipping = root.AddComponent<SkipToEnd>();
        (skipping.Table, skipping.Button) = (table, skip);

        var result = BuildResultWindow(r, scenes, out var resultText, out var outOrder, out var again);
        // The review reads the game kept; where nothing is kept (the simulator) there is none.
        if (keeper != null && services.Kept != null) GameReview.Add(result.Transform.GetChild(0), table, keeper, scenes, services, LocalizationService.Current);
        var leave = BuildLeaveQuestion(root, scenes);
        (leave.Table, leave.Result) = (table, result);
        var narration = root.AddComponent<TableNarration>();
        (narration.Table, narration.Texts) = (table, services.Texts);
        BuildLog(root, narration, services.Settings, leave);
        BuildLastBout(root, table, services);
        if (!online)
        {
            var undo = UiKit.Button("ButtonUndo", r, At(955, RowY), new Vector2(150, 32), "UNDO", 17);
            undo.GameObject.Backdrop = true;
            humanHand.Above.Add(undo.Transform);
            var undoing = root.AddComponent<UndoControl>();
            (undoing.Table, undoing.Button, undoing.Hint, undoing.Texts) = (table, undo, hint.GameObject.GetComponent<QuestionHint>(), services.Texts);
        }
        input.Leave = leave;
        menu.OnClick.AddListener(leave.Ask);

        view.Result = result.AddComponent<ResultWindow>();
        (view.Result.Text, view.Result.OutOrderText, view.Result.NameOf) = (resultText, outOrder, view.NameOf);
        parts = parts with { PlayAgain = again, Leave = leave };
        if (online) return parts;
        table.Setup = new TableSetup
        {
            Players = players,
            Rules = services.Settings.Rules,
            Level = services.Settings.Level,
            Resume = resume,
            Deals = services.Deals,
            Saves = services.Saves,
            Statistics = services.Statistics,
            Faces = services.Faces,
            Settings = services.Settings,
            Records = [
                .. services.Record is { } record ? [new RecordSink(record, services.RecordSeed)] : Array.Empty<RecordSink>(),
                .. services.Kept != null ? [new RecordSink(keeper!.Record, () => services.Seed)] : Array.Empty<RecordSink>(),
            ],
            Developer = App.Options.Developer,
            Expert = services.Expert,
            WatchedSeat = services.Settings.WatchToEnd ? -1 : TableRound.LocalSeat,
        };
        // Without the tips along the bottom, the hand and what sits round it come down into their strip.
        if (!services.Settings.ShowTips)
            foreach (var low in humanHand.Above.Concat([human.Hand.Transform, humanPlate.Transform, pass.Transform, show.Transform, skip.Transform, discard.Transform]))
                low.LocalPosition -= new Vector3(0, StripRoom, 0);
        return parts;
    }

    /// <summary>Where the hand's drop zone ends and the table's begins (canvas y).</summary>
    public const float HandZoneTop = 235;

    private static GameObject DropZone(string name, Transform parent, Vector2 at, Vector2 size, HumanInput input, bool overTable)
    {
        var zone = UiKit.Panel(name, parent, at, size, Color.Clear, 0);
        var pointer = zone.GameObject.AddComponent<PointerZone>();
        (pointer.Input, pointer.IsTable) = (input, overTable);
        return zone.GameObject;
    }

    private static Vector2 At(float x, float y) => new(x - Screen.CanvasWidth / 2f, y - Screen.CanvasHeight / 2f);

    public static GameObject CardTemplate(Transform? parent)
    {
        var go = new GameObject("Card", parent);
        go.Transform.Size = CardSize;
        go.AddComponent<Image>().Color = Color.White;
        go.AddComponent<HitArea2D>();
        return go;
    }

    private static SeatPlace BuildHumanSeat(Transform root, (Sprite? Attacker, Sprite? Defender) sprites, Table table, out GameObject plate)
    {
        var platePanel = UiKit.Panel("Plate 0", root, At(HandAt.X, HandAt.Y), new Vector2(PlateWidth, 150), new Color(0, 0, 0, 46), 24);
        platePanel.RaycastTarget = false;
        plate = platePanel.GameObject;
        plate.Backdrop = true;
        var seat = new GameObject("Seat 0 (you)", root);
        var place = seat.AddComponent<SeatPlace>();
        (place.Id, place.FaceUp) = (PlayerType.LocalPlayer, true);
        var hand = UiKit.Node("Hand", root, HandAt - new Vector2(640, 360), new Vector2(HandWidth, 140));
        hand.AddComponent<HorizontalLayout>();
        var shown = hand.AddComponent<HumanHand>();
        (shown.Seat, shown.Table) = (place, table);
        shown.Plate = platePanel.Transform;
        place.Hand = hand;
        place.NamePlate = UiKit.Label("Name", root, At(640, RowY), new Vector2(300, 30), fontSize: 22, bold: true);
        place.NamePlate.Shadow = UiKit.Shadow;
        place.RoleSign = RoleSign(root, At(520, RowY));
        var marks = seat.AddComponent<SeatMarks>();
        (marks.Seat, marks.Table, marks.Plate, marks.PlateRadius) = (place, table, platePanel.Transform, 24);
        marks.Tag = SaidTag(root, At(765, RowY), out marks.TagText);
        shown.Above.AddRange([place.NamePlate.Transform, place.RoleSign.Transform, marks.Tag.Transform]);
        (place.AttackerSign, place.DefenderSign) = sprites;
        return place;
    }

    /// <summary>
    /// A computer seat's plate, and how far its glow may reach out: five plates in a row stand 245 apart, so
    /// theirs are as narrow as the hand they hold and their glow stops short of the next one.
    /// </summary>
    private static (float Width, float GlowRoom) PlateOf(int computers) => computers >= 5 ? (216, 14) : (240, 24);

    private static SeatPlace BuildComputerSeat(Transform root, Vector2 at, PlayerType id, (Sprite? Attacker, Sprite? Defender) sprites, Table table,
        (float Width, float GlowRoom) plateOf, out GameObject plate)
    {
        var seat = UiKit.Node($"Seat {(int)id}", root, At(at.X, at.Y), new Vector2(plateOf.Width, 150));
        var platePanel = seat.AddComponent<Image>();
        platePanel.Color = new Color(0, 0, 0, 46);
        platePanel.CornerRadius = 20;
        platePanel.RaycastTarget = false;
        plate = seat;
        seat.Backdrop = true;
        var place = seat.AddComponent<SeatPlace>();
        place.Id = id;
        var hand = UiKit.Node("Hand", seat.Transform, new Vector2(0, 14), new Vector2(360, 140));
        hand.Transform.LocalScale = ComputerCardScale;
        hand.AddComponent<HorizontalLayout>();
        hand.AddComponent<HandFan>();
        place.Hand = hand;
        // The name stands between the role sign and the tag ("passed", "done"), smaller where it would reach them.
        var (signRight, tagLeft) = (22 - plateOf.Width / 2 + 20, SaidTagAt.X - SaidTagSize.X / 2);
        place.NamePlate = UiKit.Label("Name", seat.Transform, new Vector2((signRight + tagLeft) / 2, -56), new Vector2(tagLeft - signRight - 4, 30),
            fontSize: 21, bold: true);
        place.NamePlate.ShrinkToFit = true;
        place.NamePlate.Shadow = UiKit.Shadow;
        place.RoleSign = RoleSign(seat.Transform, new Vector2(22 - plateOf.Width / 2, -56));
        var marks = seat.AddComponent<SeatMarks>();
        (marks.Seat, marks.Table, marks.Plate, marks.PlateRadius, marks.GlowRoom) = (place, table, seat.Transform, 20, plateOf.GlowRoom);
        marks.Tag = SaidTag(seat.Transform, SaidTagAt, out marks.TagText);
        (place.AttackerSign, place.DefenderSign) = sprites;
        var takes = UiKit.Panel("TakeCards", seat.Transform, new Vector2(0, 16), new Vector2(150, 44), UiKit.Danger.WithAlpha(0.92f), 14);
        takes.RaycastTarget = false;
        UiKit.Label("Text", takes.Transform, Vector2.Zero, new Vector2(140, 40), "TABLE_TAKES", 24, UiKit.Cream, bold: true);
        takes.GameObject.AddComponent<TakesCardsPanelTimer>();
        takes.GameObject.SetActive(false);
        place.TakesPanel = takes.GameObject;
        return place;
    }

    /// <summary>The log beside the board: a caption, the earlier lines above the newest one.</summary>
    private static void BuildLog(GameObject root, TableNarration narration, GameSettings settings, LeaveQuestion leave)
    {
        var panel = UiKit.Panel("Log", root.Transform, At(LogAt.X, LogAt.Y), LogSize, new Color(0, 0, 0, 46), 18);
        panel.RaycastTarget = false;
        panel.GameObject.Backdrop = true;
        var p = panel.Transform;
        var width = LogSize.X - 20;
        UiKit.Label("Caption", p, new Vector2(0, LogSize.Y / 2 - 16), new Vector2(width, 22), "LOG_TITLE", 17, UiKit.Gold, bold: true);
        var earlier = UiKit.Label("Earlier", p, new Vector2(0, 22), new Vector2(width, 150), fontSize: 16, color: UiKit.Cream.WithAlpha(0.8f));
        (earlier.Wrap, earlier.Align, earlier.VerticalAlign, earlier.LineSpacing) = (true, TextAlign.Left, VerticalAlign.Bottom, 1.15f);
        var newest = UiKit.Label("Newest", p, new Vector2(0, -83), new Vector2(width, 58), fontSize: 17, color: UiKit.Gold);
        (newest.Wrap, newest.Align, newest.VerticalAlign, newest.LineSpacing) = (true, TextAlign.Left, VerticalAlign.Top, 1.15f);
        var log = root.AddComponent<LogPanel>();
        (log.Narration, log.Settings, log.Leave) = (narration, settings, leave);
        (log.Panel, log.Earlier, log.Newest) = (panel.GameObject, earlier, newest);
    }

    /// <summary>
    /// The last bout over the board (drawn above it while shown), and the discard pile's click that shows it: a
    /// clear area over the pile, above the cards in it.
    /// </summary>
    private static void BuildLastBout(GameObject root, Table table, GameServices services)
    {
        var overlay = UiKit.Panel("LastBout", root.Transform, At(PlayAreaAt.X, PlayAreaAt.Y + 7), PlayAreaSize + new Vector2(10, 40), UiKit.FeltDark.WithAlpha(0.97f), 28);
        overlay.Outline = UiKit.Gold.WithAlpha(0.6f);
        overlay.RaycastTarget = false;
        overlay.GameObject.DrawOnTop = true;
        var caption = UiKit.Label("Caption", overlay.Transform, new Vector2(0, (PlayAreaSize.Y + 40) / 2 - 15), new Vector2(PlayAreaSize.X - 40, 24), fontSize: 19, color: UiKit.Gold, bold: true);
        var bout = root.AddComponent<LastBout>();
        (bout.Table, bout.Faces, bout.Texts, bout.Overlay, bout.Caption) = (table, services.Faces, services.Texts, overlay.GameObject, caption);
        for (var i = 0; i < 2 * RuleSet.MaxPairs; i++)
        {
            var picture = UiKit.Picture($"Card {i}", overlay.Transform, Vector2.Zero, CardSize, null);
            picture.PreserveAspect = false;
            bout.Pictures.Add(picture);
        }
        var pile = UiKit.Panel("DiscardPileClick", root.Transform, At(DiscardAt.X, DiscardAt.Y), CardSize + new Vector2(20, 20), Color.Clear, 0);
        pile.GameObject.AddComponent<Button>().OnClick.AddListener(bout.Toggle);
    }

    /// <summary>"Leave this game?" with Leave and Stay, drawn above everything like the result window.</summary>
    private static LeaveQuestion BuildLeaveQuestion(GameObject root, ChangeScene scenes)
    {
        var backdrop = UiKit.Panel("LeaveQuestion", root.Transform, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), new Color(0, 0, 0, 120), 0);
        backdrop.GameObject.DrawOnTop = true;
        var window = UiKit.Panel("Window", backdrop.Transform, Vector2.Zero, new Vector2(560, 260), UiKit.FeltDark, 28);
        window.Outline = UiKit.Gold;
        window.OutlineWidth = 3;
        var title = UiKit.Label("Title", window.Transform, new Vector2(0, 70), new Vector2(500, 50), "LEAVE_TITLE", 36, UiKit.Gold, bold: true);
        var text = UiKit.Label("Text", window.Transform, new Vector2(0, 12), new Vector2(500, 40), "LEAVE_TEXT", 24);
        text.Wrap = true;
        // On the screen's root, which is always active: it hears Esc while the window is hidden.
        var question = root.AddComponent<LeaveQuestion>();
        (question.Window, question.Scenes) = (backdrop.GameObject, scenes);
        var leave = UiKit.Button("ButtonLeave", window.Transform, new Vector2(-130, -72), new Vector2(220, 60), "LEAVE_YES", 26);
        (question.Title, question.Text, question.YesLabel) = (title.GetComponent<LocalizedText>(), text.GetComponent<LocalizedText>(),
            leave.GameObject.GetComponentInChildren<LocalizedText>());
        leave.OnClick.AddListener(question.Leave);
        // Staying is the safe answer, so it is the prominent one.
        var stay = UiKit.Button("ButtonStay", window.Transform, new Vector2(130, -72), new Vector2(220, 60), "LEAVE_NO", 26, primary: true);
        stay.OnClick.AddListener(question.Stay);
        UiKit.Dialog(backdrop.GameObject, stay);
        return question;
    }

    // Where a computer seat's tag stands on its plate, right of the name.
    private static readonly Vector2 SaidTagAt = new(84, -56);
    private static readonly Vector2 SaidTagSize = new(66, 26);

    /// <summary>The small tag that says a seat passed or is done with this attack (hidden until then).</summary>
    private static GameObject SaidTag(Transform parent, Vector2 at, out Text text)
    {
        var tag = UiKit.Panel("SaidTag", parent, at, SaidTagSize, UiKit.FeltDark.WithAlpha(0.92f), 13);
        tag.Outline = UiKit.Gold.WithAlpha(0.6f);
        tag.RaycastTarget = false;
        text = UiKit.Label("Text", tag.Transform, Vector2.Zero, new Vector2(60, 22), fontSize: 16, color: UiKit.Cream, bold: true);
        text.ShrinkToFit = true;
        tag.GameObject.SetActive(false);
        return tag.GameObject;
    }

    private static Image RoleSign(Transform parent, Vector2 at)
    {
        var sign = UiKit.Picture("RoleIndicator", parent, at, new Vector2(40, 40), null);
        sign.GameObject.SetActive(false);
        return sign;
    }

    private static GameObject BuildStock(Transform root, out GameObject picture, out GameObject badge, out Text badgeText, out Image trumpSign)
    {
        var shadow = UiKit.Panel("StockShadow", root, At(StockAt.X + 4, StockAt.Y - 6), new Vector2(146, 106), new Color(0, 0, 0, 70), 10);
        shadow.RaycastTarget = false;
        picture = shadow.GameObject;
        trumpSign = UiKit.Picture("TrumpSign", root, At(StockAt.X, StockAt.Y), TrumpSignSize, null);
        // Once the stock is gone, the sign alone tells the trump suit: say so.
        UiKit.Label("Caption", trumpSign.Transform, new Vector2(0, -64), new Vector2(140, 28), "TABLE_TRUMP", 20, bold: true).Shadow = UiKit.Shadow;
        var stock = UiKit.Node("Stock", root, At(StockAt.X, StockAt.Y), CardSize);
        var badgePanel = UiKit.Panel("CountImage", root, At(StockAt.X + 62, StockAt.Y + 58), new Vector2(52, 52), UiKit.Gold, 26);
        badgePanel.Outline = UiKit.Ink;
        badgePanel.RaycastTarget = false;
        badge = badgePanel.GameObject;
        foreach (var still in (GameObject[])[shadow.GameObject, trumpSign.GameObject, stock, badge]) still.Backdrop = true;
        badgeText = UiKit.Label("Count", badge.Transform, Vector2.Zero, new Vector2(52, 40), fontSize: 26, color: UiKit.Ink, bold: true);
        return stock;
    }

    private static GameObject BuildResultWindow(Transform root, ChangeScene scenes, out Text text, out Text outOrder, out Button again)
    {
        // The table dims behind the window and takes no more presses: the game is over.
        var backdrop = UiKit.Panel("FoolWindow", root, Vector2.Zero, new Vector2(Screen.CanvasWidth, Screen.CanvasHeight), new Color(0, 0, 0, 110), 0);
        backdrop.GameObject.DrawOnTop = true;
        var window = UiKit.Panel("Window", backdrop.Transform, Vector2.Zero, new Vector2(660, 380), UiKit.FeltDark, 28);
        window.Outline = UiKit.Gold;
        window.OutlineWidth = 3;
        UiKit.Label("Title", window.Transform, new Vector2(0, 140), new Vector2(600, 50), "RESULT_TITLE", 40, UiKit.Gold, bold: true);
        text = UiKit.Label("FoolText", window.Transform, new Vector2(0, 60), new Vector2(600, 90), fontSize: 32);
        text.Wrap = true;
        // Who went out, in order: the seats that left together share a place.
        outOrder = UiKit.Label("OutOrder", window.Transform, new Vector2(0, -25), new Vector2(600, 60), fontSize: 22, color: UiKit.Cream);
        outOrder.Wrap = true;
        // "Review this game" comes between the two (GameReview).
        again = UiKit.Button("ButtonPlayAgain", window.Transform, new Vector2(-215, -140), new Vector2(200, 64), "RESULT_PLAY_AGAIN", 24, primary: true);
        again.OnClick.AddListener(scenes.OnClick_GamePlay);
        var menu = UiKit.Button("ButtonResultMenu", window.Transform, new Vector2(215, -140), new Vector2(200, 64), "RESULT_MENU", 24);
        menu.OnClick.AddListener(scenes.OnClick_MainMenu);
        // Esc leaves for the menu, as it leaves a finished game at once.
        UiKit.Dialog(backdrop.GameObject, again, menu.Click);
        backdrop.GameObject.SetActive(false);
        return backdrop.GameObject;
    }
}
