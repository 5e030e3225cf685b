using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The human's gestures at the table turned into answers for the human seat: a hand card dragged onto the table
/// or onto an attacking card, the keyboard's play of the chosen card, the pass button and the show-trump button.
/// A question the seat opens waits for one of them; with no question open a dropped card goes back. It also
/// draws the hand's look: the cards a drop would take raised and outlined, the rest dimmed.
/// </summary>
public sealed class HumanInput : Component
{
    public Table? Table;

    /// <summary>The leave question of the table's screen: while it is asked, the keys are its own.</summary>
    public LeaveQuestion? Leave;

    /// <summary>The human's place at the table.</summary>
    public SeatPlace? Seat;

    public GameObject? HandZone;
    public GameObject? TableZone;
    public PassButton? Pass;

    /// <summary>Shown beside the pass button while the human, defending, may pass the attack on by showing a trump.</summary>
    public Button? ShowTrumpButton;
    public Text? ShowTrumpLabel;

    /// <summary>The texts a refused card is explained in.</summary>
    public ITranslator? Texts;

    /// <summary>Raised with the player's line when a card dropped on the table, or played with a key, is refused.</summary>
    public event Action<string>? Refused;

    /// <summary>The pointer is over the table's drop zone (only a drop there is taken).</summary>
    public bool IsOverTable;

    /// <summary>How far a hovered hand card is drawn raised.</summary>
    public const float HoverLift = 14f;

    /// <summary>How far a card that may answer the open question is drawn raised.</summary>
    public const float PlayableLift = 6f;

    private static readonly Color Dimmed = new(206, 206, 206);

    /// <summary>The outline of the card (or the button) a hint points at.</summary>
    public static readonly Color HintColor = Color.Hex("#7fe3ff");

    private Question? _question;
    private TaskCompletionSource<Move>? _answer;
    private CancellationTokenRegistration _cancel;
    private Card _showable = Card.None;
    private bool _passPressed;
    private int _handIndex;
    private readonly HashSet<CardView> _decorated = [];
    private CardView? _selected;
    private CardView? _underPointer;
    private bool _chosenByPointer;
    private readonly List<CardView> _undecorate = [];

    /// <summary>The hand card being dragged, if any.</summary>
    public CardView? DraggedCard { get; private set; }

    /// <summary>
    /// The one chosen hand card, the only one raised: the keyboard's choice, or the card the pointer last moved
    /// onto (whichever came last), so that Enter plays the card that is seen raised.
    /// </summary>
    public CardView? Selected
    {
        get => _selected;
        set => (_selected, _chosenByPointer) = (value, false);
    }

    /// <summary>The hand card a hint points at, outlined while the hint lasts.</summary>
    public CardView? Hinted { get; set; }

    /// <summary>What the human's open question asks, or none.</summary>
    public Phase? OpenPhase => _question?.Phase;

    public bool IsQuestionOpen => _question != null;

    /// <summary>The open question is a defence: a drop onto an open attacking card beats it.</summary>
    public bool MayBeat => OpenPhase is Phase.Defence or Phase.DefenceAll or Phase.LapDefence;

    /// <summary>The open question lays cards (throw in, add, transfer), not the attack's own question.</summary>
    public bool MayThrowIn => OpenPhase is Phase.Transfer or Phase.ThrowIn or Phase.AddForTaker or Phase.Adding;

    private GameState? Game => Table?.Game;
    private IReadOnlyList<CardView> Hand => Seat?.Cards ?? [];
    private int SeatId => (int)(Seat?.Id ?? PlayerType.LocalPlayer);

    protected override void Awake()
    {
        if (Table != null) Table.Shown += OnShown;
        // Leaving the table ends a waiting question quietly, before the screen's objects go.
        _cancel = ScreenToken.Register(() => CloseQuestion()?.TrySetCanceled(ScreenToken));
    }

