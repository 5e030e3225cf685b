namespace Durak.Game;

/// <summary>
/// The computer seat: its choices are the <see cref="NormalPolicy"/>'s, asked with what this seat sees of
/// the table, or at another level its policy's (HardAI.Levels.cs); the seat carries them out and pauses
/// before every card so the table can follow.
/// </summary>
public sealed partial class HardAI : AbstractPlayer
{
    private const int BeatDelay = 1000;
    private const int AfterAddedCardDelay = 500;

    private static Durak.Rules.Card[] Values(List<Card> cards) => cards.Select(c => c.Value).ToArray();

    private SeatView View(Phase phase) => Table.ViewOf(this, phase);

    /// <summary>
    /// Would the hand beat all these cards, each taking its cheapest beater in turn (a non-trump before any
    /// trump)? Shows the take-cards panel when not. The hand itself is not touched.
    /// </summary>
    public override Task<bool> CheckCanBeatCards(List<Card> beatedCards)
    {
        if (Policy != null) return Task.FromResult(AskDefenceAll());
        if (NormalPolicy.CanBeatAll(View(Phase.DefenceAll), Values(beatedCards))) return Task.FromResult(true);
        ShowTakeCardPanel();
        return Task.FromResult(false);
    }

    public override void AddCard(Card playerCard)
    {
        base.AddCard(playerCard);
        playerCard.IsBlockDrag = true;
        playerCard.IsFront = DeveloperManager.Instance?.developerMode ?? false;
        playerCard.UpdateView();
    }

    // Actions

    /// <summary>Lays one card of the hand after the thinking pause, if the table takes it.</summary>
    public override async Task<bool> TryThrowCardOnBoard(Card card, bool tryBeatCardOnBoard)
    {
        if (!CheckThrowCardOnBoard(card)) return false;
        await Pause(GlobalSettingsManager.Instance.DefaultAIActionDelay);
        // Checked while the card is still in the hand: a game that ended during the pause keeps it there.
        if (Table.GameIsFinished) return false;
        AllCards.Remove(card);
        CarryToBoard(card);
        Table.ThrowCardOnBoard(card, this);
        return true;
    }

    /// <summary>Opens an attack with the worst card, or continues it with the first card of the hand that fits.</summary>
    public override async Task<bool> TryThrowCardOnBoard()
    {
        var choice = Policy != null ? CardIf(Ask(Phase.Attack), MoveKind.Lay) : NormalPolicy.ChooseAttack(View(Phase.Attack));
        return !choice.IsNone && await TryThrowCardOnBoard(Table.CardOf(choice), true);
    }

    /// <summary>
    /// Beats with the attacked suit's card of the rank it holds most of, else its lowest non-trump beater,
    /// else its lowest trump beater; otherwise gives up and shows that it takes.
    /// </summary>
    public override async Task<bool> TryBeatCardAsync(Card beatedCard)
    {
        var choice = Policy != null
            ? CardIf(Ask(Table.Lap != null ? Phase.LapDefence : Phase.Defence, Table.PairOf(beatedCard)), MoveKind.Beat)
            : NormalPolicy.ChooseBeat(View(Phase.Defence), beatedCard.Value);
        if (choice.IsNone)
        {
            ReceiveCards = true;
            ShowTakeCardPanel();
            return false;
        }
        await BeatWith(beatedCard, Table.CardOf(choice));
        return true;
    }

    private async Task BeatWith(Card beatedCard, Card beating)
    {
        CarryToBoard(beating);
        AllCards.Remove(beating);
        if (Table.CheckNeedToDelay()) await Pause(BeatDelay);
        Table.BeatCardOnBoard(beatedCard, beating);
    }

    /// <summary>Beats each listed card in turn; a card it cannot beat stays open and it goes on with the rest.</summary>
    public override async Task BeatAllCards(List<Card> allCards)
    {
        if (Policy != null)
        {
            await BeatAsAsked();
            return;
        }
        foreach (var card in allCards)
            await TryBeatCardAsync(card);
    }

