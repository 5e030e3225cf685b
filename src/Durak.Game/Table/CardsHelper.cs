using Durak.Engine;

namespace Durak.Game;

/// <summary>The shuffle, with one generator for the whole run (seeded from the command line).</summary>
public static class CardsHelper
{
    private static Random? rng;

    static CardsHelper() => EngineRuntime.Created += runtime => rng = new Random(runtime.Seed);

    public static Random Rng => rng ??= new Random(EngineRuntime.Current.Seed);

    /// <summary>Fisher–Yates from the end, with the run's generator.</summary>
    public static void Shuffle<T>(IList<T> list) => Shuffle(list, Rng);

    public static void Shuffle<T>(IList<T> list, Random rng) => RuleSet.Shuffle(list, rng);
}
