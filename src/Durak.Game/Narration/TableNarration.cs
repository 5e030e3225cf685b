using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The table's story: every event the table shows, told by a <see cref="Narrator"/> at the moment it is shown,
/// and the lines it made, newest last, for the log beside the table. A move taken back leaves the story: the
/// events up to it are told again, and a line says so. It decides nothing and draws nothing.
/// </summary>
public sealed class TableNarration : Component
{
    /// <summary>How many lines are kept; the log shows the newest few of them.</summary>
    public const int KeptLines = 40;

    public Table? Table;
    public ITranslator? Texts;

    private readonly List<TableEvent> _told = [];
    private readonly List<NarratedLine> _lines = [];
    private Narrator? _narrator;

    /// <summary>The lines so far, oldest first (at most <see cref="KeptLines"/>).</summary>
    public IReadOnlyList<NarratedLine> Lines => _lines;

    /// <summary>Goes up with every change of <see cref="Lines"/>, for whoever draws them.</summary>
    public int Version { get; private set; }

    /// <summary>Raised with every new line (the lines told again after a move taken back too).</summary>
    public event Action<NarratedLine>? Said;

    protected override void Awake()
    {
        if (Texts == null) Log.Error($"{nameof(Texts)} is not set on {this}; the table is not narrated");
        if (Table != null) Table.Shown += OnShown;
    }

    protected override void OnDestroy()
    {
        if (Table != null) Table.Shown -= OnShown;
    }

    // The cards one seat draws in a row are one line: they are all shown in one frame, and said in the next.
    protected override void Update() => _narrator?.Flush();

    private void OnShown(TableEvent e)
    {
        if (Texts == null) return;
        if (e is MoveTakenBack back)
        {
            TakeBack(back);
            return;
        }
        if (e is GameStarted)
        {
            _told.Clear();
            _lines.Clear();
            _narrator = new Narrator(Texts, Say, TableRound.LocalSeat, PlayerName);
        }
        if (_narrator == null) return;
        _told.Add(e);
        Tell(_narrator, e);
    }

    // The story up to the event the move was taken back to, told again, and what happened.
    private void TakeBack(MoveTakenBack back)
    {
        var kept = Math.Min(back.Shown, _told.Count);
        _told.RemoveRange(kept, _told.Count - kept);
        _lines.Clear();
        _narrator = new Narrator(Texts!, Say, TableRound.LocalSeat, PlayerName);
        foreach (var e in _told) Tell(_narrator, e);
        _narrator.Flush();
        Say(new NarratedLine(Texts!.Translate("NARRATE_TAKEN_BACK_YOU"), NarrationKind.TakenBack, TableRound.LocalSeat));
    }

    // A player's own name on its plate (an online table's), else the narrator's name for the seat.
    private string? PlayerName(int seat) => Table?.View?.PlayerNameOf(seat);

    private static void Tell(Narrator narrator, TableEvent e)
    {
        switch (e)
        {
            case GameStarted started: narrator.Start(started.Players, started.TrumpCard); break;
            case CardLaid laid: narrator.Laid((int)laid.Seat, laid.Card); break;
            case TrumpShown shown: narrator.Shown((int)shown.Seat, shown.Card); break;
            case CardBeaten beaten: narrator.Beaten((int)beaten.Seat, beaten.Card, beaten.On); break;
            case BoardTaken taken: narrator.Taken((int)taken.Seat, taken.Cards.ToArray()); break;
            case BoardDiscarded discarded: narrator.Discarded(discarded.Cards.ToArray()); break;
            case CardDrawn drawn: narrator.Drawn((int)drawn.Seat, drawn.Card); break;
            case SeatOut seatOut: narrator.Out((int)seatOut.Seat); break;
            case RolesShown roles: narrator.Roles((int)roles.Attacker, (int)roles.Defender); break;
            case PositionLoaded loaded: narrator.TakeUp((int)loaded.Defender, loaded.Board.Count, loaded.Playing); break;
            case GameEnded { Result: not GameResult.Stopped } ended:
                narrator.Ended(ended.Result.ToOutcome(), ended.Seat is { } seat ? (int)seat : -1);
                break;
        }
    }

    private void Say(NarratedLine line)
    {
        if (_lines.Count == KeptLines) _lines.RemoveAt(0);
        _lines.Add(line);
        Version++;
        Said?.Invoke(line);
    }
}
