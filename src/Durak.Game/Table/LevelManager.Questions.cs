namespace Durak.Game;

/// <summary>
/// The question the round loops have put to a seat: whose it is, what it asks, and, in a throw-in lap, whether
/// the defender has given up (the others then add cards for a taker).
/// </summary>
public readonly record struct TableQuestion(PlayerType Seat, Phase Phase, bool DefenderGaveUp = false);

/// <summary>What a seat has said in the current attack, shown on its plate.</summary>
public enum SeatSaid { Nothing, Passed, Done }

// Whose turn it is, as the round loops know it: the last question put (it stays until the next one or the end
// of the attack, so a pause before a seat's question already names that seat) and what each seat said.
public sealed partial class LevelManager
{
    private readonly SeatSaid[] _said = new SeatSaid[6];

    /// <summary>The question put last in this attack, or none between attacks.</summary>
    public TableQuestion? Question { get; private set; }

    /// <summary>Whether a seat passed (or, as the attacker, ended its attack) since this attack began.</summary>
    public SeatSaid Said(PlayerType seat) => _said[(int)seat];

    /// <summary>Names the seat whose question comes next, before its pause.</summary>
    internal void Announce(AbstractPlayer seat, Phase phase, bool defenderGaveUp = false)
    {
        Question = new TableQuestion(seat.PlayerType, phase, defenderGaveUp);
        _said[(int)seat.PlayerType] = SeatSaid.Nothing;
    }

    /// <summary>
    /// Puts a question to a seat. A question that lets the seat lay cards and ends with none laid counts as a
    /// pass (the attacker's as the end of its attack).
    /// </summary>
    internal async Task<T> Ask<T>(AbstractPlayer seat, Phase phase, Func<Task<T>> question, bool defenderGaveUp = false)
    {
        Announce(seat, phase, defenderGaveUp);
        var laid = AllPlayingCards.Count;
        var answer = await question();
        if (phase is Phase.Attack or Phase.ThrowIn or Phase.AddForTaker or Phase.Adding && (AllPlayingCards.Count == laid && laid > 0))
            _said[(int)seat.PlayerType] = seat.PlayerType == MovePlayerType ? SeatSaid.Done : SeatSaid.Passed;
        return answer;
    }

    internal Task Ask(AbstractPlayer seat, Phase phase, Func<Task> question, bool defenderGaveUp = false) =>
        Ask(seat, phase, async () => { await question(); return true; }, defenderGaveUp);

    /// <summary>The attack is over (or moved on by a transfer): no question, nothing said.</summary>
    internal void EndQuestions()
    {
        Question = null;
        Array.Clear(_said);
    }

    /// <summary>
    /// May the seat lay any card as an answer to this question (attack, throw-in, adding or transfer)? A seat
    /// that may not is passed over without the pause before its question.
    /// </summary>
    public bool MayLayAny(AbstractPlayer seat, Phase phase)
    {
        var state = RulesState(phase, (int)seat.PlayerType);
        Span<Move> moves = stackalloc Move[GameState.MaxMoves];
        var n = state.LegalMoves(moves);
        foreach (var move in moves[..n])
            if (move.Kind is MoveKind.Lay or MoveKind.Transfer) return true;
        return false;
    }
}
