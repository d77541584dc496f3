using System.Globalization;

namespace Archipel.Tool;

/// <summary>
/// The options of one command line, read once: "--name value" pairs and bare flags. Each typed
/// read checks its value, and the first that fails (or an option the command does not know) is
/// kept as <see cref="Error"/>, naming the option and what it needs.
/// </summary>
internal sealed class ToolOptions
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> flags = new(StringComparer.Ordinal);

    private ToolOptions()
    {
    }

    /// <summary>The first fault of the command line, as the usage error says it; null while there is none.</summary>
    public string? Error { get; private set; }

    /// <summary>Reads <paramref name="args"/> from <paramref name="start"/>: options that take a value, and bare flags.</summary>
    public static ToolOptions Read(IReadOnlyList<string> args, int start, IReadOnlyCollection<string> valued, IReadOnlyCollection<string>? bare = null)
    {
        var options = new ToolOptions();
        for (var i = start; i < args.Count && options.Error is null; i++)
        {
            if (bare?.Contains(args[i]) == true)
            {
                options.flags.Add(args[i]);
            }
            else if (valued.Contains(args[i]) && i + 1 < args.Count)
            {
                options.values[args[i]] = args[++i];
            }
            else
            {
                options.Error = "unknown or incomplete option " + args[i] + ".";
            }
        }

        return options;
    }

    public bool Has(string name) => values.ContainsKey(name);

    public bool Flag(string name) => flags.Contains(name);

    public string? Text(string name) => values.GetValueOrDefault(name);

    /// <summary>A finite number in range; null when absent or wrong (then with the error "NAME needs NEEDS, not VALUE.").</summary>
    public double? Number(string name, Func<double, bool> inRange, string needs) =>
        Typed<double>(name, needs, value => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) && inRange(number) ? number : (double?)null);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null when absent or wrong.</summary>
    public int? Whole(string name, int min, int max, string needs) =>
        Typed<int>(name, needs, value => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) && number >= min && number <= max ? number : (int?)null);

    /// <summary>The seed, any whole number; 1 when absent.</summary>
    public int Seed() => Whole("--seed", int.MinValue, int.MaxValue, "a whole number") ?? 1;

    private T? Typed<T>(string name, string needs, Func<string, T?> parse)
        where T : struct
    {
        if (!values.TryGetValue(name, out var value))
        {
            return null;
        }

        var parsed = parse(value);
        if (parsed is null && Error is null)
        {
            Error = name + " needs " + needs + ", not " + value + ".";
        }

        return parsed;
    }
}
