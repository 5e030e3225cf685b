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
    public bool CanThrowCard;
    public bool CanBeatCard;
    public bool CanTossingCard;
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

    private CancellationTokenSource? _pendingShow;
    private string? _pendingLabel;
    private CancellationTokenRegistration _leaving;
    private readonly HashSet<Card> _decorated = [];
    private readonly List<Card> _undecorate = [];

    private static LevelManager? Table => LevelManager.Instance;
    private static Player? Human => Table?.AllPlayers.Count > 0 ? Table.AllPlayers[0] as Player : null;

    public bool IsPassButtonShown => PassButton is { } b && b.GameObject.ActiveSelf;

    public bool IsQuestionOpen => CanThrowCard || CanBeatCard || CanTossingCard;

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
        if (Input.GetKeyDown(Key.Space) && PassButton is { } button && button.GameObject.ActiveInHierarchy)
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
        if (CanBeatCard)
        {
            BeatByDrop(card, human);
        }
        else if (CanThrowCard)
        {
            var answer = ThrowAndBeatCardAwaiter;
            if (!IsAnswerable(answer, nameof(ThrowAndBeatCardAwaiter)) || !human.CheckThrowCardOnBoard(card)) return;
            await human.TryThrowCardOnBoard(card, true);
            Complete(answer, true, nameof(ThrowAndBeatCardAwaiter));
        }
        else if (CanTossingCard)
        {
            var answer = TossingAwaiter;
            if (!IsAnswerable(answer, nameof(TossingAwaiter)) || !human.CheckThrowCardOnBoard(card)) return;
            await human.TryThrowCardOnBoard(card, true);
            // In the classic game the question stays open for further cards; the pass button ends it.
            if (Table!.TransferTossingCard) Complete(answer, true, nameof(TossingAwaiter));
        }
    }

    private void BeatByDrop(Card card, Player human)
    {
        var table = Table!;
        var pointer = Input.PointerPosition;
        var hits = Physics2D.RaycastAll(pointer, pointer, 10);
        // The dragged card and the one open card under it; more means a covered pair, fewer means nothing.
        if (hits.Count != 2) return;
        // Taken now: a completion resumes the seat inline, and a question it opens must not take this answer.
        var allBeaten = AllCardsIsBeatAwaiter;
        var answer = ThrowAndBeatCardAwaiter;
        foreach (var hit in hits)
        {
            if (hit.GameObject.GetComponent<Card>() is not { } beatedCard) continue;
            if (!human.TryBeatCard(beatedCard, card)) continue;
            if (table.GetAllNotBeatCard().Count == 0) allBeaten.TrySetResult(true);
            answer.TrySetResult(true);
            return;
        }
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

    public void SaveLayoutIndex(int index) => _currentCardLayoutIndex = index;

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
        if (Table is { MovePlayerType: not PlayerType.LocalPlayer })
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
            await Time.Delay(1000, pending.Token);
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
        if (PassButton == null || IsPassButtonShown || _pendingLabel == name) return;
        ShowPassButton(name);
    }

    public void HidePassButton()
    {
        CancelPendingShow();
        PassButton?.GameObject.SetActive(false);
        ShowTrumpButton?.GameObject.SetActive(false);
    }

    private void SetPassButton(string name)
    {
        if (textPassButton != null) textPassButton.Value = name;
        PassButton?.GameObject.SetActive(true);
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
        if (CanBeatCard) return table.OpenCardsBeatenBy(card, human).Any();
        return (CanThrowCard || CanTossingCard) && human.CheckThrowCardOnBoard(card);
    }

    // While a question is open the cards a drop would take are outlined and the rest dimmed; a hovered card
    // rises. All of it is drawing only: positions and hit areas stay where the layout put them.
    private void UpdateHandLook()
    {
        if (Human is not { } human) return;
        var asking = IsQuestionOpen;
        foreach (var card in human.AllCards)
        {
            var playable = asking && IsPlayable(card);
            var lift = DraggedCard == null && card.IsPointerOver ? HoverLift : playable ? PlayableLift : 0;
            Decorate(card, playable, asking && !playable, lift);
        }
        foreach (var card in _decorated)
            if (!human.AllCards.Contains(card)) _undecorate.Add(card);
        foreach (var card in _undecorate)
        {
            Decorate(card, false, false, 0);
            _decorated.Remove(card);
        }
        _undecorate.Clear();
    }

    private void Decorate(Card card, bool outlined, bool dimmed, float lift)
    {
        _decorated.Add(card);
        card.Lift = lift;
        if (card.GetComponent<Image>() is not { } image) return;
        Color? outline = outlined ? UiKit.Gold : null;
        var color = dimmed ? Dimmed : Color.White;
        if (image.Outline != outline)
        {
            image.Outline = outline;
            image.OutlineWidth = 4f;
            image.CornerRadius = 7f;
            EngineRuntime.Current.MarkChanged();
        }
        if (image.Color != color) image.Color = color;
    }
}
