namespace Durak.Rules.Tests;

/// <summary>The reseedable generator draws exactly what a seeded <see cref="Random"/> draws: recorded games depend on it.</summary>
public sealed class SeededRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(161803398)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Every_draw_matches_a_seeded_Random_also_after_a_reseed(int seed)
    {
        var ours = new SeededRandom(seed ^ 12345);
        for (var i = 0; i < 100; i++) ours.Next(); // used before, then started over
        ours.Reseed(seed);
        var theirs = new Random(seed);
        // Past the 55 values of the first pass through the table, so that its wrap-round is drawn too.
        for (var i = 0; i < 400; i++)
        {
            switch (i % 6)
            {
                case 0: Assert.Equal(theirs.Next(i + 1), ours.Next(i + 1)); break;
                case 1: Assert.Equal(theirs.Next(), ours.Next()); break;
                case 2: Assert.Equal(theirs.NextDouble(), ours.NextDouble()); break;
                case 3: Assert.Equal(theirs.Next(-i, i * 3), ours.Next(-i, i * 3)); break;
                case 4: Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue)); break;
                default: Assert.Equal(theirs.Next(0), ours.Next(0)); break;
            }
        }
    }
}
