/*
 * Pins down the behaviour of the fraction type Rational: its stored form, arithmetic, comparisons,
 * conversions and text. Two notions of sameness run through the tests. Equality treats 3/-2 and
 * -3/2 as one value, while checks on Numerator and Denominator, or on the ToString text, also see
 * where the sign sits. Fixed tables cover the named edge cases, and two seeded random tests
 * compare the production shortcuts with slower reference formulas written here. Zero denominators
 * recur because their outcome depends on the operation: some give 0/1 and others throw.
 */
using Archipel.Foundation;

namespace Archipel.Tests.Foundation;

public sealed class RationalTests
{
    /// <summary>
    /// The constructor divides both parts by their greatest common divisor but leaves a minus sign
    /// on the side it came from, so 6/-4 is divided by 2 and stays 3/-2. A zero denominator does
    /// not throw here; 7/0 becomes 0/1.
    /// </summary>
    [Theory]
    [InlineData(2, 4, 1, 2)]
    [InlineData(0, 7, 0, 1)]
    [InlineData(7, 0, 0, 1)]
    [InlineData(6, -4, 3, -2)]
    [InlineData(-6, 4, -3, 2)]
    [InlineData(1, -5, 1, -5)]
    [InlineData(long.MaxValue, long.MaxValue, 1, 1)]
    public void ConstructorReducesAndKeepsTheSignWhereItIs(long n, long d, long expectedN, long expectedD)
    {
        var r = new Rational(n, d);
        Assert.Equal((expectedN, expectedD), (r.Numerator, r.Denominator));
    }

    /// <summary>
    /// Reduce goes further than the constructor and leaves the denominator positive: 6/-4 is stored
    /// as 3/-2 and becomes -3/2, two minus signs cancel, and a zero numerator gives 0/1 whatever
    /// the sign below it.
    /// </summary>
    [Theory]
    [InlineData(6, -4, -3, 2)]
    [InlineData(0, -4, 0, 1)]
    [InlineData(-2, -4, 1, 2)]
    [InlineData(3, 9, 1, 3)]
    public void ReduceMovesTheSignToTheNumerator(long n, long d, long expectedN, long expectedD)
    {
        var r = new Rational(n, d).Reduce();
        Assert.Equal((expectedN, expectedD), (r.Numerator, r.Denominator));
    }

    [Fact]
    public void ReduceOfAnUnnormalisedCopyOfZeroDenominatorIsZero()
    {
        // A default value has zero in both fields because no normalising constructor ran, and the
        // copy constructor carries that 0/0 over. Reduce must still turn it into 0/1 instead of
        // dividing by zero.
        var broken = new Rational(default(Rational));
        Assert.Equal("0/1", broken.Reduce().ToString());
    }

    [Fact]
    public void EqualValuesInDifferentFormsAreEqualAndHashAlike()
    {
        var half = new Rational(1, 2);
        Assert.True(half == new Rational(2, 4));
        Assert.True(half.Equals((object)new Rational(2, 4)));
        // Equal values must hash alike, or a dictionary or set would hold the same fraction twice.
        Assert.Equal(half.GetHashCode(), new Rational(2, 4).GetHashCode());

        // 3/-2 and -3/2 are the same value in two representations.
        var signOnDenominator = new Rational(6, -4);
        var signOnNumerator = new Rational(-3, 2);
        Assert.True(signOnDenominator.Equals(signOnNumerator));
        Assert.Equal(signOnNumerator.GetHashCode(), signOnDenominator.GetHashCode());
        // A boxed float is not equal even though 0.5 is the same number; Equals(object) accepts
        // only another Rational here.
        Assert.False(half.Equals((object)0.5f));
    }

