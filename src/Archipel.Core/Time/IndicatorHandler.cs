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

    private Dictionary<EnumIndicator, bool> indicatorActive = NewMap();

    /// <summary>Raised after a flag changed.</summary>
    public event Action<IndicatorHandler>? OnChanged;

    public IReadOnlyDictionary<EnumIndicator, bool> IndicatorActive => indicatorActive;

    /// <summary>The kind to show: the active one with the lowest value, or null when none is on.</summary>
    public EnumIndicator? Current => ShownIndicator();

    /// <summary>The kind to show: the active one with the lowest value, or null when none is on.</summary>
    public EnumIndicator? ShownIndicator()
    {
        foreach (var kind in Kinds)
        {
            if (indicatorActive[kind])
            {
                return kind;
            }
        }

        return null;
    }

    /// <summary>Switches one kind on or off; a repeated value changes nothing and raises nothing.</summary>
    public void Indicate(EnumIndicator kind, bool on)
    {
        if (!indicatorActive.TryGetValue(kind, out var was))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not an indicator kind.");
        }

        if (was == on)
        {
            return;
        }

        indicatorActive[kind] = on;
        OnChanged?.Invoke(this);
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        indicatorActive = new Dictionary<EnumIndicator, bool>(indicatorActive);
        OnChanged = null;
    }

    private static Dictionary<EnumIndicator, bool> NewMap() => Kinds.ToDictionary(kind => kind, _ => false);
}
