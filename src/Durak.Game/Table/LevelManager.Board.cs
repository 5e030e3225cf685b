using System.Numerics;
using Durak.Engine;

namespace Durak.Game;

// The board: up to six attacking cards, each open or covered by the card that beat it.
public sealed partial class LevelManager
{
    private static readonly Vector3 BeatOffset = new(20, -20, 0);
    private static readonly Vector3 DiscardCorner = new(0.1f, 0, 0);

    /// <summary>True while the defender takes the board up card by card.</summary>
    public bool IsTakingUp { get; private set; }

    /// <summary>
    /// The laying test: may <paramref name="card"/> be laid now as an attacking or thrown-in card? Any card opens
    /// an attack; later cards need a rank on the board, and the attack may not outgrow six cards or the
    /// defender's hand at the start of its defence.
    /// </summary>
    public bool CheckThrowCardOnBoard(Card card)
    {
        var state = RulesState();
        return state.Pairs == 0 || state.MayAdd(state.Attacker, card.Value);
    }

    /// <summary>
    /// May <paramref name="seat"/> lay <paramref name="card"/> now? For the defender that is a transfer; for
    /// every other seat the laying test, and the seat must be one that may add cards.
    /// </summary>
    public bool CheckThrowCardOnBoard(Card card, AbstractPlayer seat) => RulesState().MayLay((int)seat.PlayerType, card.Value);

    /// <summary>
    /// May <paramref name="seat"/> beat <paramref name="attacking"/> with <paramref name="card"/> now: the seat
    /// defends, holds the card, the attacking card lies open on the board and the card beats it?
    /// </summary>
    public bool CheckBeatCardOnBoard(Card attacking, Card card, AbstractPlayer seat) =>
        RulesState().WhyNotBeat((int)seat.PlayerType, card.Value, attacking.Value) == null;

    /// <summary>The open attacking cards <paramref name="seat"/> may beat with <paramref name="card"/> now, in board order.</summary>
    public IEnumerable<Card> OpenCardsBeatenBy(Card card, AbstractPlayer seat)
    {
        var state = RulesState();
        var id = (int)seat.PlayerType;
        var beatable = new List<Card>();
        foreach (var pair in AllPlayingCards)
            if (state.WhyNotBeat(id, card.Value, pair.AttackingCard.Value) == null) beatable.Add(pair.AttackingCard);
        return beatable;
    }

    public void ThrowCardOnBoard(Card card, AbstractPlayer player)
    {
        var slot = AllPlayingCards.Count;
        card.IsHand = false;
        card.Transform.Rotation = 0;
        FullSize(card);
        card.TargetPosition = AllBoardCardPositions[slot].Position;
        card.IsFront = true;
        card.UpdateView();
        card.IsBlockDrag = true;
        AllPlayingCards.Add(new BoardPair(card, null));
        Log.Info($"{player.PlayerType} puts {card.Rank} {card.Suit} ");
        RaiseEvent(new CardLaid(player.PlayerType, card));
    }

    public void BeatCardOnBoard(Card attackingCard, Card defendingCard)
    {
        var index = AllPlayingCards.FindIndex(p => p.AttackingCard == attackingCard);
        if (index < 0) return;
        AddBeatCard(index, defendingCard);
        defendingCard.IsHand = false;
        defendingCard.IsFront = true;
        defendingCard.UpdateView();
        var defender = GetNextPlayerType(MovePlayerType);
        Log.Info($"{defender} defended with {defendingCard.Rank} {defendingCard.Suit} ");
        RaiseEvent(new CardBeaten(defender, defendingCard, attackingCard));
    }

    public void AddBeatCard(int index, Card card)
    {
        card.TargetPosition = AllBoardCardPositions[index].Position + BeatOffset;
        card.Transform.Rotation = 0;
        FullSize(card);
        card.IsBlockDrag = true;
        AllPlayingCards[index] = new BoardPair(AllPlayingCards[index].AttackingCard, card);
        card.Transform.SetAsLastSibling();
    }

