namespace Durak.Rules;

/// <summary>Hears everything that happens in a game, in order: what a record holds.</summary>
public interface IGameObserver
{
    void Started(GameState state);

    /// <summary>
    /// A seat answers its question, told before the answer is applied (the game still stands as the seat saw
    /// it); a pass, a take or a done is told only here.
    /// </summary>
    void Answering(int seat, Move move) { }

    void Laid(int seat, Card card);

    /// <summary>The defender passed the attack on by showing a trump, which stays in its hand.</summary>
    void Shown(int seat, Card card) { }

    void Beaten(int seat, Card card, Card on);
    void Taken(int seat, ReadOnlySpan<Card> cards);
    void Discarded(ReadOnlySpan<Card> cards);
    void Drawn(int seat, Card card);
    void Out(int seat);
    void Roles(int attacker, int defender);
    void Ended(Outcome outcome, int seat);
}
