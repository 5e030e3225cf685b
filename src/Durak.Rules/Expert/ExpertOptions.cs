namespace Durak.Rules;

/// <summary>How much an <see cref="ExpertPolicy"/> thinks: fixed amounts of work, so that one seed plays one game.</summary>
public sealed record ExpertOptions
{
    /// <summary>The most roll-outs a decision, over all its deals and candidates; a close choice uses them all.</summary>
    public int Rollouts { get; init; } = 6_000;

    /// <summary>
    /// The most moves played in a decision's roll-outs, whichever of the two ends first: a roll-out from the
    /// deal is far longer than one from the last tricks, and this keeps a decision's time even.
    /// </summary>
    public long RolloutMoves { get; init; } = 400_000;

    /// <summary>Deals of the unseen cards before a candidate may be dropped from the race.</summary>
    public int MinDeals { get; init; } = 16;

    /// <summary>Positions the endgame solver may visit a decision before it settles for its best move so far.</summary>
    public int SolverNodes { get; init; } = 40_000;

    /// <summary>
    /// Judge each other seat's style from its answers and play it so in the roll-outs. It needs the game's own
    /// events, its answers among them (<see cref="IGameObserver.Answering"/>).
    /// </summary>
    public bool ReadStyles { get; init; } = true;

    /// <summary>
    /// A safety net only: a decision that runs this long stops with its best move so far (and is then no longer
    /// the same on every machine). None: never.
    /// </summary>
    public TimeSpan? Deadline { get; init; }

    public static ExpertOptions Default { get; } = new();
}
