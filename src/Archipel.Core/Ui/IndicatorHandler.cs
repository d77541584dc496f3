using Archipel.Platform;

namespace Archipel.Ui;

/// <summary>
/// The status flags of one entity. Components switch their own kind on and off; the icon shown is
/// the most urgent kind that is on.
/// </summary>
public sealed class IndicatorHandler : Component
{
    private static readonly EnumIndicator[] Kinds = Enum.GetValues<EnumIndicator>();

    private Dictionary<EnumIndicator, bool> indicatorActive = NewMap();

    /// <summary>Raised after a flag changed.</summary>
    public event Action<IndicatorHandler>? OnChanged;

    public IReadOnlyDictionary<EnumIndicator, bool> IndicatorActive => indicatorActive;

    /// <summary>The kind to show: the active one with the lowest value, or null when none is on.</summary>
    public EnumIndicator? Current
    {
        get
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
    }

    /// <summary>Switches one kind on or off; a repeated value changes nothing and raises nothing.</summary>
    public void Indicate(EnumIndicator kind, bool on)
    {
        if (indicatorActive[kind] == on)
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
