namespace Archipel.Foundation;

/// <summary>Shared numbers, random picks and texts.</summary>
public static partial class Helper
{
    /// <summary>Nearest 32-bit integer, ties to even (2.5 gives 2, 3.5 gives 4).</summary>
    public static int Round(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Nearest 32-bit integer, ties to even.</summary>
    public static int Round(double value) => (int)Math.Round(value, MidpointRounding.ToEven);

    public static int Clamp(int value, int min, int max) => Math.Max(min, Math.Min(max, value));

    public static float Clamp(int value, float min, float max) => MathF.Max(min, MathF.Min(max, value));

    /// <summary>The value clamped to [0, 1] as a float.</summary>
    public static float Clamp(int value) => Clamp(value, 0f, 1f);

    /// <summary>False for NaN and both infinities.</summary>
    public static bool IsUsableFloat(float value) => float.IsFinite(value);

    /// <summary>False for NaN and both infinities.</summary>
    public static bool IsUsableFloat(double value) => double.IsFinite(value);

    /// <summary>True when minRange &lt;= x &lt;= maxRange.</summary>
    public static bool IsInRange(float x, float minRange, float maxRange) => minRange <= x && x <= maxRange;

    public static bool IsInRange<T>(T[] array, int i) => i >= 0 && i < array.Length;

    public static bool IsInRange<T>(T[,] grid, int x, int y) =>
        x >= 0 && y >= 0 && x < grid.GetLength(0) && y < grid.GetLength(1);

    /// <summary>True only when the cell exists and holds an item.</summary>
    public static bool TryGet<T>(T[,] grid, int x, int y, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T item)
    {
        if (IsInRange(grid, x, y))
        {
            item = grid[x, y];
            return item is not null;
        }

        item = default;
        return false;
    }

    /// <summary>Rounded interpolation from start to end, clamped to [start, end] (start &lt;= end).</summary>
    public static int Lerp(int start, int end, float progress) =>
        Clamp(LerpUnclamped(start, end, progress), start, end);

    public static int LerpUnclamped(int start, int end, float progress) => start + Round((end - start) * progress);

    /// <summary>
    /// Piecewise linear lookup of progress in ascending keys: the first value below the first key,
    /// the last value at or beyond the last key.
    /// </summary>
    public static int LerpArray(IReadOnlyList<float> keys, IReadOnlyList<int> values, float progress)
    {
        if (keys.Count == 0 || values.Count == 0)
        {
            throw new ArgumentException("LerpArray needs at least one key and one value.");
        }

        if (progress < keys[0])
        {
            return values[0];
        }

        var last = Math.Min(keys.Count, values.Count) - 1;
        for (var i = 0; i < last; i++)
        {
            if (keys[i] <= progress && progress < keys[i + 1])
            {
                var x = (progress - keys[i]) / (keys[i + 1] - keys[i]);
                return Round(((1f - x) * values[i]) + (x * values[i + 1]));
            }
        }

        return values[last];
    }

    /// <summary>Ease-in-out from 0 at s = 0 to 1 at s = 1.</summary>
    public static float CosLerp(float s) => (1f - MathF.Cos(s * MathF.PI)) / 2f;

    public static int Sqr(int i) => i * i;

    /// <summary>x to the power y, computed in double and rounded half to even.</summary>
    public static int IntPow(double x, double y) => Round(Math.Pow(x, y));

    public static int IntPow2(int x) => Round(Math.Pow(2, x));

    /// <summary>2 to the power |x|, carrying the sign of x; 0 for 0.</summary>
    public static int IntPow2KeepSign(int x) => Math.Sign(x) * Round(Math.Pow(2, Math.Abs((double)x)));

    /// <summary>The index wrapped into [0, range), negative indexes included.</summary>
    public static int WrapIndex(int index, int range) => ((index % range) + range) % range;

    /// <summary>Calls callback(i) for i from startIndex up to endIndex - 1.</summary>
    public static void ForRange(int endIndex, Action<int> callback, int startIndex = 0)
    {
        for (var i = startIndex; i < endIndex; i++)
        {
            callback(i);
        }
    }

    public static string[] Concat(string[] x) => x;

    /// <summary>A new array: x followed by y.</summary>
    public static string[] Concat(string[] x, string[] y)
    {
        var result = new string[x.Length + y.Length];
        x.CopyTo(result, 0);
        y.CopyTo(result, x.Length);
        return result;
    }
}
