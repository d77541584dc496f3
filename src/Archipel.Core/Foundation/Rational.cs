using System.Globalization;
using System.Numerics;

namespace Archipel.Foundation;

/// <summary>
/// An exact fraction of two signed 64-bit integers. Fractional production, consumption and
/// satisfaction stay exact with it, so a week of offline replay ends where live play would.
/// <para>
/// Every operation passes its result through the normalising constructor, which divides by the
/// greatest common divisor and turns any zero into 0/1 but leaves a minus sign where it is; only
/// <see cref="Reduce"/> moves it to the numerator. Comparisons, <see cref="Ceiling"/>,
/// <see cref="Min(Rational)"/> and <see cref="Max(Rational)"/> assume a positive denominator,
/// which every divisor the game uses is. Products are not checked for overflow: the game's
/// amounts stay far inside 64 bits.
/// </para>
/// </summary>
public readonly struct Rational : IEquatable<Rational>
{
    public static readonly Rational zero = new(0L, 1L);
    public static readonly Rational one = new(1L, 1L);

    public readonly long Numerator;
    public readonly long Denominator;

    /// <summary>The fraction numerator/denominator divided by their GCD; any zero part gives 0/1.</summary>
    public Rational(long numerator, long denominator)
    {
        if (numerator == 0 || denominator == 0)
        {
            Numerator = 0;
            Denominator = 1;
            return;
        }

        if (numerator == 1 || denominator == 1)
        {
            Numerator = numerator;
            Denominator = denominator;
            return;
        }

        var g = GreatestCommonDivisor(numerator, denominator);
        Numerator = numerator / g;
        Denominator = denominator / g;
    }

    /// <summary>A plain copy, without normalisation.</summary>
    public Rational(Rational other)
    {
        Numerator = other.Numerator;
        Denominator = other.Denominator;
    }

    private Rational(long numerator, long denominator, bool raw)
    {
        _ = raw;
        Numerator = numerator;
        Denominator = denominator;
    }

    public static explicit operator Rational(int value) => new(value, 1L, raw: true);

    /// <summary>The quotient truncated toward zero, narrowed to 32 bits.</summary>
    public static explicit operator int(Rational r) => unchecked((int)(r.Numerator / r.Denominator));

    public static explicit operator float(Rational r) => (float)r.Numerator / (float)r.Denominator;

    // Over one positive denominator b, (a·b + b·c) / b² reduces to what (a + c) / b reduces to,
    // with smaller numbers to divide out; small enough that neither form can overflow.
    public static Rational operator +(Rational x, Rational y) =>
        x.Denominator == y.Denominator && x.Denominator > 0 && AreSmall(x.Numerator, y.Numerator, x.Denominator)
            ? new(x.Numerator + y.Numerator, x.Denominator)
            : new((x.Numerator * y.Denominator) + (x.Denominator * y.Numerator), x.Denominator * y.Denominator);

    public static Rational operator -(Rational x, Rational y) =>
        x.Denominator == y.Denominator && x.Denominator > 0 && AreSmall(x.Numerator, y.Numerator, x.Denominator)
            ? new(x.Numerator - y.Numerator, x.Denominator)
            : new((x.Numerator * y.Denominator) - (x.Denominator * y.Numerator), x.Denominator * y.Denominator);

    public static Rational operator *(Rational x, Rational y) =>
        new(x.Numerator * y.Numerator, x.Denominator * y.Denominator);

    public static Rational operator /(Rational x, Rational y)
    {
        var denominator = x.Denominator * y.Numerator;
        if (denominator == 0)
        {
            throw new DivideByZeroException("Division of " + x + " by " + y + ".");
        }

        return new(x.Numerator * y.Denominator, denominator);
    }

    public static Rational operator *(Rational r, int i) => new(r.Numerator * i, r.Denominator);

    public static Rational operator *(int i, Rational r) => new(r.Numerator * i, r.Denominator);

    /// <summary>Division by the integer 0 yields 0/1 rather than failing.</summary>
    public static Rational operator /(Rational r, int i) => new(r.Numerator, r.Denominator * i);

    /// <summary>Division by a zero fraction yields 0/1 rather than failing.</summary>
    public static Rational operator /(int i, Rational r) => new(i * r.Denominator, r.Numerator);

    public static Rational operator +(Rational r, int i) => r + (long)i;

    public static Rational operator +(int i, Rational r) => r + (long)i;

    public static Rational operator +(Rational r, long i) =>
        r.Denominator != 0 && AreSmall(r.Numerator, r.Denominator, i)
            ? Reduced(r.Numerator + (r.Denominator * i), r.Denominator)
            : new(r.Numerator + (r.Denominator * i), r.Denominator);

    public static Rational operator +(long i, Rational r) => r + i;

    public static Rational operator -(Rational r, int i) => r - (long)i;

    public static Rational operator -(Rational r, long i) =>
        r.Denominator != 0 && AreSmall(r.Numerator, r.Denominator, i)
            ? Reduced(r.Numerator - (r.Denominator * i), r.Denominator)
            : new(r.Numerator - (r.Denominator * i), r.Denominator);

    public static Rational operator -(int i, Rational r) => (long)i - r;

    public static Rational operator -(long i, Rational r) =>
        r.Denominator != 0 && AreSmall(r.Numerator, r.Denominator, i)
            ? Reduced((r.Denominator * i) - r.Numerator, r.Denominator)
            : new((r.Denominator * i) - r.Numerator, r.Denominator);

    public static bool operator <(Rational x, Rational y) => x.Numerator * y.Denominator < x.Denominator * y.Numerator;

    public static bool operator >(Rational x, Rational y) => x.Numerator * y.Denominator > x.Denominator * y.Numerator;

    public static bool operator <=(Rational x, Rational y) => x.Numerator * y.Denominator <= x.Denominator * y.Numerator;

    public static bool operator >=(Rational x, Rational y) => x.Numerator * y.Denominator >= x.Denominator * y.Numerator;

    public static bool operator ==(Rational x, Rational y) => x.Numerator * y.Denominator == x.Denominator * y.Numerator;

    public static bool operator !=(Rational x, Rational y) => x.Numerator * y.Denominator != x.Denominator * y.Numerator;

    public static bool operator <(Rational r, int i) => r.Numerator < r.Denominator * i;

    public static bool operator >(Rational r, int i) => r.Numerator > r.Denominator * i;

    public static bool operator <=(Rational r, int i) => r.Numerator <= r.Denominator * i;

    public static bool operator >=(Rational r, int i) => r.Numerator >= r.Denominator * i;

    public static bool operator ==(Rational r, int i) => r.Numerator == r.Denominator * i;

    public static bool operator !=(Rational r, int i) => r.Numerator != r.Denominator * i;

    public static bool operator <(int i, Rational r) => r.Denominator * i < r.Numerator;

    public static bool operator >(int i, Rational r) => r.Denominator * i > r.Numerator;

    public static bool operator <=(int i, Rational r) => r.Denominator * i <= r.Numerator;

    public static bool operator >=(int i, Rational r) => r.Denominator * i >= r.Numerator;

    public static bool operator ==(int i, Rational r) => r.Denominator * i == r.Numerator;

    public static bool operator !=(int i, Rational r) => r.Denominator * i != r.Numerator;

    /// <summary>Greatest common divisor of |a| and |b| by Euclid; gcd(0, b) is |b|, gcd(0, 0) is 0.</summary>
    public static long GreatestCommonDivisor(long a, long b)
    {
        // Magnitudes in unsigned arithmetic so that long.MinValue has an absolute value too.
        var x = a < 0 ? (ulong)(-(a + 1)) + 1 : (ulong)a;
        var y = b < 0 ? (ulong)(-(b + 1)) + 1 : (ulong)b;
        if (x == 0 || y == 0)
        {
            return unchecked((long)(x | y));
        }

        // Binary GCD: every fraction operation reduces, and shifts and subtractions beat the
        // 64-bit division of Euclid's algorithm, for the same result.
        var shift = BitOperations.TrailingZeroCount(x | y);
        x >>= BitOperations.TrailingZeroCount(x);
        do
        {
            y >>= BitOperations.TrailingZeroCount(y);
            if (x > y)
            {
                (x, y) = (y, x);
            }

            y -= x;
        }
        while (y != 0);

        return unchecked((long)(x << shift));
    }

    // Every fraction made is reduced, except a copy of the default 0/0, so a whole number added
    // to or taken from one with a denominator is reduced too and only zero needs its form.
    private static Rational Reduced(long numerator, long denominator) =>
        numerator == 0 ? zero : new(numerator, denominator, raw: true);

    private static bool AreSmall(long a, long b, long c) => IsSmall(a) && IsSmall(b) && IsSmall(c);

    private static bool IsSmall(long value) => value is >= -int.MaxValue and <= int.MaxValue;

    public Rational Abs() => new(Math.Abs(Numerator), Math.Abs(Denominator));

    /// <summary>The smaller value; the receiver itself when both are equal.</summary>
    public Rational Min(Rational other) => other < this ? other : this;

    public Rational Min(int other) => other < this ? (Rational)other : this;

    /// <summary>The larger value; the argument itself when both are equal.</summary>
    public Rational Max(Rational other) => other < this ? this : other;

    public Rational Max(int other) => other < this ? this : (Rational)other;

    /// <summary>The canonical form: divided by the GCD, sign on the numerator, zero as 0/1.</summary>
    public Rational Reduce()
    {
        var g = GreatestCommonDivisor(Numerator, Denominator);
        var p = g == 0 ? 0 : Numerator / g;
        var q = g == 0 ? 0 : Denominator / g;
        if (q < 0)
        {
            if (p == 0)
            {
                return zero;
            }

            p = -p;
            q = -q;
        }
        else if (p == 0 || q == 0)
        {
            return zero;
        }

        return new Rational(p, q);
    }

    /// <summary>The fractional part, carrying the numerator's sign (-7/2 gives -1/2).</summary>
    public Rational Frac()
    {
        // What is left over a reduced fraction's denominator shares no factor with it, as the
        // fraction itself did not; the unreduced 0/0 has failed on the division already.
        var rest = Numerator % Denominator;
        return Reduced(rest, Denominator);
    }

    /// <summary>The quotient truncated toward zero.</summary>
    public int Trunc() => unchecked((int)(Numerator / Denominator));

    /// <summary>Nearest integer to the single-precision value, ties to even.</summary>
    public int Round() => (int)MathF.Round((float)this, MidpointRounding.ToEven);

    /// <summary>The smallest integer not below the value.</summary>
    public int Ceiling()
    {
        var q = Numerator / Denominator;
        var r = Numerator - (q * Denominator);
        return unchecked((int)(r > 0 ? q + 1 : q));
    }

    public bool Equals(Rational other) => this == other;

    public override bool Equals(object? obj) => obj is Rational other && this == other;

    public override int GetHashCode()
    {
        var reduced = Reduce();
        return HashCode.Combine(reduced.Numerator, reduced.Denominator);
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Numerator, Denominator);
}
