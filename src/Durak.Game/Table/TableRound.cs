using Durak.Engine;

namespace Durak.Game;

/// <summary>The question the round has put to a seat, named before its pause: whose it is, what it asks, and whether the defender has given up.</summary>
public readonly record struct AskedQuestion(PlayerType Seat, Phase Phase, bool DefenderGaveUp = false);

/// <summary>What a seat has said in the current attack, shown on its plate.</summary>
public enum SeatSaid { Nothing, Passed, Done }

/// <summary>
/// The table's round: a client of the rules' own. It asks the seat the rules name for its answer to the open
/// question, plays it at the table's pace and applies it, and settles an ended attack or a transfer where the
/// rules say, while the view shows every event the rules raise. The order of the questions is the rules';
/// the round adds only the pauses (<see cref="TablePace"/>, by the question's phase and who answers) and what
/// the plates say.
/// </summary>
public sealed class TableRound
{
    /// <summary>The seat of the person at this machine: the table slows down while it only watches.</summary>
    public const int LocalSeat = 0;

    private readonly Table _table;
    private readonly GameState _game;
    private readonly ISeat[] _seats;
    private readonly EventQueue _events;
    private readonly SeatSaid[] _said;
    private bool _mayAdd;
    private int _lapSeat = -1;
    private int _positions;
    // Answers since the deal, the moves of the rules' playout.
    private int _answers;
    private CancellationTokenSource? _asking;

    internal TableRound(Table table, GameState game, ISeat[] seats, EventQueue events)
    {
        _table = table;
        _game = game;
        _seats = seats;
        _events = events;
        _said = new SeatSaid[seats.Length];
    }

    /// <summary>The question put last in this attack (it stays until the next one, so a pause before a question already names its seat), or none between attacks.</summary>
    public AskedQuestion? Asked { get; private set; }

    /// <summary>Whether a seat passed (or, as the attacker, ended its attack) since this attack began.</summary>
    public SeatSaid Said(PlayerType seat) => _said[(int)seat];

    /// <summary>The human neither attacks nor defends: the table slows down for it to follow the computers.</summary>
    public bool IsWatching => _game.Attacker != LocalSeat && _game.Defender != LocalSeat;

    private string NameOf(int seat) => ((PlayerType)seat).ToDisplayedName();

    /// <summary>Plays the game from where it stands to its end, or until the table is left or the token ends it.</summary>
    public async Task PlayAsync(CancellationToken token)
    {
        _table.Raise(new RoundStarted((PlayerType)_game.Attacker, (PlayerType)_game.Defender));
        while (!_game.IsOver && !_table.IsFinished)
        {
            token.ThrowIfCancellationRequested();
            // Computers with no memory or chance can pass the same cards round for ever (the human out and
            // watching to the end): the game stops where the rules' playout would, even with no pause left.
            if (Playout.GetsNowhere(_answers))
            {
                _table.StopGettingNowhere(_answers);
                return;
            }
            if (_game.NeedsResolve) await SettleAsync(token);
            else await AskAsync(token);
        }
    }

    /// <summary>
    /// The game was put into another position (a test's, a replay stepping back): the question open now, or
    /// the pause before it, is dropped, and the round asks again as the new position asks.
    /// </summary>
    public void Interrupt()
    {
        _positions++;
        Asked = null;
        Array.Clear(_said);
        _asking?.Cancel();
    }

    /// <summary>What the round itself keeps of an attack: what the plates say, the throw-in lap's seat, whether a taker could be given more.</summary>
    internal readonly record struct Memo(SeatSaid[] Said, bool MayAdd, int LapSeat);

    internal Memo Remember() => new((SeatSaid[])_said.Clone(), _mayAdd, _lapSeat);

    /// <summary>The game was put back to where <paramref name="memo"/> was taken: the round takes up its state then and asks again.</summary>
    internal void TakeBack(Memo memo)
    {
        Array.Copy(memo.Said, _said, _said.Length);
        (_mayAdd, _lapSeat) = (memo.MayAdd, memo.LapSeat);
        Interrupt();
    }

    private async Task AskAsync(CancellationToken token)
    {
        var position = _positions;
        var seatId = _game.QuestionSeat;
        var question = new Question(_game);
        var phase = question.Phase;
        Asked = new AskedQuestion((PlayerType)seatId, phase, _game.DefenderGaveUp);
        _said[seatId] = SeatSaid.Nothing;
        await PauseBefore(question);
        if (position != _positions) return;
        if (_game.Rules.Transfer && phase == Phase.ThrowIn && question.LaidInQuestion == 0)
        {
            _lapSeat = seatId;
            Log.Info("HandleTossingPlayer" + NameOf(seatId));
        }
        if (_game.Rules.Transfer && phase == Phase.LapDefence) Log.Info("TryBeatCardOnBoard" + NameOf(_lapSeat));
        if (phase == Phase.Adding && question.LaidInQuestion == 0) _mayAdd = question.MayLay;

        var seat = _seats[seatId];
        var asked = Time.Clock.GetUtcNow();
        Move move;
        using (var asking = _asking = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            try
            {
                move = await seat.AnswerAsync(question, asking.Token);
            }
            catch (OperationCanceledException) when (position != _positions && !token.IsCancellationRequested)
            {
                return;
            }
            finally
            {
                _asking = null;
            }
        }
        if (position != _positions) return;
        var thought = (int)(Time.Clock.GetUtcNow() - asked).TotalMilliseconds;
        // An online seat's card may have come into its hand since the question was put (the guess set right):
        // a move the question did not offer is judged again on the game as it is now.
        if (!question.IsLegal(move) && !new Question(_game).IsLegal(move))
        {
            Log.Warning($"{(PlayerType)seatId} answered {move}, which is not a legal answer in {phase}; it plays {question.Fallback}");
            move = question.Fallback;
        }
        await PlayMoveAsync(seatId, seat.Kind == SeatKind.Computer, question, move, thought, position);
    }

