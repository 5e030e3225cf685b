namespace Durak.Game;

/// <summary>How the table paces a seat: a person answers in its own time, a computer at once.</summary>
public enum SeatKind
{
    /// <summary>The local human, a player at another machine, a replayed game: its answers come when they come.</summary>
    Person,

    /// <summary>Answers at once; the table paces its cards (a pause before each card it lays) so that a person can follow.</summary>
    Computer,
}

/// <summary>
/// One seat as the table's round sees it. The round asks the seat the rules name for its answer to the open
/// question and applies it; a seat never touches the game. The answer may take any time (a person, a player
/// across the network, a computer thinking on another thread); the token ends it when the table goes. A seat
/// that must also hear the game (to show it to a player elsewhere) is handed the rules' events as an
/// <see cref="IGameObserver"/> by whoever builds the table, and passes on only what its seat may see.
/// </summary>
public interface ISeat
{
    SeatKind Kind { get; }

    /// <summary>
    /// The seat's move for <paramref name="question"/>, one of its <see cref="Question.Moves"/>. A seat that cannot
    /// answer (a player gone) answers <see cref="Question.Fallback"/>; any other move is refused by the round,
    /// which then plays the fallback and says so in the log.
    /// </summary>
    Task<Move> AnswerAsync(Question question, CancellationToken token);
}

/// <summary>
/// The open question of one seat: what that seat may see of the game (<see cref="View"/>, on a copy of the game
/// that stays as it is while the seat thinks, on any thread) and the moves the rules allow.
/// </summary>
public sealed class Question
{
    private readonly GameState _game;
    private readonly Move[] _moves;

    /// <summary>The question <paramref name="game"/> has open, on a copy of it.</summary>
    public Question(GameState game)
    {
        _game = game.Clone();
        Seat = game.QuestionSeat;
        var moves = new Move[GameState.MaxMoves];
        _moves = moves[..game.LegalMoves(moves)];
    }

    public int Seat { get; }
    public Phase Phase => _game.Phase;

    /// <summary>Cards the seat has laid since this question opened (the throw-in and adding questions stay open for more).</summary>
    public int LaidInQuestion => _game.LaidInQuestion;
    public SeatView View => new(_game, Seat);
    public IReadOnlyList<Move> Moves => _moves;

    public bool IsLegal(Move move) => Array.IndexOf(_moves, move) >= 0;

    /// <summary>A move that is always safe to play: take as the defender, done or pass as any other seat; an opening lays the first card.</summary>
    public Move Fallback
    {
        get
        {
            foreach (var kind in (ReadOnlySpan<MoveKind>)[MoveKind.Take, MoveKind.Done, MoveKind.Pass])
                foreach (var move in _moves)
                    if (move.Kind == kind) return move;
            return _moves[0];
        }
    }

    /// <summary>May the seat lay a card as its answer (attack, throw in, add, transfer)?</summary>
    public bool MayLay => Any(MoveKind.Lay) || Any(MoveKind.Transfer);

    /// <summary>May the seat pass the attack on by showing a trump?</summary>
    public bool MayShow => Any(MoveKind.Show);

    private bool Any(MoveKind kind)
    {
        foreach (var move in _moves)
            if (move.Kind == kind) return true;
        return false;
    }
}
