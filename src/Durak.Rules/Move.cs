namespace Durak.Rules;

public enum MoveKind : byte
{
    /// <summary>Lay an attacking card: open, add to the attack, throw in, add for a taker.</summary>
    Lay,
    /// <summary>Pass the attack on to the next seat with a card of its rank (the transfer variant).</summary>
    Transfer,
    /// <summary>Cover the open attacking card of a pair.</summary>
    Beat,
    /// <summary>Give up the defence: the defender will take the board.</summary>
    Take,
    /// <summary>End the question without acting: decline, end the attack, stop beating.</summary>
    Pass,
    /// <summary>End a throw-in question after laying: the defender answers what was laid.</summary>
    Done,
    /// <summary>Pass the attack on by showing a trump of its rank, which stays in the hand (a house rule).</summary>
    Show,
}

/// <summary>One answer to the open question. <see cref="Pair"/> is the board pair a beat covers.</summary>
public readonly struct Move : IEquatable<Move>
{
    // Kind, card and pair in one int: a move travels in a register and is never pieced together in memory
    // byte by byte (which stalled the loads that read it back whole).
    private readonly int _bits;

    public Move(MoveKind kind, Card card, sbyte pair) => _bits = (byte)kind | card.Packed << 8 | (byte)pair << 16;

    public MoveKind Kind => (MoveKind)(byte)_bits;
    public Card Card => Card.FromCode((byte)(_bits >> 8));
    public sbyte Pair => (sbyte)(_bits >> 16);

    public void Deconstruct(out MoveKind kind, out Card card, out sbyte pair) => (kind, card, pair) = (Kind, Card, Pair);

    public static Move Lay(Card card) => new(MoveKind.Lay, card, -1);
    public static Move TransferWith(Card card) => new(MoveKind.Transfer, card, -1);
    public static Move Show(Card card) => new(MoveKind.Show, card, -1);
    public static Move Beat(int pair, Card card) => new(MoveKind.Beat, card, (sbyte)pair);
    public static Move Take => new(MoveKind.Take, Card.None, -1);
    public static Move Pass => new(MoveKind.Pass, Card.None, -1);
    public static Move Done => new(MoveKind.Done, Card.None, -1);

    public bool Equals(Move other) => _bits == other._bits;
    public override bool Equals(object? obj) => obj is Move other && Equals(other);
    public override int GetHashCode() => _bits;
    public static bool operator ==(Move a, Move b) => a._bits == b._bits;
    public static bool operator !=(Move a, Move b) => a._bits != b._bits;

    public override string ToString() => Kind switch
    {
        MoveKind.Lay => "lay " + Card,
        MoveKind.Transfer => "transfer " + Card,
        MoveKind.Show => "show " + Card,
        MoveKind.Beat => $"beat pair {Pair} with {Card}",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}

/// <summary>Where a round stands: whose question is open and what it asks.</summary>
public enum Phase : byte
{
    /// <summary>The attacker opens or adds a card, or ends the attack.</summary>
    Attack,
    /// <summary>The classic defender beats the open card or gives up.</summary>
    Defence,
    /// <summary>The transfer variant's defender may pass the attack on.</summary>
    Transfer,
    /// <summary>The transfer variant's defender answers the whole board.</summary>
    DefenceAll,
    /// <summary>The defender gave up: the attacker adds cards for it.</summary>
    AddForTaker,
    /// <summary>The defender gave up: each other seat in turn adds cards for it.</summary>
    Adding,
    /// <summary>The attack was ended: a seat of the throw-in lap may throw in.</summary>
    ThrowIn,
    /// <summary>The defender answers the cards thrown in.</summary>
    LapDefence,
    /// <summary>The attack is over; the board goes to the discard pile or to the defender.</summary>
    EndOfAttack,
    /// <summary>A transfer card lies on the board (or a trump was shown); the roles move on one seat.</summary>
    PassOn,
    Over,
}

public enum Outcome : byte
{
    None,
    /// <summary>One seat is left holding cards: the fool.</summary>
    Loser,
    /// <summary>The last seats went out together.</summary>
    Draw,
    /// <summary>The watched seat (the human's) went out while others play on.</summary>
    PlayerOut,
}
