namespace Durak.Game;

/// <summary>
/// A game dealt and kept elsewhere, played along at this table (an online table's: the server deals and holds
/// the real game, and the other seats answer from there). The table plays a copy of <see cref="Dealt"/>, in
/// which this seat's hand is real and every card it has not seen is only guessed, and lets
/// <see cref="Hearer"/> hear it. Before it settles an ended attack it waits for <see cref="BeforeSettleAsync"/>:
/// the refills come from the stock, whose order only the dealer knows.
/// </summary>
public interface IRemoteDealer
{
    /// <summary>The game as dealt, numbered from this table's own seat (0).</summary>
    GameState Dealt { get; }

    /// <summary>Hears the table's game (what this seat saw go where, for the guess to stay true).</summary>
    IGameObserver Hearer { get; }

    /// <summary>Ends once the stock holds, in order, the cards this seat is about to draw.</summary>
    Task BeforeSettleAsync(CancellationToken token);
}
