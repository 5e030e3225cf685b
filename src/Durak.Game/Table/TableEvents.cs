namespace Durak.Game;

/// <summary>
/// What the table shows, in order and at the moment it shows it (after the pauses): the rules' events as
/// the table plays them, and the round's own moments. Heard by whoever watches this one table.
/// </summary>
public abstract record TableEvent;

/// <summary>After the deal: the rules, the hands in seat order and the stock, bottom (trump card) first; the computers' level.</summary>
public sealed record GameStarted(int Players, RuleSet Rules, Suit Trump,
    IReadOnlyList<IReadOnlyList<Card>> Hands, IReadOnlyList<Card> Stock) : TableEvent
{
    public Level Level { get; init; } = Level.Normal;

    /// <summary>The card turned up under the stock, which names the trump (the last card dealt when no stock is left).</summary>
    public Card TrumpCard { get; init; }

    /// <summary>The seat whose going out ends the game; -1: it is played on to the fool.</summary>
    public int WatchedSeat { get; init; }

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

/// <summary>The roles of an attack, shown by the seats' signs (at the deal, and after every attack and transfer).</summary>
public sealed record RolesShown(PlayerType Attacker, PlayerType Defender) : TableEvent;

/// <summary>The round's loop begins: the defender is told it defends.</summary>
public sealed record RoundStarted(PlayerType Attacker, PlayerType Defender) : TableEvent;

/// <summary>An attack has ended, or (<paramref name="PassedOn"/>) a transfer moved it on; the table pauses before it settles it.</summary>
public sealed record AttackEnded(PlayerType Attacker, bool PassedOn) : TableEvent;

/// <summary>
/// The table was put into another position at once (a test's, the developer's deal): the roles, the board and the
/// seats still playing as they are now, for whoever follows the game event by event.
/// </summary>
public sealed record PositionLoaded(PlayerType Attacker, PlayerType Defender, IReadOnlyList<(Card Attacking, Card Beating)> Board,
    IReadOnlyList<bool> Playing) : TableEvent
{
    public static PositionLoaded Of(GameState game)
    {
        var board = new (Card, Card)[game.Pairs];
        for (var pair = 0; pair < game.Pairs; pair++) board[pair] = (game.AttackCard(pair), game.BeatCard(pair));
        var playing = new bool[game.Seats];
        for (var seat = 0; seat < game.Seats; seat++) playing[seat] = game.IsPlaying(seat);
        return new PositionLoaded((PlayerType)game.Attacker, (PlayerType)game.Defender, board, playing);
    }
}

/// <summary>The human's last move was taken back: the table is again as it was after the first <paramref name="Shown"/> events of its game.</summary>
public sealed record MoveTakenBack(int Shown) : TableEvent;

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

/// <summary>Keeps the rules' events as table events, for the table to play in order once the rules have moved on.</summary>
internal sealed class EventQueue : IGameObserver
{
    private readonly List<TableEvent> _events = [];

    public Level Level { get; set; } = Level.Normal;

    public bool IsEmpty => _events.Count == 0;

    /// <summary>The events kept so far, oldest first; the queue starts empty again.</summary>
    public List<TableEvent> Take()
    {
        var taken = new List<TableEvent>(_events);
        _events.Clear();
        return taken;
    }

    public void Started(GameState state)
    {
        var hands = new IReadOnlyList<Card>[state.Seats];
        for (var seat = 0; seat < state.Seats; seat++) hands[seat] = state.Hand(seat).ToArray();
        _events.Add(new GameStarted(state.Seats, state.Rules, state.Trump, hands, state.Stock.ToArray()) { Level = Level, TrumpCard = state.TrumpCard, WatchedSeat = state.WatchedSeat });
    }

    public void Laid(int seat, Card card) => _events.Add(new CardLaid((PlayerType)seat, card));
    public void Shown(int seat, Card card) => _events.Add(new TrumpShown((PlayerType)seat, card));
    public void Beaten(int seat, Card card, Card on) => _events.Add(new CardBeaten((PlayerType)seat, card, on));
    public void Taken(int seat, ReadOnlySpan<Card> cards) => _events.Add(new BoardTaken((PlayerType)seat, cards.ToArray()));
    public void Discarded(ReadOnlySpan<Card> cards) => _events.Add(new BoardDiscarded(cards.ToArray()));
    public void Drawn(int seat, Card card) => _events.Add(new CardDrawn((PlayerType)seat, card));
    public void Out(int seat) => _events.Add(new SeatOut((PlayerType)seat));
    public void Roles(int attacker, int defender) => _events.Add(new RolesShown((PlayerType)attacker, (PlayerType)defender));
    public void Ended(Outcome outcome, int seat) => _events.Add(new GameEnded(outcome.ToGameResult(), seat >= 0 ? (PlayerType)seat : null));
}

/// <summary>Tells every observer of a list everything, in list order.</summary>
public sealed class Observers : IGameObserver
{
    private readonly List<IGameObserver> _list = [];

    public void Add(IGameObserver observer) => _list.Add(observer);

    public void Started(GameState state) { foreach (var o in _list) o.Started(state); }
    public void Answering(int seat, Move move) { foreach (var o in _list) o.Answering(seat, move); }
    public void Laid(int seat, Card card) { foreach (var o in _list) o.Laid(seat, card); }
    public void Shown(int seat, Card card) { foreach (var o in _list) o.Shown(seat, card); }
    public void Beaten(int seat, Card card, Card on) { foreach (var o in _list) o.Beaten(seat, card, on); }
    public void Taken(int seat, ReadOnlySpan<Card> cards) { foreach (var o in _list) o.Taken(seat, cards); }
    public void Discarded(ReadOnlySpan<Card> cards) { foreach (var o in _list) o.Discarded(cards); }
    public void Drawn(int seat, Card card) { foreach (var o in _list) o.Drawn(seat, card); }
    public void Out(int seat) { foreach (var o in _list) o.Out(seat); }
    public void Roles(int attacker, int defender) { foreach (var o in _list) o.Roles(attacker, defender); }
    public void Ended(Outcome outcome, int seat) { foreach (var o in _list) o.Ended(outcome, seat); }
}
