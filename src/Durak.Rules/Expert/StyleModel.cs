namespace Durak.Rules;

/// <summary>
/// How likely each other seat plays each of a few known styles, judged from its answers as the game goes: at
/// every answer, the seat's hand is dealt a few times from what this seat knows, and a style gains by how often
/// it would have answered alike. The roll-outs then play each seat in a style drawn by those chances.
/// It reads the game only through this seat's view (and its memory), as the search does.
/// </summary>
internal sealed class StyleModel : IGameObserver
{
    /// <summary>The styles a seat may play in, the likeliest first before anything is seen.</summary>
    public static readonly IPolicy[] Styles = [HeuristicPolicy.Instance, NormalPolicy.Instance];

    // Deals of the answering seat's hand an answer is judged on, and how far one answer may move the chances.
    private const int Deals = 8;
    private const double Smoothing = 1.0;

    private readonly SeatMemory _memory;
    private readonly Random _random;
    private readonly Determinizer _determinizer = new();
    private readonly double[] _log = new double[GameState.MaxSeats * 2];
    private readonly Move[] _moves = new Move[GameState.MaxMoves];
    private GameState? _game;
    private GameState? _world;
    private ulong _deck;

    public StyleModel(SeatMemory memory, int seed)
    {
        _memory = memory;
        _random = new Random(seed);
    }

    public void Started(GameState state)
    {
        _game = state;
        Array.Clear(_log);
        if (_world == null || _world.Rules != state.Rules || _world.Seats != state.Seats)
        {
            _world = new GameState(state.Rules, state.Seats) { WatchedSeat = -1 };
            _deck = Determinizer.DeckMask(state.Rules);
        }
    }

    public void Answering(int seat, Move move)
    {
        if (_game == null || seat == _memory.Seat) return;
        // This seat's view of the game, nothing more: the answering seat's hand is dealt from it.
        var mine = new SeatView(_game, _memory.Seat);
        Span<int> alike = stackalloc int[Styles.Length];
        var judged = 0;
        for (var deal = 0; deal < Deals; deal++)
        {
            if (!_determinizer.Sample(mine, _memory, _deck, _random, _world!, beliefs: true, seat, move.Card)) return;
            var theirs = new SeatView(_world!, seat);
            if (theirs.LegalMoves(_moves) < 2) continue;
            judged++;
            for (var s = 0; s < Styles.Length; s++)
                if (Styles[s].Choose(theirs) == move) alike[s]++;
        }
        if (judged == 0) return;
        for (var s = 0; s < Styles.Length; s++)
            _log[seat * Styles.Length + s] += Math.Log((alike[s] + Smoothing) / (judged + 2 * Smoothing));
    }

    /// <summary>The chance that <paramref name="seat"/> plays <see cref="Styles"/>[<paramref name="style"/>].</summary>
    public double Chance(int seat, int style)
    {
        var top = double.NegativeInfinity;
        for (var s = 0; s < Styles.Length; s++) top = Math.Max(top, _log[seat * Styles.Length + s]);
        var sum = 0.0;
        for (var s = 0; s < Styles.Length; s++) sum += Math.Exp(_log[seat * Styles.Length + s] - top);
        return Math.Exp(_log[seat * Styles.Length + style] - top) / sum;
    }

    /// <summary>A style for <paramref name="seat"/> in one deal, drawn by its chances.</summary>
    public IPolicy Draw(int seat, Random random)
    {
        var roll = random.NextDouble();
        for (var s = 0; s < Styles.Length - 1; s++)
        {
            roll -= Chance(seat, s);
            if (roll < 0) return Styles[s];
        }
        return Styles[^1];
    }

    public void Laid(int seat, Card card) { }
    public void Beaten(int seat, Card card, Card on) { }
    public void Taken(int seat, ReadOnlySpan<Card> cards) { }
    public void Discarded(ReadOnlySpan<Card> cards) { }
    public void Drawn(int seat, Card card) { }
    public void Out(int seat) { }
    public void Roles(int attacker, int defender) { }
    public void Ended(Outcome outcome, int seat) { }
}