    // The pauses before a question, for a watching person; a seat with no card it may lay is asked at once.
    private Task PauseBefore(Question question)
    {
        if (!question.MayLay) return Task.CompletedTask;
        return question.Phase switch
        {
            Phase.Attack when _game.Pairs > 0 && (_game.Rules.Transfer || IsWatching) => _table.Wait(TablePace.BeforeFurtherAttack),
            Phase.AddForTaker when question.LaidInQuestion == 0 && IsWatching => _table.Wait(TablePace.BeforeAddingForTaker),
            Phase.ThrowIn when question.LaidInQuestion == 0 && _game.Rules.Transfer && IsWatching => _table.Wait(TablePace.BeforeLapQuestion),
            _ => Task.CompletedTask,
        };
    }

    private async Task PlayMoveAsync(int seatId, bool computer, Question question, Move move, int thought, int position)
    {
        var phase = question.Phase;
        switch (move.Kind)
        {
            case MoveKind.Lay or MoveKind.Transfer or MoveKind.Show when computer:
                await _table.Wait(Math.Max(0, TablePace.ComputerBeforeCard - thought));
                break;
            case MoveKind.Beat:
                if (phase == Phase.DefenceAll && _game.BeatsInQuestion == 0 && IsWatching) await _table.Wait(TablePace.BeforeDefendingAll);
                if (!computer) break;
                _table.View.Carry((PlayerType)seatId, move.Card);
                if (IsWatching) await _table.Wait(Math.Max(0, TablePace.ComputerBeforeBeat - thought));
                break;
            case MoveKind.Take:
            case MoveKind.Pass when phase == Phase.DefenceAll && _game.OpenPairs > 0:
                // It gives up, or leaves cards open that it will take.
                if (computer) _table.View.Seats[seatId].ShowTakes();
                break;
        }
        // Left, or put into another position, during a pause: the move is not played.
        if (_table.IsFinished || position != _positions) return;
        _table.Answering(seatId, question);
        if (move.Kind == MoveKind.Pass && question.LaidInQuestion == 0 && _game.Pairs > 0 &&
            phase is Phase.Attack or Phase.ThrowIn or Phase.AddForTaker or Phase.Adding)
            _said[seatId] = seatId == _game.Attacker ? SeatSaid.Done : SeatSaid.Passed;
        _game.Apply(move);
        _answers++;
        await ShowEventsAsync();
        if (phase == Phase.Adding)
        {
            if (computer && move.Kind == MoveKind.Lay) await _table.Wait(TablePace.ComputerAfterAdded);
            else if (move.Kind == MoveKind.Pass && _mayAdd) await _table.Wait(TablePace.AfterAddingSeat);
        }
    }

    // An ended attack: the board goes to the discard pile or the defender, the hands are refilled, seats go
    // out, and the next attack is announced; a transfer moves the roles on one seat.
    private async Task SettleAsync(CancellationToken token)
    {
        var position = _positions;
        var passOn = _game.Phase == Phase.PassOn;
        var defender = (PlayerType)_game.Defender;
        _table.Settling(passOn);
        Asked = null;
        Array.Clear(_said);
        _table.Raise(new AttackEnded((PlayerType)_game.Attacker, passOn));
        // Another seat's transfer or take stays on the table long enough to read, at every pace.
        var toRead = (int)defender != LocalSeat;
        if (passOn)
        {
            await (toRead ? _table.WaitToRead(TablePace.AfterTransfer) : _table.Wait(TablePace.AfterTransfer));
            if (position != _positions) return;
            Log.Info(defender + " has defended successfully and gains a turn");
        }
        else
        {
            var pause = _table.TakePassPressed() ? TablePace.AfterAttackByButton : TablePace.AfterAttack;
            await (toRead && _game.OpenPairs > 0 ? _table.WaitToRead(pause) : _table.Wait(pause));
            if (position != _positions) return;
            Log.Info(defender + (_game.OpenPairs > 0 ? " gives up" : " defends successfully"));
        }
        if (_table.Setup?.Dealer is { } dealer)
        {
            await dealer.BeforeSettleAsync(token);
            if (position != _positions || _table.IsFinished) return;
        }
        _game.Resolve();
        var events = _events.Take();
        var roles = events.OfType<RolesShown>().LastOrDefault();
        _table.View.BeginOuts();
        foreach (var e in events)
        {
            if (e is RolesShown) continue;
            await _table.ShowAsync(e);
            if (position != _positions) return;
        }
        // The announcement's pause runs out even when the game is over and nothing is announced.
        await (toRead && passOn ? _table.WaitToRead(TablePace.BeforeRoles) : _table.Wait(TablePace.BeforeRoles));
        if (roles != null && !_table.IsFinished && position == _positions) await _table.ShowAsync(roles);
    }

    private async Task ShowEventsAsync()
    {
        if (_events.IsEmpty) return;
        var position = _positions;
        foreach (var e in _events.Take())
        {
            if (position != _positions) return;
            await _table.ShowAsync(e);
        }
    }
}
