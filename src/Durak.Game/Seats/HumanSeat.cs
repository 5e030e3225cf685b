namespace Durak.Game;

/// <summary>
/// The human seat: a question the human is put (<see cref="HumanQuestions"/>) opens on its input, and the card
/// it drops, the key it presses or the button it clicks is its answer; every other question it passes at once.
/// Every answer goes into <see cref="Answers"/>, which a saved game keeps.
/// </summary>
public sealed class HumanSeat(Table table, HumanInput input) : ISeat
{
    public HumanAnswers Answers { get; } = new();

    public SeatKind Kind => SeatKind.Person;

    /// <summary>The last question the human answered itself (not one passed unasked), and how many answers were kept before it.</summary>
    public (Question? Question, int AnswersBefore) LastAnswered { get; private set; }

    public async Task<Move> AnswerAsync(Question question, CancellationToken token)
    {
        if (!HumanQuestions.IsPut(question, table.Game)) return Move.Pass;
        var move = await input.Ask(question, HumanQuestions.StaysOpen(question, table.Rules), token);
        LastAnswered = (question, Answers.Given.Count);
        Answers.Add(question, move, table.Rules);
        return move;
    }
}
