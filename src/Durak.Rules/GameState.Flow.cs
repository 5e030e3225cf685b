namespace Durak.Rules;

// The round: which question is open and what follows each answer. It runs as the table's round loops do:
// attack and defence card by card; in the transfer variant a transfer question before the first defence and
// the whole board answered at once; a defender who gives up gets the attacker's cards and then every other
// seat's; an attack ended with everything beaten is followed by throw-in laps from the seat after the
// defender, lap after lap while a lap beats something.
public sealed partial class GameState
{
    private bool _beatProcess;

    // The throw-in lap.
    private int _lapSeat;
    private bool _lapPass;
    private bool _lapChange;
    private bool _lapBeaten;
    private int _laidFrom;
    private readonly sbyte[] _answers = new sbyte[RuleSet.MaxPairs];
    private int _answerCount;
    private int _answerNext;

    public Phase Phase { get; private set; }

    /// <summary>The seat whose question is open (none once the game is over).</summary>
    public int QuestionSeat { get; private set; }

    /// <summary>The pair a defence question asks about, or -1.</summary>
    public int AskedPair { get; private set; } = -1;

    /// <summary>Cards the questioned seat has laid since its question opened.</summary>
    public int LaidInQuestion { get; private set; }

    /// <summary>Cards the defender has beaten since its question opened.</summary>
    public int BeatsInQuestion { get; private set; }

    /// <summary>In the throw-in lap: the defender has given up and takes what the others add.</summary>
    public bool DefenderGaveUp => Phase is Phase.ThrowIn or Phase.LapDefence && _lapPass;

    public bool IsDefenceQuestion => Phase is Phase.Defence or Phase.DefenceAll or Phase.LapDefence;

    // ---- Legal moves ----

    /// <summary>Writes the legal moves of the open question into <paramref name="moves"/>; returns how many.</summary>
    public int LegalMoves(Span<Move> moves)
    {
        var n = 0;
        var seat = QuestionSeat;
        switch (Phase)
        {
            case Phase.Attack:
            {
                var hand = _hands[seat].Span;
                if (_pairs == 0)
                {
                    foreach (var card in hand) moves[n++] = Move.Lay(card);
                    if (n == 0) moves[n++] = Move.Pass;
                    break;
                }
                if (MayAddAny(seat)) n = AddRanksOnBoard(hand, moves);
                moves[n++] = Move.Pass;
                break;
            }
            case Phase.AddForTaker:
            case Phase.Adding:
            case Phase.ThrowIn:
                if (MayAddAny(seat)) n = AddRanksOnBoard(_hands[seat].Span, moves);
                if (Phase == Phase.ThrowIn && LaidInQuestion > 0) moves[n++] = Move.Done;
                moves[n++] = Move.Pass;
                break;
            case Phase.Transfer:
                foreach (var card in _hands[seat].Span)
                    if (MayTransfer(card)) moves[n++] = Move.TransferWith(card);
                if (Rules.ShowTrumpTransfer)
                    foreach (var card in _hands[seat].Span)
                        if (MayShow(card)) moves[n++] = Move.Show(card);
                moves[n++] = Move.Pass;
                break;
            case Phase.Defence:
            case Phase.DefenceAll:
            case Phase.LapDefence:
            {
                var hand = _hands[seat].Span;
                for (var pair = 0; pair < _pairs; pair++)
                {
                    // The lap asks about its thrown-in cards one at a time.
                    if (!_beat[pair].IsNone || (Phase == Phase.LapDefence && pair != AskedPair)) continue;
                    var beaters = _attack[pair].Beaters(Trump);
                    // Without a branch on each card, which random hands mispredict: every card is written and
                    // counted only if it beats. A card that does not is overwritten by the next move (the take
                    // below comes last), so nothing is written past the moves counted.
                    foreach (var card in hand)
                    {
                        moves[n] = Move.Beat(pair, card);
                        n += (int)(beaters >> card.SetIndex) & 1;
                    }
                }
                if (Phase == Phase.DefenceAll && BeatsInQuestion > 0) moves[n++] = Move.Pass;
                moves[n++] = Move.Take;
                break;
            }
        }
        return n;
    }

    // The cards of the hand whose rank is on the board, in hand order, as lays.
    private int AddRanksOnBoard(ReadOnlySpan<Card> hand, Span<Move> moves)
    {
        var n = 0;
        var ranks = _boardRanks;
        // Without a branch on each card, as the defence's beats: the pass that follows overwrites a card not counted.
        foreach (var card in hand)
        {
            moves[n] = Move.Lay(card);
            n += (ranks >> (int)card.Rank) & 1;
        }
        return n;
    }

