using Durak.Online;
using Microsoft.AspNetCore.SignalR;

namespace Durak.Game.Online;

/// <summary>
/// An online table's game as this window plays it: the table's own round runs on a copy dealt from what this
/// seat was told (its hand real, every card it has not seen guessed), numbered from this seat; the other
/// seats answer with the server's answers, in order, and this seat's answers go to the server as the
/// numbers of their moves. The guess is set right whenever the real game shows a card (one another seat
/// plays, one this seat draws), so the table shows what the server's game holds and plays it with the same
/// animations as a game of its own. Should the copy ever go astray (an answer refused, one that does not fit),
/// it asks the server for the table afresh and takes the game up from there.
/// </summary>
public sealed class OnlinePlay : Component, IRemoteDealer
{
    public OnlineSession Session = null!;
    public Table Table = null!;

    private readonly Hearing _hearer = new();
    private GameState _dealt = null!;
    private SeatGuess _guess = null!;
    private int _players;
    private int _played;
    private (int Number, Move Move, int Index)? _pending;
    private TaskCompletionSource _reset = new();
    private bool _astray;

    // This seat's questions, as the copy asks them and as the server does, by number: the two must be one.
    private readonly Dictionary<int, (IReadOnlyList<Move> Moves, Card[] Hand)> _askedHere = [];
    private readonly Dictionary<int, SeatQuestionModel> _askedThere = [];

    /// <summary>The deal as told: the copy's start (set before the table wakes).</summary>
    public GameState Dealt => _dealt;

    public IGameObserver Hearer => _hearer;

    /// <summary>Answers the round has played so far: the number of the next question.</summary>
    public int Played => _played;

    /// <summary>This window's seat in the server's numbering.</summary>
    public int Seat => Session.Seat.Seat;

    public int ToLocal(int tableSeat) => (tableSeat - Seat + _players) % _players;

    public int ToTable(int localSeat) => (localSeat + Seat) % _players;

    /// <summary>Deals the copy from the session's start and first roles; false when they make no game.</summary>
    public bool Deal(out string? problem)
    {
        problem = null;
        var mirror = new TableMirror(Seat, fromOwnSeat: true);
        var answers = Session.Answers;
        foreach (var e in new[] { answers.Start, answers.FirstRoles })
            if (e != null) mirror.Follow(e);
        if (mirror.State is not { } state || mirror.Broken != null)
        {
            problem = mirror.Broken ?? "no deal was told";
            return false;
        }
        _players = state.Seats;
        _dealt = state;
        _hearer.Memory = mirror.Memory;
        return true;
    }

    protected override void Awake()
    {
        Table.SetSeat(0, new OnlineHumanSeat(this, Table.Seats[0]));
        for (var local = 1; local < _players; local++) Table.SetSeat(local, new RemoteSeat(this, local));
        Follow(_hearer.Memory);
        Session.Snapshot += OnSnapshot;
        Session.Asked += OnAsked;
        Session.Changed += OnChanged;
    }

    // A connection lost for good ends the game here: nobody will answer the question open.
    private void OnChanged()
    {
        if (Session.State == Connection.Lost && IsAlive(Table)) Table.Halt();
    }

    protected override void OnDestroy()
    {
        Session.Snapshot -= OnSnapshot;
        Session.Asked -= OnAsked;
        Session.Changed -= OnChanged;
        // Leaving the table leaves the online table (a server run here stops with it).
        Session.Close();
    }

    protected override void Update()
    {
        // This seat's own answer, told back: it must be the answer given.
        if (_pending is { } own && Session.Answers.Count > own.Number)
        {
            _pending = null;
            var told = Session.Answers[own.Number];
            if (ToLocal(told.Seat) != 0 || !SameMove(told, own.Move)) Astray($"answer {own.Number} came back as seat {told.Seat}'s {told.Answer.Kind}");
        }
    }

    private void Follow(SeatMemory memory)
    {
        _hearer.Memory = memory;
        _guess = new SeatGuess(Table.Game, memory, 0);
        _guess.Exchanged += Table.View.Exchange;
    }

