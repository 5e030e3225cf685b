namespace Durak.Game;

/// <summary>
/// Rules that must hold through every game, checked from the table's events and after every frame: each card
/// in exactly one place, and every event one the rules allow (each lay, beat, transfer and take, the refills
/// in the table's order, the seats going out, the result, the next roles), within a bounded number of attacks.
/// </summary>
public sealed class GameChecks : IDisposable
{
    public const int MaxAttacks = 1000;

    private readonly Referee _referee = new();
    private LevelManager? _table;

    public GameChecks() => LevelManager.EventRaised += OnEvent;

    public List<string> Problems { get; } = [];
    public int Attacks { get; private set; }
    public GameEnded? End { get; private set; }

    /// <summary>To be called after every frame.</summary>
    public void AfterFrame()
    {
        if (_table is { IsDestroyed: false } table)
            foreach (var problem in table.FindCardProblems()) Add(problem);
    }

    private void Add(string problem)
    {
        if (Problems.Count < 20) Problems.Add(problem);
    }

    private void OnEvent(LevelManager table, TableEvent e)
    {
        _table = table;
        if (e is GameStarted)
        {
            Attacks = 0;
            End = null;
        }
        if (e is RolesShown && ++Attacks == MaxAttacks + 1) Add($"the game ran past {MaxAttacks} attacks");
        if (e is GameEnded ended) End = ended;
        if (_referee.IsOver && e is not GameStarted) return;
        if (Judge(table, e) is { } problem) Add($"{Describe(e)}: {problem}");
    }

    private string? Judge(LevelManager table, TableEvent e) => e switch
    {
        GameStarted s => _referee.Start(s.Rules, s.Players, s.Trump,
            s.Hands.Select(h => (IReadOnlyList<Durak.Rules.Card>)h.Select(c => c.Value).ToList()).ToList(), s.Stock.Select(c => c.Value).ToList()),
        CardLaid l => _referee.Lay((int)l.Seat, l.Card.Value),
        TrumpShown t => _referee.Show((int)t.Seat, t.Card.Value),
        CardBeaten b => _referee.Beat((int)b.Seat, b.Card.Value, b.On.Value),
        BoardTaken t => _referee.Take((int)t.Seat, t.Cards.Select(c => c.Value).ToArray()),
        BoardDiscarded d => _referee.Discard(d.Cards.Select(c => c.Value).ToArray()),
        CardDrawn d => _referee.Draw((int)d.Seat, d.Card.Value),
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

    public void Dispose() => LevelManager.EventRaised -= OnEvent;
}
