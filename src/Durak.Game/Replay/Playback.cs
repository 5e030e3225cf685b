using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// A recorded game played back at a table. The table's round plays it through its own pauses and animations,
/// every seat answering as the record says (<see cref="RecordSeat"/>); the playback paces it and holds it
/// before each event the viewer has not asked for yet, so that it can play, pause and step one event on. A
/// jump (back, to a bout, along the timeline) puts the table into the position the rules rebuilt from the
/// record and draws it at once; the round plays on from there. Positions are the replay's: the deal's roles
/// first (<see cref="First"/>), then one after each event.
/// </summary>
public sealed class Playback : ITablePlayback
{
    /// <summary>The speeds to choose from, as factors on the table's pace.</summary>
    public static readonly IReadOnlyList<double> Speeds = [0.5, 1, 2, 4];

    private readonly RoundTrail _trail;
    private CancellationTokenSource _hurry = new();
    private TaskCompletionSource? _parked;
    private int? _jump;
    private int _generation;
    private int _told;
    private int _allowed;
    private int _answer;
    private bool _stalled;
    private bool _warned;

    public Playback(GameReplay replay, RoundTrail? trail = null)
    {
        Replay = replay;
        _trail = trail ?? RoundTrail.Follow(replay);
        First = replay.BoutStarts.Count > 0 ? replay.BoutStarts[0] : 0;
        Shown = _told = _allowed = First;
    }

    public GameReplay Replay { get; }

    /// <summary>The table it plays at: set by the screen that builds both, before the table starts.</summary>
    public Table? Table { get; set; }

    /// <summary>The first position shown: the deal, with the first attack's roles.</summary>
    public int First { get; }

    public int Last => Math.Max(First, Replay.Count - 1);

    /// <summary>The position on screen: the deal's roles, or the event last shown.</summary>
    public int Shown { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The table is held before the next event, waiting for the viewer.</summary>
    public bool IsHeld => _parked != null;

    public override string ToString() =>
        $"position {Shown} of {First}..{Last}, told {_told}, allowed {_allowed}, answer {_answer}{(_stalled ? ", stalled" : "")}{(IsHeld ? ", held" : "")}{(IsPlaying ? ", playing" : "")}";

    public int SpeedIndex { get; private set; } = 1;
    public double Speed => Speeds[SpeedIndex];

    /// <summary>Raised on the main thread whenever the position shown, the playing or the speed changes.</summary>
    public event Action? Changed;

    /// <summary>The seat of each place, answering from the record.</summary>
    public IReadOnlyList<ISeat> Seats(int count) => Enumerable.Range(0, count).Select(_ => (ISeat)new RecordSeat(this)).ToList();

    // ---- What the viewer asks ----

    /// <summary>Plays on at the chosen speed; from the end, from the start again.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (Shown >= Last) JumpTo(First);
        if (_stalled)
        {
            // A position the round cannot be followed from plays on from the next one it can.
            if (NextPlayable(Shown) is not { } next) return;
            JumpTo(next);
        }
        IsPlaying = true;
        Wake();
        Changed?.Invoke();
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _allowed = Shown;
        Hurry();
        Changed?.Invoke();
    }

    public void PlayOrPause()
    {
        if (IsPlaying) Pause();
        else Play();
    }

    /// <summary>The next event, played as the table plays it; pressed again before it shows, the one after.</summary>
    public void StepForward()
    {
        Pause();
        if (_stalled)
        {
            if (Shown < Last) JumpTo(Shown + 1);
            return;
        }
        _allowed = Math.Min(Last, Math.Max(_allowed, Shown) + 1);
        Wake();
    }

    public void StepBack()
    {
        Pause();
        JumpTo(Shown - 1);
    }

    /// <summary>The start of the next attack (the end, after the last one).</summary>
    public void NextBout() => JumpTo(Replay.BoutStarts.FirstOrDefault(b => b > Shown, Last));

    /// <summary>The start of this attack, or of the one before when it has just begun.</summary>
    public void PreviousBout() => JumpTo(Replay.BoutStarts.LastOrDefault(b => b < Shown, First));

    public void Home() => JumpTo(First);

    public void End() => JumpTo(Last);

    public void NextSpeed()
    {
        SpeedIndex = (SpeedIndex + 1) % Speeds.Count;
        Changed?.Invoke();
    }

    /// <summary>Shows <paramref name="position"/> at once; a game that was playing plays on from there.</summary>
    public void JumpTo(int position)
    {
        position = Math.Clamp(position, First, Last);
        if (Table is not { } table) return;
        // The round is held at a stop, or has ended: it can be moved now. Otherwise it is pausing, and is hurried to its next stop.
        if (_parked != null || table.RoundLoop.IsCompleted) Perform(position);
        else
        {
            _jump = position;
            Hurry();
        }
    }

    // ---- What the table asks ----

    public Task Wait(int milliseconds, CancellationToken token)
    {
        if (!IsPlaying || _jump != null || _stalled) return Task.CompletedTask;
        return Pause((int)(Pacing.Ms(milliseconds) / Speed), _hurry.Token, token);
    }

