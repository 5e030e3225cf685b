namespace Durak.Game;

/// <summary>
/// Where a deal came from: the run's seed, and the sizes of the decks that seed's generator shuffled before
/// it. That, with the table's rules, is the whole deal: a saved game keeps it instead of trusting its cards.
/// </summary>
public sealed record DealOrigin(int Seed, IReadOnlyList<int> ShuffledBefore)
{
    /// <summary>The deck, bottom first, this origin deals for <paramref name="rules"/>.</summary>
    public Durak.Rules.Card[] Deck(RuleSet rules)
    {
        var random = new Random(Seed);
        foreach (var size in ShuffledBefore) new RuleSet { DeckSize = size }.Shuffled(random);
        return rules.Shuffled(random);
    }
}

/// <summary>The run's decks: one generator, seeded from the run's seed, shuffles every table's deck in turn.</summary>
public sealed class DealSource(int seed)
{
    private readonly Random _random = new(seed);
    private readonly List<int> _shuffled = [];

    /// <summary>The next deck for <paramref name="rules"/>, and where it came from.</summary>
    public (Durak.Rules.Card[] Deck, DealOrigin Origin) Next(RuleSet rules)
    {
        var origin = new DealOrigin(seed, _shuffled.ToArray());
        var deck = rules.Shuffled(_random);
        _shuffled.Add(rules.DeckSize);
        return (deck, origin);
    }
}
