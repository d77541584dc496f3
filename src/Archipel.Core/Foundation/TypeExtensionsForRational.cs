namespace Archipel.Foundation;

/// <summary>Sums and averages of lists whose elements convert to a fraction.</summary>
public static class TypeExtensionsForRational
{
    /// <summary>The exact sum of the converted elements, in list order.</summary>
    public static Rational SumF<T>(this IReadOnlyList<T> list, Func<T, Rational> converter)
    {
        var sum = Rational.zero;
        for (var i = 0; i < list.Count; i++)
        {
            sum += converter(list[i]);
        }

        return sum;
    }

    /// <summary>The exact mean of the converted elements; 0/1 for an empty list.</summary>
    public static Rational AverageF<T>(this IReadOnlyList<T> list, Func<T, Rational> converter) =>
        list.SumF(converter) / list.Count;
}
