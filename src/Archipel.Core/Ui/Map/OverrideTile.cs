using Archipel.Foundation;

namespace Archipel.Ui.Map;

/// <summary>A tile that neighbouring edge tiles treat as their <see cref="BaseType"/>.</summary>
public class OverrideTile : MapTile
{
    public OverrideTile(string name, string? sprite = null)
        : base(name, sprite)
    {
    }

    public EdgedTile? BaseType { get; set; }

    /// <summary>Redraws the whole 3 x 3 block: edge tiles around it see it as their own kind.</summary>
    public override void RefreshTile(TileLayer layer, GridCoordinate location)
    {
        ArgumentNullException.ThrowIfNull(layer);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                layer.RefreshCell(new GridCoordinate(location.x + dx, location.y + dy));
            }
        }
    }
}
