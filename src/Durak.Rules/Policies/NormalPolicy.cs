namespace Durak.Rules;

/// <summary>
/// The computer's everyday style, from its hand, the board, the trump and one other seat's hand size, with no
/// randomness and no memory: opens with the non-trump rank it holds most of, beats with non-trumps before
/// trumps, throws in and transfers non-trumps only, and shows a trump to pass an attack on (where the house
/// rule allows it) rather than defend.
/// </summary>
public sealed class NormalPolicy : IPolicy
{
    public static NormalPolicy Instance { get; } = new();

    public Move Choose(in SeatView view)
    {
        switch (view.Phase)
        {
            case Phase.Attack:
                return ChooseAttack(view) is { IsNone: false } attack ? Move.Lay(attack) : Move.Pass;
            case Phase.Defence:
            case Phase.LapDefence:
            {
                var pair = view.AskedPair;
                return ChooseBeat(view, view.AttackCard(pair)) is { IsNone: false } beat ? Move.Beat(pair, beat) : Move.Take;
            }
            case Phase.DefenceAll:
                return ChooseDefenceAll(view);
            case Phase.Transfer:
                if (ChooseTransfer(view) is { IsNone: false } transfer) return Move.TransferWith(transfer);
                return ChooseShow(view) is { IsNone: false } shown ? Move.Show(shown) : Move.Pass;
            case Phase.ThrowIn:
                if (view.LaidInQuestion > 0) return Move.Done;
                return ChooseThrowIn(view) is { IsNone: false } thrown ? Move.Lay(thrown) : Move.Pass;
            case Phase.AddForTaker:
                return ChooseThrowIn(view) is { IsNone: false } added ? Move.Lay(added) : Move.Pass;
            case Phase.Adding:
                return ChooseAdd(view) is { IsNone: false } extra ? Move.Lay(extra) : Move.Pass;
            default:
                return Move.Pass;
        }
    }

    /// <summary>The opening card, or on a begun attack the first card of the hand that may be added.</summary>
    public static Card ChooseAttack(in SeatView view)
    {
        if (view.Pairs == 0) return view.Hand.Length > 0 ? WorstCard(view.Hand, view.Trump) : Card.None;
        foreach (var card in view.Hand)
            if (view.MayAdd(card)) return card;
        return Card.None;
    }

    /// <summary>The first card of the largest (then lowest) non-trump rank; else the lowest trump.</summary>
    public static Card WorstCard(ReadOnlySpan<Card> hand, Suit trump)
    {
        Span<int> counts = stackalloc int[13];
        foreach (var card in hand) if (card.Suit != trump) counts[(int)card.Rank]++;
        var rank = -1;
        for (var r = 0; r < 13; r++)
            if (counts[r] > 0 && (rank < 0 || counts[r] > counts[rank])) rank = r;
        var choice = Card.None;
        foreach (var card in hand)
        {
            if (rank >= 0 ? card.Suit != trump && (int)card.Rank == rank : card.Suit == trump && (choice.IsNone || card.Rank < choice.Rank))
            {
                choice = card;
                if (rank >= 0) break;
            }
        }
        return choice;
    }

    /// <summary>
    /// Beats with the attacked suit's card of the rank it holds most of, else its lowest non-trump beater,
    /// else its lowest trump beater; none when it cannot.
    /// </summary>
    public static Card ChooseBeat(in SeatView view, Card attacking)
    {
        var hand = view.Hand;
        var lowestUsual = Card.None;
        var lowestTrump = Card.None;
        foreach (var card in hand)
        {
            if (!view.CanBeat(attacking, card)) continue;
            if (card.Suit == view.Trump)
            {
                if (lowestTrump.IsNone || card.Rank < lowestTrump.Rank) lowestTrump = card;
            }
            else if (lowestUsual.IsNone || card.Rank < lowestUsual.Rank)
            {
                lowestUsual = card;
            }
        }
        if (lowestUsual.IsNone) return lowestTrump;
        var favourite = FavouriteRank(hand);
        var best = Card.None;
        foreach (var card in hand)
            if (card.Rank == favourite && card.Suit != view.Trump && view.CanBeat(attacking, card) && (best.IsNone || card.Rank < best.Rank))
                best = card;
        return best.IsNone ? lowestUsual : best;
    }

