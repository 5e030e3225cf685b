using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;

namespace Durak.Online;

/// <summary>
/// A seat played by a program over the network: it answers every question at once with a move chosen from
/// the question alone (the same question, the same answer), keeps every message it was sent, and times
/// each move's round trip: from its answer to the next message the table sends it.
/// </summary>
public sealed class BotSeat
{
    private readonly TaskCompletionSource<TableEvent> _over = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<SeatQuestionModel, int, int> _choose;
    private readonly object _lock = new();
    private long _answeredAt;

    public BotSeat(TableClient client, Func<SeatQuestionModel, int, int>? choose = null)
    {
        Client = client;
        _choose = choose ?? Spread;
        client.Lobby += m => Keep(m);
        client.Events += m =>
        {
            Keep(m);
            foreach (var e in m.Events)
                if (e.E == "end") _over.TrySetResult(e);
        };
        client.Table += m =>
        {
            Keep(m);
            if (m.Result != null) _over.TrySetResult(m.Result);
        };
        client.Notice += m => Keep(m);
        client.Question += m => OnQuestion(m, keep: true);
        client.Lost += error => _over.TrySetException(new IOException("the connection was lost", error));
    }

    public TableClient Client { get; }

    /// <summary>Every message received, in order.</summary>
    public List<object> Received { get; } = [];

    public List<double> RoundTripsMs { get; } = [];

    /// <summary>Answers the server refused, with its reasons.</summary>
    public List<string> Refused { get; } = [];

    /// <summary>Ends with the game's last event.</summary>
    public Task<TableEvent> Over => _over.Task;

    /// <summary>Stops answering (a client about to be killed, a player gone quiet).</summary>
    public bool Paused { get; set; }

    /// <summary>How long it thinks before each answer (none: it answers at once).</summary>
    public TimeSpan Think { get; init; }

    /// <summary>The messages received so far (read while the table talks on).</summary>
    public int Heard => Volatile.Read(ref _heard);

    private int _heard;

    /// <summary>The questions received so far.</summary>
    public int Questions { get; private set; }

    private QuestionMessage? _unanswered;

    /// <summary>Answers again, beginning with a question left open while paused.</summary>
    public void Resume()
    {
        Paused = false;
        if (Interlocked.Exchange(ref _unanswered, null) is { } open) OnQuestion(open, keep: false);
    }

    /// <summary>A move from the question's number and seat: not the best play, but every kind of move in time.</summary>
    public static int Spread(SeatQuestionModel question, int id) => (int)((uint)(id * 2654435761u + question.Seat * 40503u) >> 7) % question.Moves.Count;

    private void Keep(object message)
    {
        lock (_lock)
        {
            Received.Add(message);
            Interlocked.Increment(ref _heard);
            var asked = Interlocked.Exchange(ref _answeredAt, 0);
            if (asked != 0) RoundTripsMs.Add(Stopwatch.GetElapsedTime(asked).TotalMilliseconds);
        }
    }

    private void OnQuestion(QuestionMessage message, bool keep)
    {
        if (keep)
        {
            Keep(message);
            Questions++;
        }
        if (Paused)
        {
            _unanswered = message;
            return;
        }
        var question = SeatQuestionModel.Read(message.Question);
        var move = _choose(question, message.Id);
        _ = Answer(message.Id, move);
    }

    private async Task Answer(int id, int move)
    {
        if (Think > TimeSpan.Zero) await Task.Delay(Think);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            try
            {
                Interlocked.Exchange(ref _answeredAt, Stopwatch.GetTimestamp());
                await Client.Answer(id, move);
                return;
            }
            catch (HubException ex) when (ex.Message.Contains("try again", StringComparison.Ordinal) || ex.Message.Contains("too many", StringComparison.Ordinal))
            {
                await Task.Delay(100 * (attempt + 1));
            }
            catch (HubException ex)
            {
                lock (_lock) Refused.Add(ex.Message);
                return;
            }
            catch (Exception) when (attempt < 19)
            {
                // The connection is being taken back on another server; the question comes again there.
                return;
            }
        }
        // Said, not left to stall the table without a word.
        lock (_lock) Refused.Add($"question {id}: still \"try again\" after 20 tries");
    }
}
