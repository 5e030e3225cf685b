using Durak.Rules;

namespace Durak.Online;

/// <summary>One answer the table was given, with the events it made, as one seat was told them.</summary>
public sealed record Answered(TableEvent Answer, IReadOnlyList<TableEvent> Effects)
{
    /// <summary>The answering seat, in the table's numbering.</summary>
    public int Seat => Answer.Seat ?? -1;

    public Move Move => TableMirror.MoveOf(Answer);

    /// <summary>The cards <paramref name="seat"/> drew in the settling this answer began (known only to that seat).</summary>
    public List<Card> DrawsOf(int seat) =>
        [.. Effects.Where(e => e is { E: "draw", Card: not null } && e.Seat == seat).Select(e => Card.Parse(e.Card!))];

    /// <summary>The same answer: the same seat gave the same move to the same question.</summary>
    public bool SameAs(Answered other) =>
        (Answer.Seat, Answer.Question, Answer.Kind, Answer.Card, Answer.Pair) ==
        (other.Answer.Seat, other.Answer.Question, other.Answer.Kind, other.Answer.Card, other.Answer.Pair);
}

/// <summary>
/// The server's side of a game that a client's own round plays (the window's): the deal and every answer the
/// table was given, in order, each with the events it made, gathered from the seat's messages and
/// snapshots. The round takes the answers by their number as it reaches them; a number not told yet is
/// waited for. One thread uses it (the window's main thread).
/// </summary>
public sealed class AnswerQueue
{
    private readonly List<TableEvent> _deal = [];
    private List<Answered> _told = [];
    private List<TableEvent>? _effects;
    private readonly List<(int Number, TaskCompletionSource<Answered> Waiter)> _waiting = [];

    /// <summary>The start as this seat was told it (its hand, the hand sizes, the house rules); null before.</summary>
    public TableEvent? Start => _deal.FirstOrDefault(e => e.E == "start");

    /// <summary>The first attack's roles, which complete the deal; null before.</summary>
    public TableEvent? FirstRoles => _deal.FirstOrDefault(e => e.E == "roles");

    /// <summary>The game's end as the server told it, once it is over.</summary>
    public TableEvent? End { get; private set; }

    /// <summary>How many answers have been told.</summary>
    public int Count => _told.Count;

    public Answered this[int number] => _told[number];

    public void Add(EventsMessage message)
    {
        foreach (var e in message.Events) Add(e);
        Wake();
    }

    private void Add(TableEvent e)
    {
        if (e.E == "answer")
        {
            _effects = [];
            _told.Add(new Answered(e, _effects));
            return;
        }
        if (e.E == "end") End = e;
        if (_effects != null) _effects.Add(e);
        else _deal.Add(e);
    }

    /// <summary>
    /// Starts over from a snapshot's story (every event since the start) and returns the answers told before,
    /// for the caller to compare. Nobody waiting is told anything until <see cref="Wake"/>: the caller decides
    /// first whether its round plays on.
    /// </summary>
    public IReadOnlyList<Answered> Reset(TableMessage table)
    {
        var before = _told;
        _deal.Clear();
        _told = [];
        _effects = null;
        End = null;
        foreach (var e in table.History ?? []) Add(e);
        if (table.Result is { } result) End ??= result;
        return before;
    }

    /// <summary>Answer number <paramref name="number"/>, once it is told.</summary>
    public Task<Answered> At(int number, CancellationToken token)
    {
        if (number < _told.Count) return Task.FromResult(_told[number]);
        var waiter = new TaskCompletionSource<Answered>();
        _waiting.Add((number, waiter));
        if (token.CanBeCanceled) token.Register(() => waiter.TrySetCanceled(token));
        return waiter.Task;
    }

    /// <summary>Hands every answer told by now to whoever waits for it.</summary>
    public void Wake()
    {
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var (number, waiter) = _waiting[i];
            if (waiter.Task.IsCompleted) _waiting.RemoveAt(i);
            else if (number < _told.Count)
            {
                _waiting.RemoveAt(i);
                waiter.TrySetResult(_told[number]);
            }
        }
    }
}