    // ---- The seats' answers ----

    /// <summary>The next answer, which the server says is <paramref name="local"/>'s: its card brought into its hand first.</summary>
    internal async Task<Move> RemoteAnswer(int local, CancellationToken token)
    {
        var number = _played;
        var told = await Session.Answers.At(number, token);
        Move move;
        try
        {
            move = told.Move;
        }
        catch (FormatException ex)
        {
            return await Astray($"answer {number} does not read: {ex.Message}", token);
        }
        if (ToLocal(told.Seat) != local) return await Astray($"answer {number} is seat {told.Seat}'s, but the copy asks seat {ToTable(local)}", token);
        if (!_guess.Bring(local, move.Card)) return await Astray(_guess.Broken!, token);
        if (!Table.Game.IsLegal(move)) return await Astray($"seat {told.Seat}'s {move} is not legal in the copy", token);
        _played++;
        return move;
    }

    /// <summary>The copy puts question <paramref name="number"/> to this seat: it must be the server's.</summary>
    internal void Asking(int number, Question question)
    {
        _askedHere[number] = (question.Moves, question.View.Hand.ToArray());
        Compare(number);
    }

    private void OnAsked(QuestionMessage message)
    {
        try
        {
            _askedThere[message.Id] = SeatQuestionModel.Read(message.Question);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Astray($"question {message.Id} does not read: {ex.Message}");
            return;
        }
        Compare(message.Id);
    }

    // The same hand and the same moves in the same order: only then is a move's number the same move there.
    private void Compare(int number)
    {
        if (!_askedHere.TryGetValue(number, out var here) || !_askedThere.TryGetValue(number, out var there)) return;
        _askedHere.Remove(number);
        _askedThere.Remove(number);
        var same = here.Hand.Select(c => c.Code).SequenceEqual(there.Hand) && here.Moves.Count == there.Moves.Count &&
                   here.Moves.Zip(there.Moves).All(p => Offers(p.First, p.Second));
        if (!same) Astray($"question {number} is another here than at the server");
    }

    private static bool Offers(Move move, OfferedMove offered) =>
        SeatQuestion.KindName(move.Kind) == offered.Kind && (move.Card.IsNone ? null : move.Card.Code) == offered.Card &&
        (move.Kind == MoveKind.Beat ? move.Pair : (int?)null) == offered.Pair;

    /// <summary>This seat's answer to question <paramref name="number"/>: sent as the number of its move among those offered.</summary>
    internal void OwnAnswer(int number, Question question, Move move)
    {
        var index = -1;
        for (var i = 0; i < question.Moves.Count; i++)
            if (question.Moves[i] == move) index = i;
        _played++;
        _pending = (number, move, index);
        _ = Send(number, index);
    }

