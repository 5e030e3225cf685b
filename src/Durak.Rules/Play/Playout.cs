namespace Durak.Rules;

/// <summary>Plays a game to its end with one policy a seat.</summary>
public static class Playout
{
    /// <summary>
    /// A bound no game that gets anywhere reaches. Past it the seats are passing the same cards round: with the
    /// stock gone, styles without memory or chance (three everyday seats, say) can repeat a position for ever,
    /// each defender taking what it cannot beat and handing it on the next bout; the rules allow it.
    /// </summary>
    public const int MaxMoves = 20_000;

    /// <summary>Answers every question with the seat's policy until the game is over; false if it ran past the bound.</summary>
    public static bool Run(GameState state, IReadOnlyList<IPolicy> policies, int maxMoves = MaxMoves)
    {
        // Simulators and roll-outs pass arrays: indexed directly, not through the list's interface a move.
        if (policies is IPolicy[] array) return Play(state, array, maxMoves);
        var copy = new IPolicy[policies.Count];
        for (var i = 0; i < copy.Length; i++) copy[i] = policies[i];
        return Play(state, copy, maxMoves);
    }

    private static bool Play(GameState state, IPolicy[] policies, int maxMoves)
    {
        for (var moves = 0; !state.IsOver; moves++)
        {
            if (moves >= maxMoves) return false;
            if (state.NeedsResolve)
            {
                state.Resolve();
                continue;
            }
            var seat = state.QuestionSeat;
            state.Apply(policies[seat].Choose(new SeatView(state, seat)));
        }
        return true;
    }
}