    /// <summary>
    /// The operators run while this table is built, so an exception in one of them fails the whole
    /// table and not a single row. Division by the integer 0, and an integer divided by a zero
    /// fraction, both give 0/1. The 5000000000L row needs the long operand to survive: it lies
    /// beyond int, and (2 * 5000000000 - 1) / 2 gives 9999999999/2.
    /// </summary>
    public static TheoryData<string, Rational, string> Arithmetic() => new()
    {
        { "1/2 + 1/3", new Rational(1, 2) + new Rational(1, 3), "5/6" },
        { "1/2 - 1/2", new Rational(1, 2) - new Rational(1, 2), "0/1" },
        { "2/3 * 3/2", new Rational(2, 3) * new Rational(3, 2), "1/1" },
        { "(1/2) / (1/4)", new Rational(1, 2) / new Rational(1, 4), "2/1" },
        { "(1/3) / 0", new Rational(1, 3) / 0, "0/1" },
        { "2 / (0/1)", 2 / Rational.zero, "0/1" },
        { "3 / (3/4)", 3 / new Rational(3, 4), "4/1" },
        { "(3/4) * 2", new Rational(3, 4) * 2, "3/2" },
        { "2 * (3/4)", 2 * new Rational(3, 4), "3/2" },
        { "(3/4) / 3", new Rational(3, 4) / 3, "1/4" },
        { "(1/4) + 1", new Rational(1, 4) + 1, "5/4" },
        { "1L + (1/4)", 1L + new Rational(1, 4), "5/4" },
        { "(1/4) - 1", new Rational(1, 4) - 1, "-3/4" },
        { "1 - (1/4)", 1 - new Rational(1, 4), "3/4" },
        { "5000000000L - (1/2)", 5000000000L - new Rational(1, 2), "9999999999/2" },
        { "(int)-3", (Rational)(-3), "-3/1" },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void ArithmeticGivesReducedResults(string expression, Rational result, string expected)
    {
        // The expression only labels the row in the test output; the discard marks the parameter
        // as used.
        _ = expression;
        Assert.Equal(expected, result.ToString());
    }

    /// <summary>
    /// Fraction by fraction is the one division by zero tested here that throws. The integer forms
    /// in the table above return 0/1, so swapping one operand type for the other changes the
    /// outcome.
    /// </summary>
    [Fact]
    public void DividingByAZeroFractionThrows()
    {
        Assert.Throws<DivideByZeroException>(() => new Rational(1, 3) / Rational.zero);
    }

    [Fact]
    public void ComparisonsAreExactWhereFloatsWouldTie()
    {
        // Both round to the same float; only cross multiplication tells them apart.
        var a = new Rational(16777217, 16777216);
        var b = Rational.one;
        // 16777217 is 2^24 + 1, which a float cannot hold, so it rounds to 2^24 and the quotient
        // becomes 1. Exact comparison still sees 16777217 * 1 against 1 * 16777216.
        Assert.Equal((float)a, (float)b);
        Assert.True(a > b);
        Assert.True(b < a);
        Assert.True(a != b);
        Assert.True(new Rational(1, 3) < new Rational(1, 2));
        Assert.True(new Rational(1, 2) <= new Rational(2, 4));
        Assert.True(new Rational(1, 2) >= new Rational(2, 4));
    }

    /// <summary>
    /// Exactly one of the three flags is true in each row. For 7/2 against 3 the comparison is 7
    /// against 3 * 2 = 6, so greater holds. The -1/2 row checks that a negative fraction is below 0
    /// and is not truncated to it.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3, true, false, false)]
    [InlineData(6, 2, 3, false, false, true)]
    [InlineData(5, 2, 3, false, true, false)]
    [InlineData(-1, 2, 0, false, true, false)]
    public void ComparisonsWithIntegersInBothOrders(long n, long d, int i, bool greater, bool less, bool equal)
    {
        var r = new Rational(n, d);
        Assert.Equal(greater, r > i);
        Assert.Equal(less, r < i);
        Assert.Equal(equal, r == i);
        Assert.Equal(!equal, r != i);
        Assert.Equal(!less, r >= i);
        Assert.Equal(!greater, r <= i);
        // With the integer on the left the operators are separate overloads, so each one is
        // checked against the mirrored flag.
        Assert.Equal(greater, i < r);
        Assert.Equal(less, i > r);
        Assert.Equal(equal, i == r);
        Assert.Equal(!equal, i != r);
        Assert.Equal(!less, i <= r);
        Assert.Equal(!greater, i >= r);
    }

    /// <summary>
    /// The columns are Trunc, Ceiling, the int cast and Round. Trunc and the cast drop the fraction
    /// towards zero, so -7/2 gives -3, which is also its ceiling. Round sends ties to the even
    /// neighbour: 7/2 goes to 4 but 5/2 goes to 2, and -5/2 to -2.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3, 4, 3, 4)]
    [InlineData(-7, 2, -3, -3, -3, -4)]
    [InlineData(3, 1, 3, 3, 3, 3)]
    [InlineData(5, 2, 2, 3, 2, 2)]
    [InlineData(-5, 2, -2, -2, -2, -2)]
    [InlineData(2, 3, 0, 1, 0, 1)]
    [InlineData(1, 3, 0, 1, 0, 0)]
    [InlineData(-1, 3, 0, 0, 0, 0)]
    public void IntegerConversions(long n, long d, int trunc, int ceiling, int explicitInt, int round)
    {
        var r = new Rational(n, d);
        Assert.Equal(trunc, r.Trunc());
        Assert.Equal(ceiling, r.Ceiling());
        Assert.Equal(explicitInt, (int)r);
        Assert.Equal(round, r.Round());
    }

    [Fact]
    public void FloatConversionDividesInSinglePrecision()
    {
        // One third has no exact binary form, so the expected value is computed by the same float
        // division instead of being written out. The next case, -2.5, is exact.
        Assert.Equal(1f / 3f, (float)new Rational(1, 3));
        Assert.Equal(-2.5f, (float)new Rational(-5, 2));
    }

    /// <summary>
    /// The fractional part is the remainder of numerator by denominator, and a C# remainder takes
    /// the sign of its left operand: -7 % 2 is -1, hence -1/2 and not 1/2. A whole number such as
    /// 4/2 leaves 0/1.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "1/2")]
    [InlineData(-7, 2, "-1/2")]
    [InlineData(4, 2, "0/1")]
    [InlineData(1, 3, "1/3")]
    public void FracKeepsTheNumeratorsSign(long n, long d, string expected)
    {
        Assert.Equal(expected, new Rational(n, d).Frac().ToString());
    }

    [Fact]
    public void MinKeepsTheReceiverAndMaxTheArgumentOnTies()
    {
        // The same value in two representations; which one survives shows in the saved fields.
        var signOnNumerator = new Rational(-1, 2);
        var signOnDenominator = new Rational(1, -2);
        Assert.Equal("-1/2", signOnNumerator.Min(signOnDenominator).ToString());
        Assert.Equal("1/-2", signOnNumerator.Max(signOnDenominator).ToString());

        Assert.Equal("1/3", new Rational(1, 2).Min(new Rational(1, 3)).ToString());
        Assert.Equal("1/2", new Rational(1, 2).Max(new Rational(1, 3)).ToString());
        // Integer arguments come back as fractions over 1 when they win, as 0/1 and 1/1 show.
        Assert.Equal("0/1", new Rational(1, 2).Min(0).ToString());
        Assert.Equal("1/2", new Rational(1, 2).Min(1).ToString());
        Assert.Equal("1/1", new Rational(1, 2).Max(1).ToString());
        Assert.Equal("1/2", new Rational(1, 2).Max(0).ToString());
    }

    /// <summary>
    /// The result is not negative in these rows, and zero is returned only for the pair 0, 0. The
    /// last row matters because the absolute value of long.MinValue does not fit in a long, so a
    /// plain negation would go wrong there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, -9, 9)]
    [InlineData(-12, 18, 6)]
    [InlineData(17, 5, 1)]
    [InlineData(long.MinValue, 2, 2)]
    public void GreatestCommonDivisorOfAbsoluteValues(long a, long b, long expected)
    {
        Assert.Equal(expected, Rational.GreatestCommonDivisor(a, b));
    }

    // Any pair, small or near the ends of the range, must divide out as the remainder method does.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void GreatestCommonDivisorAgreesWithRepeatedRemainders(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 20_000; i++)
        {
            // Choosing the bit width first spreads the pairs over small and huge magnitudes; a
            // uniform draw over the full range would hardly ever give small ones. At 63 bits both
            // bounds wrap to long.MinValue, and NextInt64 returns that value when its bounds are
            // equal.
            var bits = random.Next(1, 64);
            // About one pair in three gets a shared factor, so that divisors above the few small
            // ones of random pairs are exercised too.
            var common = random.Next(1, 4) == 1 ? random.NextInt64(1, 1 << 20) : 1;
            // The product may wrap around. That is harmless, because whatever long comes out is a
            // legitimate input for both methods.
            var a = unchecked(random.NextInt64(-(1L << bits), 1L << bits) * common);
            var b = i % 97 == 0 ? long.MinValue : unchecked(random.NextInt64(-(1L << bits), 1L << bits) * common);

            Assert.Equal(ByRemainders(a, b), Rational.GreatestCommonDivisor(a, b));
        }
    }

