using System.Numerics;

namespace Durak.Rules;

/// <summary>
/// Deals the cards a seat cannot see, consistently with what it knows: every card not in its hand, on the
/// board, in the discard pile or turned under the stock lies in another hand or in the stock; cards it saw go
/// into a hand stay there, and the rest are shuffled into the free places. It reads the game only through the
/// seat's view and memory.
/// </summary>
internal sealed class Determinizer
{
    private readonly Card[] _pool = new Card[52];
    private readonly Card[] _hidden = new Card[52];

    /// <summary>Every card of a deck, one bit per card index.</summary>
    public static ulong DeckMask(RuleSet rules)
    {
        var mask = 0UL;
        foreach (var card in rules.NewDeck()) mask |= SeatMemory.Bit(card);
        return mask;
    }

    /// <summary>The cards this seat has not seen anywhere: in other hands or in the stock above its trump card.</summary>
    public static ulong Unseen(in SeatView view, ulong deck)
    {
        var unseen = deck;
        foreach (var card in view.Hand) unseen &= ~SeatMemory.Bit(card);
        foreach (var card in view.Discard) unseen &= ~SeatMemory.Bit(card);
        for (var pair = 0; pair < view.Pairs; pair++)
        {
            unseen &= ~SeatMemory.Bit(view.AttackCard(pair));
            if (!view.BeatCard(pair).IsNone) unseen &= ~SeatMemory.Bit(view.BeatCard(pair));
        }
        if (view.StockCount > 0 && !view.TrumpCard.IsNone) unseen &= ~SeatMemory.Bit(view.TrumpCard);
        return unseen;
    }

    /// <summary>
    /// Makes <paramref name="into"/> one deal of the unseen cards; false when the seat's picture does not add
    /// up (the cards it cannot see are not as many as the places they must fill). With <paramref name="beliefs"/>
    /// each hand's older cards are dealt first from the cards its seat is not believed to lack
    /// (<see cref="SeatMemory.Void"/>), as far as there are such cards. A <paramref name="held"/> card, when
    /// given, goes to <paramref name="holder"/>'s hand: one it is about to play.
    /// </summary>
    public bool Sample(in SeatView view, SeatMemory memory, ulong deck, Random random, GameState into, bool beliefs = false,
        int holder = -1, Card held = default)
    {
        var unseen = Unseen(view, deck);
        var needed = view.StockCount > 0 && !view.TrumpCard.IsNone ? view.StockCount - 1 : view.StockCount;
        for (var seat = 0; seat < view.Seats; seat++)
            if (seat != view.Seat) needed += view.HandCount(seat);
        if (BitOperations.PopCount(unseen) != needed) return false;

        // Each hand's known cards, as many as it holds, leave the pool first.
        Span<ulong> known = stackalloc ulong[view.Seats];
        var free = unseen;
        for (var seat = 0; seat < view.Seats; seat++)
        {
            if (seat == view.Seat) continue;
            var mine = memory.Known(seat) & free;
            var keep = seat == holder && !held.IsNone && view.HandCount(seat) > 0 ? SeatMemory.Bit(held) & free : 0;
            mine |= keep;
            while (BitOperations.PopCount(mine) > view.HandCount(seat)) mine &= ~LowestBut(mine, keep);
            known[seat] = mine;
            free &= ~mine;
        }
        if (beliefs) free = DealBeliefs(view, memory, random, known, free);
        var poolCount = 0;
        for (var bits = free; bits != 0; bits &= bits - 1) _pool[poolCount++] = Card.FromIndex(BitOperations.TrailingZeroCount(bits));
        for (var n = poolCount; n > 1;)
        {
            var k = random.Next(n);
            n--;
            (_pool[k], _pool[n]) = (_pool[n], _pool[k]);
        }

        var next = 0;
        var taken = 0;
        for (var seat = 0; seat < view.Seats; seat++)
        {
            if (seat == view.Seat) continue;
            var count = 0;
            for (var bits = known[seat]; bits != 0; bits &= bits - 1, count++)
                _hidden[next++] = Card.FromIndex(BitOperations.TrailingZeroCount(bits));
            for (; count < view.HandCount(seat); count++) _hidden[next++] = _pool[taken++];
        }
        while (taken < poolCount) _hidden[next++] = _pool[taken++];
        view.Determinize(into, _hidden.AsSpan(0, next));
        return true;
    }

    // The lowest card of a set but the one kept, to drop from it.
    private static ulong LowestBut(ulong cards, ulong keep)
    {
        var rest = cards & ~keep;
        return rest & (~rest + 1);
    }

    /// <summary>
    /// Gives each hand's older cards (those not drawn since its beliefs began) at random from the free cards it
    /// is not believed to lack, adding them to its known ones; returns the cards still free.
    /// </summary>
    private ulong DealBeliefs(in SeatView view, SeatMemory memory, Random random, Span<ulong> known, ulong free)
    {
        for (var seat = 0; seat < view.Seats; seat++)
        {
            if (seat == view.Seat) continue;
            var older = view.HandCount(seat) - BitOperations.PopCount(known[seat]) - memory.Newer(seat);
            if (older <= 0 || (memory.Void(seat) & free) == 0) continue;
            var allowed = free & ~memory.Void(seat);
            var n = 0;
            for (var bits = allowed; bits != 0; bits &= bits - 1) _pool[n++] = Card.FromIndex(BitOperations.TrailingZeroCount(bits));
            // Too few: the belief was wrong somewhere; the rest of the hand is dealt as if it had none.
            for (var i = 0; i < Math.Min(older, n); i++)
            {
                var k = i + random.Next(n - i);
                (_pool[i], _pool[k]) = (_pool[k], _pool[i]);
                known[seat] |= SeatMemory.Bit(_pool[i]);
                free &= ~SeatMemory.Bit(_pool[i]);
            }
        }
        return free;
    }
}
