using System.Numerics;

namespace Durak.Rules;

/// <summary>
/// A rule-based style of our own, fast and without memory, stronger than the everyday one. It prices a card
/// by its rank, every trump above every plain card. It opens with its cheapest plain rank (several of a rank
/// count first), and once the stock is gone with a card nobody can beat if it holds one; it adds and throws in
/// every plain card that fits, and trumps too once the stock is gone, but hands a taker plain cards only; it
/// beats with the cheapest cards that answer the whole board, takes when they cannot, and while the stock is
/// still large takes one or two cards rather than spend a high trump on them; it transfers with its cheapest
/// plain card (a trump only once the stock is gone), else shows a trump where the house rule allows it.
/// </summary>
public sealed class HeuristicPolicy : IPolicy
{
    public static HeuristicPolicy Instance { get; } = new(new TrumpSparing(StockPart: 2, HeightPart: 2, HandRoom: 2));

    /// <summary>
    /// The same style sparing its trumps longer: while a third of the stock or more is left it takes one or two
    /// cards rather than spend a trump of the upper two thirds on them, however large its hand. It does better
    /// against the everyday style than <see cref="Instance"/>; the expert plays its own seat so in its roll-outs.
    /// </summary>
    public static HeuristicPolicy Sparing { get; } = new(new TrumpSparing(StockPart: 3, HeightPart: 3, HandRoom: 9));

    /// <summary>
    /// When a trump is spared (<see cref="SparesTrump"/>): while at least 1/<paramref name="StockPart"/> of the
    /// stock is left, for a trump of at least 1/<paramref name="HeightPart"/> of the ranks' height, and a hand of
    /// at most <paramref name="HandRoom"/> cards over a full one.
    /// </summary>
    private readonly record struct TrumpSparing(int StockPart, int HeightPart, int HandRoom);

    private readonly TrumpSparing _sparing;

    private HeuristicPolicy(TrumpSparing sparing) => _sparing = sparing;

    // A second card of a rank is worth this many ranks to an opening: the attack can go on with it.
    private const double SecondCardOfRank = 1.5;

    private static readonly ulong[] Decks = RuleSet.DeckSizes.Select(size => Determinizer.DeckMask(new RuleSet { DeckSize = size })).ToArray();

    public Move Choose(in SeatView view)
    {
        switch (view.Phase)
        {
            case Phase.Attack:
                if (view.Pairs == 0) return view.Hand.Length > 0 ? Move.Lay(Opening(view)) : Move.Pass;
                return Addition(view, trumps: view.StockCount == 0) is { IsNone: false } more ? Move.Lay(more) : Move.Pass;
            case Phase.ThrowIn:
                if (view.LaidInQuestion > 0) return Move.Done;
                var thrown = Addition(view, trumps: view.StockCount == 0 && !view.DefenderGaveUp);
                return thrown.IsNone ? Move.Pass : Move.Lay(thrown);
            case Phase.AddForTaker:
            case Phase.Adding:
                return Addition(view, trumps: false) is { IsNone: false } added ? Move.Lay(added) : Move.Pass;
            case Phase.Transfer:
                if (Transfer(view) is { IsNone: false } transfer) return Move.TransferWith(transfer);
                return NormalPolicy.ChooseShow(view) is { IsNone: false } shown ? Move.Show(shown) : Move.Pass;
            case Phase.Defence:
            case Phase.LapDefence:
                return Defence(view, view.AskedPair);
            case Phase.DefenceAll:
                // As a computer seat at the table: the first open pair, and a take only before it beat one.
                var first = view.FirstOpenPair();
                if (first < 0) return Move.Pass;
                var move = Defence(view, first);
                return move.Kind == MoveKind.Take && view.BeatsInQuestion > 0 ? Move.Pass : move;
            default:
                return Move.Pass;
        }
    }

    /// <summary>A card's price: its rank above the deck's lowest, every trump above every plain card.</summary>
    public static int Price(Card card, in SeatView view) => Height(card, view) + (card.Suit == view.Trump ? Ranks(view) : 0);

    /// <summary>The card's rank above the deck's lowest.</summary>
    private static int Height(Card card, in SeatView view) => card.Rank - view.Rules.LowestRank;

    private static int Ranks(in SeatView view) => Rank.Ace - view.Rules.LowestRank + 1;

