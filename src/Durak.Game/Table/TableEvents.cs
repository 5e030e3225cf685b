namespace Durak.Game;

/// <summary>What happens at the table, in order, for records and checks.</summary>
public abstract record TableEvent;

/// <summary>After the deal: the rules, the hands in seat order and the stock, bottom (trump card) first; the computers' level.</summary>
public sealed record GameStarted(int Players, RuleSet Rules, Suit Trump,
    IReadOnlyList<IReadOnlyList<Card>> Hands, IReadOnlyList<Card> Stock) : TableEvent
{
    public Level Level { get; init; } = Level.Normal;

    public int DeckSize => Rules.DeckSize;
    public bool Transfer => Rules.Transfer;
}

/// <summary>The defender passed the attack on by showing a trump of its rank (a house rule); the card stays in its hand.</summary>
public sealed record TrumpShown(PlayerType Seat, Card Card) : TableEvent;

/// <summary>Any card laid on the board as an attacking card: opening, further, thrown-in, transfer, added.</summary>
public sealed record CardLaid(PlayerType Seat, Card Card) : TableEvent;

public sealed record CardBeaten(PlayerType Seat, Card Card, Card On) : TableEvent;

public sealed record BoardTaken(PlayerType Seat, IReadOnlyList<Card> Cards) : TableEvent;

public sealed record BoardDiscarded(IReadOnlyList<Card> Cards) : TableEvent;

/// <summary>A card drawn from the stock at a refill (the deal is in <see cref="GameStarted"/>).</summary>
public sealed record CardDrawn(PlayerType Seat, Card Card) : TableEvent;

public sealed record SeatOut(PlayerType Seat) : TableEvent;

public sealed record RolesShown(PlayerType Attacker, PlayerType Defender) : TableEvent;

public enum GameResult { Loser, Draw, PlayerOut, Stopped }

public static class GameResultExtensions
{
    public static Outcome ToOutcome(this GameResult result) => result switch
    {
        GameResult.Loser => Outcome.Loser,
        GameResult.Draw => Outcome.Draw,
        GameResult.PlayerOut => Outcome.PlayerOut,
        _ => Outcome.None,
    };

    public static GameResult ToGameResult(this Outcome outcome) => outcome switch
    {
        Outcome.Loser => GameResult.Loser,
        Outcome.Draw => GameResult.Draw,
        Outcome.PlayerOut => GameResult.PlayerOut,
        _ => GameResult.Stopped,
    };
}

/// <summary>The end of a game: its result and the seat it names (the loser, the human who got out).</summary>
public sealed record GameEnded(GameResult Result, PlayerType? Seat) : TableEvent;
