namespace Durak.Rules;

/// <summary>An ordered row of cards with a fixed capacity: a hand, the stock, the discard pile.</summary>
public sealed class CardRow
{
    private readonly Card[] _cards;

    public CardRow(int capacity = 52) => _cards = new Card[capacity];

    public int Count { get; private set; }

    public Card this[int index] => index < Count ? _cards[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Card> Span => _cards.AsSpan(0, Count);

    public void Add(Card card)
    {
        if (Count == _cards.Length) throw new InvalidOperationException("the row is full");
        _cards[Count++] = card;
    }

    public int IndexOf(Card card)
    {
        // Rows are short: a plain loop beats a vectorised search here.
        var cards = _cards;
        for (var i = 0; i < Count; i++)
            if (cards[i] == card) return i;
        return -1;
    }

    public bool Contains(Card card) => IndexOf(card) >= 0;

    /// <summary>Puts <paramref name="card"/> in the place of the card at <paramref name="index"/>.</summary>
    public void Set(int index, Card card)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index));
        _cards[index] = card;
    }

    /// <summary>Removes the card keeping the order of the others; false when the row has none.</summary>
    public bool Remove(Card card)
    {
        var i = IndexOf(card);
        if (i < 0) return false;
        Array.Copy(_cards, i + 1, _cards, i, Count - i - 1);
        Count--;
        return true;
    }

    public Card Pop()
    {
        if (Count == 0) throw new InvalidOperationException("the row is empty");
        return _cards[--Count];
    }

    public void Clear() => Count = 0;

    public void CopyFrom(CardRow other)
    {
        Array.Copy(other._cards, _cards, other.Count);
        Count = other.Count;
    }

    public override string ToString() => string.Join(" ", _cards.Take(Count));
}
