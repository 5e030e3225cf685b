namespace Durak.Rules;

/// <summary>Why a card may not be laid, thrown in, transferred, shown or used to beat now.</summary>
public enum RefusalKind : byte
{
    /// <summary>The seat has left the game.</summary>
    NotPlaying,
    /// <summary>The card is not in the seat's hand.</summary>
    NotHeld,
    /// <summary>The board is empty and another seat (<see cref="Refusal.Other"/>) opens the attack.</summary>
    NotAttacker,
    /// <summary>The classic defender lays nothing: it beats or takes.</summary>
    DefenderLays,
    /// <summary>The neighbours rule: this seat may not add to the attack on <see cref="Refusal.Other"/>.</summary>
    NoThrowIn,
    /// <summary>Thrown in with a rank that is on the board neither attacking nor beating.</summary>
    RankNotOnBoard,
    /// <summary>The first bout's limit (<see cref="Refusal.Limit"/>) holds until the first discard.</summary>
    FirstBoutLimit,
    /// <summary>Six attacking cards lie already (<see cref="Refusal.Limit"/>).</summary>
    BoardFull,
    /// <summary>
    /// The seat that would answer (<see cref="Refusal.Other"/>) holds <see cref="Refusal.Held"/> cards, too few for
    /// <see cref="Refusal.Count"/> attacking cards.
    /// </summary>
    TooFewCards,
    /// <summary>A transfer or a shown trump of another rank than the attack's.</summary>
    NotAttackRank,
    /// <summary>A transfer or a shown trump once part of the board is beaten.</summary>
    BeatenInPart,
    /// <summary>These rules have no transfer by showing a trump.</summary>
    NoShowRule,
    /// <summary>A trump shown before any attack.</summary>
    NoAttack,
    /// <summary>Only a trump may be shown.</summary>
    NotTrump,
    /// <summary>Each trump may be shown once a game.</summary>
    ShownBefore,
    /// <summary>Another seat (<see cref="Refusal.Other"/>) defends.</summary>
    NotDefender,
    /// <summary>The card to beat (<see cref="Refusal.On"/>) is not an attacking card on the board.</summary>
    NotOnBoard,
    /// <summary>The card to beat is covered already (by <see cref="Refusal.By"/>).</summary>
    AlreadyBeaten,
    /// <summary>A card of the attacking card's suit, but not higher.</summary>
    NotHigher,
    /// <summary>A card of another suit that is no trump, on a card that is no trump either.</summary>
    OtherSuit,
    /// <summary>A card that is no trump, on a trump.</summary>
    TrumpAttacked,
}

/// <summary>
/// Why the rules refuse a play: its kind and what a line about it names. <see cref="Play"/> is what was tried
/// (<see cref="MoveKind.Lay"/>, <see cref="MoveKind.Transfer"/>, <see cref="MoveKind.Show"/> or
/// <see cref="MoveKind.Beat"/>). <see cref="ToString"/> is the record checker's wording.
/// </summary>
public readonly record struct Refusal(RefusalKind Kind, MoveKind Play, int Seat, Card Card)
{
    /// <summary>The card a beat was tried on.</summary>
    public Card On { get; init; }

    /// <summary>The card covering <see cref="On"/> already.</summary>
    public Card By { get; init; }

    /// <summary>The other seat the reason names: the attacker, the defender, or the seat a transfer would pass to.</summary>
    public int Other { get; init; } = -1;

    /// <summary>The cards <see cref="Other"/> holds.</summary>
    public int Held { get; init; }

    /// <summary>The attacking cards concerned: on the board, or that a transfer would make.</summary>
    public int Count { get; init; }

    /// <summary>The board's limit, or the defender's hand when its defence began.</summary>
    public int Limit { get; init; }

    public Suit Trump { get; init; }

    public override string ToString() => (Kind, Play) switch
    {
        (RefusalKind.NotPlaying, _) => $"seat {Seat} is not playing",
        (RefusalKind.NotHeld, _) => $"seat {Seat} does not hold {Card}",
        (RefusalKind.NotAttacker, _) => $"seat {Seat} opened the attack of seat {Other}",
        (RefusalKind.DefenderLays, _) => $"the defender laid {Card}",
        (RefusalKind.NotAttackRank or RefusalKind.BeatenInPart, MoveKind.Transfer) =>
            $"seat {Seat} transferred with {Card}, which is not the attack's rank on an unbeaten board",
        (RefusalKind.FirstBoutLimit or RefusalKind.BoardFull or RefusalKind.TooFewCards, MoveKind.Transfer) =>
            $"seat {Seat} transferred with {Card} to seat {Other}, which holds {Held} cards for {Count} attacking cards",
        (RefusalKind.NoThrowIn, _) => $"seat {Seat} may not throw in to seat {Other}",
        (RefusalKind.RankNotOnBoard, _) => $"seat {Seat} laid {Card}, a rank not on the board",
        (RefusalKind.FirstBoutLimit or RefusalKind.BoardFull, _) => $"seat {Seat} laid {Card} onto {Count} attacking cards, the limit",
        (RefusalKind.TooFewCards, MoveKind.Lay) =>
            $"seat {Seat} laid {Card}: the defender began with {Limit} cards and faces {Count} already",
        (RefusalKind.NoShowRule, _) => $"seat {Seat} showed {Card}, but these rules have no transfer by showing a trump",
        (RefusalKind.NotDefender, MoveKind.Show) => $"seat {Seat} showed {Card}, but seat {Other} defends",
        (RefusalKind.NoAttack, _) => $"seat {Seat} showed {Card} before any attack",
        (RefusalKind.NotTrump, _) => $"seat {Seat} showed {Card}, which is no trump ({Trump} are)",
        (RefusalKind.NotAttackRank, _) => $"seat {Seat} showed {Card}, which is not the attack's rank",
        (RefusalKind.ShownBefore, _) => $"seat {Seat} showed {Card}, which was shown before",
        (RefusalKind.BeatenInPart, _) => $"seat {Seat} showed {Card} on a board already beaten in part",
        (RefusalKind.TooFewCards, _) =>
            $"seat {Seat} showed {Card} to pass on to seat {Other}, which holds {Held} cards for {Count} attacking cards",
        (RefusalKind.NotDefender, _) => $"seat {Seat} beat a card, but seat {Other} defends",
        (RefusalKind.NotOnBoard, _) => $"{On} is not an attacking card on the board",
        (RefusalKind.AlreadyBeaten, _) => $"{On} is already beaten by {By}",
        _ => $"{Card} does not beat {On} with {Trump} trumps",
    };
}
