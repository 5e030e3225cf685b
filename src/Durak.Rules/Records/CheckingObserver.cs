/*
 * Passes each event of a running game to a referee and turns every objection into a line of text,
 * so a game can be checked while it is played. Started must come first, because it gives the
 * referee the state the later events are judged from. The other handlers share one pattern: the
 * referee returns null when it accepts the event, or a reason that Add stores with a description.
 * A second observer type forwards events to two others, so checking can run beside recording or
 * display.
 */
namespace Durak.Rules;

/// <summary>Hands every event of a game to a <see cref="Referee"/> and keeps what it found wrong.</summary>
public sealed class CheckingObserver : IGameObserver
{
    private readonly Referee _referee = new();

    /// <summary>
    /// Grows across games until Clear is called; starting a new game does not empty it.
    /// </summary>
    public List<string> Problems { get; } = [];

    /// <summary>Ready for another game.</summary>
    public void Clear() => Problems.Clear();

    private void Add(string what, string problem)
    {
        // Keeps the first 20 problems and drops later ones, so a count of 20 means at least 20.
        if (Problems.Count < 20) Problems.Add($"{what}: {problem}");
    }

    public void Started(GameState state) => _referee.Start(state);

    // Each event's description is made only when it breaks a rule.
    public void Laid(int seat, Card card)
    {
        if (_referee.Lay(seat, card) is { } problem) Add($"seat {seat} laid {card}", problem);
    }

    public void Shown(int seat, Card card)
    {
        if (_referee.Show(seat, card) is { } problem) Add($"seat {seat} showed {card}", problem);
    }

    public void Beaten(int seat, Card card, Card on)
    {
        if (_referee.Beat(seat, card, on) is { } problem) Add($"seat {seat} beat {on} with {card}", problem);
    }

    public void Taken(int seat, ReadOnlySpan<Card> cards)
    {
        if (_referee.Take(seat, cards) is { } problem) Add($"seat {seat} took the board", problem);
    }

    public void Discarded(ReadOnlySpan<Card> cards)
    {
        if (_referee.Discard(cards) is { } problem) Add("the board was discarded", problem);
    }

    public void Drawn(int seat, Card card)
    {
        if (_referee.Draw(seat, card) is { } problem) Add($"seat {seat} drew {card}", problem);
    }

    public void Out(int seat)
    {
        if (_referee.Out(seat) is { } problem) Add($"seat {seat} went out", problem);
    }

    public void Roles(int attacker, int defender)
    {
        if (_referee.Roles(attacker, defender) is { } problem) Add($"roles {attacker}>{defender}", problem);
    }

    public void Ended(Outcome outcome, int seat)
    {
        // The text names only the outcome; the seat is checked but not shown.
        if (_referee.End(outcome, seat) is { } problem) Add($"the end ({outcome})", problem);
    }
}

/// <summary>Tells two observers everything, the first before the second.</summary>
public sealed class BothObservers(IGameObserver first, IGameObserver second) : IGameObserver
{
    /// <summary>
    /// Both calls run in turn on the caller's thread, so an exception from the first observer keeps
    /// the second from hearing the event.
    /// </summary>
    public void Started(GameState state) { first.Started(state); second.Started(state); }
    public void Answering(int seat, Move move) { first.Answering(seat, move); second.Answering(seat, move); }
    public void Laid(int seat, Card card) { first.Laid(seat, card); second.Laid(seat, card); }
    public void Shown(int seat, Card card) { first.Shown(seat, card); second.Shown(seat, card); }
    public void Beaten(int seat, Card card, Card on) { first.Beaten(seat, card, on); second.Beaten(seat, card, on); }
    /// <summary>
    /// Both observers get the same span, so one that wants the cards later has to copy them.
    /// </summary>
    public void Taken(int seat, ReadOnlySpan<Card> cards) { first.Taken(seat, cards); second.Taken(seat, cards); }
    public void Discarded(ReadOnlySpan<Card> cards) { first.Discarded(cards); second.Discarded(cards); }
    public void Drawn(int seat, Card card) { first.Drawn(seat, card); second.Drawn(seat, card); }
    public void Out(int seat) { first.Out(seat); second.Out(seat); }
    public void Roles(int attacker, int defender) { first.Roles(attacker, defender); second.Roles(attacker, defender); }
    public void Ended(Outcome outcome, int seat) { first.Ended(outcome, seat); second.Ended(outcome, seat); }
}
