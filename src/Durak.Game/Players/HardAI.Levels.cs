using Durak.Engine;

namespace Durak.Game;

// The computer seat at the easy and expert levels: each question goes to the level's policy, put as the
// rules' own round would put it (the normal level is HardAI's own code, unchanged). The seat carries the
// answer out with the same pauses; the time a policy thought comes off the next pause, so the table keeps
// its pace. The expert's memory hears the table's events as this seat sees them.
public sealed partial class HardAI
{
    /// <summary>
    /// The expert's thinking at the table: its fixed amounts of work, and a deadline only as a safety net for
    /// a machine far slower than usual (a decision cut short there is no longer the same on every machine).
    /// The table's loops tell no answers as the rules' round does, so the seats' styles are not read here.
    /// </summary>
    internal static ExpertOptions ExpertAtTable { get; set; } = new() { Deadline = TimeSpan.FromMilliseconds(250), ReadStyles = false };

    private IPolicy? _policy;
    private SeatMemory? _memory;
    private bool _levelChosen;
    private Move? _pendingBeat;
    private bool _addingForTaker;
    private int _laid;
    private double _thoughtMs;

    protected override void Awake()
    {
        base.Awake();
        LevelManager.EventRaised += Hear;
    }

    protected override void OnDestroy()
    {
        LevelManager.EventRaised -= Hear;
        base.OnDestroy();
    }

    /// <summary>The seed of the expert's generator, at the expert level.</summary>
    internal int? ExpertSeed { get; private set; }

    /// <summary>The level's policy, none at the normal level; chosen at the deal (or at the first question of a seat added later).</summary>
    private IPolicy? Policy
    {
        get
        {
            if (!_levelChosen) ChooseLevel(Table.Level);
            return _policy;
        }
    }

    private void ChooseLevel(Level level)
    {
        _levelChosen = true;
        var seat = (int)PlayerType;
        switch (level)
        {
            case Level.Easy:
                _policy = EasyPolicy.Instance;
                break;
            case Level.Expert:
                // Seeded from the deal, as every seat that draws numbers: a resumed game replays the same choices.
                ExpertSeed = ExpertPolicy.SeedFor(Table.SeatRandom(seat).Next(), seat);
                var expert = new ExpertPolicy(seat, ExpertSeed.Value, ExpertAtTable);
                _policy = expert;
                _memory = expert.Memory;
                break;
        }
    }

    /// <summary>A seat put in after the deal, before anything was played, takes up the game as dealt.</summary>
    internal void JoinAtDeal()
    {
        ChooseLevel(Table.Level);
        _memory?.Dealt(Table.TrumpCard, Table.CardsDeck.Count, Table.AllPlayers.Count, Table.Rules);
    }

    private void Hear(LevelManager table, TableEvent e)
    {
        if (e is GameStarted started)
        {
            if (!_levelChosen) ChooseLevel(started.Level);
            if (_memory == null) return;
            _memory.Dealt(table.TrumpCard, started.Stock.Count, started.Players, started.Rules);
            return;
        }
        if (_memory == null || table != LevelManager.Instance) return;
        switch (e)
        {
            case CardLaid laid:
                _memory.Laid((int)laid.Seat, laid.Card.Value);
                break;
            case CardBeaten beaten:
                _memory.Beat((int)beaten.Seat, beaten.Card.Value, beaten.On.Value);
                break;
            case BoardDiscarded:
                _memory.Cleared();
                break;
            case TrumpShown shown:
                _memory.Showed((int)shown.Seat, shown.Card.Value);
                break;
            case BoardTaken taken:
                _memory.Took((int)taken.Seat, taken.Cards.Select(c => c.Value).ToArray());
                break;
            case CardDrawn drawn:
                _memory.Drew((int)drawn.Seat);
                break;
        }
    }

    /// <summary>The level's answer to a question of this seat.</summary>
    private Move Ask(Phase phase, int? pair = null, int laid = 0, int beaten = 0)
    {
        var started = Time.Clock.GetUtcNow();
        var move = _policy!.Choose(Table.QuestionFor(this, phase, pair, laid, beaten));
        _thoughtMs = (Time.Clock.GetUtcNow() - started).TotalMilliseconds;
        return move;
    }

    private static Durak.Rules.Card CardIf(Move move, MoveKind kind) => move.Kind == kind ? move.Card : Durak.Rules.Card.None;

    /// <summary>A pause less the time the last answer took to think.</summary>
    private Task Pause(int milliseconds)
    {
        var rest = Math.Max(0, milliseconds - (int)_thoughtMs);
        _thoughtMs = 0;
        return Wait(rest);
    }

    /// <summary>The whole board, at a level: take, or beat the first open card, asked again after each beat until it stops or nothing is open.</summary>
    private bool AskDefenceAll()
    {
        _pendingBeat = null;
        var move = Ask(Phase.DefenceAll);
        if (move.Kind == MoveKind.Beat)
        {
            _pendingBeat = move;
            return true;
        }
        ShowTakeCardPanel();
        return false;
    }

    private async Task BeatAsAsked()
    {
        for (var beats = 0; Table.AllPlayingCards.Any(p => p.BeatingCard == null); beats++)
        {
            var move = _pendingBeat ?? Ask(Phase.DefenceAll, beaten: beats);
            _pendingBeat = null;
            if (move.Kind != MoveKind.Beat)
            {
                ReceiveCards = true;
                ShowTakeCardPanel();
                return;
            }
            await BeatWith(Table.AllPlayingCards[move.Pair].AttackingCard, Table.CardOf(move.Card));
        }
    }
}
