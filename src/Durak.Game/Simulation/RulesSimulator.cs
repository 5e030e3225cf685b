namespace Durak.Game;

/// <summary>
/// Plays whole games through the rules alone: no scene, no clock, no pauses. Seat 0 plays random legal
/// moves and the computer seats the <see cref="NormalPolicy"/> (or every seat random); every event is
/// checked by a <see cref="Referee"/>. Game i has the seed Seed + i, as in the table's simulator.
/// </summary>
public static class RulesSimulator
{
    public static SimulatedGame PlayOne(SimulationOptions options, int index, TextWriter? record)
    {
        var seed = options.Seed + index;
        var (players, rules) = options.GameSetup(index);
        var checks = new CheckingObserver();
        using var writer = record == null ? null : new RecordWriter(record, () => seed);
        IGameObserver observer = writer == null ? checks : new BothObservers(writer, checks);
        // One generator deals (the table's shuffle for this seed) and then plays the random seats.
        var generator = new Random(seed);
        var state = GameState.Deal(rules, players, generator, observer);
        var random = new RandomPolicy(generator);
        var policies = new IPolicy[players];
        for (var seat = 0; seat < players; seat++)
            policies[seat] = seat == 0 || options.AllRandom ? random : NormalPolicy.Instance;
        var ended = Playout.Run(state, policies);
        var problems = checks.Problems.ToList();
        if (!ended) problems.Add($"the game ran past {Playout.MaxMoves} moves");
        var end = state.IsOver
            ? new GameEnded(state.Outcome.ToGameResult(), state.OutcomeSeat >= 0 ? (PlayerType)state.OutcomeSeat : null)
            : null;
        return new SimulatedGame(seed, players, rules, end, state.Rounds, problems);
    }
}
