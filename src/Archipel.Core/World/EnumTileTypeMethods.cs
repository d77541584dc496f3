using Archipel.Presentation;

namespace Archipel.World;

/// <summary>Player-facing texts of the terrain kinds.</summary>
public static class EnumTileTypeMethods
{
    /// <summary>
    /// Name and description of <paramref name="tile_type"/>. Unknown land (None) is explained
    /// differently until the tutorial has introduced the camps that guard it.
    /// </summary>
    public static (string Name, string Description) NameDescription(EnumTileType tile_type, bool campsShown = true)
    {
        var descriptionKey = tile_type == EnumTileType.None && !campsShown ? "Tile{0}TutorialDescription" : "Tile{0}Description";
        return (Trans.Translate("Strings", string.Format(System.Globalization.CultureInfo.InvariantCulture, "Tile{0}", tile_type)),
            Trans.Translate("Strings", string.Format(System.Globalization.CultureInfo.InvariantCulture, descriptionKey, tile_type)));
    }
}
