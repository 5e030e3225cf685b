namespace Durak.Game.Online;

/// <summary>
/// A seat played at another machine (a friend, or the server's computer): its answer is the server's next
/// answer. It is shown as a computer's seat is (the card lifted, "takes" on its plate), and the table's
/// pauses before its cards shrink by the time the answer took to come.
/// </summary>
internal sealed class RemoteSeat(OnlinePlay play, int local) : ISeat
{
    public SeatKind Kind => SeatKind.Computer;

    public Task<Move> AnswerAsync(Question question, CancellationToken token) => play.RemoteAnswer(local, token);
}

/// <summary>The player at this window: the human seat of the table, whose every answer also goes to the server.</summary>
internal sealed class OnlineHumanSeat(OnlinePlay play, ISeat human) : ISeat
{
    public SeatKind Kind => human.Kind;

    public async Task<Move> AnswerAsync(Question question, CancellationToken token)
    {
        var number = play.Played;
        play.Asking(number, question);
        // The human's answer resumes the round at once (a dropped card lands); sending it waits for nothing.
        var move = await human.AnswerAsync(question, token);
        play.OwnAnswer(number, question, move);
        return move;
    }
}
