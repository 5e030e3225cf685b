using Durak.Rules;

namespace Durak.Online;

/// <summary>
/// A seat's copy of a game whose unseen cards are guessed, set right whenever the real game shows one: the
/// card another seat plays comes into its hand from wherever the guess had it, and before an attack is
/// settled the stock is ordered so that this seat draws what it really draws. Each correction swaps two
/// cards this seat has not seen (<see cref="GameState.Exchange"/>), so the copy stays a game the rules allow
/// and this seat's questions stay the real ones. Whoever plays the copy calls it before each move of
/// another seat and before each settling.
/// </summary>
public sealed class SeatGuess(GameState state, SeatMemory memory, int seat)
{
    /// <summary>Told of every swap (a window swaps the two cards it shows, both face down to it).</summary>
    public event Action<Card, Card>? Exchanged;

    /// <summary>Why the copy cannot follow the real game any more, or null while it can.</summary>
    public string? Broken { get; private set; }

    /// <summary>
    /// Before <paramref name="player"/>'s move with <paramref name="card"/> is played: the card is put into its
    /// hand, in place of one of its cards this seat does not know to be there. False (and <see cref="Broken"/>
    /// says why) when it cannot be.
    /// </summary>
    public bool Bring(int player, Card card)
    {
        if (Broken != null) return false;
        if (card.IsNone || player == seat || state.Hand(player).Contains(card)) return true;
        var known = memory.Known(player);
        foreach (var held in state.Hand(player))
            if ((known & SeatMemory.Bit(held)) == 0)
                return Swap(card, held) || Break($"seat {player} played {card}, which lies open here");
        return Break($"seat {player} played {card}, but every card of its hand here is known to be there");
    }

    /// <summary>
    /// After a move that ended an attack, before it is settled: the stock ordered so that this seat draws
    /// <paramref name="draws"/>, in order. False (and <see cref="Broken"/> says why) when a card it draws lies
    /// open here.
    /// </summary>
    public bool Order(IReadOnlyList<Card> draws)
    {
        if (Broken != null) return false;
        if (draws.Count == 0 || !state.NeedsResolve) return true;
        // Each round puts right the first card that comes out otherwise; the draws before it stay as they are.
        for (var attempt = 0; attempt <= draws.Count; attempt++)
        {
            var trial = state.Clone();
            var drawn = new DrawsOf(seat);
            trial.Observer = drawn;
            while (trial.NeedsResolve) trial.Resolve();
            var k = 0;
            while (k < draws.Count && k < drawn.Cards.Count && drawn.Cards[k] == draws[k]) k++;
            if (k == draws.Count || k == drawn.Cards.Count) return true;
            if (!Swap(draws[k], drawn.Cards[k])) return Break($"seat {seat} draws {draws[k]}, but it lies open here");
        }
        return true;
    }

    private bool Swap(Card a, Card b)
    {
        if (!state.Exchange(a, b)) return false;
        Exchanged?.Invoke(a, b);
        return true;
    }

    private bool Break(string why)
    {
        Broken ??= why;
        return false;
    }

    private sealed class DrawsOf(int seat) : IGameObserver
    {
        public List<Card> Cards { get; } = [];

        public void Drawn(int who, Card card)
        {
            if (who == seat) Cards.Add(card);
        }

        public void Started(GameState state) { }
        public void Laid(int who, Card card) { }
        public void Beaten(int who, Card card, Card on) { }
        public void Taken(int who, ReadOnlySpan<Card> cards) { }
        public void Discarded(ReadOnlySpan<Card> cards) { }
        public void Out(int who) { }
        public void Roles(int attacker, int defender) { }
        public void Ended(Outcome outcome, int who) { }
    }
}
