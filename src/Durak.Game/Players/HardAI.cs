namespace Durak.Game;

/// <summary>
/// The computer seat. It decides from its hand, the board, the trump and one other seat's hand size, with no
/// randomness and no memory: opens with the non-trump rank it holds most of, beats with non-trumps before
/// trumps, throws in and transfers non-trumps only, and pauses before every card so the table can follow.
/// </summary>
public sealed class HardAI : AbstractPlayer
{
    private const int BeatDelay = 1000;
    private const int AfterAddedCardDelay = 500;

    private static Suit Trump => Table.Trump;

    // Evaluation

    /// <summary>The opening card: the first card of the largest (then lowest) non-trump rank; else the lowest trump.</summary>
    public Card GetWorstCard()
    {
        var usual = AllCards.Where(c => c.Suit != Trump).OrderBy(c => c.Rank).ToList();
        if (usual.Count > 0) return Largest(usual.GroupBy(c => c.Rank))!.First();
        return AllCards.Where(c => c.Suit == Trump).OrderBy(c => c.Rank).First();
    }

    /// <summary>
    /// The cards of <paramref name="AllBeatCards"/> that may beat <paramref name="beatedCard"/>, non-trumps and
    /// trumps apart, each by rank (ascending when <paramref name="sortByLess"/>), equal ranks in list order.
    /// </summary>
    public (List<Card> Usual, List<Card> Trump) SelectionUsialAndTrumpCards(Card? beatedCard, List<Card> AllBeatCards, bool sortByLess)
    {
        var usual = new List<Card>();
        var trump = new List<Card>();
        foreach (var card in AllBeatCards)
            if (CheckCanBeatCard(beatedCard, card))
                (card.Suit == Trump ? trump : usual).Add(card);
        return sortByLess
            ? (usual.OrderBy(c => c.Rank).ToList(), trump.OrderBy(c => c.Rank).ToList())
            : (usual.OrderByDescending(c => c.Rank).ToList(), trump.OrderByDescending(c => c.Rank).ToList());
    }

    /// <summary>
    /// Would the hand beat all these cards, each taking its cheapest beater in turn (a non-trump before any
    /// trump)? Shows the take-cards panel when not. The hand itself is not touched.
    /// </summary>
    public override Task<bool> CheckCanBeatCards(List<Card> beatedCards)
    {
        var reserve = AllCards.ToList();
        foreach (var beated in beatedCards)
        {
            var (usual, trump) = SelectionUsialAndTrumpCards(beated, reserve, true);
            if (usual.Count > 0)
            {
                reserve.Remove(usual[0]);
            }
            else if (trump.Count > 0)
            {
                reserve.Remove(trump[0]);
            }
            else
            {
                ShowTakeCardPanel();
                return Task.FromResult(false);
            }
        }
        return Task.FromResult(true);
    }

    /// <summary>Does <paramref name="beatCard"/> hold a beater for each card, first fit? Uses up the beaters it picks.</summary>
    public bool CheckCanBeatCardsToCards(List<Card> beatedCards, List<Card> beatCard)
    {
        foreach (var beated in beatedCards)
        {
            var found = beatCard.FirstOrDefault(c => CheckCanBeatCard(beated, c));
            if (found == null) return false;
            beatCard.Remove(found);
        }
        return true;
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
        await Wait(GlobalSettingsManager.Instance.DefaultAIActionDelay);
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
        if (Table.AllPlayingCards.Count == 0)
            return AllCards.Count > 0 && await TryThrowCardOnBoard(GetWorstCard(), true);
        foreach (var card in AllCards.ToList())
        {
            if (await TryThrowCardOnBoard(card, true)) return true;
            if (Table.GameIsFinished) return false;
        }
        return false;
    }

    /// <summary>
    /// Beats with the attacked suit's card of the rank it holds most of, else its lowest non-trump beater,
    /// else its lowest trump beater; otherwise gives up and shows that it takes.
    /// </summary>
    public override async Task<bool> TryBeatCardAsync(Card beatedCard)
    {
        var (usual, trump) = SelectionUsialAndTrumpCards(beatedCard, AllCards, true);
        Card beating;
        if (usual.Count > 0)
        {
            var favourite = Largest(AllCards.GroupBy(c => c.Rank))!;
            beating = usual.FirstOrDefault(favourite.Contains) ?? usual[0];
        }
        else if (trump.Count > 0)
        {
            beating = trump[0];
        }
        else
        {
            ReceiveCards = true;
            ShowTakeCardPanel();
            return false;
        }
        CarryToBoard(beating);
        AllCards.Remove(beating);
        if (Table.CheckNeedToDelay()) await Wait(BeatDelay);
        Table.BeatCardOnBoard(beatedCard, beating);
        return true;
    }

    /// <summary>Beats each listed card in turn; a card it cannot beat stays open and it goes on with the rest.</summary>
    public override async Task BeatAllCards(List<Card> allCards)
    {
        foreach (var card in allCards)
            await TryBeatCardAsync(card);
    }

    /// <summary>Throws in (or, as defender, transfers) one non-trump card, if the seat that would answer can take it.</summary>
    public override async Task<bool> TryTossingCard()
    {
        var target = Table.GetNextNextMovePlayer();
        if (target.AllCards.Count < Table.AllPlayingCards.Count + 1) return false;
        foreach (var card in AllCards.Where(c => c.Suit != Trump).ToList())
        {
            if (await TryThrowCardOnBoard(card, true)) return true;
            if (Table.GameIsFinished) return false;
        }
        return false;
    }

    /// <summary>As the attacker of a defender who takes: adds cards until none fits.</summary>
    public override async Task TryTossingAllCard()
    {
        while (await TryTossingCard()) { }
    }

    /// <summary>As another seat, for a defender who takes: tries each non-trump card once.</summary>
    public override async Task TryTossingCardAsync()
    {
        foreach (var card in AllCards.Where(c => c.Suit != Trump).ToList())
        {
            if (await TryThrowCardOnBoard(card, false)) await Wait(AfterAddedCardDelay);
            if (Table.GameIsFinished) return;
        }
    }

    /// <summary>The earliest of the largest groups.</summary>
    private static IGrouping<Rank, Card>? Largest(IEnumerable<IGrouping<Rank, Card>> groups)
    {
        IGrouping<Rank, Card>? choice = null;
        foreach (var group in groups)
            if (group.Count() > (choice?.Count() ?? 0)) choice = group;
        return choice;
    }

    private static void CarryToBoard(Card card)
    {
        if (Table.NeutralCardParent != null) TransformHelper.ChangeParent(card.Transform, Table.NeutralCardParent.Transform);
        Sounds.Instance?.PlayCardSlideSound();
    }
}
