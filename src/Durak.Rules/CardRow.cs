using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Durak.Rules;

/// <summary>An ordered row of cards with a fixed capacity: a hand, the stock, the discard pile.</summary>
public sealed class CardRow
{
    private readonly Card[] _cards;

    // The cards in the row as a set (at Card.SetIndex), so that asking whether it holds one costs no search. A
    // row made of cards that are not a set (a card twice, or no card) is searched instead.
    private ulong _set;
    private bool _notASet;

    public CardRow(int capacity = 52) => _cards = new Card[capacity];

    public int Count { get; private set; }

    public Card this[int index] => index < Count ? _cards[index] : throw new ArgumentOutOfRangeException(nameof(index));

    // Count never passes the capacity: no check of the range is needed, and the span is made in line.
    public ReadOnlySpan<Card> Span
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(_cards), Count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(Card card)
    {
        var count = Count;
        if ((uint)count >= (uint)_cards.Length) Full();
        _cards[count] = card;
        Count = count + 1;
        var bit = 1UL << card.SetIndex;
        if ((_set & bit) != 0 || card.IsNone) _notASet = true;
        _set |= bit;
    }

    private static void Full() => throw new InvalidOperationException("the row is full");

    public int IndexOf(Card card)
    {
        // Rows are short: a plain loop beats a vectorised search here.
        var cards = Span;
        for (var i = 0; i < cards.Length; i++)
            if (cards[i] == card) return i;
        return -1;
    }

    public bool Contains(Card card) =>
        _notASet ? IndexOf(card) >= 0 : !card.IsNone && (_set & (1UL << card.SetIndex)) != 0;

    /// <summary>Puts <paramref name="card"/> in the place of the card at <paramref name="index"/>.</summary>
    public void Set(int index, Card card)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        _set &= ~(1UL << _cards[index].SetIndex);
        _cards[index] = card;
        var bit = 1UL << card.SetIndex;
        if ((_set & bit) != 0 || card.IsNone) _notASet = true;
        _set |= bit;
    }

    /// <summary>Removes the card keeping the order of the others; false when the row has none.</summary>
    public bool Remove(Card card)
    {
        var i = IndexOf(card);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    /// <summary>Removes the card at <paramref name="index"/> keeping the order of the others.</summary>
    public void RemoveAt(int index)
    {
        var count = Count;
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        var cards = _cards.AsSpan(0, count);
        _set &= ~(1UL << cards[index].SetIndex);
        cards[(index + 1)..].CopyTo(cards[index..]);
        Count = count - 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Card Pop()
    {
        var count = Count - 1;
        if ((uint)count >= (uint)_cards.Length) Empty();
        Count = count;
        var card = _cards[count];
        _set &= ~(1UL << card.SetIndex);
        return card;
    }

    private static void Empty() => throw new InvalidOperationException("the row is empty");

    public void Clear()
    {
        Count = 0;
        _set = 0;
        _notASet = false;
    }

    public void CopyFrom(CardRow other)
    {
        Array.Copy(other._cards, _cards, other.Count);
        Count = other.Count;
        _set = other._set;
        _notASet = other._notASet;
    }

    public override string ToString() => string.Join(" ", _cards.Take(Count));
}
