/*
 * Runs one table from its lobby to the end of its game. Requests from players change the stored
 * state or the game, Advance then lets computers move where no player answers, and Commit saves
 * the state when durable before Deliver queues messages in the seats' outboxes, from which Poll
 * hands them out. Only the stored state outlives an activation: the game is rebuilt from the seed
 * and the answers, while outboxes, timers and connections start empty. A timer runs Check each
 * second to notice dropped players, hand their seats to the computer and close an abandoned lobby.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Durak.Online;
using Durak.Rules;
using Microsoft.Extensions.Logging;

namespace Durak.Server.Tables;

/// <summary>
/// A table: its lobby, then its game played on the rules core until one fool is left. The seat the rules
/// ask is asked through its connection when a player holds it, else its computer answers at the table's
/// level. Every change is kept (in storage when durable) before anyone is told of it; each seat is told
/// only what it may see, through its outbox, which its connection polls.
/// </summary>
public sealed class TableGrain(
    [PersistentState("table", ServerHost.Storage)] IPersistentState<TableState> stored,
    TableOptions options, RecordStore records, IServerList servers, ServerCounters counters, ILogger<TableGrain> log) : Grain, ITableGrain
{
    /// <summary>
    /// One box for each possible seat, not just the configured ones, so an index stays valid when
    /// Configure raises the number of players.
    /// </summary>
    private readonly Outbox[] _boxes = [.. Enumerable.Range(0, GameState.MaxSeats).Select(_ => new Outbox())];
    /// <summary>
    /// The last answer accepted from each seat, kept in memory only. Answer compares a refused call
    /// with it to recognise a repeat.
    /// </summary>
    private readonly (int Question, int Move)?[] _answered = new (int, int)?[GameState.MaxSeats];
    /// <summary>
    /// Drawn anew at each activation, so a poll carrying another epoch shows that its message
    /// numbers belong to other outboxes. The upper part is at least 1, so the value is positive and
    /// never 0: upper 1 and lower 5 give 4,294,967,301.
    /// </summary>
    private readonly long _epoch = RandomNumberGenerator.GetInt32(1, int.MaxValue) * 4_294_967_296L + RandomNumberGenerator.GetInt32(int.MaxValue);
    /// <summary>
    /// Null until Start, or until an activation finds a started game in storage.
    /// </summary>
    private TableGame? _game;
    private IGrainTimer? _monitor;
    /// <summary>
    /// The pending paced move. While it is not null, Advance arms no second timer.
    /// </summary>
    private IGrainTimer? _computer;
    /// <summary>
    /// The latest write to storage. Poll awaits it, so a seat polling in the middle of a save gets
    /// nothing from the outbox until that save is done.
    /// </summary>
    private Task _saving = Task.CompletedTask;
    /// <summary>
    /// Set by whatever alters the lobby message, and cleared by Deliver once the seats have been
    /// given the new one.
    /// </summary>
    private bool _lobbyChanged;
    /// <summary>
    /// The last time Check found someone connected, or the activation time if it has found nobody
    /// yet.
    /// </summary>
    private DateTimeOffset _emptySince;

    private TableState S => stored.State;
    /// <summary>
    /// Logs and record names carry this tag instead of the grain's key, which is the code the lobby
    /// message shows to players.
    /// </summary>
    private string Tag => Secrets.Tag(this.GetPrimaryKeyString());
    private DateTimeOffset Now => options.Clock.GetUtcNow();

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancel)
    {
        counters.TableDown();
        return Task.CompletedTask;
    }

    public override Task OnActivateAsync(CancellationToken cancel)
    {
        counters.TableUp();
        _emptySince = Now;
        if (S.Started)
        {
            // Replaying the stored answers on the same seed and rules brings the game back to its
            // last saved move.
            _game = new TableGame(S.Config.Settings().Rules(), S.Config.Players, Level, S.Seed, S.Answers);
            // Nothing later copies answers into the state, so saving them depends on the state and
            // the game sharing this list.
            S.Answers = _game.Answers;
            // A table moved here from a server that stopped: its players have the window to find it again.
            foreach (var box in _boxes) box.DroppedAt = Now;
            log.LogInformation("table {Tag} taken up at question {Question}", Tag, _game.QuestionId);
            if (!_game.IsOver) Advance();
        }
        // Timers do not outlive an activation. A table that was never created gets none, because
        // Check indexes the seats and that list is empty until Create fills it.
        if (S.Created) StartMonitor();
        return Task.CompletedTask;
    }

    private Level Level => TableSettings.LevelOf(S.Config.Level) ?? Level.Normal;

    // ---- The lobby ----

    public async Task<JoinReply> Create(string name, TableConfig config, string connection)
    {
        if (S.Created) return JoinReply.Refused("that table exists already");
        S.Created = true;
        S.Config = config;
        // The list has the maximum number of seats whatever the configuration says, so code that
        // walks the table must stop at Config.Players.
        S.Seats = [.. Enumerable.Range(0, GameState.MaxSeats).Select(_ => new SeatState())];
        S.Host = 0;
        var reply = Sit(0, name, connection);
        StartMonitor();
        log.LogInformation("table {Tag} opened by {Name} ({Players} seats, {Deck} cards{Transfer})", Tag, name, config.Players, config.Deck,
            config.Transfer ? ", transfer" : "");
        await Commit();
        return reply;
    }

    public async Task<JoinReply> Join(string name, string connection)
    {
        if (!S.Created || S.Closed) return JoinReply.Refused("no table has that code");
        if (S.Started) return JoinReply.Refused("that table's game has begun; only its players may come back");
        // The first free seat may lie beyond the configured ones: with 3 players seated at a table
        // for 3 this finds index 3, which the next check refuses as full.
        var seat = S.Seats.FindIndex(s => s.Name == null);
        if (seat < 0 || seat >= S.Config.Players) return JoinReply.Refused($"that table is full ({S.Config.Players} seats)");
        if (S.Seats.Any(s => s.Name == name && !s.Left)) return JoinReply.Refused($"someone called {name} sits at that table already");
        var reply = Sit(seat, name, connection);
        log.LogInformation("table {Tag}: {Name} joined at seat {Seat}", Tag, name, seat);
        await Commit();
        return reply;
    }

    public async Task<JoinReply> Rejoin(int seat, string token, string connection)
    {
        if (!S.Created || S.Closed) return JoinReply.Refused("no table has that code");
        if (Holder(seat, token) is not { } holder) return JoinReply.Refused("that token opens no seat of this table");
        var box = _boxes[seat];
        // Ends the wait of a poll still held by the old connection. That poll then sees that the
        // box has another connection and returns an error instead of messages.
        if (box.Connection != null && box.Connection != connection) box.Wake();
        box.Connection = connection;
        box.LastSeen = Now;
        box.Reset();
        var back = holder.StandIn;
        // From here PlayerAnswers is true again for this seat, so the Advance below stops at it
        // instead of playing its move.
        holder.StandIn = false;
        Connect(seat, true);
        log.LogInformation("table {Tag}: {Name} came back to seat {Seat}{Back}", Tag, holder.Name, seat, back ? ", taking it from the computer" : "");
        if (S.Started && _game is { IsOver: false }) Advance();
        await Commit();
        // The token stays the same, so a player can come back with it any number of times until
        // they leave.
        return new JoinReply { Seat = seat, Token = token };
    }

    public async Task<string?> Configure(int seat, string token, TableConfig config)
    {
        if (HostProblem(seat, token) is { } problem) return problem;
        var humans = S.Seats.Count(s => s.Name != null);
        // The highest taken seat sets the minimum, not the number of players, because nobody is
        // moved. With players in seats 0 and 3 only, a table of 3 is refused: it needs 4 seats for
        // 2 players.
        var last = S.Seats.FindLastIndex(s => s.Name != null);
        if (config.Players < last + 1) return $"{humans} players sit at this table; it needs at least {last + 1} seats";
        S.Config = config;
        _lobbyChanged = true;
        await Commit();
        return null;
    }

    public async Task<string?> Start(int seat, string token)
    {
        // The host's Start sent again after its reply was lost (a timeout under load) finds its game begun: done.
        if (S.Started && !S.Closed && seat == S.Host && Holder(seat, token) != null) return null;
        if (HostProblem(seat, token) is { } problem) return problem;
        S.Started = true;
        // Saved with the state, since a rebuilt game must deal the same cards.
        S.Seed = options.Seeds();
        _game = new TableGame(S.Config.Settings().Rules(), S.Config.Players, Level, S.Seed);
        S.Answers = _game.Answers;
        _lobbyChanged = true;
        log.LogInformation("table {Tag}: the game begins with {Humans} players and {Computers} computers", Tag,
            S.Seats.Take(S.Config.Players).Count(s => s.Name != null), S.Seats.Take(S.Config.Players).Count(s => s.Name == null));
        // Runs before the commit, so any opening moves the computers make at once go into the same
        // save as the start.
        Advance();
        await Commit();
        return null;
    }

    public async Task Leave(int seat, string token)
    {
        // An unknown token, or a second Leave with the same one, ends here without any change.
        if (Holder(seat, token) is not { } holder) return;
        log.LogInformation("table {Tag}: {Name} left seat {Seat}", Tag, holder.Name, seat);
        var box = _boxes[seat];
        // Cleared before the wake, so that a waiting poll finds its connection gone and returns an
        // error.
        box.Connection = null;
        box.Wake();
        if (!S.Started)
        {
            // Before the game the seat becomes free for the next Join, and its old token opens
            // nothing.
            S.Seats[seat] = new SeatState();
            if (seat == S.Host)
            {
                // The host's role passes to the lowest taken seat.
                var next = S.Seats.FindIndex(s => s.Name != null);
                if (next >= 0) S.Host = next;
            }
        }
        else
        {
            // During the game the name stays, so the lobby still shows who sat here, but
            // PlayerAnswers turns false and the computer takes over for good.
            holder.Left = true;
            holder.TokenHash = null;
            if (_game is { IsOver: false }) Advance();
        }
        _lobbyChanged = true;
        await Commit();
    }

    private JoinReply Sit(int seat, string name, string connection)
    {
        // The plain token exists only in the reply. The state keeps its hash, and Holder checks
        // later calls against that.
        var token = Secrets.NewToken();
        S.Seats[seat] = new SeatState { Name = name, TokenHash = Secrets.Hash(token) };
        var box = _boxes[seat];
        box.Reset();
        box.Connection = connection;
        box.LastSeen = Now;
        Connect(seat, true);
        return new JoinReply { Seat = seat, Token = token };
    }

    /// <summary>
    /// Returns null when the caller may set up or start the table, else the reason to refuse.
    /// Configure and Start both rely on it to bar changes once the game has begun.
    /// </summary>
    private string? HostProblem(int seat, string token)
    {
        if (!S.Created || S.Closed) return "no table has that code";
        if (Holder(seat, token) == null) return "that token opens no seat of this table";
        if (seat != S.Host) return "only the host sets up and starts the table";
        if (S.Started) return "the game has begun";
        return null;
    }

    /// <summary>The seat <paramref name="token"/> opens, or null.</summary>
    private SeatState? Holder(int seat, string token)
    {
        // The seat number comes from the caller, so it is checked before it is used as an index.
        // At a table not yet created the list is empty and every seat is refused here.
        if (seat < 0 || seat >= S.Seats.Count) return null;
        var held = S.Seats[seat];
        return held.Name != null && !held.Left && Secrets.Opens(token, held.TokenHash) ? held : null;
    }

    // ---- The game ----

    public async Task<string?> Answer(int seat, string token, int question, int move)
    {
        if (Holder(seat, token) == null) return "that token opens no seat of this table";
        if (_game == null) return "the game has not begun";
        if (S.Seats[seat].StandIn) return "the computer plays this seat now; come back with Rejoin";
        // The same answer again is the call made once more after its reply was lost (a timeout under load,
        // a dropped connection): it was taken the first time.
        if (_game.Answer(seat, question, move) is { } refused) return _answered[seat] == (question, move) ? null : refused;
        // Only an accepted answer is remembered, so a wrong one sent twice is refused twice.
        _answered[seat] = (question, move);
        _boxes[seat].LastSeen = Now;
        // Comes before the commit, so the answer and any computer moves that follow at once are
        // kept and told together.
        Advance();
        await Commit();
        return null;
    }

    /// <summary>
    /// A player who has just dropped still counts: the game waits for them until Check sets StandIn
    /// after the reconnect window.
    /// </summary>
    private bool PlayerAnswers(int seat) => seat < S.Seats.Count && S.Seats[seat] is { Name: not null, Left: false, StandIn: false };

    /// <summary>The computers answer until a player is asked or the game ends; at a pace, one move a pause.</summary>
    private void Advance()
    {
        var game = _game!;
        var pause = options.Pause(S.Config.Pace);
        while (!game.IsOver && !PlayerAnswers(game.Asked))
        {
            // With a pause, one move is scheduled and the loop is left; PlayPaced makes the move
            // and calls Advance again. At 800 ms, two computers in a row move after about 800 and
            // 1600 ms. With no pause the loop plays them all at once.
            if (pause > TimeSpan.Zero)
            {
                // The infinite period makes the timer fire once. An already pending timer is kept,
                // so calling Advance again neither hastens nor doubles a move.
                _computer ??= this.RegisterGrainTimer(PlayPaced, pause, Timeout.InfiniteTimeSpan);
                return;
            }
            game.PlayComputer();
        }
        // The stored flag keeps Finish, and so the record, to one run for each game.
        if (game.IsOver && !S.Finished) Finish();
    }

    private async Task PlayPaced(CancellationToken cancel)
    {
        _computer?.Dispose();
        // Must be cleared before Advance below, which arms a new timer only when this is null.
        _computer = null;
        var game = _game!;
        // Asked again because things may have changed during the pause: if the player came back
        // with Rejoin, the move is theirs and the computer must not make it.
        if (!game.IsOver && !PlayerAnswers(game.Asked)) game.PlayComputer();
        Advance();
        await Commit();
    }

    private void Finish()
    {
        var game = _game!;
        // Set before the record is written, so a failed write is logged but not tried again, and
        // the game still counts as finished.
        S.Finished = true;
        _lobbyChanged = true;
        var end = game.Events.End;
        log.LogInformation("table {Tag}: the game is over after {Moves} moves: {Result}{Seat}", Tag, game.QuestionId, end?.Result, end?.Seat is { } s ? $" seat {s}" : "");
        try
        {
            records.Write(Tag, TableGame.Record(game.State.Rules, game.State.Seats, Level, S.Seed, S.Answers));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("table {Tag}: cannot write its record: {Message}", Tag, ex.Message);
        }
    }

    // ---- Telling the seats ----

    public async Task<Delivery> Poll(int seat, string token, string connection, long epoch, int after)
    {
        if (Holder(seat, token) == null) return new Delivery { Error = "that token opens no seat of this table" };
        var box = _boxes[seat];
        if (box.Connection != connection) return new Delivery { Error = "this seat was taken back on another connection" };
        // Nobody is told of a change before it is kept.
        await _saving;
        // Check treats a seat with a waiting poll as connected. Without this count a 15-second
        // wait would outlast the 3-second grace and look like a drop.
        box.Polling++;
        try
        {
            // Numbers from another epoch mean nothing here, so the seat gets its whole view afresh
            // and the reply below starts from 0 instead of the caller's number.
            if (epoch != _epoch || box.Lost) Snapshot(seat);
            else
            {
                box.Acknowledge(after);
                // Waits only when there is nothing new. If the wait runs out the reply holds no
                // messages, and the client polls again.
                if (!box.HasAfter(after)) await box.Wait(options.PollWait, options.Clock);
            }
            // Checked a second time because Rejoin or Leave may have changed the connection during
            // the wait.
            return box.Connection != connection
                ? new Delivery { Error = "this seat was taken back on another connection" }
                : new Delivery { Epoch = _epoch, Messages = box.Since(epoch != _epoch ? 0 : after) };
        }
        finally
        {
            box.Polling--;
            // The grace before a drop runs from the end of the poll, not from its start.
            box.LastSeen = Now;
        }
    }

    public Task<string?> Refresh(int seat, string token)
    {
        if (Holder(seat, token) == null) return Task.FromResult<string?>("that token opens no seat of this table");
        // Touches only the outbox and not the stored state, so no commit is needed.
        _boxes[seat].Resend();
        return Task.FromResult<string?>(null);
    }

    public Task Disconnected(int seat, string connection)
    {
        // A late notice about an old connection is ignored once the seat has been taken back on
        // another.
        if (seat >= 0 && seat < _boxes.Length && _boxes[seat].Connection == connection)
        {
            _boxes[seat].Connection = null;
            _boxes[seat].LastSeen = DateTimeOffset.MinValue;
            // Checks at once instead of at the next tick, so the others learn of the drop sooner.
            // The reconnect window still has to pass before the computer plays.
            return Check();
        }
        return Task.CompletedTask;
    }

    /// <summary>The seat's view as it stands, replacing what was queued for it.</summary>
    private void Snapshot(int seat)
    {
        var box = _boxes[seat];
        box.Reset();
        box.Add("Lobby", LobbyJson);
        if (_game is { } game)
        {
            // The view and history already hold these events; left pending, they would be
            // delivered a second time.
            game.Events.Clear(seat);
            var view = game.View(seat);
            var history = game.History(seat);
            box.Add("Table", seq => TableJson(seq, view, game.Asked, game.Events.End, history));
            // The reset dropped any question already queued, so it is sent again even if
            // QuestionSent has this id.
            if (game.Asked == seat && PlayerAnswers(seat)) SendQuestion(seat);
        }
    }

    private void SendQuestion(int seat)
    {
        var game = _game!;
        var box = _boxes[seat];
        var id = game.QuestionId;
        var question = game.Question(seat);
        box.Add("Question", seq => QuestionJson(seq, id, question));
        // Lets Deliver tell a new question from one that is already queued.
        box.QuestionSent = id;
    }

    /// <summary>Keeps the table (when durable), then tells every seat what changed.</summary>
    private async Task Commit()
    {
        if (options.Durable)
        {
            // Stored in the field before it is awaited, so that a poll arriving meanwhile waits
            // for the same write.
            _saving = stored.WriteStateAsync();
            await _saving;
        }
        // Not reached if the write throws; the pending events and the lobby flag then stay for the
        // next commit.
        Deliver();
    }

    private void Deliver()
    {
        var game = _game;
        for (var seat = 0; seat < S.Config.Players; seat++)
        {
            var held = S.Seats[seat];
            var box = _boxes[seat];
            if (held.Name == null || held.Left)
            {
                // Nobody polls for this seat, so its events are dropped instead of piling up
                // through the game.
                game?.Events.Clear(seat);
                continue;
            }
            // The order is lobby, events, question, so a client has seen the moves that led to a
            // question before it is asked.
            if (_lobbyChanged) box.Add("Lobby", LobbyJson);
            if (game == null) continue;
            if (game.Events.HasPending(seat))
            {
                var events = game.Events.Take(seat);
                box.Add("Events", seq => JsonSerializer.SerializeToUtf8Bytes(new EventsMessage(seq, events), OnlineJson.Default.EventsMessage));
            }
            // Commits also happen for lobby changes while the same question stands; comparing the
            // ids keeps it from being queued twice.
            if (game.Asked == seat && PlayerAnswers(seat) && box.QuestionSent != game.QuestionId) SendQuestion(seat);
        }
        _lobbyChanged = false;
    }

    private byte[] LobbyJson(int seq)
    {
        var plates = new SeatPlate[S.Config.Players];
        for (var seat = 0; seat < plates.Length; seat++)
        {
            var held = S.Seats[seat];
            // A seat without a name is open before the start and a computer after it. A player who
            // left a running game stays human here, with the connected flag false and the computer
            // flag true.
            var kind = held.Name == null ? (S.Started ? "computer" : "open") : "human";
            plates[seat] = new SeatPlate(held.Name, kind, held.Name != null && !held.Left && _boxes[seat].Connected,
                S.Started && (held.Name == null || held.Left || held.StandIn));
        }
        var message = new LobbyMessage(seq, this.GetPrimaryKeyString(), S.Host, S.Started, S.Finished, S.Config.Settings(), plates, servers.Current);
        return JsonSerializer.SerializeToUtf8Bytes(message, OnlineJson.Default.LobbyMessage);
    }

    private static byte[] QuestionJson(int seq, int id, byte[] question)
    {
        using var buffer = new MemoryStream(question.Length + 32);
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("seq", seq);
            j.WriteNumber("id", id);
            j.WritePropertyName("question");
            // The question is already JSON and is embedded as it is, without its closing newline.
            // Validation is skipped, so whatever builds it must produce one valid value.
            j.WriteRawValue(question.AsSpan().TrimEnd((byte)'\n'), skipInputValidation: true);
            j.WriteEndObject();
        }
        // Read only after the writer's block has ended, since disposing the writer flushes its
        // last bytes into the buffer.
        return buffer.ToArray();
    }

    private static byte[] TableJson(int seq, byte[] view, int asked, TableEvent? result, List<TableEvent> history)
    {
        using var buffer = new MemoryStream(view.Length + 64);
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("seq", seq);
            j.WritePropertyName("view");
            j.WriteRawValue(view.AsSpan().TrimEnd((byte)'\n'), skipInputValidation: true);
            j.WriteNumber("asked", asked);
            // The property is left out while the game has no result.
            if (result != null)
            {
                j.WritePropertyName("result");
                JsonSerializer.Serialize(j, result, OnlineJson.Default.TableEvent);
            }
            j.WritePropertyName("history");
            JsonSerializer.Serialize(j, history, OnlineJson.Default.ListTableEvent);
            j.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // ---- Connections ----

    private void StartMonitor() => _monitor ??= this.RegisterGrainTimer(_ => Check(), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));

    private void Connect(int seat, bool connected)
    {
        var box = _boxes[seat];
        // Repeating the same status changes nothing, so DroppedAt keeps the moment the drop was
        // first noticed and the reconnect window is not restarted.
        if (box.Connected == connected) return;
        box.Connected = connected;
        box.DroppedAt = connected ? null : Now;
        _lobbyChanged = true;
    }

    /// <summary>Who is still there: a seat away past the window goes to its computer; an empty lobby closes.</summary>
    private async Task Check()
    {
        var now = Now;
        var anyone = false;
        var standIn = false;
        for (var seat = 0; seat < S.Config.Players; seat++)
        {
            var held = S.Seats[seat];
            if (held.Name == null || held.Left) continue;
            var box = _boxes[seat];
            // A seat needs a connection and either a waiting poll or recent contact. With the
            // default grace of 3 seconds, one last heard 2 seconds ago is connected, and one
            // silent for 4 has dropped.
            var connected = box.Connection != null && (box.Polling > 0 || now - box.LastSeen < options.ConnectedGrace);
            if (connected != box.Connected)
            {
                Connect(seat, connected);
                log.LogInformation("table {Tag}: {Name} at seat {Seat} {What}", Tag, held.Name, seat, connected ? "is back" : "dropped");
            }
            anyone |= connected;
            // The window runs from when the drop was noticed. A null DroppedAt makes the
            // comparison false, so no computer steps in without a known time.
            if (!connected && S.Started && !S.Finished && !held.StandIn && now - box.DroppedAt >= options.ReconnectWindow)
            {
                held.StandIn = true;
                standIn = true;
                _lobbyChanged = true;
                log.LogInformation("table {Tag}: the computer plays seat {Seat} until {Name} comes back", Tag, seat, held.Name);
            }
        }
        if (anyone) _emptySince = now;
        else if (now - _emptySince >= options.ReconnectWindow)
        {
            if (!S.Started && !S.Closed)
            {
                S.Closed = true;
                log.LogInformation("table {Tag} closed: nobody stayed in its lobby", Tag);
                _lobbyChanged = true;
            }
            // A game still running is not released here: its seats pass to computers, which play
            // it to the end.
            if (!S.Started || S.Finished) DeactivateOnIdle();
        }
        // The game may have been waiting for this very seat, and nothing else would set it moving
        // again.
        if (standIn && _game is { IsOver: false }) Advance();
        // Without this condition a durable table would write to storage every second.
        if (_lobbyChanged || standIn) await Commit();
    }
}