    // A card lifted out of a (smaller) computer hand keeps its size; on the board every card is full size.
    private static void FullSize(Card card)
    {
        var parentScale = card.Transform.Parent?.LossyScale ?? 1f;
        if (parentScale > 0) card.Transform.LocalScale = 1f / parentScale;
    }

    /// <summary>The first open attacking card in board order, or none.</summary>
    public Card? GetCurrentCard()
    {
        foreach (var pair in AllPlayingCards)
            if (pair.BeatingCard == null) return pair.AttackingCard;
        return null;
    }

    /// <summary>The attacking card of the last pair when it is open (no caller in the game).</summary>
    public Card? GetCurrentLastCard() =>
        AllPlayingCards.Count > 0 && AllPlayingCards[^1].BeatingCard == null ? AllPlayingCards[^1].AttackingCard : null;

    public List<Card> GetAllNotBeatCard() =>
        AllPlayingCards.Where(p => p.BeatingCard == null).Select(p => p.AttackingCard).ToList();

    /// <summary>Sends the whole (beaten) board face down to the discard corner; the cards glide there.</summary>
    public void DealBeatedCards()
    {
        var cards = new List<Card>();
        foreach (var pair in AllPlayingCards)
        {
            MoveToBeat(pair.AttackingCard);
            cards.Add(pair.AttackingCard);
            if (pair.BeatingCard is { } beating)
            {
                MoveToBeat(beating);
                cards.Add(beating);
            }
        }
        AllPlayingCards.Clear();
        if (cards.Count > 0) RaiseEvent(new BoardDiscarded(cards));
        // Every discard is a moment to keep: a game killed later resumes from here at least.
        SaveGame();
    }

    public void MoveToBeat(Card card)
    {
        if (BeatedCards != null) card.Transform.SetParent(BeatedCards.Transform, worldPositionStays: true);
        card.Transform.Rotation = 0;
        FullSize(card);
        // The pile is where the screen put its object; a zero target means none to a card, hence the corner's nudge.
        card.TargetPosition = BeatedCards is { } pile && pile.Transform.Position != Vector3.Zero ? pile.Transform.Position : DiscardCorner;
        card.IsFront = false;
        card.IsBlockDrag = true;
        card.UpdateView();
    }

    /// <summary>The seat takes the whole board, card by card, 200 ms each, attacking card before its beater.</summary>
    public async Task ReturnAllCardsToAbstractPlayerAsync(AbstractPlayer abstractPlayer)
    {
        if (GameIsFinished) return;
        IsTakingUp = true;
        var taken = new List<Card>();
        try
        {
            for (var i = 0; i < AllPlayingCards.Count; i++)
            {
                var pair = AllPlayingCards[i];
                await TakeUp(pair.AttackingCard);
                if (pair.BeatingCard is { } beating) await TakeUp(beating);
            }
            AllPlayingCards.Clear();
        }
        finally
        {
            IsTakingUp = false;
        }
        RaiseEvent(new BoardTaken(abstractPlayer.PlayerType, taken));

        async Task TakeUp(Card card)
        {
            card.TargetPosition = abstractPlayer.CardDeckLayout?.Transform.Position ?? Vector3.Zero;
            await Wait(200);
            card.IsHand = true;
            abstractPlayer.AddCard(card);
            taken.Add(card);
        }
    }

    /// <summary>The take-up at once, without the glide and the waits (no caller in the game).</summary>
    public void ReturnAllCardsToAbstractPlayer(AbstractPlayer abstractPlayer)
    {
        foreach (var pair in AllPlayingCards)
        {
            pair.AttackingCard.IsHand = true;
            abstractPlayer.AddCard(pair.AttackingCard);
            if (pair.BeatingCard is { } beating)
            {
                beating.IsHand = true;
                abstractPlayer.AddCard(beating);
            }
        }
        AllPlayingCards.Clear();
    }
}
