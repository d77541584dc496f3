namespace Archipel.Foundation;

public static partial class Helper
{
    /// <summary>Calls action for every value of the enumeration in ascending numeric order.</summary>
    public static void EnumForEach<T>(Action<T> action)
        where T : struct, Enum
    {
        foreach (var value in EnumValues<T>.Ascending)
        {
            action(value);
        }
    }

    /// <summary>Every value of the enumeration in ascending numeric order, as a new array.</summary>
    public static T[] EnumToArray<T>()
        where T : struct, Enum => [.. EnumValues<T>.Ascending];

    public static int EnumCount<T>()
        where T : struct, Enum => EnumValues<T>.Ascending.Length;

    public static int EnumCount<T>(Func<T, bool> predicate)
        where T : struct, Enum => EnumValues<T>.Ascending.Count(predicate);

    /// <summary>The value with that name, ignoring case; names only, never numbers or lists.</summary>
    public static T ParseEnum<T>(string text)
        where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
            {
                return Enum.Parse<T>(name);
            }
        }

        throw new ArgumentException("'" + text + "' is not a value of " + typeof(T).Name + ".", nameof(text));
    }

    /// <summary>
    /// The distinct values in signed numeric order. Enum.GetValues orders by the unsigned bit
    /// pattern, which would put negative values last. Computed once per type and never changed.
    /// </summary>
    internal static class EnumValues<T>
        where T : struct, Enum
    {
        public static readonly T[] Ascending = [.. Enum.GetValues<T>().Distinct().Order()];
    }
}
