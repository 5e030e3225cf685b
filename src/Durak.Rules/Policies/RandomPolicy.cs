namespace Durak.Rules;

/// <summary>Any legal move, uniformly at random from its own generator.</summary>
public sealed class RandomPolicy(Random random) : IPolicy
{
    private readonly Move[] _moves = new Move[GameState.MaxMoves];

    public Move Choose(in SeatView view)
    {
        var n = view.LegalMoves(_moves);
        return n == 0 ? Move.Pass : _moves[random.Next(n)];
    }
}
