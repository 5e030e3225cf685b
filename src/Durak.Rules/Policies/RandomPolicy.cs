namespace Durak.Rules;

/// <summary>Any legal move, uniformly at random from its own generator.</summary>
public sealed class RandomPolicy(Random random) : IPolicy
{
    public Move Choose(in SeatView view)
    {
        Span<Move> moves = stackalloc Move[GameState.MaxMoves];
        var n = view.LegalMoves(moves);
        return n == 0 ? Move.Pass : moves[random.Next(n)];
    }
}
