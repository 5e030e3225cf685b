using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The seat contract: the hand, the seat's places on the table and the questions the table and the round
/// flow put to it. <see cref="Player"/> is the human seat, <see cref="HardAI"/> the computer seat.
/// </summary>
public abstract class AbstractPlayer : Component
{
    public PlayerType PlayerType;
    public bool ReceiveCards;
    public List<Card> AllCards = [];
    public GameObject? CardDeckLayout;
    public float Rotate;
    public int OnStartTurnCardCount;
    public Text? PlayerNamePanel;
    public Image? RoleIndicator;
    public Sprite? attacker;
    public Sprite? defender;
    public GameObject? TakeCards;

    public string DisplayedName => PlayerType.ToDisplayedName();

    protected static LevelManager Table => LevelManager.Instance!;

    /// <summary>A pause of the game at the chosen pace; it ends quietly when the table screen goes, and at once while a resumed game replays.</summary>
    protected Task Wait(int milliseconds) => Table.IsReplaying ? Task.CompletedTask : Time.Delay(Pacing.Ms(milliseconds), ScreenToken);

    protected override void Start()
    {
        SetOnStartTurnCardCount();
        SetPlayerName();
    }

    public virtual void TakeTurn() { }

    public virtual Task<bool> TryBeatCardAsync(Card card) => Task.FromResult(false);

    public virtual bool TryBeatCard(Card beatedCard, Card beatCard) => false;

    public abstract Task BeatAllCards(List<Card> allCards);

    public abstract Task<bool> TryThrowCardOnBoard(Card card, bool tryBeatCardOnBoard);

    public abstract Task<bool> TryThrowCardOnBoard();

    /// <summary>Takes the card into the hand: re-parented into the hand area, rotated, at its origin.</summary>
    public virtual void AddCard(Card playerCard)
    {
        if (Table.GameIsFinished) return;
        AllCards.Add(playerCard);
        var card = playerCard.Transform;
        if (CardDeckLayout != null) card.SetParent(CardDeckLayout.Transform, worldPositionStays: true);
        // Cards take the size of the hand they join (computer hands are drawn smaller).
        card.LocalScale = 1f;
        card.Rotation = Rotate;
        card.LocalPosition = System.Numerics.Vector3.Zero;
    }

    public abstract Task<bool> CheckCanBeatCards(List<Card> cards);

    /// <summary>The seat has shown <paramref name="card"/> to pass an attack on: let the table see it.</summary>
    public virtual void RevealShownTrump(Card card) { }

    public virtual Task OnTransmitTurn() => Task.CompletedTask;

    public virtual Task NotificationOnProtection()
    {
        SetOnStartTurnCardCount();
        return Task.CompletedTask;
    }

    public virtual void BeforeTakeTurn() { }

    public abstract Task TryTossingCardAsync();

    public abstract Task<bool> TryTossingCard();

    public abstract Task TryTossingAllCard();

    public void SetPlayerName()
    {
        if (PlayerNamePanel != null) PlayerNamePanel.Value = DisplayedName;
    }

    public void SetOnStartTurnCardCount() => OnStartTurnCardCount = AllCards.Count;

    /// <summary>May this seat lay the card now: as the defender a transfer, otherwise by the table's laying test.</summary>
    public bool CheckThrowCardOnBoard(Card card) => Table.CheckThrowCardOnBoard(card, this);

    /// <summary>May <paramref name="beatCard"/> beat the attacking card <paramref name="beatedCard"/>?</summary>
    public bool CheckCanBeatCard(Card? beatedCard, Card beatCard) =>
        beatedCard != null && beatCard.Value.Beats(beatedCard.Value, Table.Trump);

    public void ShowForwardIndicator()
    {
        if (RoleIndicator == null) return;
        RoleIndicator.GameObject.SetActive(true);
        RoleIndicator.Sprite = attacker;
    }

    public void ShowDefenderIndicator()
    {
        if (RoleIndicator == null) return;
        RoleIndicator.GameObject.SetActive(true);
        RoleIndicator.Sprite = defender;
    }

    public void HideTurnIndicator() => RoleIndicator?.GameObject.SetActive(false);

    public void ShowTakeCardPanel() => TakeCards?.SetActive(true);

    public override string ToString() => PlayerType.ToString();
}