    private async Task Send(int number, int index)
    {
        var token = ScreenToken;
        try
        {
            await Session.Client.Answer(number, index, token).WaitAsync(OnlineMenu.CallTime, Time.Clock, token);
        }
        catch (HubException ex)
        {
            Astray($"the server refused answer {number}: {ex.Message}");
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
        catch (Exception ex) when (ex is TimeoutException or IOException or InvalidOperationException)
        {
            // The connection is being taken back: the table afresh comes then, and the answer is sent again if it was lost.
            Log.Info($"Answer {number} was not delivered ({ex.Message}); the table is taken up again after the reconnect");
        }
    }

    /// <summary>Before an ended attack is settled: the draws of the answer that ended it, set right in the stock.</summary>
    public async Task BeforeSettleAsync(CancellationToken token)
    {
        var reset = _reset.Task;
        var last = Session.Answers.At(_played - 1, token);
        if (await Task.WhenAny(last, reset) == reset || !last.IsCompletedSuccessfully)
        {
            token.ThrowIfCancellationRequested();
            return;
        }
        if (!_guess.Order(last.Result.DrawsOf(Seat))) await Astray(_guess.Broken!, token);
    }

    private static bool SameMove(Answered told, Move move)
    {
        try
        {
            return told.Move == move;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // ---- Gone astray, and taken up afresh ----

    /// <summary>Asks for the table afresh; the question waiting on this ends with the position it is put into.</summary>
    private async Task<Move> Astray(string why, CancellationToken token)
    {
        Astray(why);
        var ended = new TaskCompletionSource<Move>();
        using (token.Register(() => ended.TrySetCanceled(token)))
            return await ended.Task;
    }

    private void Astray(string why)
    {
        if (_astray) return;
        _astray = true;
        Log.Warning($"The table here left the server's game ({why}); taking it up afresh");
        _ = Refresh();
    }

    private async Task Refresh()
    {
        try
        {
            await Session.Client.Refresh(ScreenToken).WaitAsync(OnlineMenu.CallTime, Time.Clock, ScreenToken);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !ScreenToken.IsCancellationRequested)
        {
            // A connection that is down gets the table afresh when it is back.
            Log.Info($"Asking for the table afresh failed: {ex.Message}");
        }
    }

    /// <summary>
    /// The table afresh: when its story begins with the answers played here, the game goes on (an answer of
    /// this seat the server never got is sent again); otherwise the copy is dealt again from the story and the
    /// table shows it at once.
    /// </summary>
    private void OnSnapshot(TableMessage table)
    {
        var answers = Session.Answers;
        var before = answers.Reset(table);
        var agrees = !_astray;
        for (var i = 0; agrees && i < _played && i < answers.Count; i++)
            agrees = i < before.Count ? answers[i].SameAs(before[i]) : _pending is { } own && own.Number == i && SameMove(answers[i], own.Move);
        if (agrees && _played > answers.Count)
        {
            // The server never got this seat's last answer: it asks again, and is answered again.
            agrees = _pending is { } own && own.Number == answers.Count && _played == answers.Count + 1 && table.Asked == Seat;
            if (agrees) _ = Send(_pending!.Value.Number, _pending.Value.Index);
        }
        if (agrees)
        {
            answers.Wake();
            return;
        }
        TakeUp(table);
        answers.Wake();
    }

    private void TakeUp(TableMessage table)
    {
        var mirror = new TableMirror(Seat, fromOwnSeat: true);
        mirror.Reset(table);
        if (mirror.State is not { } state || mirror.Broken != null || state.Seats != _players)
        {
            Log.Error($"The table cannot be taken up from the server's story: {mirror.Broken ?? "no game in it"}");
            return;
        }
        _astray = false;
        _pending = null;
        _askedHere.Clear();
        _askedThere.Clear();
        _played = Session.Answers.Count;
        Follow(mirror.Memory);
        var reset = _reset;
        _reset = new TaskCompletionSource();
        Table.Replace(state);
        reset.TrySetResult();
        Log.Info($"Took the table up afresh at answer {_played}");
    }

    /// <summary>Passes the table's game on to this seat's memory of it, whichever memory that is now.</summary>
    private sealed class Hearing : IGameObserver
    {
        public SeatMemory Memory { get; set; } = new(0);

        public void Started(GameState state) => Memory.Feed.Started(state);
        public void Laid(int seat, Card card) => Memory.Feed.Laid(seat, card);
        public void Shown(int seat, Card card) => Memory.Feed.Shown(seat, card);
        public void Beaten(int seat, Card card, Card on) => Memory.Feed.Beaten(seat, card, on);
        public void Taken(int seat, ReadOnlySpan<Card> cards) => Memory.Feed.Taken(seat, cards);
        public void Discarded(ReadOnlySpan<Card> cards) => Memory.Feed.Discarded(cards);
        public void Drawn(int seat, Card card) => Memory.Feed.Drawn(seat, card);
        public void Out(int seat) => Memory.Feed.Out(seat);
        public void Roles(int attacker, int defender) => Memory.Feed.Roles(attacker, defender);
        public void Ended(Outcome outcome, int seat) => Memory.Feed.Ended(outcome, seat);
    }
}
