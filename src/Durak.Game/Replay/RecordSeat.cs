namespace Durak.Game;

/// <summary>
/// A seat of a recorded game: it answers each question as the record says the game went on, once the playback
/// lets the event it tells be shown. The table paces it as a computer, so that a person can follow the cards.
/// </summary>
public sealed class RecordSeat(Playback playback) : ISeat
{
    public SeatKind Kind => SeatKind.Computer;

    public Task<Move> AnswerAsync(Question question, CancellationToken token) => playback.AnswerAsync(question, token);
}
