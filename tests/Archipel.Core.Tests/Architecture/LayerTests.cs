using Archipel.Platform;

namespace Archipel.Tests.Architecture;

/// <summary>
/// The layers of the game assembly hold: every namespace uses only the namespaces its row allows,
/// read from the compiled assembly, so a use hidden in a method body counts as much as a field.
/// </summary>
public sealed class LayerTests
{
    /// <summary>The namespaces of the game's rules. A new rule namespace is one more name here.</summary>
    private static readonly string[] Rules = ["Time", "World", "Economy", "Production", "Population", "Military", "Shipping", "Archipelago"];

    /// <summary>
    /// What each namespace of Archipel.Core may use besides itself, without the "Archipel." prefix.
    /// "X" allows X alone, "X.*" allows X and everything under it. A namespace without a row fails.
    /// </summary>
    private static readonly Dictionary<string, string[]> Allowed = BuildTable();

    /// <summary>Uses that break the table today, each (using type, used type), to be mended in their own files; none now.</summary>
    private static readonly HashSet<(string From, string To)> KnownExceptions = [];

    private static readonly Lazy<IReadOnlyList<TypeUse>> CoreUses =
        new(() => AssemblyTypeUses.Read(typeof(Scene).Assembly.Location));

    private static readonly Lazy<IReadOnlyList<TypeUse>> FixtureUses =
        new(() => AssemblyTypeUses.Read(typeof(LayerTests).Assembly.Location));

    [Fact]
    public void EveryNamespaceUsesOnlyWhatItsLayerAllows()
    {
        // One line for each pair of types, at the first place the use was found.
        var problems = CoreUses.Value
            .Where(use => !KnownExceptions.Contains((OuterType(use.FromType), use.ToType)))
            .DistinctBy(use => (use.FromType, use.ToType))
            .Select(Problem)
            .OfType<string>()
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(problems.Count == 0, "Uses against the layers:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void EveryKnownExceptionStillHappens()
    {
        // A mended use is struck from the list, so the list never hides a new one.
        var happening = CoreUses.Value.Select(use => (OuterType(use.FromType), use.ToType)).ToHashSet();
        var mended = KnownExceptions.Where(exception => !happening.Contains(exception)).ToList();

        Assert.True(mended.Count == 0, "No longer used, strike from the known exceptions: " + string.Join(", ", mended));
    }

    [Theory]
    [InlineData("Derived", "Base", "base type")]
    [InlineData("Marked", "IMark", "interface")]
    [InlineData("Holder", "Item", "field <Items>k__BackingField")]
    [InlineData("Caller", "Counter", "method Call -> Count")]
    [InlineData("Reader", "Counter", "method Read (local)")]
    [InlineData("Tagged", "TagAttribute", "attribute")]
    public void TheReaderSeesEveryKindOfUse(string from, string to, string where)
    {
        const string Fixture = "Archipel.Tests.Architecture.Fixture.";
        Assert.Contains(FixtureUses.Value, use =>
            use.FromType == Fixture + "High." + from && use.ToType == Fixture + "Low." + to && use.Where.StartsWith(where, StringComparison.Ordinal));
    }

    private static Dictionary<string, string[]> BuildTable()
    {
        string[] below = ["Foundation", "Platform"];
        // The rules prepare local notifications (a battle's end, a ship's arrival), so that one
        // namespace of the interface is theirs to use; it uses nothing of the interface itself.
        string[] rules = [.. Rules, .. below, "Content", "Presentation", "Persistence", "Ui.Notifications"];
        var table = new Dictionary<string, string[]>
        {
            ["Platform"] = ["Platform.Headless"],
            ["Platform.Headless"] = ["Platform"],
            ["Foundation"] = ["Platform"],
            ["Audio"] = below,
            ["Ui.Input"] = below,
            ["Ui.Widgets"] = below,
            ["Presentation"] = [.. below, "Presentation.Bindings", "Ui.Widgets"],
            ["Presentation.Bindings"] = [.. below, "Presentation", "Ui.Widgets"],
            ["Ui.Layout"] = [.. below, "Content", "Presentation", "Ui.Input", "Ui.Widgets"],
            ["Content"] = [.. Rules, .. below, "Presentation"],
            ["Persistence"] = rules,
            ["Ui.Notifications"] = rules,
            ["Ui.Map"] = [.. rules, "Ui.Input"],
            ["Ui.MapEntities"] = [.. rules, "Ui", "Ui.Map"],
            ["Ui"] = [.. rules, "Presentation.*", "Audio", "Ui.Input", "Ui.Map", "Ui.MapEntities", "Ui.Widgets", "Ui.Layout", "Ui.Presenters.*"],
            ["Ui.Host"] = [.. rules, "Presentation.*", "Ui.*"],
            ["Ui.Presenters"] = [.. rules, "Presentation.*", "Audio", "Ui", "Ui.Input", "Ui.Map", "Ui.MapEntities", "Ui.Widgets", "Ui.Layout", "Ui.Presenters.*"],
            ["Ui.Presenters.FieldPanel"] = [.. rules, "Presentation.*", "Audio", "Ui", "Ui.Presenters"],
            ["Hosting"] = [.. rules, "Platform.*", "Presentation.*", "Ui.*", "Audio"],
        };
        foreach (var rule in Rules)
        {
            table[rule] = rules;
        }

        return table;
    }

    private static string? Problem(TypeUse use)
    {
        var from = Short(use.FromNamespace);
        if (!Allowed.TryGetValue(from, out var allowed))
        {
            return $"{use.FromNamespace} has no row in the layer table: place it ({use})";
        }

        var to = Short(use.ToNamespace);
        return allowed.Any(entry => Allows(entry, to)) ? null : $"{from} must not use {to}: {use}";
    }

    private static bool Allows(string entry, string target) =>
        entry.EndsWith(".*", StringComparison.Ordinal)
            ? target == entry[..^2] || target.StartsWith(entry[..^1], StringComparison.Ordinal)
            : target == entry;

    private static string Short(string typeNamespace) =>
        typeNamespace.StartsWith("Archipel.", StringComparison.Ordinal) ? typeNamespace["Archipel.".Length..] : typeNamespace;

    private static string OuterType(string type) => type.Split('+')[0];
}