    /// <summary>The rank the hand holds most of; the earliest such rank in hand order on a tie.</summary>
    private static Rank FavouriteRank(ReadOnlySpan<Card> hand)
    {
        Span<int> counts = stackalloc int[13];
        foreach (var card in hand) counts[(int)card.Rank]++;
        var best = hand[0].Rank;
        var seen = 0;
        foreach (var card in hand)
        {
            var n = counts[(int)card.Rank];
            if (n > seen)
            {
                (best, seen) = (card.Rank, n);
            }
        }
        return best;
    }

    /// <summary>
    /// Would the hand beat all these cards, each taking its cheapest beater in turn (a non-trump before any
    /// trump)? The hand itself is not touched.
    /// </summary>
    public static bool CanBeatAll(in SeatView view, ReadOnlySpan<Card> attacking)
    {
        var hand = view.Hand;
        Span<bool> used = stackalloc bool[hand.Length];
        foreach (var beated in attacking)
        {
            var pick = -1;
            for (var i = 0; i < hand.Length; i++)
            {
                if (used[i] || !view.CanBeat(beated, hand[i])) continue;
                if (pick < 0 || Cheaper(hand[i], hand[pick], view.Trump)) pick = i;
            }
            if (pick < 0) return false;
            used[pick] = true;
        }
        return true;
    }

    private static bool Cheaper(Card a, Card b, Suit trump)
    {
        var aTrump = a.Suit == trump;
        var bTrump = b.Suit == trump;
        if (aTrump != bTrump) return bTrump;
        return a.Rank < b.Rank;
    }

    /// <summary>
    /// The whole board at once: gives up when the open cards cannot all be beaten; otherwise beats them in
    /// laying order, skipping any it finds no card for, and then stops.
    /// </summary>
    public static Move ChooseDefenceAll(in SeatView view)
    {
        if (view.BeatsInQuestion == 0)
        {
            Span<Card> open = stackalloc Card[RuleSet.MaxPairs];
            var n = 0;
            for (var pair = 0; pair < view.Pairs; pair++)
                if (view.BeatCard(pair).IsNone) open[n++] = view.AttackCard(pair);
            if (!CanBeatAll(view, open[..n])) return Move.Take;
        }
        for (var pair = 0; pair < view.Pairs; pair++)
        {
            if (!view.BeatCard(pair).IsNone) continue;
            var card = ChooseBeat(view, view.AttackCard(pair));
            if (!card.IsNone) return Move.Beat(pair, card);
        }
        return Move.Pass;
    }

    /// <summary>
    /// One non-trump card to throw in, to add for a taker, or to transfer with, in hand order, while the seat
    /// after the defender could still answer one more card.
    /// </summary>
    public static Card ChooseThrowIn(in SeatView view)
    {
        if (view.HandCount(view.Next(view.Defender)) < view.Pairs + 1) return Card.None;
        foreach (var card in view.Hand)
            if (card.Suit != view.Trump && view.MayAdd(card)) return card;
        return Card.None;
    }

    /// <summary>As <see cref="ChooseThrowIn"/> for the defender's transfer; it keeps more cards than the board holds.</summary>
    public static Card ChooseTransfer(in SeatView view)
    {
        if (view.Pairs >= view.DefenderStartHand) return Card.None;
        foreach (var card in view.Hand)
            if (card.Suit != view.Trump && view.MayTransfer(card)) return card;
        return Card.None;
    }

    /// <summary>
    /// Where the house rule allows it and no card is laid to transfer: the trump to show, which passes the
    /// attack on at no cost to the hand (it is shown only instead of defending).
    /// </summary>
    public static Card ChooseShow(in SeatView view)
    {
        if (!view.Rules.ShowTrumpTransfer) return Card.None;
        foreach (var card in view.Hand)
            if (view.MayShow(card)) return card;
        return Card.None;
    }

    /// <summary>A non-trump card to add for a taker, in hand order, whoever could answer it.</summary>
    public static Card ChooseAdd(in SeatView view)
    {
        foreach (var card in view.Hand)
            if (card.Suit != view.Trump && view.MayAdd(card)) return card;
        return Card.None;
    }
}
