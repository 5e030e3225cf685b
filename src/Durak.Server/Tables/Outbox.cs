namespace Durak.Server.Tables;

/// <summary>
/// One seat's messages not yet acknowledged by its connection, numbered in order, and what the table knows
/// of that connection: who holds it, whether a poll is waiting, when it was last heard from.
/// </summary>
internal sealed class Outbox
{
    // A connection that stopped reading loses its backlog and is sent the table afresh when it reads again.
    private const int Limit = 2000;

    private readonly List<Outgoing> _queue = [];
    private TaskCompletionSource? _waiter;

    public int NextSeq { get; private set; } = 1;
    public string? Connection { get; set; }
    public int Polling { get; set; }
    public DateTimeOffset LastSeen { get; set; }
    public DateTimeOffset? DroppedAt { get; set; }
    public bool Connected { get; set; }
    /// <summary>The question last sent, so that a question is sent once.</summary>
    public int QuestionSent { get; set; } = -1;
    /// <summary>Messages were dropped: the next poll gets the table afresh.</summary>
    public bool Lost { get; private set; }

    public void Add(string method, Func<int, byte[]> json)
    {
        var seq = NextSeq++;
        _queue.Add(new Outgoing { Seq = seq, Method = method, Json = json(seq) });
        if (_queue.Count > Limit)
        {
            _queue.Clear();
            Lost = true;
        }
        _waiter?.TrySetResult();
    }

    /// <summary>Forgets everything queued: the seat is about to be sent the table as it stands.</summary>
    public void Reset()
    {
        _queue.Clear();
        Lost = false;
        QuestionSent = -1;
    }

    /// <summary>The next poll gets the table afresh, whatever it has seen.</summary>
    public void Resend()
    {
        _queue.Clear();
        Lost = true;
        _waiter?.TrySetResult();
    }

    public void Acknowledge(int after) => _queue.RemoveAll(m => m.Seq <= after);

    public List<Outgoing> Since(int after) => _queue.Where(m => m.Seq > after).ToList();

    public bool HasAfter(int after) => _queue.Count > 0 && _queue[^1].Seq > after;

    /// <summary>Ends when a message is added or the time is up.</summary>
    public async Task Wait(TimeSpan time, TimeProvider clock)
    {
        if (_waiter == null || _waiter.Task.IsCompleted) _waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            // Unlike a delay raced against it, this wait's timer goes as soon as a message comes.
            await _waiter.Task.WaitAsync(time, clock);
        }
        catch (TimeoutException)
        {
        }
    }

    /// <summary>Wakes every waiting poll (a connection replaced).</summary>
    public void Wake()
    {
        _waiter?.TrySetResult();
        _waiter = null;
    }
}
