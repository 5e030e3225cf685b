namespace Durak.Game;

/// <summary>
/// Plays whole games through the rules alone: no scene, no clock, no pauses. Seat 0 plays random legal
/// moves and the computer seats the <see cref="NormalPolicy"/> (or every seat random); every event is
/// checked by a <see cref="Referee"/>. Game i has the seed Seed + i, as in the table's simulator. One
/// instance plays one game at a time and reuses its state from game to game.
/// </summary>
public sealed class RulesSimulator
{
    private readonly Dictionary<(RuleSet Rules, int Players), GameState> _states = [];
    private readonly CheckingObserver _checks = new();
    private readonly Card[] _deck = new Card[52];
    private readonly IPolicy[] _policies = new IPolicy[GameState.MaxSeats];
    // One generator shuffles (the table's shuffle for the game's seed) and then plays the random seats; it is
    // seeded again for each game, not made anew.
    private readonly SeededRandom _generator = new(0);
    private readonly RandomPolicy _random;

    public RulesSimulator() => _random = new RandomPolicy(_generator);

    public SimulatedGame PlayOne(SimulationOptions options, int index, TextWriter? record)
    {
        var seed = options.Seed + index;
        var (players, rules) = options.GameSetup(index);
        if (!_states.TryGetValue((rules, players), out var state)) _states[(rules, players)] = state = new GameState(rules, players);
        _checks.Clear();
        using var writer = record == null ? null : new RecordWriter(record, () => seed);
        _generator.Reseed(seed);
        var deck = new ArraySegment<Card>(_deck, 0, rules.DeckSize);
        rules.FillNewDeck(deck);
        RuleSet.Shuffle(deck, _generator);
        state.Redeal(deck, writer == null ? _checks : new BothObservers(writer, _checks));
        for (var seat = 0; seat < players; seat++)
            _policies[seat] = seat == 0 || options.AllRandom ? _random : NormalPolicy.Instance;
        var ended = Playout.Run(state, _policies);
        state.Observer = null;
        // A game the seats keep going round for ever is stopped at the bound and said so, in the record too.
        if (!ended) writer?.Stopped(Playout.MaxMoves);
        var end = state.IsOver
            ? new GameEnded(state.Outcome.ToGameResult(), state.OutcomeSeat >= 0 ? (PlayerType)state.OutcomeSeat : null)
            : null;
        return new SimulatedGame(seed, players, rules, end, state.Rounds, _checks.Problems.Count == 0 ? [] : _checks.Problems.ToList()) { Unfinished = !ended };
    }
}
