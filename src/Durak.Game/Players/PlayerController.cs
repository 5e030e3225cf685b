using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The human's two gestures, dragging a hand card onto the table and pressing the pass button, turned into
/// answers for the human seat: the seat raises a question flag and waits on a one-shot source, a drop
/// completes it with true, the pass button with false. With no question open a dropped card goes back.
/// </summary>
public sealed class PlayerController : Component
{
    public static PlayerController? Instance;

    public bool IsPlayerZone;
    public bool IsPlayingZone;
    public Card? DraggedCard;
    public GameObject? PlayerCardZone;
    public GameObject? PlayingZone;
    public Button? PassButton;
    public Text? textPassButton;

    /// <summary>Shown beside the pass button while the human, defending, may pass the attack on by showing a trump.</summary>
    public Button? ShowTrumpButton;
    public Text? textShowTrumpButton;
    private Card? _showable;
    private bool _canThrowCard;
    private bool _canBeatCard;
    private bool _canTossingCard;
    public bool PassButtonPushed;
    // Completing one of these resumes the waiting seat inline, before the completer's next line.
    public TaskCompletionSource<bool> AllCardsIsBeatAwaiter = new();
    public TaskCompletionSource<bool> ThrowAndBeatCardAwaiter = new();
    private int _currentCardLayoutIndex;
    public TaskCompletionSource<bool> TossingAwaiter = new();

    /// <summary>How far a hovered hand card is drawn raised.</summary>
    public const float HoverLift = 14f;

    /// <summary>How far a card that may answer the open question is drawn raised.</summary>
    public const float PlayableLift = 6f;

    private static readonly Color Dimmed = new(206, 206, 206);

    /// <summary>The outline of the card (or the button) a hint points at.</summary>
    public static readonly Color HintColor = Color.Hex("#7fe3ff");

    /// <summary>The hand card the keyboard has chosen: it rises as under the pointer.</summary>
    public Card? Selected { get; set; }

    /// <summary>The hand card a hint points at, outlined while the hint lasts.</summary>
    public Card? Hinted { get; set; }

    private CancellationTokenSource? _pendingShow;
    private bool _passShown;
    private string? _pendingLabel;
    private CancellationTokenRegistration _leaving;
    private readonly HashSet<Card> _decorated = [];
    private readonly List<Card> _undecorate = [];

    private static LevelManager? Table => LevelManager.Instance;
    private static Player? Human => Table?.AllPlayers.Count > 0 ? Table.AllPlayers[0] as Player : null;

    /// <summary>The human may lay an attacking card (the attack's question).</summary>
    public bool CanThrowCard
    {
        get => _canThrowCard;
        set { _canThrowCard = value; RefreshPassButton(); }
    }

    /// <summary>The human may beat an open attacking card (a defence question).</summary>
    public bool CanBeatCard
    {
        get => _canBeatCard;
        set { _canBeatCard = value; RefreshPassButton(); }
    }

    /// <summary>The human may throw in, add for a taker or transfer.</summary>
    public bool CanTossingCard
    {
        get => _canTossingCard;
        set { _canTossingCard = value; RefreshPassButton(); }
    }

    /// <summary>The button is on screen: it was shown for a question, and a question is open.</summary>
    public bool IsPassButtonShown => PassButton is { } b && b.GameObject.ActiveSelf;

    public bool IsQuestionOpen => CanThrowCard || CanBeatCard || CanTossingCard;

    /// <summary>What the human's open question asks: as the round loops put it, else as its flag says; none when closed.</summary>
    public Phase? OpenPhase()
    {
        if (!IsQuestionOpen || Table is not { } table) return null;
        if (table.Question is { Seat: PlayerType.LocalPlayer } question) return question.Phase;
        if (CanBeatCard) return table.Rules.Transfer ? Phase.DefenceAll : Phase.Defence;
        if (CanThrowCard) return Phase.Attack;
        return IsTransferQuestion ? Phase.Transfer : Phase.ThrowIn;
    }

