namespace Durak.Game;

/// <summary>
/// A computer seat: every question goes to its policy, whatever the level; the table paces the cards it plays.
/// </summary>
public sealed class ComputerSeat(IPolicy policy) : ISeat
{
    public IPolicy Policy { get; } = policy;

    public SeatKind Kind => SeatKind.Computer;

    public Task<Move> AnswerAsync(Question question, CancellationToken token) => Task.FromResult(Policy.Choose(question.View));
}

/// <summary>The computer's policy at each level, for one seat of one deal.</summary>
public static class LevelPolicies
{
    /// <summary>
    /// The expert's thinking at the table: its fixed amounts of work, and a deadline only as a safety net for a
    /// machine far slower than usual (a decision cut short there is no longer the same on every machine).
    /// </summary>
    public static ExpertOptions ExpertAtTable { get; } = new() { Deadline = TimeSpan.FromMilliseconds(250) };

    /// <summary>
    /// The policy of <paramref name="seat"/> at <paramref name="level"/>; one that must hear the game is added to
    /// <paramref name="hearers"/>. <paramref name="seatRandom"/> is the seat's generator, seeded from the deal,
    /// so that a resumed game, which deals the same cards, chooses again as it chose.
    /// </summary>
    public static IPolicy For(Level level, int seat, Random seatRandom, Observers hearers, ExpertOptions? expert = null)
    {
        switch (level)
        {
            case Level.Easy:
                return EasyPolicy.Instance;
            case Level.Expert:
                var policy = new ExpertPolicy(seat, ExpertPolicy.SeedFor(seatRandom.Next(), seat), expert ?? ExpertAtTable);
                hearers.Add(policy.Feed);
                return policy;
            default:
                return NormalPolicy.Instance;
        }
    }
}