    // Sums over one denominator, whole-number steps and fractional parts skip work where the
    // result is known to be reduced; each must give exactly the form, sign placement included,
    // that the cross-multiplied fraction through the normalising constructor gives.
    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(2024)]
    public void ShortcutsGiveTheFormOfTheGeneralFormula(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 20_000; i++)
        {
            var x = Any(random);
            // Every third pair is built over the denominator of x to reach the shortcut for equal
            // denominators. The constructor may still reduce y, so the two do not match each time.
            var y = i % 3 == 0 ? new Rational(Part(random), x.Denominator) : Any(random);
            // Every fifth n reaches up to a quarter of the long range, so its product with a
            // denominator can exceed 64 bits; shortcut and general formula must agree there too.
            var n = i % 5 == 0 ? random.NextInt64(long.MinValue / 4, long.MaxValue / 4) : random.Next(-1000, 1000);

            // The expected side spells out the unshortened formula and lets the constructor
            // normalise it. Reduce is not called, since it would move the sign and hide a
            // difference in form.
            AssertSame(new Rational((x.Numerator * y.Denominator) + (x.Denominator * y.Numerator), x.Denominator * y.Denominator), x + y);
            AssertSame(new Rational((x.Numerator * y.Denominator) - (x.Denominator * y.Numerator), x.Denominator * y.Denominator), x - y);
            AssertSame(new Rational(x.Numerator + (x.Denominator * n), x.Denominator), x + n);
            AssertSame(new Rational(x.Numerator - (x.Denominator * n), x.Denominator), x - n);
            AssertSame(new Rational((x.Denominator * n) - x.Numerator, x.Denominator), n - x);
            AssertSame(new Rational(x.Numerator % x.Denominator, x.Denominator), x.Frac());
        }

        // The 0/0 value needs its own cases because Any never produces it. Adding to it gives a
        // zero denominator, which the constructor turns into 0/1, while Frac takes a remainder by
        // zero and throws.
        var empty = new Rational(default(Rational));
        AssertSame(Rational.zero, empty + 3);
        AssertSame(Rational.zero, empty + empty);
        Assert.Throws<DivideByZeroException>(() => empty.Frac());

        // Mixes magnitudes on purpose: tiny values bring zeros and common factors, larger ones
        // fill the products, and plus or minus int.MaxValue, a prime, seldom cancels. Negative
        // results serve as denominators as well, which is what tests the sign placement.
        static long Part(Random random) => random.Next(4) switch
        {
            0 => random.Next(-12, 13),
            1 => random.Next(-100_000, 100_000),
            2 => random.NextInt64(-(1L << 40), 1L << 40),
            _ => random.Next(2) == 0 ? int.MaxValue : -int.MaxValue,
        };

        static Rational Any(Random random)
        {
            var denominator = Part(random);
            // Part can return 0, which the constructor would collapse to 0/1, so 1 takes its place
            // and the numerator survives.
            return new Rational(Part(random), denominator == 0 ? 1 : denominator);
        }

        // Compares the fields, because the equality of Rational would accept 3/-2 for -3/2.
        static void AssertSame(Rational expected, Rational actual) =>
            Assert.Equal((expected.Numerator, expected.Denominator), (actual.Numerator, actual.Denominator));
    }

    [Fact]
    public void AbsAndConstants()
    {
        Assert.Equal("3/2", new Rational(6, -4).Abs().ToString());
        Assert.Equal("0/1", Rational.zero.ToString());
        Assert.Equal("1/1", Rational.one.ToString());
        Assert.Equal("1/2", new Rational(2, 4).ToString());
    }

    [Fact]
    public void ToStringIgnoresTheCurrentCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture whose negative sign is not the ASCII hyphen.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            Assert.Equal("-1234567/2", new Rational(-1234567, 2).ToString());
        }
        finally
        {
            // Restored even when the assertion fails, so the Swedish culture does not leak into
            // later work on this thread.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void SumAndAverageOverConvertedElements()
    {
        // An empty sequence averages to 0/1 here, unlike LINQ's Average, which throws for an empty
        // sequence of int.
        int[] empty = [];
        Assert.Equal("0/1", empty.AverageF(i => (Rational)i).ToString());
        Assert.Equal("0/1", empty.SumF(i => (Rational)i).ToString());

        Rational[] values = [new(1, 2), new(1, 2), Rational.one];
        Assert.Equal("2/1", values.SumF(r => r).ToString());
        Assert.Equal("2/3", values.AverageF(r => r).ToString());
    }

    /// <summary>
    /// Reference for the random test: Euclid's algorithm on unsigned magnitudes. For 12 and 18 the
    /// pair goes (12, 18), (18, 12), (12, 6), (6, 0) and the answer is 6.
    /// </summary>
    private static long ByRemainders(long a, long b)
    {
        // Adding 1 before negating keeps long.MinValue in range: it becomes long.MaxValue, and the
        // final + 1 in ulong gives 2^63.
        var x = a < 0 ? (ulong)(-(a + 1)) + 1 : (ulong)a;
        var y = b < 0 ? (ulong)(-(b + 1)) + 1 : (ulong)b;
        while (y != 0)
        {
            (x, y) = (y, x % y);
        }

        // A divisor of 2^63, as for long.MinValue with itself or with 0, does not fit and wraps
        // back to long.MinValue; the tested method must return the same.
        return unchecked((long)x);
    }
}