    public bool IsLegal(Move move)
    {
        var seat = QuestionSeat;
        switch (move.Kind)
        {
            case MoveKind.Lay:
                if (!_hands[seat].Contains(move.Card)) return false;
                return Phase switch
                {
                    Phase.Attack => _pairs == 0 || MayAdd(seat, move.Card),
                    Phase.AddForTaker or Phase.Adding or Phase.ThrowIn => MayAdd(seat, move.Card),
                    _ => false,
                };
            case MoveKind.Transfer:
                return Phase == Phase.Transfer && _hands[seat].Contains(move.Card) && MayTransfer(move.Card);
            case MoveKind.Show:
                return Phase == Phase.Transfer && _hands[seat].Contains(move.Card) && MayShow(move.Card);
            case MoveKind.Beat:
                return IsDefenceQuestion && move.Pair >= 0 && move.Pair < _pairs && _beat[move.Pair].IsNone &&
                       (Phase != Phase.LapDefence || move.Pair == AskedPair) &&
                       _hands[seat].Contains(move.Card) && CanBeat(_attack[move.Pair], move.Card);
            case MoveKind.Take:
                return IsDefenceQuestion;
            case MoveKind.Done:
                return Phase == Phase.ThrowIn && LaidInQuestion > 0;
            case MoveKind.Pass:
                return Phase switch
                {
                    Phase.Attack => _pairs > 0 || _hands[seat].Count == 0,
                    Phase.DefenceAll => BeatsInQuestion > 0,
                    Phase.AddForTaker or Phase.Adding or Phase.ThrowIn or Phase.Transfer => true,
                    _ => false,
                };
        }
        return false;
    }

    // ---- Answers ----

    /// <summary>Applies an answer of the open question; an illegal one is refused with an exception.</summary>
    public void Apply(Move move)
    {
        if (!IsLegal(move))
            throw new InvalidOperationException($"{move} is not legal for seat {QuestionSeat} in {Phase}");
        var seat = QuestionSeat;
        Observer?.Answering(seat, move);
        switch (Phase)
        {
            case Phase.Attack:
                if (move.Kind == MoveKind.Pass)
                {
                    StartLap();
                    break;
                }
                LayCard(seat, move.Card);
                if (!Rules.Transfer) Ask(Phase.Defence, Defender, FirstOpenPair());
                else if (_beatProcess) AskDefenceAll();
                else Ask(Phase.Transfer, Defender);
                break;
            case Phase.Defence:
                if (move.Kind == MoveKind.Take)
                {
                    Ask(Phase.AddForTaker, Attacker);
                    break;
                }
                BeatCardOn(move.Pair, move.Card);
                Ask(Phase.Attack, Attacker);
                break;
            case Phase.Transfer:
                if (move.Kind == MoveKind.Pass)
                {
                    AskDefenceAll();
                    break;
                }
                if (move.Kind == MoveKind.Show) ShowTrump(seat, move.Card);
                else LayCard(seat, move.Card);
                Phase = Phase.PassOn;
                if (AutoResolve) Resolve();
                break;
            case Phase.DefenceAll:
                if (move.Kind == MoveKind.Take)
                {
                    Ask(Phase.AddForTaker, Attacker);
                    break;
                }
                if (move.Kind == MoveKind.Beat)
                {
                    BeatCardOn(move.Pair, move.Card);
                    BeatsInQuestion++;
                    if (OpenPairs > 0) break;
                }
                _beatProcess = true;
                Ask(Phase.Attack, Attacker);
                break;
            case Phase.AddForTaker or Phase.Adding or Phase.ThrowIn when move.Kind == MoveKind.Lay:
                // These questions stay open for more cards.
                LayCard(seat, move.Card);
                LaidInQuestion++;
                break;
            case Phase.AddForTaker:
                AskAdding(Next(Defender));
                break;
            case Phase.Adding:
                AskAdding(Next(seat));
                break;
            case Phase.ThrowIn:
                EndThrowInQuestion(answered: move.Kind == MoveKind.Done);
                break;
            case Phase.LapDefence:
                if (move.Kind == MoveKind.Take)
                {
                    _lapPass = true;
                    AfterLapAnswers();
                    break;
                }
                BeatCardOn(move.Pair, move.Card);
                _lapChange = false;
                _lapBeaten = true;
                if (++_answerNext < _answerCount) Ask(Phase.LapDefence, Defender, _answers[_answerNext]);
                else AfterLapAnswers();
                break;
        }
    }

    private void Ask(Phase phase, int seat, int pair = -1)
    {
        Phase = phase;
        QuestionSeat = seat;
        AskedPair = pair;
        LaidInQuestion = 0;
        BeatsInQuestion = 0;
    }

    private void AskDefenceAll() => Ask(Phase.DefenceAll, Defender, FirstOpenPair());

