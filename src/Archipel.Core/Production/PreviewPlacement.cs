using Archipel.Foundation;
using Archipel.World;

namespace Archipel.Production;

/// <summary>The ghost image of the building being placed, shown on one selected field.</summary>
public readonly record struct PreviewPlacement(GridField Field, WorldPoint Position, string Sprite)
{
    /// <summary>The ghost of <paramref name="building"/> on <paramref name="field"/>: its preview image, else its icon.</summary>
    public static PreviewPlacement For(GameEntityData building, GridField field)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(field);
        var sprite = string.IsNullOrEmpty(building.BuildingPreview) ? building.Icon : building.BuildingPreview;

        // Buildings and forests sit on the field; other map objects are drawn lower to stand in it.
        var lowered = building.IsBuilding || building.Identifier.Contains("Forest", StringComparison.Ordinal) ? 0.0001f : 0.19f;
        var position = field.Position;
        return new PreviewPlacement(field, new WorldPoint(position.x, position.y - lowered), sprite);
    }
}