    protected override void Awake()
    {
        Instance = this;
        // Leaving the table ends a waiting question quietly, before the screen's objects go.
        _leaving = ScreenToken.Register(CancelQuestions);
    }

    protected override void OnDestroy()
    {
        _leaving.Dispose();
        CancelQuestions();
        CancelPendingShow();
        if (Instance == this) Instance = null;
    }

    private void CancelQuestions()
    {
        AllCardsIsBeatAwaiter.TrySetCanceled(ScreenToken);
        ThrowAndBeatCardAwaiter.TrySetCanceled(ScreenToken);
        TossingAwaiter.TrySetCanceled(ScreenToken);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) && !LeaveQuestion.IsAsked && PassButton is { } button && button.GameObject.ActiveInHierarchy)
            button.Click();
        UpdateShowTrumpButton();
        UpdateHandLook();
    }

    // ---- Show a trump (a house rule) ----

    /// <summary>The trump the show button would show now: while the transfer question is open and its button is up.</summary>
    public Card? ShowableTrump()
    {
        if (!CanTossingCard || !IsPassButtonShown || Human is not { } human || Table is not { } table) return null;
        if (!table.TransferTossingCard || !table.IsInGame(table.MovePlayerType) || table.GetNextMovePlayer() != human) return null;
        return table.ShowableTrump(human);
    }

    private void UpdateShowTrumpButton()
    {
        if (ShowTrumpButton == null) return;
        var card = ShowableTrump();
        if (card != _showable && card != null && textShowTrumpButton != null)
            textShowTrumpButton.Value = LocalizationService.T("SHOW_TRUMP").Replace("$CARD", CardName(card));
        _showable = card;
        if (ShowTrumpButton.GameObject.ActiveSelf != (card != null)) ShowTrumpButton.GameObject.SetActive(card != null);
    }

    /// <summary>A card as a player reads it: rank and suit sign, "9♠".</summary>
    public static string CardName(Card card) =>
        Durak.Rules.Card.RankCode(card.Rank) + card.Suit switch
        {
            Suit.Hearts => "♥",
            Suit.Diamonds => "♦",
            Suit.Clubs => "♣",
            _ => "♠",
        };

    /// <summary>The show button: the trump is shown and the transfer question is answered, as a laid transfer card answers it.</summary>
    public void ClickOnShowTrump()
    {
        var answer = TossingAwaiter;
        if (ShowableTrump() is not { } card || Human is not { } human || !IsAnswerable(answer, nameof(TossingAwaiter))) return;
        Sounds.Instance?.PlayClickSound();
        if (!human.TryShowTrump(card)) return;
        HidePassButton();
        Complete(answer, true, nameof(TossingAwaiter));
    }

    // ---- Drag ----

    public void OnPointerDown(Card card)
    {
        // One drag at a time, and only of a card the human holds.
        if (DraggedCard != null || Human is not { } human || !human.AllCards.Contains(card)) return;
        if (Table?.NeutralCardParent is not { } neutral) return;
        DraggedCard = card;
        _currentCardLayoutIndex = card.Transform.GetSiblingIndex();
        OnStartDragingCard();
        TransformHelper.ChangeParent(card.Transform, neutral.Transform);
        // Drawn above everything, and out of the pointer's way so that the zones see it come and go.
        card.GameObject.DrawOnTop = true;
        SetCatchesPointer(card, false);
        card.Lift = 0;
        Sounds.Instance?.PlayCardSlideSound();
        human.UpdateCardsDeckLayout(card);
    }

    public void OnPointerUp(Card card)
    {
        if (card != DraggedCard) return;
        _ = DropAsync(card);
    }

    private async Task DropAsync(Card card)
    {
        var human = Human!;
        // The card sits under the pointer by the drag-follow rule; make it so at the release too.
        card.Transform.Position = new Vector3(Input.PointerPosition, 0);
        try
        {
            if (IsPlayingZone) await PlaceAsync(card, human);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            Log.Exception(ex, "the drop of " + card);
        }
        finally
        {
            // A card the seat did not lay or beat with is still in the hand, and goes back to its place.
            if (human.AllCards.Contains(card)) ReturnToHand(card, human);
            card.GameObject.DrawOnTop = false;
            SetCatchesPointer(card, true);
            DraggedCard = null;
            OnEndDragingCard();
        }
    }

    private async Task PlaceAsync(Card card, Player human)
    {
        // The one open attacking card under the pointer; more cards there means a covered pair (or a card
        // passing over), which no drop may take.
        var hits = Physics2D.RaycastAll(Input.PointerPosition, Input.PointerPosition, 10);
        Card? onto = null;
        if (hits.Count == 2)
            foreach (var hit in hits)
                if (hit.GameObject.GetComponent<Card>() is { } under && IsOpenAttackingCard(under)) onto = under;
        if (CanBeatCard && onto == null) return;
        await PlayAsync(card, human, onto);
    }

    /// <summary>
    /// Plays a hand card as the open question asks: beats <paramref name="onto"/> in a defence; lays it as an
    /// attacking or thrown-in card; while a transfer is offered, beats <paramref name="onto"/> when it can (the
    /// answer "don't transfer" and the beat in one move), else transfers. False when the card stays in the hand.
    /// </summary>
    public async Task<bool> PlayAsync(Card card, Player human, Card? onto)
    {
        if (CanBeatCard) return onto != null && Beat(card, human, onto);
        if (CanThrowCard)
        {
            var answer = ThrowAndBeatCardAwaiter;
            if (!IsAnswerable(answer, nameof(ThrowAndBeatCardAwaiter)) || !human.CheckThrowCardOnBoard(card)) return false;
            await human.TryThrowCardOnBoard(card, true);
            Complete(answer, true, nameof(ThrowAndBeatCardAwaiter));
            return true;
        }
        if (!CanTossingCard) return false;
        var tossing = TossingAwaiter;
        if (IsTransferQuestion && onto != null && human.CheckCanBeatCard(onto, card))
        {
            if (!IsAnswerable(tossing, nameof(TossingAwaiter))) return false;
            // "Don't transfer": the seat goes straight on to its defence, whose question is open on return.
            Complete(tossing, false, nameof(TossingAwaiter));
            return CanBeatCard && Beat(card, human, onto);
        }
        if (!IsAnswerable(tossing, nameof(TossingAwaiter)) || !human.CheckThrowCardOnBoard(card)) return false;
        await human.TryThrowCardOnBoard(card, true);
        // In the classic game the question stays open for further cards; the pass button ends it.
        if (Table!.TransferTossingCard) Complete(tossing, true, nameof(TossingAwaiter));
        return true;
    }

    /// <summary>The human defends and may pass the attack on (the transfer variant's first question of a defence).</summary>
    public bool IsTransferQuestion =>
        CanTossingCard && Table is { TransferTossingCard: true } table && table.IsInGame(table.MovePlayerType) && table.GetNextMovePlayer() == Human;

    private bool Beat(Card card, Player human, Card onto)
    {
        // Taken now: a completion resumes the seat inline, and a question it opens must not take this answer.
        var allBeaten = AllCardsIsBeatAwaiter;
        var answer = ThrowAndBeatCardAwaiter;
        if (!IsOpenAttackingCard(onto) || !human.TryBeatCard(onto, card)) return false;
        if (Table!.GetAllNotBeatCard().Count == 0) allBeaten.TrySetResult(true);
        answer.TrySetResult(true);
        return true;
    }

    private static bool IsOpenAttackingCard(Card card) =>
        Table is { } table && table.AllPlayingCards.Any(p => p.AttackingCard == card && p.BeatingCard == null);

    /// <summary>
    /// Where a hand card fits best for the keyboard: the first open pair it may beat in a defence (or while a
    /// transfer is offered); otherwise nowhere in particular (it is laid, thrown in or transferred).
    /// </summary>
    public Card? BestTarget(Card card)
    {
        if (Table is not { } table || (!CanBeatCard && !IsTransferQuestion)) return null;
        var state = table.RulesState(Phase.Defence, (int)PlayerType.LocalPlayer);
        for (var pair = 0; pair < state.Pairs; pair++)
            if (state.IsLegal(Move.Beat(pair, card.Value))) return table.CardOf(state.AttackCard(pair));
        return null;
    }

    private void ReturnToHand(Card card, Player human)
    {
        if (human.CardDeckLayout is not { } hand) return;
        TransformHelper.ChangeParent(card.Transform, hand.Transform, _currentCardLayoutIndex);
        Sounds.Instance?.PlayCardSlideSound();
        human.UpdateCardsDeckLayout(card);
    }

    private static void SetCatchesPointer(Card card, bool catches)
    {
        if (card.GetComponent<Image>() is { } image) image.RaycastTarget = catches;
    }

    /// <summary>A question flag is up but its source is already answered: the drop is refused, loudly.</summary>
    private static bool IsAnswerable(TaskCompletionSource<bool> source, string name)
    {
        if (!source.Task.IsCompleted) return true;
        Log.Error($"{name} is already completed; the dropped card goes back to the hand");
        return false;
    }

    private static void Complete(TaskCompletionSource<bool> source, bool value, string name)
    {
        if (!source.TrySetResult(value)) Log.Error($"{name} is already completed");
    }

    public void OnStartDragingCard()
    {
        PlayerCardZone?.SetActive(true);
        PlayingZone?.SetActive(true);
    }

    public void OnEndDragingCard()
    {
        PlayerCardZone?.SetActive(false);
        PlayingZone?.SetActive(false);
    }

    // ---- Pass button ----

    public void ClickOnPass()
    {
        // A press answers only the questions open at the press: an answer resumes the seat inline, and a
        // question opened there (with a new source) is not answered by this press too.
        var allBeaten = AllCardsIsBeatAwaiter;
        var tossing = TossingAwaiter;
        var answer = ThrowAndBeatCardAwaiter;
        PassButtonPushed = true;
        Sounds.Instance?.PlayClickSound();
        HidePassButton();
        allBeaten.TrySetResult(false);
        Log.Info("The pass button was pressed");
        if (CanTossingCard && TossingAwaiter == tossing) Complete(tossing, false, nameof(TossingAwaiter));
        if (CanBeatCard && ThrowAndBeatCardAwaiter == answer) answer.TrySetResult(false);
        if (CanThrowCard && ThrowAndBeatCardAwaiter == answer) Complete(answer, false, nameof(ThrowAndBeatCardAwaiter));
    }

    /// <summary>
    /// Shows the pass button with the label <paramref name="name"/>: at once while the human attacks, a
    /// second later while a computer seat does. A later show or a hide cancels a show still waiting.
    /// </summary>
    public void ShowPassButton(string name)
    {
        CancelPendingShow();
        // A button already up says at once what a press means now (after "don't transfer": take).
        if (Table is { MovePlayerType: not PlayerType.LocalPlayer } && !_passShown)
        {
            var pending = CancellationTokenSource.CreateLinkedTokenSource(ScreenToken);
            _pendingShow = pending;
            _pendingLabel = name;
            _ = ShowLaterAsync(name, pending);
            return;
        }
        SetPassButton(name);
    }

    private async Task ShowLaterAsync(string name, CancellationTokenSource pending)
    {
        try
        {
            await Time.Delay(Pacing.Ms(1000), pending.Token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (_pendingShow != pending) return;
        CancelPendingShow();
        SetPassButton(name);
    }

    /// <summary>
    /// For a question the button answers: brings the button back if it is hidden (a press while no question
    /// was open hides it), unless a show with this label is already on its way.
    /// </summary>
    public void OfferPassButton(string name)
    {
        if (PassButton == null || _passShown || _pendingLabel == name) return;
        ShowPassButton(name);
    }

    public void HidePassButton()
    {
        CancelPendingShow();
        _passShown = false;
        RefreshPassButton();
        ShowTrumpButton?.GameObject.SetActive(false);
    }

    private void SetPassButton(string name)
    {
        if (textPassButton != null) textPassButton.Value = name;
        _passShown = true;
        RefreshPassButton();
    }

    // Shown only while a question is open: between two questions (a computer thinking, the roles moving on
    // after a transfer) there is nothing for it to answer.
    private void RefreshPassButton()
    {
        if (PassButton is not { } button) return;
        var visible = _passShown && IsQuestionOpen;
        if (button.GameObject.ActiveSelf != visible) button.GameObject.SetActive(visible);
    }

    private void CancelPendingShow()
    {
        var pending = _pendingShow;
        _pendingShow = null;
        _pendingLabel = null;
        if (pending == null) return;
        pending.Cancel();
        pending.Dispose();
    }

    public void ResetCardAwaiter() => ThrowAndBeatCardAwaiter = new TaskCompletionSource<bool>();

    public void ResetAllCardsIsBeatAwaiter() => AllCardsIsBeatAwaiter = new TaskCompletionSource<bool>();

    public void ResetTosingAwaiter() => TossingAwaiter = new TaskCompletionSource<bool>();

    // ---- The hand's look ----

    /// <summary>Would a drop of this hand card answer the open question? False when none is open.</summary>
    public bool IsPlayable(Card card)
    {
        if (Human is not { } human || Table is not { } table || !human.AllCards.Contains(card)) return false;
        // A look must never fail: the laying test needs the attacker to be in the turn order.
        if (!table.IsInGame(table.MovePlayerType)) return false;
        return IsPlayable(card, table.RulesState());
    }

    // One look at the table serves every card of the hand in a frame.
    private bool IsPlayable(Card card, GameState state)
    {
        var value = card.Value;
        var seat = (int)PlayerType.LocalPlayer;
        if (CanBeatCard) return state.MayBeatAny(seat, value);
        // While a transfer is offered, a card that beats is played as well as one that transfers.
        if (IsTransferQuestion && state.MayBeatAny(seat, value)) return true;
        return (CanThrowCard || CanTossingCard) && state.MayLay(seat, value);
    }

    // While a question is open the cards a drop would take are outlined and the rest dimmed; a hovered card
    // rises. All of it is drawing only: positions and hit areas stay where the layout put them.
    private void UpdateHandLook()
    {
        if (Human is not { } human) return;
        var asking = IsQuestionOpen;
        var state = asking && Table is { } table && table.IsInGame(table.MovePlayerType) ? table.RulesState() : null;
        foreach (var card in human.AllCards)
        {
            var playable = state != null && IsPlayable(card, state);
            var raised = DraggedCard == null && (card.IsPointerOver || card == Selected);
            var lift = raised ? HoverLift : playable ? PlayableLift : 0;
            Color? outline = card == Hinted ? HintColor : playable ? UiKit.Gold : null;
            Decorate(card, outline, asking && !playable && card != Hinted, lift);
        }
        foreach (var card in _decorated)
            if (!human.AllCards.Contains(card)) _undecorate.Add(card);
        foreach (var card in _undecorate)
        {
            Decorate(card, null, false, 0);
            _decorated.Remove(card);
        }
        _undecorate.Clear();
    }

    private void Decorate(Card card, Color? outline, bool dimmed, float lift)
    {
        _decorated.Add(card);
        card.Lift = lift;
        if (card.GetComponent<Image>() is not { } image) return;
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
