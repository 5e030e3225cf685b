namespace Durak.Game;

// What the round loops know of the round beyond the table itself: the throw-in lap's state and, in the
// transfer game, whether the defender has answered this round. The rules' snapshot carries it, so that a
// seat that plays the game out in its head sees the question as the rules' own round would put it.
public sealed partial class LevelManager
{
    /// <summary>The throw-in lap under way, as the round loop keeps it; null outside a lap.</summary>
    public ThrowInLap? Lap { get; internal set; }

    /// <summary>The transfer game: the defender has answered the board this round, so nobody transfers any more.</summary>
    public bool DefendedThisRound { get; internal set; }

    /// <summary>The pair of an attacking card on the board, or -1.</summary>
    public int PairOf(Card attacking) => AllPlayingCards.FindIndex(p => p.AttackingCard == attacking);

    /// <summary>The question <paramref name="seat"/> is asked now, as the rules would ask it.</summary>
    public SeatView QuestionFor(AbstractPlayer seat, Phase phase, int? askedPair = null, int laidInQuestion = 0, int beatsInQuestion = 0) =>
        new(RulesState(phase, (int)seat.PlayerType, askedPair, laidInQuestion, beatsInQuestion), (int)seat.PlayerType);
}
