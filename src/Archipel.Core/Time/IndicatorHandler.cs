using Archipel.Platform;

namespace Archipel.Time;

/// <summary>
/// The status flags of one entity. Components switch their own kind on and off; the kind shown is
/// the most urgent kind that is on. Buildings report their state on every execution, so a change
/// is announced only when a flag really changes; the interface decides how a kind looks.
/// </summary>
public sealed class IndicatorHandler : Component
{
    private static readonly EnumIndicator[] Kinds = Enum.GetValues<EnumIndicator>();
    private static readonly uint KnownKinds = Kinds.Aggregate(0u, static (mask, kind) => mask | Bit(kind));

    // One bit per kind that is on: every entity has a handler, and a map each cost a load of a
    // large archipelago megabytes.
    private uint active;

    /// <summary>Raised after a flag changed.</summary>
    public event Action<IndicatorHandler>? OnChanged;

    /// <summary>Every kind and whether it is on, as of now.</summary>
    public IReadOnlyDictionary<EnumIndicator, bool> IndicatorActive => Kinds.ToDictionary(kind => kind, IsOn);

    /// <summary>The kind to show: the active one with the lowest value, or null when none is on.</summary>
    public EnumIndicator? Current => ShownIndicator();

    /// <summary>The kind to show: the active one with the lowest value, or null when none is on.</summary>
    public EnumIndicator? ShownIndicator()
    {
        foreach (var kind in Kinds)
        {
            if (IsOn(kind))
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>Switches one kind on or off; a repeated value changes nothing and raises nothing.</summary>
    public void Indicate(EnumIndicator kind, bool on)
    {
        var bit = Bit(kind);
        if ((KnownKinds & bit) == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an indicator kind.");
        }

        if (((active & bit) != 0) == on)
        {
            return;
        }

        active = on ? active | bit : active & ~bit;
        OnChanged?.Invoke(this);
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        OnChanged = null;
    }

    private static uint Bit(EnumIndicator kind) => (uint)kind < 32 ? 1u << (int)kind : 0u;

    private bool IsOn(EnumIndicator kind) => (active & Bit(kind)) != 0;
}
