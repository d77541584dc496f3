using Archipel.Foundation;
using Archipel.Time;

namespace Archipel.Ui;

/// <summary>
/// How the status indicators of entities look: the icon and shine of each kind, and so what the
/// renderer draws for an entity's <see cref="IndicatorHandler"/>. The icon set's marks unless a
/// look of its own is authored.
/// </summary>
public sealed class IndicatorLook
{
    private readonly string owner;
    private IReadOnlyList<IndicatorData> sprites = Ui.IndicatorData.Defaults;
    private IReadOnlyDictionary<EnumIndicator, IndicatorData> indicatorData = BuildMap(Ui.IndicatorData.Defaults, "defaults");

    /// <summary>A look with the icon set's marks; <paramref name="owner"/> names it in authoring errors.</summary>
    public IndicatorLook(string owner = "an indicator")
    {
        this.owner = owner;
    }

    /// <summary>
    /// The look of each kind, authored. A kind listed twice is an authoring error and leaves the
    /// previous list in place.
    /// </summary>
    public IReadOnlyList<IndicatorData> Sprites
    {
        get => sprites;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var map = BuildMap(value, owner);
            sprites = value.ToArray();
            indicatorData = map;
        }
    }

    /// <summary>The look of each kind, from <see cref="Sprites"/>; a kind without one shows no icon.</summary>
    public IReadOnlyDictionary<EnumIndicator, IndicatorData> IndicatorData => indicatorData;

    /// <summary>What the renderer draws for the entity's flags; hidden when none is on.</summary>
    public IndicatorDisplay Display(IndicatorHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return Display(handler.Current);
    }

    /// <summary>What the renderer draws for a shown kind; hidden for none or a kind without a look.</summary>
    public IndicatorDisplay Display(EnumIndicator? kind) =>
        kind is { } shown && indicatorData.TryGetValue(shown, out var data)
            ? new IndicatorDisplay(data.sprite, data.hasShine, data.hasShine ? data.shineColor : Colour.clear)
            : IndicatorDisplay.Hidden;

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
