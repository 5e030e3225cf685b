namespace Durak.Rules;

/// <summary>
/// A plain, beatable style with no memory: it opens with its cheapest card and adds any card that fits,
/// trumps included; it beats with its cheapest beater but would rather take than spend a trump on a
/// non-trump (<see cref="SparesTrumps"/>); it never transfers, throws in or adds for a taker.
/// </summary>
public sealed class EasyPolicy : IPolicy
{
    public static EasyPolicy Instance { get; } = new();

    public Move Choose(in SeatView view)
    {
        switch (view.Phase)
        {
            case Phase.Attack:
                if (view.Pairs == 0) return view.Hand.Length > 0 ? Move.Lay(Cheapest(view.Hand, view.Trump)) : Move.Pass;
                return CheapestThatFits(view) is { IsNone: false } more ? Move.Lay(more) : Move.Pass;
            case Phase.Defence:
            case Phase.LapDefence:
            {
                var pair = view.AskedPair;
                return Beater(view, view.AttackCard(pair)) is { IsNone: false } beat ? Move.Beat(pair, beat) : Move.Take;
            }
            case Phase.DefenceAll:
            {
                var pair = view.FirstOpenPair();
                if (pair < 0) return Move.Pass;
                if (Beater(view, view.AttackCard(pair)) is { IsNone: false } beat) return Move.Beat(pair, beat);
                return view.BeatsInQuestion > 0 ? Move.Pass : Move.Take;
            }
            case Phase.ThrowIn:
                return view.LaidInQuestion > 0 ? Move.Done : Move.Pass;
            default:
                return Move.Pass;
        }
    }

    /// <summary>The lowest non-trump (the earliest in hand order on a tie), else the lowest trump.</summary>
    public static Card Cheapest(ReadOnlySpan<Card> hand, Suit trump)
    {
        var best = Card.None;
        foreach (var card in hand)
            if (best.IsNone || Cheaper(card, best, trump)) best = card;
        return best;
    }

    private static Card CheapestThatFits(in SeatView view)
    {
        var best = Card.None;
        foreach (var card in view.Hand)
            if (view.MayAdd(card) && (best.IsNone || Cheaper(card, best, view.Trump))) best = card;
        return best;
    }

    /// <summary>
    /// The cheapest card that beats <paramref name="attacking"/>; a trump on a non-trump only when the seat
    /// stops sparing its trumps.
    /// </summary>
    private static Card Beater(in SeatView view, Card attacking)
    {
        var sparing = SparesTrumps(view);
        var best = Card.None;
        foreach (var card in view.Hand)
        {
            if (!view.CanBeat(attacking, card)) continue;
            if (card.Suit == view.Trump && attacking.Suit != view.Trump && sparing) continue;
            if (best.IsNone || Cheaper(card, best, view.Trump)) best = card;
        }
        return best;
    }

    /// <summary>
    /// While the stock lasts it takes rather than spend a trump, unless its hand is already past six cards; once
    /// the stock is gone it spares them only against a single opponent. (Against several, seats that all spare
    /// their trumps could pass the same cards round for ever.)
    /// </summary>
    private static bool SparesTrumps(in SeatView view)
    {
        if (view.StockCount > 0) return view.Hand.Length <= RuleSet.HandSize;
        var playing = 0;
        for (var seat = 0; seat < view.Seats; seat++) if (view.IsPlaying(seat)) playing++;
        return playing == 2;
    }

    private static bool Cheaper(Card a, Card b, Suit trump)
    {
        var aTrump = a.Suit == trump;
        var bTrump = b.Suit == trump;
        if (aTrump != bTrump) return bTrump;
        return a.Rank < b.Rank;
    }
}
