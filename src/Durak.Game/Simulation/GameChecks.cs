namespace Durak.Game;

/// <summary>
/// Rules that must hold through every game at one table, checked from what the table shows and after every
/// frame: every event one the rules allow, in the order shown (each lay, beat, transfer and take, the refills
/// in the rules' order, the seats going out, the result, the next roles), within a bounded number of attacks,
/// and between events the table showing each card where the rules hold it.
/// </summary>
public sealed class GameChecks : IDisposable
{
    // Each attack takes an answer at least: a table whose game went round is stopped at the rules' bound before it.
    public const int MaxAttacks = Playout.MaxMoves;

    private readonly Referee _referee = new();
    private readonly Table _table;

    public GameChecks(Table table)
    {
        _table = table;
        table.Shown += OnShown;
    }

    public List<string> Problems { get; } = [];
    public int Attacks { get; private set; }
    public GameEnded? End { get; private set; }

    /// <summary>To be called after every frame.</summary>
    public void AfterFrame()
    {
        if (_table.IsDestroyed || _table.View is not { } view || view.IsTakingUp) return;
        foreach (var problem in view.Differences(_table.Game)) Add(problem);
    }

    private void Add(string problem)
    {
        if (Problems.Count < 20) Problems.Add(problem);
    }

    private void OnShown(TableEvent e)
    {
        if (e is RolesShown && ++Attacks == MaxAttacks + 1) Add($"the game ran past {MaxAttacks} attacks");
        if (e is GameEnded ended) End = ended;
        if (_referee.IsOver && e is not GameStarted) return;
        if (Judge(e) is { } problem) Add($"{Describe(e)}: {problem}");
    }

    private string? Judge(TableEvent e) => e switch
    {
        GameStarted s => _referee.Start(s.Rules, s.Players, s.Trump, s.Hands, s.Stock, s.WatchedSeat),
        CardLaid l => _referee.Lay((int)l.Seat, l.Card),
        TrumpShown t => _referee.Show((int)t.Seat, t.Card),
        CardBeaten b => _referee.Beat((int)b.Seat, b.Card, b.On),
        BoardTaken t => _referee.Take((int)t.Seat, t.Cards.ToArray()),
        BoardDiscarded d => _referee.Discard(d.Cards.ToArray()),
        CardDrawn d => _referee.Draw((int)d.Seat, d.Card),
        SeatOut o => _referee.Out((int)o.Seat),
        RolesShown r => _referee.Roles((int)r.Attacker, (int)r.Defender),
        GameEnded { Result: not GameResult.Stopped } g => _referee.End(g.Result.ToOutcome(), g.Seat is { } seat ? (int)seat : -1),
        _ => null,
    };

    private static string Describe(TableEvent e) => e switch
    {
        CardLaid l => $"{l.Seat} laid {l.Card}",
        TrumpShown t => $"{t.Seat} showed {t.Card}",
        CardBeaten b => $"{b.Seat} beat {b.On} with {b.Card}",
        BoardTaken t => $"{t.Seat} took the board",
        BoardDiscarded => "the board was discarded",
        CardDrawn d => $"{d.Seat} drew {d.Card}",
        SeatOut o => $"{o.Seat} went out",
        RolesShown r => $"roles {r.Attacker}>{r.Defender}",
        GameEnded g => $"the game ended ({g.Result})",
        _ => "the deal",
    };

    public void Dispose() => _table.Shown -= OnShown;
}