    /// <summary>
    /// Once the stock is gone, the cheapest plain card no unseen card beats (the other hands hold all of those);
    /// else the lowest card of the plain rank cheapest to open with; the lowest trump when it holds no plain card.
    /// </summary>
    private static Card Opening(in SeatView view)
    {
        var hand = view.Hand;
        if (view.StockCount == 0)
        {
            var unseen = Determinizer.Unseen(view, Deck(view.Rules));
            var sure = Card.None;
            foreach (var card in hand)
                if (card.Suit != view.Trump && Unbeatable(card, unseen, view.Trump) && (sure.IsNone || card.Rank < sure.Rank)) sure = card;
            if (!sure.IsNone) return sure;
        }
        Span<int> count = stackalloc int[13];
        Span<int> lowest = stackalloc int[13];
        lowest.Fill(-1);
        var lowestTrump = -1;
        for (var i = 0; i < hand.Length; i++)
        {
            var card = hand[i];
            if (card.Suit == view.Trump)
            {
                if (lowestTrump < 0 || card.Rank < hand[lowestTrump].Rank) lowestTrump = i;
                continue;
            }
            var r = (int)card.Rank;
            count[r]++;
            if (lowest[r] < 0) lowest[r] = i;
        }
        var best = -1;
        var bestScore = 0.0;
        for (var r = 0; r < 13; r++)
        {
            if (count[r] == 0) continue;
            var score = r - SecondCardOfRank * (count[r] - 1);
            if (best < 0 || score < bestScore) (best, bestScore) = (lowest[r], score);
        }
        return hand[best >= 0 ? best : lowestTrump];
    }

    private static ulong Deck(RuleSet rules) => rules.DeckSize switch
    {
        24 => Decks[0],
        36 => Decks[1],
        52 => Decks[2],
        _ => Determinizer.DeckMask(rules),
    };

    private static bool Unbeatable(Card card, ulong unseen, Suit trump)
    {
        for (var bits = unseen; bits != 0; bits &= bits - 1)
            if (Card.FromIndex(BitOperations.TrailingZeroCount(bits)).Beats(card, trump)) return false;
        return true;
    }

    /// <summary>The cheapest card that may join the attack: plain, or a trump too when <paramref name="trumps"/>.</summary>
    private static Card Addition(in SeatView view, bool trumps)
    {
        var best = Card.None;
        foreach (var card in view.Hand)
        {
            if (!view.MayAdd(card) || (card.Suit == view.Trump && !trumps)) continue;
            if (best.IsNone || Price(card, view) < Price(best, view)) best = card;
        }
        return best;
    }

    /// <summary>The cheapest plain card that passes the attack on; a trump only once the stock is gone.</summary>
    private static Card Transfer(in SeatView view)
    {
        var best = Card.None;
        foreach (var card in view.Hand)
        {
            if (!view.MayTransfer(card) || (card.Suit == view.Trump && view.StockCount > 0)) continue;
            if (best.IsNone || Price(card, view) < Price(best, view)) best = card;
        }
        return best;
    }

    /// <summary>
    /// Beats <paramref name="pair"/> with its card in the cheapest answer to every open card (the dearest attack
    /// served first: it has the fewest answers), or takes when there is none or when it spares a trump.
    /// </summary>
    private Move Defence(in SeatView view, int pair)
    {
        var hand = view.Hand;
        Span<bool> used = stackalloc bool[hand.Length];
        Span<int> order = stackalloc int[RuleSet.MaxPairs];
        var open = 0;
        for (var p = 0; p < view.Pairs; p++)
            if (view.BeatCard(p).IsNone) order[open++] = p;
        for (var i = 1; i < open; i++)
            for (var j = i; j > 0 && Price(view.AttackCard(order[j]), view) > Price(view.AttackCard(order[j - 1]), view); j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        var answer = Card.None;
        var highestTrump = -1; // spent on a plain card
        for (var i = 0; i < open; i++)
        {
            var attacking = view.AttackCard(order[i]);
            var pick = -1;
            for (var h = 0; h < hand.Length; h++)
            {
                if (used[h] || !view.CanBeat(attacking, hand[h])) continue;
                if (pick < 0 || Price(hand[h], view) < Price(hand[pick], view)) pick = h;
            }
            if (pick < 0) return Move.Take;
            used[pick] = true;
            if (hand[pick].Suit == view.Trump && attacking.Suit != view.Trump) highestTrump = Math.Max(highestTrump, Height(hand[pick], view));
            if (order[i] == pair) answer = hand[pick];
        }
        if (highestTrump >= 0 && SparesTrump(view, highestTrump, open)) return Move.Take;
        return answer.IsNone ? Move.Take : Move.Beat(pair, answer);
    }

    /// <summary>
    /// While half the stock or more is left, a hand not yet large takes one or two cards rather than spend a
    /// trump of the upper half on them (<see cref="Sparing"/>: longer).
    /// </summary>
    private bool SparesTrump(in SeatView view, int trumpHeight, int open)
    {
        if (view.StockCount == 0 || view.Hand.Length + view.Pairs > RuleSet.HandSize + _sparing.HandRoom) return false;
        var dealt = view.Rules.DeckSize - RuleSet.HandSize * view.Seats;
        return view.StockCount * _sparing.StockPart >= dealt && open <= 2 && trumpHeight >= Ranks(view) / _sparing.HeightPart;
    }
}
