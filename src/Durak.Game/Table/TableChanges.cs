namespace Durak.Game;

/// <summary>Collects what the rules decide for the table to carry out: the refill's draws, the seats that leave.</summary>
internal sealed class TableChanges : IGameObserver
{
    public List<(int Seat, Durak.Rules.Card Card)> Draws { get; } = [];
    public List<int> Outs { get; } = [];

    public void Drawn(int seat, Durak.Rules.Card card) => Draws.Add((seat, card));
    public void Out(int seat) => Outs.Add(seat);
    public void Started(GameState state) { }
    public void Laid(int seat, Durak.Rules.Card card) { }
    public void Beaten(int seat, Durak.Rules.Card card, Durak.Rules.Card on) { }
    public void Taken(int seat, ReadOnlySpan<Durak.Rules.Card> cards) { }
    public void Discarded(ReadOnlySpan<Durak.Rules.Card> cards) { }
    public void Roles(int attacker, int defender) { }
    public void Ended(Outcome outcome, int seat) { }
}
