using Archipel.Population;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// How one entity is drawn: its silhouette, the tier of a house, the icon shown as a badge and the
/// cells it covers, as offsets from the field it stands on.
/// </summary>
public readonly record struct EntityLook(
    EnumEntityShape Shape,
    EnumPopulationTier? Tier,
    string? Badge,
    int FootprintX,
    int FootprintY,
    int FootprintWidth,
    int FootprintHeight)
{
    /// <summary>The key of the drawn body in an atlas: the shape, and the tier for houses.</summary>
    public string BodyKey => Tier is { } tier ? Shape + "/" + tier : Shape.ToString();
}
