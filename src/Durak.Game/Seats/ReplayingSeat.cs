namespace Durak.Game;

/// <summary>
/// A seat that answers from a game already played (a saved game's answers, a record) while they last, at once,
/// and then hands its questions to another seat: the resumed game's human takes over where the save ends.
/// </summary>
public sealed class ReplayingSeat(Func<Question, Move?> next, ISeat then, Action ended) : ISeat
{
    private bool _handedOver;

    public SeatKind Kind => _handedOver ? then.Kind : SeatKind.Person;

    public bool IsReplaying => !_handedOver;

    public Task<Move> AnswerAsync(Question question, CancellationToken token)
    {
        if (!_handedOver)
        {
            if (next(question) is { } move) return Task.FromResult(move);
            _handedOver = true;
            ended();
        }
        return then.AnswerAsync(question, token);
    }
}
