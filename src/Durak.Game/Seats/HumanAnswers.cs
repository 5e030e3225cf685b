namespace Durak.Game;

/// <summary>
/// Which questions the human is put, and how its answers are kept. The human is asked only a question it can
/// answer with a card (or must answer, as the defender): every other question it passes at once, unasked,
/// and so does the attacker in the throw-in lap, whose attack is over. A laid card ends the attack's and the
/// transfer's question and, in the transfer variant, the adding for a taker (which is then put again); a
/// throw-in question stays open for more cards until the pass button ends it.
/// </summary>
public static class HumanQuestions
{
    public static bool IsPut(Question question, GameState game) => question.Phase switch
    {
        Phase.Defence or Phase.DefenceAll or Phase.LapDefence => true,
        Phase.Transfer => question.MayLay || question.MayShow,
        _ when StaysOpen(question, game.Rules) => true,
        Phase.ThrowIn => question.MayLay && question.Seat != game.Attacker,
        _ => question.MayLay,
    };

    /// <summary>Does a card laid in answer to a question of this phase end the question?</summary>
    public static bool LayEnds(Phase phase, RuleSet rules) => phase switch
    {
        Phase.Attack or Phase.Transfer => true,
        Phase.AddForTaker or Phase.Adding => rules.Transfer,
        _ => false,
    };

    /// <summary>The question is one the human has already laid a card in, and it stays open for more.</summary>
    public static bool StaysOpen(Question question, RuleSet rules) =>
        question.LaidInQuestion > 0 && !LayEnds(question.Phase, rules);
}

/// <summary>
/// The human seat's answers in the order given, as the saved game keeps them: "lay 7H", "beat 7H 9H" (the
/// attacking card, then the card that beat it), "show 9S" within a question, and "yes" or "no" for how the
/// question ended: "yes" after a card that ended it, "no" for the pass button (a pass, or a defender's take).
/// </summary>
public sealed class HumanAnswers
{
    private readonly List<string> _given = [];

    public IReadOnlyList<string> Given => _given;

    /// <summary>Forgets the answers after the first <paramref name="count"/> (a move taken back).</summary>
    public void KeepFirst(int count) => _given.RemoveRange(count, _given.Count - count);

    /// <summary>Keeps an answer replayed from a saved game as it was saved.</summary>
    public void Replayed(string answer) => _given.Add(answer);

    /// <summary>Keeps the human's <paramref name="move"/> in answer to <paramref name="question"/>.</summary>
    public void Add(Question question, Move move, RuleSet rules)
    {
        var view = question.View;
        switch (move.Kind)
        {
            case MoveKind.Lay or MoveKind.Transfer:
                _given.Add("lay " + move.Card.Code);
                if (HumanQuestions.LayEnds(question.Phase, rules)) _given.Add("yes");
                break;
            case MoveKind.Show:
                _given.Add("show " + move.Card.Code);
                _given.Add("yes");
                break;
            case MoveKind.Beat:
                _given.Add($"beat {view.AttackCard(move.Pair).Code} {move.Card.Code}");
                // The whole board's question ends with its last open card.
                if (question.Phase != Phase.DefenceAll || view.OpenPairs == 1) _given.Add("yes");
                break;
            default:
                _given.Add("no");
                break;
        }
    }
}

/// <summary>
/// The answers of a saved game, replayed: each of the human's questions takes its move from them, as the
/// human gave it. <see cref="Next"/> is null once they have run out (the question is then the human's, live),
/// and throws <see cref="ResumeFailedException"/> for an answer that does not fit the game (another version's save).
/// Every answer replayed is kept in <paramref name="kept"/> again, so that the game saved later holds them all.
/// </summary>
public sealed class SavedAnswers(IEnumerable<string> answers, HumanAnswers kept)
{
    private readonly Queue<string> _left = new(answers);

    public int Replayed { get; private set; }

    public bool IsEmpty => _left.Count == 0;

    public Move? Next(Question question, GameState game)
    {
        if (!HumanQuestions.IsPut(question, game)) return Move.Pass;
        if (!_left.TryDequeue(out var answer)) return null;
        Replayed++;
        kept.Replayed(answer);
        var view = question.View;
        var parts = answer.Split(' ');
        Move? move = parts switch
        {
            ["no"] => question.Phase is Phase.Defence or Phase.DefenceAll or Phase.LapDefence ? Move.Take : Move.Pass,
            ["lay", var code] when Card.TryParse(code, out var card) =>
                question.Phase == Phase.Transfer ? Move.TransferWith(card) : Move.Lay(card),
            ["show", var code] when Card.TryParse(code, out var card) => Move.Show(card),
            ["beat", var on, var code] when Card.TryParse(on, out var attacking) && Card.TryParse(code, out var card) =>
                Move.Beat(PairOf(view, attacking), card),
            _ => null,
        };
        if (move is not { } fit || !question.IsLegal(fit)) throw new ResumeFailedException($"the answer \"{answer}\" does not fit the table");
        var ends = fit.Kind switch
        {
            MoveKind.Lay or MoveKind.Transfer => HumanQuestions.LayEnds(question.Phase, game.Rules),
            MoveKind.Show => true,
            MoveKind.Beat => question.Phase != Phase.DefenceAll || view.OpenPairs == 1,
            _ => false,
        };
        // The question's end follows the card that ended it; a save cut off just before it has none.
        if (ends && _left.TryPeek(out var end))
        {
            if (end != "yes") throw new ResumeFailedException($"the answer \"{end}\" does not fit the table");
            kept.Replayed(_left.Dequeue());
            Replayed++;
        }
        return fit;
    }

    private static int PairOf(SeatView view, Card attacking)
    {
        for (var pair = 0; pair < view.Pairs; pair++)
            if (view.AttackCard(pair) == attacking) return pair;
        return -1;
    }
}