    /// <summary>For a taker, every other seat from the one after the defender up to the attacker adds in turn.</summary>
    private void AskAdding(int seat)
    {
        if (seat == Attacker) EndAttack();
        else Ask(Phase.Adding, seat);
    }

    private void StartLap()
    {
        _lapSeat = Next(Defender);
        _lapPass = false;
        _lapChange = true;
        _lapBeaten = false;
        AskThrowIn();
    }

    private void AskThrowIn()
    {
        if (_lapSeat == Defender)
        {
            EndAttack();
            return;
        }
        Ask(Phase.ThrowIn, _lapSeat);
        _laidFrom = _pairs;
    }

    // A seat that laid one card and said so has it answered; one that laid cards and then passed has each of
    // them answered. Once the defender has given up, seats add until they pass and are not answered.
    private void EndThrowInQuestion(bool answered)
    {
        _answerCount = 0;
        _answerNext = 0;
        if (answered)
        {
            _answers[_answerCount++] = (sbyte)FirstOpenPair();
        }
        else
        {
            for (var pair = _laidFrom; pair < _pairs; pair++)
                if (_beat[pair].IsNone) _answers[_answerCount++] = (sbyte)pair;
        }
        if (!answered && (_answerCount == 0 || _lapPass))
        {
            _lapChange = true;
            AdvanceLap();
        }
        else if (_lapPass)
        {
            _lapChange = false;
            AskThrowIn();
        }
        else
        {
            Ask(Phase.LapDefence, Defender, _answers[0]);
        }
    }

    // A seat whose cards were all beaten is asked again; so is one whose failed card was not its first.
    private void AfterLapAnswers()
    {
        if (!_lapPass || !_lapChange) AskThrowIn();
        else AdvanceLap();
    }

    private void AdvanceLap()
    {
        _lapSeat = Next(_lapSeat);
        if (_lapSeat == Defender && _lapBeaten)
        {
            // Something was beaten in this lap: one more lap.
            _lapBeaten = false;
            _lapSeat = Next(_lapSeat);
        }
        AskThrowIn();
    }

    private void EndAttack()
    {
        Phase = Phase.EndOfAttack;
        QuestionSeat = -1;
        AskedPair = -1;
        if (AutoResolve) Resolve();
    }

    /// <summary>True while the table has yet to settle an ended attack or a transfer (<see cref="Resolve"/>).</summary>
    public bool NeedsResolve => Phase is Phase.EndOfAttack or Phase.PassOn;

    /// <summary>
    /// Settles an ended attack (the board to the discard pile or to the defender, refills, seats out, the
    /// result, the next roles) or a transfer, laid or shown (the roles move on one seat).
    /// </summary>
    public void Resolve()
    {
        if (Phase == Phase.PassOn)
        {
            PassOn();
            return;
        }
        if (Phase != Phase.EndOfAttack) throw new InvalidOperationException($"nothing to settle in {Phase}");
        var next = ChosenNextAttacker();
        if (OpenPairs > 0) TakeBoard(Defender);
        else DiscardBoard();
        RefillHands();
        RemoveFinishedSeats();
        if (IsOver) return;
        var (attacker, defender) = ResolveRoles(next);
        BeginAttack(attacker, defender);
    }

    /// <summary>
    /// Who is chosen to attack once this attack ends, as the board stands before it is cleared: after a
    /// defence the defender (or, if it beat with its last card and the stock is empty, the seat after it);
    /// after a take the seat after the taker, passing over one that threw in its last card.
    /// </summary>
    public int ChosenNextAttacker()
    {
        if (OpenPairs > 0)
        {
            var next = Next(Defender);
            return _hands[next].Count == 0 && _stock.Count == 0 ? Next(next) : next;
        }
        return Next(_hands[Defender].Count == 0 && _stock.Count == 0 ? Defender : Attacker);
    }

    private void PassOn()
    {
        // The seat that must answer is fixed before the transferring seat may leave with its last card: the
        // capacity was checked against it, and it must not slip one seat on.
        var transferrer = Defender;
        var answering = Next(transferrer);
        RemoveFinishedSeats();
        if (IsOver) return;
        (Attacker, Defender) = RolesAfterTransfer(transferrer, answering);
        DefenderStartHand = _hands[Defender].Count;
        Observer?.Roles(Attacker, Defender);
        Ask(Phase.Transfer, Defender);
    }

    private void BeginAttack(int attacker, int defender)
    {
        Attacker = attacker;
        Defender = defender;
        DefenderStartHand = _hands[defender].Count;
        _beatProcess = false;
        Rounds++;
        Observer?.Roles(attacker, defender);
        Ask(Phase.Attack, attacker);
    }

    /// <summary>The table has announced the next attack itself: make it this state's.</summary>
    public void BeginAttackAt(int attacker) => BeginAttack(attacker, Next(attacker));
}
