using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A computer seat: every question goes to its policy, whatever the level; the table paces the cards it plays.
/// A policy that thinks long (the expert) thinks off the main thread, so that no frame waits for it; what it
/// hears of the game (<see cref="Hearing"/>) is told it only while it is not thinking.
/// </summary>
public sealed class ComputerSeat(IPolicy policy, bool thinksAside = false) : ISeat
{
    // Held while the policy thinks and while it hears an event: the two never overlap.
    private readonly object _thinking = new();

    public IPolicy Policy { get; } = policy;

    public bool ThinksAside { get; } = thinksAside;

    public SeatKind Kind => SeatKind.Computer;

    public Task<Move> AnswerAsync(Question question, CancellationToken token)
    {
        if (!ThinksAside) return Task.FromResult(Policy.Choose(question.View));
        // The question's game is a copy that stays as it is while the policy thinks.
        return Time.Aside(() =>
        {
            lock (_thinking) return Policy.Choose(question.View);
        }, token);
    }

    /// <summary>What the policy must hear of the game, told it between its thoughts.</summary>
    public IGameObserver Hearing(IGameObserver feed) => ThinksAside ? new Between(feed, _thinking) : feed;

    private sealed class Between(IGameObserver feed, object thinking) : IGameObserver
    {
        public void Started(GameState state) { lock (thinking) feed.Started(state); }
        public void Answering(int seat, Move move) { lock (thinking) feed.Answering(seat, move); }
        public void Laid(int seat, Card card) { lock (thinking) feed.Laid(seat, card); }
        public void Shown(int seat, Card card) { lock (thinking) feed.Shown(seat, card); }
        public void Beaten(int seat, Card card, Card on) { lock (thinking) feed.Beaten(seat, card, on); }
        public void Taken(int seat, ReadOnlySpan<Card> cards) { lock (thinking) feed.Taken(seat, cards); }
        public void Discarded(ReadOnlySpan<Card> cards) { lock (thinking) feed.Discarded(cards); }
        public void Drawn(int seat, Card card) { lock (thinking) feed.Drawn(seat, card); }
        public void Out(int seat) { lock (thinking) feed.Out(seat); }
        public void Roles(int attacker, int defender) { lock (thinking) feed.Roles(attacker, defender); }
        public void Ended(Outcome outcome, int seat) { lock (thinking) feed.Ended(outcome, seat); }
    }
}

/// <summary>The computer seat at each level, for one seat of one deal.</summary>
public static class LevelPolicies
{
    /// <summary>
    /// The expert's thinking at the table: its fixed amounts of work, and a deadline only as a safety net for a
    /// machine far slower than usual (a decision cut short there is no longer the same on every machine).
    /// </summary>
    public static ExpertOptions ExpertAtTable { get; } = new() { Deadline = TimeSpan.FromMilliseconds(250) };

    /// <summary>
    /// The computer of <paramref name="seat"/> at <paramref name="level"/>; what must hear the game is added to
    /// <paramref name="hearers"/>. <paramref name="seatRandom"/> is the seat's generator, seeded from the deal,
    /// so that a resumed game, which deals the same cards, chooses again as it chose. The expert thinks off the
    /// main thread.
    /// </summary>
    public static ComputerSeat Seat(Level level, int seat, Random seatRandom, Observers hearers, ExpertOptions? expert = null)
    {
        switch (level)
        {
            case Level.Easy:
                return new ComputerSeat(EasyPolicy.Instance);
            case Level.Expert:
                var policy = new ExpertPolicy(seat, ExpertPolicy.SeedFor(seatRandom.Next(), seat), expert ?? ExpertAtTable);
                var computer = new ComputerSeat(policy, thinksAside: true);
                hearers.Add(computer.Hearing(policy.Feed));
                return computer;
            default:
                return new ComputerSeat(NormalPolicy.Instance);
        }
    }
}