    /// <summary>
    /// Throws in (or, as defender, transfers) one non-trump card, if the seat that would answer can take it;
    /// a defender with no card to transfer shows a trump of the attack's rank where the house rule allows it.
    /// </summary>
    public override async Task<bool> TryTossingCard()
    {
        if (Table.GetNextMovePlayer() != this)
        {
            var thrown = Policy != null
                ? CardIf(Ask(_addingForTaker ? Phase.AddForTaker : Phase.ThrowIn, laid: _addingForTaker ? _laid : 0), MoveKind.Lay)
                : NormalPolicy.ChooseThrowIn(View(Phase.ThrowIn));
            return !thrown.IsNone && await TryThrowCardOnBoard(Table.CardOf(thrown), true);
        }
        var answer = Policy != null ? Ask(Phase.Transfer) : default;
        var transfer = Policy != null ? CardIf(answer, MoveKind.Transfer) : NormalPolicy.ChooseTransfer(View(Phase.Transfer));
        if (!transfer.IsNone) return await TryThrowCardOnBoard(Table.CardOf(transfer), true);
        var shown = Policy != null ? CardIf(answer, MoveKind.Show) : NormalPolicy.ChooseShow(View(Phase.Transfer));
        return !shown.IsNone && await TryShowTrump(Table.CardOf(shown));
    }

    /// <summary>Shows the trump after the thinking pause, if the table still takes it.</summary>
    private async Task<bool> TryShowTrump(Card card)
    {
        if (!Table.CheckShowTrump(card, this)) return false;
        await Pause(GlobalSettingsManager.Instance.DefaultAIActionDelay);
        if (Table.GameIsFinished) return false;
        Table.ShowTrump(card, this);
        return true;
    }

    /// <summary>How long a shown trump stays face up in a computer's hand.</summary>
    public const int ShownTrumpMilliseconds = 2000;

    /// <summary>The shown trump is turned face up and drawn out of the fan, towards the table, for a while.</summary>
    public override void RevealShownTrump(Card card)
    {
        card.IsFront = true;
        card.Lift = ShownTrumpLift;
        card.GameObject.DrawOnTop = true;
        card.UpdateView();
        _ = HideShownTrumpLater(card);
    }

    // The computer seats sit along the top edge: down is towards the table.
    private const float ShownTrumpLift = -70f;

    private async Task HideShownTrumpLater(Card card)
    {
        try
        {
            await Wait(ShownTrumpMilliseconds);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        card.Lift = 0;
        card.GameObject.DrawOnTop = false;
        // It may have left the hand since (laid, or the game ended); a card still held shows its back again.
        if (!AllCards.Contains(card)) return;
        card.IsFront = DeveloperManager.Instance?.developerMode ?? false;
        card.UpdateView();
    }

    /// <summary>As the attacker of a defender who takes: adds cards until none fits.</summary>
    public override async Task TryTossingAllCard()
    {
        (_addingForTaker, _laid) = (true, 0);
        try
        {
            while (await TryTossingCard()) _laid++;
        }
        finally
        {
            _addingForTaker = false;
        }
    }

    /// <summary>As another seat, for a defender who takes: adds its non-trump cards that fit, in hand order.</summary>
    public override async Task TryTossingCardAsync()
    {
        for (var laid = 0; !Table.GameIsFinished && AddChoice(laid) is { IsNone: false } choice; laid++)
        {
            if (!await TryThrowCardOnBoard(Table.CardOf(choice), false)) return;
            await Wait(AfterAddedCardDelay);
        }
    }

    private Durak.Rules.Card AddChoice(int laid) =>
        Policy != null ? CardIf(Ask(Phase.Adding, laid: laid), MoveKind.Lay) : NormalPolicy.ChooseAdd(View(Phase.Adding));

    private static void CarryToBoard(Card card)
    {
        if (Table.NeutralCardParent != null) TransformHelper.ChangeParent(card.Transform, Table.NeutralCardParent.Transform);
        Sounds.Instance?.PlayCardSlideSound();
    }
}
