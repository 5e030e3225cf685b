namespace Durak.Rules;

/// <summary>Hands every event of a game to a <see cref="Referee"/> and keeps what it found wrong.</summary>
public sealed class CheckingObserver : IGameObserver
{
    private readonly Referee _referee = new();

    public List<string> Problems { get; } = [];

    /// <summary>Ready for another game.</summary>
    public void Clear() => Problems.Clear();

    // The description is made only for an event that breaks a rule.
    private void Judge<T>(string? problem, T what, Func<T, string> describe)
    {
        if (problem != null && Problems.Count < 20) Problems.Add($"{describe(what)}: {problem}");
    }

    public void Started(GameState state) => _referee.Start(state);

    public void Laid(int seat, Card card) => Judge(_referee.Lay(seat, card), (seat, card), e => $"seat {e.seat} laid {e.card}");
    public void Shown(int seat, Card card) => Judge(_referee.Show(seat, card), (seat, card), e => $"seat {e.seat} showed {e.card}");
    public void Beaten(int seat, Card card, Card on) => Judge(_referee.Beat(seat, card, on), (seat, card, on), e => $"seat {e.seat} beat {e.on} with {e.card}");
    public void Taken(int seat, ReadOnlySpan<Card> cards) => Judge(_referee.Take(seat, cards), seat, s => $"seat {s} took the board");
    public void Discarded(ReadOnlySpan<Card> cards) => Judge(_referee.Discard(cards), 0, _ => "the board was discarded");
    public void Drawn(int seat, Card card) => Judge(_referee.Draw(seat, card), (seat, card), e => $"seat {e.seat} drew {e.card}");
    public void Out(int seat) => Judge(_referee.Out(seat), seat, s => $"seat {s} went out");
    public void Roles(int attacker, int defender) => Judge(_referee.Roles(attacker, defender), (attacker, defender), e => $"roles {e.attacker}>{e.defender}");
    public void Ended(Outcome outcome, int seat) => Judge(_referee.End(outcome, seat), outcome, o => $"the end ({o})");
}

/// <summary>Tells two observers everything, the first before the second.</summary>
public sealed class BothObservers(IGameObserver first, IGameObserver second) : IGameObserver
{
    public void Started(GameState state) { first.Started(state); second.Started(state); }
    public void Answering(int seat, Move move) { first.Answering(seat, move); second.Answering(seat, move); }
    public void Laid(int seat, Card card) { first.Laid(seat, card); second.Laid(seat, card); }
    public void Shown(int seat, Card card) { first.Shown(seat, card); second.Shown(seat, card); }
    public void Beaten(int seat, Card card, Card on) { first.Beaten(seat, card, on); second.Beaten(seat, card, on); }
    public void Taken(int seat, ReadOnlySpan<Card> cards) { first.Taken(seat, cards); second.Taken(seat, cards); }
    public void Discarded(ReadOnlySpan<Card> cards) { first.Discarded(cards); second.Discarded(cards); }
    public void Drawn(int seat, Card card) { first.Drawn(seat, card); second.Drawn(seat, card); }
    public void Out(int seat) { first.Out(seat); second.Out(seat); }
    public void Roles(int attacker, int defender) { first.Roles(attacker, defender); second.Roles(attacker, defender); }
    public void Ended(Outcome outcome, int seat) { first.Ended(outcome, seat); second.Ended(outcome, seat); }
}