    private static async Task Pause(int milliseconds, CancellationToken hurry, CancellationToken token)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(hurry, token);
        try
        {
            await Time.Delay(milliseconds, either.Token);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            // Hurried: paused, or about to jump.
        }
    }

    public async ValueTask<bool> BeforeShowAsync(TableEvent e, CancellationToken token)
    {
        var generation = _generation;
        while (true)
        {
            if (_jump is { } to)
            {
                Perform(to);
                return false;
            }
            if (generation != _generation || _stalled) return false;
            var next = _told + 1;
            // Told again after a jump into the middle of a settling: it is on screen already.
            if (next <= Shown)
            {
                _told = next;
                return false;
            }
            if (next > Last || !Tells(e, Replay.Event(next)))
            {
                Stall($"the table showed {e} where the record has {(next > Last ? "nothing more" : Replay.Event(next))}");
                return false;
            }
            if (IsPlaying || next <= _allowed)
            {
                _told = Shown = next;
                // The last event shown ends the playing: the button offers to play again at once.
                if (next == Last) IsPlaying = false;
                Changed?.Invoke();
                return true;
            }
            await Park(token);
        }
    }

    /// <summary>The record's answer to <paramref name="question"/>, once the playback lets the event it tells be shown.</summary>
    internal async Task<Move> AnswerAsync(Question question, CancellationToken token)
    {
        var generation = _generation;
        while (true)
        {
            if (_jump is { } to) Perform(to);
            if (generation != _generation) throw new OperationCanceledException("the table was put into another position", token);
            if (!_stalled)
            {
                if (_answer >= _trail.Answers.Count)
                {
                    // The record stops here (a game cut short): nobody answers any more.
                    Stall(null);
                }
                else if (_trail.Answers[_answer] is var answer && (answer.Position != _told || answer.Seat != question.Seat || !question.IsLegal(answer.Move)))
                {
                    Stall($"seat {question.Seat} was asked in {question.Phase} after line {LineOf(_told)}, where the record answers seat {answer.Seat} after line {LineOf(answer.Position)}");
                }
                else if (!Tells(answer.Move) || IsPlaying || _told + 1 <= _allowed)
                {
                    _answer++;
                    return answer.Move;
                }
            }
            await Park(token);
        }
    }

    private static bool Tells(Move move) => move.Kind is MoveKind.Lay or MoveKind.Transfer or MoveKind.Show or MoveKind.Beat;

    // The table's event is the record's: the round is still on the record's track.
    private static bool Tells(TableEvent shown, RecordEvent recorded) => (shown, recorded.Kind) switch
    {
        (CardLaid e, RecordEventKind.Attack) => (int)e.Seat == recorded.Seat && e.Card == recorded.Card,
        (TrumpShown e, RecordEventKind.Show) => (int)e.Seat == recorded.Seat && e.Card == recorded.Card,
        (CardBeaten e, RecordEventKind.Beat) => (int)e.Seat == recorded.Seat && e.Card == recorded.Card && e.On == recorded.On,
        (BoardTaken e, RecordEventKind.Take) => (int)e.Seat == recorded.Seat && e.Cards.SequenceEqual(recorded.Cards),
        (BoardDiscarded e, RecordEventKind.Discard) => e.Cards.SequenceEqual(recorded.Cards),
        (CardDrawn e, RecordEventKind.Draw) => (int)e.Seat == recorded.Seat && e.Card == recorded.Card,
        (SeatOut e, RecordEventKind.Out) => (int)e.Seat == recorded.Seat,
        (RolesShown e, RecordEventKind.Roles) => (int)e.Attacker == recorded.Attacker && (int)e.Defender == recorded.Defender,
        (GameEnded, RecordEventKind.End) => true,
        _ => false,
    };

    private int LineOf(int position) => position < Replay.Count ? Replay.Event(position).Line : 0;

    // ---- Moving the table ----

    private void Perform(int position)
    {
        _jump = null;
        _generation++;
        Hurry();
        var point = _trail.At(Replay, position);
        // A bout the round's answers could not be found for: the position is shown, and played on from the next one that can be.
        (_told, _answer, _stalled) = point != null ? (point.Told, point.Answer, false) : (position, _answer, true);
        Shown = _allowed = position;
        // Set before the table moves: the round may go on from the new position before Load returns.
        Table!.Load(point?.Game ?? Replay.StateAfter(position), Replay.StateAfter(position));
        Wake();
        Changed?.Invoke();
    }

    /// <summary>The round has left the record (or the record has no more answers): the table holds still until the viewer moves it.</summary>
    private void Stall(string? why)
    {
        _stalled = true;
        IsPlaying = false;
        if (why != null && !_warned)
        {
            _warned = true;
            Log.Warning($"The replay of game {Replay.Record.Number} cannot be played on: {why}; it stays at line {LineOf(Shown)}");
        }
        Changed?.Invoke();
    }

    private int? NextPlayable(int position)
    {
        foreach (var answer in _trail.Answers)
            if (answer.Position > position) return answer.Position;
        return null;
    }

    private Task Park(CancellationToken token)
    {
        _parked ??= new TaskCompletionSource();
        return _parked.Task.WaitAsync(token);
    }

    // The round goes on at the engine's next pump, not inside the viewer's call that woke it. Not through the
    // pool either: an analysis on every core can hold a pool thread up for seconds while the frames go on.
    private void Wake()
    {
        var parked = _parked;
        _parked = null;
        if (parked != null) EngineRuntime.Current.Context.Post(static woken => ((TaskCompletionSource)woken!).TrySetResult(), parked);
    }

    private void Hurry()
    {
        _hurry.Cancel();
        _hurry.Dispose();
        _hurry = new CancellationTokenSource();
    }
}