    protected override void OnDestroy()
    {
        if (Table != null) Table.Shown -= OnShown;
        _cancel.Dispose();
        CloseQuestion()?.TrySetCanceled();
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Space) && Leave is not { IsAsked: true } && EngineRuntime.Current.Events.TopScope() is not { Modal: true } && Pass?.Button is { } button && button.GameObject.ActiveInHierarchy)
            button.Click();
        UpdateShowTrumpButton();
        FollowPointer();
        UpdateHandLook();
    }

    /// <summary>True once, after the pass button was pressed (an attack then ends sooner).</summary>
    public bool TakePassPressed()
    {
        var pressed = _passPressed;
        _passPressed = false;
        return pressed;
    }

    // ---- The seat's questions ----

    /// <summary>
    /// Opens a question for the human and returns its answer, once given. The button says what a press means;
    /// a question that stays open after a laid card (<paramref name="continued"/>) keeps what it says.
    /// </summary>
    public Task<Move> Ask(Question question, bool continued, CancellationToken token)
    {
        CloseQuestion()?.TrySetCanceled();
        var answer = new TaskCompletionSource<Move>();
        _question = question;
        _answer = answer;
        Pass?.QuestionOpen(true);
        if (token.CanBeCanceled) token.Register(() => { if (_answer == answer) CloseQuestion(); answer.TrySetCanceled(token); });
        if (!continued)
        {
            switch (question.Phase)
            {
                case Phase.Attack when Game!.Pairs > 0:
                    // The opening card has no button; once cards lie on the board it ends the attack.
                    OfferPassButton(LocalizationService.T("END_ATTACK"));
                    break;
                case Phase.Defence or Phase.LapDefence:
                    // The button was shown when the seat was told it defends; a stray press may have hidden it since.
                    OfferPassButton(LocalizationService.T("GIVE_UP"));
                    break;
                case Phase.DefenceAll:
                    ShowPassButton(LocalizationService.T("GIVE_UP"));
                    break;
                case Phase.Transfer:
                    ShowPassButton(LocalizationService.T("DONT_TRANSFER"));
                    break;
                case Phase.ThrowIn or Phase.Adding:
                    ShowPassButton(LocalizationService.T("DONT_ATTACK"));
                    break;
                case Phase.AddForTaker:
                    ShowPassButton(LocalizationService.T("END_ATTACK"));
                    break;
            }
        }
        return answer.Task;
    }

    private TaskCompletionSource<Move>? CloseQuestion()
    {
        var answer = _answer;
        _question = null;
        _answer = null;
        Pass?.QuestionOpen(false);
        return answer;
    }

    // Completing the answer resumes the round at once, before this method's caller goes on: a question the
    // round opens meanwhile is a new one.
    private bool Answer(Move move)
    {
        if (_question is not { } question || !question.IsLegal(move)) return false;
        if (move.Kind is MoveKind.Lay or MoveKind.Transfer) ShowPassButton(LocalizationService.T("END_ATTACK"));
        var answer = CloseQuestion();
        if (question.Phase == Phase.Transfer) Pass?.Relabel(LocalizationService.T("PASS"));
        answer!.TrySetResult(move);
        return true;
    }

    // ---- Show a trump (a house rule) ----

    /// <summary>The trump the show button would show now: while the transfer question is open and its button is up.</summary>
    public Card ShowableTrump()
    {
        if (_question is not { Phase: Phase.Transfer } question || Pass is not { IsShown: true }) return Card.None;
        foreach (var move in question.Moves)
            if (move.Kind == MoveKind.Show) return move.Card;
        return Card.None;
    }

    private void UpdateShowTrumpButton()
    {
        if (ShowTrumpButton == null) return;
        var card = ShowableTrump();
        if (card != _showable && !card.IsNone && ShowTrumpLabel != null)
            ShowTrumpLabel.Value = LocalizationService.T("SHOW_TRUMP").Replace("$CARD", CardName(card));
        _showable = card;
        if (ShowTrumpButton.GameObject.ActiveSelf != !card.IsNone) ShowTrumpButton.GameObject.SetActive(!card.IsNone);
    }

    // A card as a player reads it: rank and suit sign, "9♠".
    private static string CardName(Card card) =>
        Card.RankCode(card.Rank) + card.Suit switch
        {
            Suit.Hearts => "♥",
            Suit.Diamonds => "♦",
            Suit.Clubs => "♣",
            _ => "♠",
        };

    /// <summary>The show button: the trump is shown, which answers the transfer question as a laid transfer card does.</summary>
    public void ClickOnShowTrump()
    {
        if (ShowableTrump() is not { IsNone: false } card) return;
        Table?.View?.Sounds?.PlayClickSound();
        HidePassButton();
        Answer(Move.Show(card));
    }

    // ---- Drag ----

    public void OnPointerDown(CardView card)
    {
        // One drag at a time, and only of a card the human holds.
        if (DraggedCard != null || !Hand.Contains(card) || Table?.View?.Layout.Loose is not { } loose) return;
        DraggedCard = card;
        _handIndex = card.Transform.GetSiblingIndex();
        ShowZones(true);
        card.Transform.Rotation = 0f;
        card.Transform.SetParent(loose.Transform, worldPositionStays: true);
        // Drawn above everything, and out of the pointer's way so that the zones see it come and go.
        card.GameObject.DrawOnTop = true;
        SetCatchesPointer(card, false);
        card.Lift = 0;
        Table.View.Sounds?.PlayCardSlideSound();
        Seat!.SpaceHand(card);
    }

    public void OnPointerUp(CardView card)
    {
        if (card != DraggedCard) return;
        Drop(card);
    }

    private void Drop(CardView card)
    {
        // The card sits under the pointer by the drag-follow rule; make it so at the release too.
        card.Transform.Position = new Vector3(Engine.Input.PointerPosition, 0);
        try
        {
            if (IsOverTable) Place(card);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Exception(ex, "the drop of " + card);
        }
        finally
        {
            // A card the seat did not lay or beat with is still in the hand, and goes back to its place.
            if (Hand.Contains(card)) ReturnToHand(card);
            card.GameObject.DrawOnTop = false;
            SetCatchesPointer(card, true);
            DraggedCard = null;
            ShowZones(false);
        }
    }

    private void Place(CardView card)
    {
        // The one open attacking card under the pointer; more cards there means a covered pair (or a card
        // passing over), which no drop may take.
        var hits = Physics2D.RaycastAll(Engine.Input.PointerPosition, Engine.Input.PointerPosition, 10);
        CardView? onto = null;
        var covered = Card.None;
        foreach (var hit in hits)
        {
            if (hit.GameObject.GetComponent<CardView>() is not { } under || under == card) continue;
            if (hits.Count == 2 && IsOpenAttackingCard(under)) onto = under;
            if (Game is { } game && game.PairOf(under.Value) is >= 0 and var pair && !game.BeatCard(pair).IsNone) covered = under.Value;
        }
        if (MayBeat && onto == null || !Play(card, onto)) Refuse(card.Value, onto?.Value ?? covered);
    }

    /// <summary>
    /// Says why <paramref name="card"/> cannot be played now (dropped onto <paramref name="on"/>, or onto the felt),
    /// as the rules give the reason: a beat when it was dropped on an attacking card the human defends against,
    /// else a lay (an attack, a throw-in or a transfer). Where the rules would take it but the round has not asked
    /// for it, the line says whose turn it is.
    /// </summary>
    public void Refuse(Card card, Card on)
    {
        if (Game is not { } game || Texts is not { } texts) return;
        var line = WhyNot(game, texts, card, on);
        Log.Info($"Refused {card.Code}{(on.IsNone ? "" : " on " + on.Code)}: {line}");
        Refused?.Invoke(line);
    }

    private string WhyNot(GameState game, ITranslator texts, Card card, Card on)
    {
        var seat = SeatId;
        var refusal = !on.IsNone && game.Defender == seat ? game.BeatRefusal(seat, card, on) : game.LayRefusal(seat, card);
        Func<int, string?> names = s => Table?.View?.PlayerNameOf(s);
        if (refusal is { } reason) return RefusalLines.Line(texts, reason, names);
        if (_question == null)
            return Table?.Round.Asked is { } asked && (int)asked.Seat != seat
                ? Phrase.Fill(texts, "WHY_NOT_WAIT", ("SEAT", names((int)asked.Seat) ?? texts.Translate(PlayText.SeatTerm((int)asked.Seat))))
                : texts.Translate("WHY_NOT_YET");
        // The defender who chose to beat lays nothing more (it could have transferred).
        return texts.Translate(game.Defender == seat ? "REFUSE_DEFENDER_LAYS" : "WHY_NOT_NOW");
    }

    /// <summary>
    /// Plays a hand card as the open question asks: beats <paramref name="onto"/> in a defence; lays it as an
    /// attacking or thrown-in card; while a transfer is offered, beats <paramref name="onto"/> when it can (the
    /// answer "don't transfer" and the beat in one move), else transfers. False when the card stays in the hand.
    /// </summary>
    public bool Play(CardView card, CardView? onto)
    {
        if (_question is not { } question || Game is not { } game) return false;
        var value = card.Value;
        if (MayBeat) return onto != null && Beat(value, onto);
        if (question.Phase == Phase.Transfer && onto != null && value.Beats(onto.Value, game.Trump))
        {
            // "Don't transfer": the seat goes straight on to its defence, whose question is open on return.
            if (!Answer(Move.Pass)) return false;
            return MayBeat && Beat(value, onto);
        }
        return Answer(question.Phase == Phase.Transfer ? Move.TransferWith(value) : Move.Lay(value));
    }

    private bool Beat(Card card, CardView onto)
    {
        var pair = Game!.PairOf(onto.Value);
        return pair >= 0 && Game.BeatCard(pair).IsNone && Answer(Move.Beat(pair, card));
    }

    /// <summary>The first attacking card on the board that is not beaten yet, or none.</summary>
    public Card FirstOpenCard()
    {
        if (Game is not { } game) return Card.None;
        for (var pair = 0; pair < game.Pairs; pair++)
            if (game.BeatCard(pair).IsNone) return game.AttackCard(pair);
        return Card.None;
    }

    private bool IsOpenAttackingCard(CardView card) =>
        Game is { } game && game.PairOf(card.Value) is var pair and >= 0 && game.BeatCard(pair).IsNone;

    /// <summary>
    /// Where a hand card fits best for the keyboard: the first open pair it may beat in a defence (or while a
    /// transfer is offered); otherwise nowhere in particular (it is laid, thrown in or transferred).
    /// </summary>
    public CardView? BestTarget(CardView card)
    {
        if (Game is not { } game || Table?.View is not { } view || (!MayBeat && OpenPhase != Phase.Transfer)) return null;
        for (var pair = 0; pair < game.Pairs; pair++)
            if (game.WhyNotBeat(SeatId, card.Value, game.AttackCard(pair)) == null) return view.CardOf(game.AttackCard(pair));
        return null;
    }

    private void ReturnToHand(CardView card)
    {
        if (Seat?.Hand is not { } hand) return;
        card.Transform.SetParent(hand.Transform, worldPositionStays: true);
        card.Transform.SetSiblingIndex(_handIndex);
        Table?.View?.Sounds?.PlayCardSlideSound();
        Seat.SpaceHand(card);
    }

    private static void SetCatchesPointer(CardView card, bool catches)
    {
        if (card.GetComponent<Image>() is { } image) image.RaycastTarget = catches;
    }

    private void ShowZones(bool shown)
    {
        HandZone?.SetActive(shown);
        TableZone?.SetActive(shown);
    }

    // ---- Pass button ----

    public void ClickOnPass()
    {
        _passPressed = true;
        Table?.View?.Sounds?.PlayClickSound();
        HidePassButton();
        Log.Info("The pass button was pressed");
        if (_question is { } question) Answer(MayBeat ? Move.Take : Move.Pass);
    }

    // The table says whose turn it is: the defender's button waits for its question, the attacker's goes.
    private void OnShown(TableEvent e)
    {
        switch (e)
        {
            case RoundStarted(var attacker, var defender):
                Told(attacker, defender);
                break;
            case RolesShown(var attacker, var defender):
                Told(attacker, defender);
                break;
            case AttackEnded or GameEnded:
                HidePassButton();
                break;
        }
    }

    private void Told(PlayerType attacker, PlayerType defender)
    {
        var me = (PlayerType)SeatId;
        if (defender == me && attacker != me) ShowPassButton(LocalizationService.T("GIVE_UP"));
        if (attacker == me) HidePassButton();
    }

    /// <summary>The pass button says <paramref name="name"/>: at once while the human attacks, a second later while a computer seat does.</summary>
    public void ShowPassButton(string name) => Pass?.Show(name, atOnce: HumanAttacks);

    private void OfferPassButton(string name) => Pass?.Offer(name, atOnce: HumanAttacks);

    public void HidePassButton()
    {
        Pass?.Hide();
        ShowTrumpButton?.GameObject.SetActive(false);
    }

    private bool HumanAttacks => Game is not { } game || game.Attacker == SeatId;

    // ---- The hand's look ----

    /// <summary>Would a drop of this hand card answer the open question? False when none is open.</summary>
    public bool IsPlayable(CardView card) => _question != null && Game != null && InHand(card) && MayPlay(card);

    private bool InHand(CardView card)
    {
        var hand = Hand;
        for (var i = 0; i < hand.Count; i++)
            if (hand[i] == card) return true;
        return false;
    }

    // A card of the hand: whether a drop of it answers the open question.
    private bool MayPlay(CardView card)
    {
        if (_question is not { } question || Game is not { } game) return false;
        var value = card.Value;
        var seat = SeatId;
        if (MayBeat) return game.MayBeatAny(seat, value);
        // While a transfer is offered, a card that beats is played as well as one that transfers.
        if (question.Phase == Phase.Transfer && game.MayBeatAny(seat, value)) return true;
        return game.MayLay(seat, value);
    }

    // While a question is open the cards a drop would take are outlined and the rest dimmed; a hovered card
    // rises. All of it is drawing only: positions and hit areas stay where the layout put them.
    private void UpdateHandLook()
    {
        // Asked every frame: the hand is walked by index, and its cards are known to be in it.
        var asking = IsQuestionOpen;
        var hand = Hand;
        for (var i = 0; i < hand.Count; i++)
        {
            var card = hand[i];
            var playable = asking && MayPlay(card);
            var raised = DraggedCard == null && card == Selected;
            var lift = raised ? HoverLift : playable ? PlayableLift : 0;
            Color? outline = card == Hinted ? HintColor : playable ? UiKit.Gold : null;
            Decorate(card, outline, asking && !playable && card != Hinted, lift);
        }
        foreach (var card in _decorated)
            if (!InHand(card)) _undecorate.Add(card);
        foreach (var card in _undecorate)
        {
            Decorate(card, null, false, 0);
            _decorated.Remove(card);
        }
        _undecorate.Clear();
    }

    // The pointer moving onto a card chooses it; moving off a card it chose leaves nothing chosen, while a
    // card chosen with the keys stays chosen under a pointer that moves away.
    private void FollowPointer()
    {
        CardView? over = null;
        var hand = Hand;
        for (var i = 0; i < hand.Count; i++)
            if (hand[i].IsPointerOver) over = hand[i];
        if (over == _underPointer) return;
        _underPointer = over;
        if (over != null) (_selected, _chosenByPointer) = (over, true);
        else if (_chosenByPointer) (_selected, _chosenByPointer) = (null, false);
    }

    private void Decorate(CardView card, Color? outline, bool dimmed, float lift)
    {
        _decorated.Add(card);
        card.Lift = lift;
        if (card.Picture is not { } image) return;
        var color = dimmed ? Dimmed : Color.White;
        if (image.Outline != outline)
        {
            image.Outline = outline;
            image.OutlineWidth = outline == HintColor ? 6f : 4f;
            image.CornerRadius = 7f;
            EngineRuntime.Current.MarkChanged();
        }
        if (image.Color != color) image.Color = color;
    }
}
