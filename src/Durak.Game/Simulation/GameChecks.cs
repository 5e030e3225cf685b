namespace Durak.Game;

/// <summary>
/// Rules that must hold through every game, checked from the table's events and after every frame: each card
/// in exactly one place, at most six pairs, beating cards only on open pairs, laid cards of ranks on the board
/// unless they open the attack, hands refilled to six while the stock lasts, and a bounded number of attacks.
/// </summary>
public sealed class GameChecks : IDisposable
{
    public const int MaxAttacks = 1000;

    private readonly List<Card> _open = [];
    private readonly HashSet<Rank> _ranks = [];
    private bool _attackEnded;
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
        switch (e)
        {
            case GameStarted:
                _open.Clear();
                _ranks.Clear();
                Attacks = 0;
                End = null;
                break;
            case CardLaid laid:
                if (_ranks.Count > 0 && !_ranks.Contains(laid.Card.Rank))
                    Add($"{laid.Seat} laid {laid.Card}, a rank not on the board");
                if (table.AllPlayingCards.Count > 6) Add("more than six pairs on the board");
                _open.Add(laid.Card);
                _ranks.Add(laid.Card.Rank);
                break;
            case CardBeaten beaten:
                if (!_open.Remove(beaten.On)) Add($"{beaten.Card} beat {beaten.On}, which was not an open pair");
                _ranks.Add(beaten.Card.Rank);
                break;
            case BoardDiscarded:
            case BoardTaken:
                _open.Clear();
                _ranks.Clear();
                _attackEnded = true;
                break;
            case RolesShown:
                Attacks++;
                if (Attacks > MaxAttacks) Add($"the game ran past {MaxAttacks} attacks");
                if (_attackEnded && table.CardsDeck.Count > 0)
                    foreach (var entry in table.TupleAllPlayers)
                        if (entry.Player.AllCards.Count < 6)
                            Add($"{entry.PlayerType} holds {entry.Player.AllCards.Count} cards while the stock lasts");
                _attackEnded = false;
                break;
            case GameEnded ended:
                End = ended;
                break;
        }
    }

    public void Dispose() => LevelManager.EventRaised -= OnEvent;
}
