/*
 * Times fraction arithmetic over one fixed array of 1024 shares that Setup fills and the
 * benchmarks only read. Two benchmarks report time per element, while Average reports the time of
 * a whole pass over the list.
 */
using Archipel.Foundation;
using BenchmarkDotNet.Attributes;

namespace Archipel.Bench.Foundation;

/// <summary>The fraction operations on the per-tick harvesting and consumption paths.</summary>
[MemoryDiagnoser]
public class RationalBenchmarks
{
    private readonly Rational[] shares = new Rational[1024];

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < shares.Length; i++)
        {
            // Numerators run 1 to 7 and denominators 2 to 12, so no denominator is zero and the
            // pairs repeat after 77 entries.
            shares[i] = new Rational(1 + (i % 7), 2 + (i % 11));
        }
    }

    /// <summary>A harvester carrying its fractional remainder across executions.</summary>
    [Benchmark(OperationsPerInvoke = 1024)]
    public int CarryRemainders()
    {
        var remainder = Rational.zero;
        var whole = 0;
        foreach (var share in shares)
        {
            // The first shares are 1/2 and 2/3: their sum 7/6 yields one whole unit and carries
            // 1/6 on.
            remainder += share;
            var units = remainder.Trunc();
            whole += units;
            remainder -= units;
        }

        return whole;
    }

    /// <summary>Averaging satisfaction over a house list.</summary>
    [Benchmark]
    public Rational Average() => shares.AverageF(s => s);

    [Benchmark(OperationsPerInvoke = 1024)]
    public int CompareAndRound()
    {
        var count = 0;
        for (var i = 1; i < shares.Length; i++)
        {
            // The first drop is at index 7, where 1/9 follows 7/8.
            if (shares[i] < shares[i - 1])
            {
                count += (shares[i] * 3).Round();
            }
        }

        return count;
    }
}
