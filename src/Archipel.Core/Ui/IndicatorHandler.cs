using Archipel.Platform;

namespace Archipel.Ui;

/// <summary>
/// The status flags of one entity. Components switch their own kind on and off; the icon shown is
/// the most urgent kind that is on. Buildings report their state on every execution, so the
/// display is worked out again only when a flag really changes.
/// </summary>
public sealed class IndicatorHandler : Component
{
    private static readonly EnumIndicator[] Kinds = Enum.GetValues<EnumIndicator>();

    private Dictionary<EnumIndicator, bool> indicatorActive = NewMap();
    private IReadOnlyList<IndicatorData> sprites = Ui.IndicatorData.Defaults;
    private IReadOnlyDictionary<EnumIndicator, IndicatorData> indicatorData = BuildMap(Ui.IndicatorData.Defaults, "defaults");

    /// <summary>Raised after a flag changed and the display was refreshed.</summary>
    public event Action<IndicatorHandler>? OnChanged;

    public IReadOnlyDictionary<EnumIndicator, bool> IndicatorActive => indicatorActive;

    /// <summary>
    /// The look of each kind, authored; the icon set's marks unless a building brings its own.
    /// A kind listed twice is an authoring error and leaves the previous list in place.
    /// </summary>
    public IReadOnlyList<IndicatorData> Sprites
    {
        get => sprites;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var map = BuildMap(value, IsAttached ? SceneObject.Name : "an indicator");
            sprites = value.ToArray();
            indicatorData = map;
            Refresh();
        }
    }

    /// <summary>The look of each kind, from <see cref="Sprites"/>; a kind without one shows no icon.</summary>
    public IReadOnlyDictionary<EnumIndicator, IndicatorData> IndicatorData => indicatorData;

    /// <summary>The kind to show: the active one with the lowest value, or null when none is on.</summary>
    public EnumIndicator? Current => ShownIndicator();

    /// <summary>What the renderer draws for the shown kind; hidden when none is on.</summary>
    public IndicatorDisplay Display { get; private set; } = IndicatorDisplay.Hidden;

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
        Refresh();
        OnChanged?.Invoke(this);
    }

    protected override void OnCloned(Component original, InstantiateMap map)
    {
        indicatorActive = new Dictionary<EnumIndicator, bool>(indicatorActive);
        OnChanged = null;
    }

    private void Refresh()
    {
        Display = ShownIndicator() is { } kind && indicatorData.TryGetValue(kind, out var data)
            ? new IndicatorDisplay(data.sprite, data.hasShine, data.hasShine ? data.shineColor : Foundation.Colour.clear)
            : IndicatorDisplay.Hidden;
    }

    private static Dictionary<EnumIndicator, bool> NewMap() => Kinds.ToDictionary(kind => kind, _ => false);

    private static Dictionary<EnumIndicator, IndicatorData> BuildMap(IReadOnlyList<IndicatorData> list, string owner)
    {
        var map = new Dictionary<EnumIndicator, IndicatorData>();
        foreach (var data in list)
        {
            ArgumentNullException.ThrowIfNull(data, nameof(list));
            if (!map.TryAdd(data.indicatorType, data))
            {
                throw new InvalidDataException(
                    "The indicator " + data.indicatorType + " is listed twice in the sprites of " + owner + ".");
            }
        }

        return map;
    }
}
