using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Durak.Rules;

/// <summary>
/// The sequence of <c>new Random(seed)</c>, draw for draw, in a generator that can be seeded again in place: a
/// simulator starts each game on its own seed without a new generator, and its draws skip the runtime's
/// layers of calls. Only the integer and double draws are kept; the byte, long and float draws are refused.
/// </summary>
public sealed class SeededRandom : Random
{
    // Knuth's subtractive generator, as the runtime seeds and steps it for a seeded Random.
    private const int Big = int.MaxValue;
    private const int SeedBase = 161803398;

    private readonly int[] _seeds = new int[56];
    private int _next;
    private int _nextP;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>Starts over as <c>new Random(seed)</c> would.</summary>
    public void Reseed(int seed)
    {
        Span<int> seeds = _seeds;
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = SeedBase - subtraction;
        seeds[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = seeds[ii];
        }
        for (var k = 1; k < 5; k++)
        {
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                seeds[i] -= seeds[1 + n];
                if (seeds[i] < 0) seeds[i] += Big;
            }
        }
        _next = 0;
        _nextP = 21;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int InternalSample()
    {
        var next = _next + 1;
        if (next >= 56) next = 1;
        var nextP = _nextP + 1;
        if (nextP >= 56) nextP = 1;
        // Both indices are 1 to 55 of a table of 56.
        ref var seeds = ref MemoryMarshal.GetArrayDataReference(_seeds);
        var value = Unsafe.Add(ref seeds, next) - Unsafe.Add(ref seeds, nextP);
        if (value == Big) value--;
        if (value < 0) value += Big;
        Unsafe.Add(ref seeds, next) = value;
        _next = next;
        _nextP = nextP;
        return value;
    }

    protected override double Sample() => InternalSample() * (1.0 / Big);

    public override double NextDouble() => Sample();

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        // As Sample() * maxValue, in the same order of rounding.
        return (int)(InternalSample() * (1.0 / Big) * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        var range = (long)maxValue - minValue;
        return range <= int.MaxValue ? (int)(Sample() * range) + minValue : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    // Two draws make one of 2^32 values for a range wider than int.MaxValue.
    private double LargeRangeSample()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        return (result + (Big - 1.0)) / (2.0 * Big - 1);
    }

    public override void NextBytes(byte[] buffer) => throw Refused();
    public override void NextBytes(Span<byte> buffer) => throw Refused();
    public override long NextInt64() => throw Refused();
    public override long NextInt64(long maxValue) => throw Refused();
    public override long NextInt64(long minValue, long maxValue) => throw Refused();
    public override float NextSingle() => throw Refused();

    private static NotSupportedException Refused() => new("a seeded generator for the rules draws integers and doubles only");
}
