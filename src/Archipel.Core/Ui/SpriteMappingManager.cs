using Archipel.Content;
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Population;
using Archipel.World;

namespace Archipel.Ui;

/// <summary>
/// From game values to the sprites drawn for them. Sprites are references "&lt;group&gt;/&lt;Name&gt;"
/// into the icon set ("resources/Wood", "population/Colonist"); the renderer resolves them with
/// <see cref="IconCatalog.FilePath"/>. A value without an icon answers null, never an error.
/// The lists are built once from art/icons.json when the manager is created, so a broken file
/// stops start-up there. Tile types and resource spots have no art in the icon set yet: their
/// lists stay empty and their lookups answer null until they are drawn.
/// </summary>
public sealed class SpriteMappingManager : Singleton<SpriteMappingManager>
{
    private readonly Dictionary<EnumResource, string> resourceMap;
    private readonly Dictionary<EnumResource, ResourceFieldSprites> resourceFieldMap;
    private readonly Dictionary<EnumPopulationTier, string> populationMap;
    private readonly Dictionary<EnumFertility, string> fertilityMap;
    private readonly Dictionary<EnumDeposit, string> depositMap;
    private readonly Dictionary<EnumFieldFlag, string> fieldFlagMap;
    private readonly Dictionary<EnumTileType, string> tileTypeMap;

    /// <summary>Reads the icon set of the scene's content folder; a fault throws a <see cref="Content.ContentLoadException"/>.</summary>
    public SpriteMappingManager()
        : this(IconCatalog.Load(Platform.Scene.Require.Platform.ContentFolder))
    {
    }

    internal SpriteMappingManager(IconCatalog catalog)
    {
        Catalog = catalog;
        ResourceIcons = Mappings<EnumResource>("resources");
        PopulationIcons = Mappings<EnumPopulationTier>("population");
        FertilityIcons = Mappings<EnumFertility>("fertilities");
        DepositIcons = Mappings<EnumDeposit>("deposits");
        FieldFlagIcons = Mappings<EnumFieldFlag>("fieldflags");
        TileTypeIcons = [];
        ResourceFieldIcons = [];

        resourceMap = ToMap(ResourceIcons);
        populationMap = ToMap(PopulationIcons);
        fertilityMap = ToMap(FertilityIcons);
        depositMap = ToMap(DepositIcons);
        fieldFlagMap = ToMap(FieldFlagIcons);
        tileTypeMap = ToMap(TileTypeIcons);
        resourceFieldMap = ResourceFieldIcons.ToDictionary(f => f.Resource);
    }

    /// <summary>The icon set the references point into.</summary>
    public IconCatalog Catalog { get; }

    public IReadOnlyList<SpriteMapping<EnumResource>> ResourceIcons { get; }

    public IReadOnlyList<ResourceFieldSprites> ResourceFieldIcons { get; }

    public IReadOnlyList<SpriteMapping<EnumPopulationTier>> PopulationIcons { get; }

    public IReadOnlyList<SpriteMapping<EnumFertility>> FertilityIcons { get; }

    public IReadOnlyList<SpriteMapping<EnumDeposit>> DepositIcons { get; }

    public IReadOnlyList<SpriteMapping<EnumFieldFlag>> FieldFlagIcons { get; }

    public IReadOnlyList<SpriteMapping<EnumTileType>> TileTypeIcons { get; }

    /// <summary>The resource's icon, or null.</summary>
    public string? ResourceToIcon(EnumResource resource) => resourceMap.GetValueOrDefault(resource);

    /// <summary>The sprite of a grown resource spot, or null.</summary>
    public string? ResourceFieldToIcon(EnumResource resource) =>
        resourceFieldMap.TryGetValue(resource, out var field) ? field.Icon : null;

    /// <summary>The sprite of a harvested resource spot, or null.</summary>
    public string? ResourceFieldToDepletedIcon(EnumResource resource) =>
        resourceFieldMap.TryGetValue(resource, out var field) ? field.IconDepleted : null;

    /// <summary>The tier's icon, or null.</summary>
    public string? PopulationToIcon(EnumPopulationTier tier) => populationMap.GetValueOrDefault(tier);

    /// <summary>The crop's icon, or null.</summary>
    public string? FertilityToIcon(EnumFertility fertility) => fertilityMap.GetValueOrDefault(fertility);

    /// <summary>The deposit's icon, or null.</summary>
    public string? DepositToIcon(EnumDeposit deposit) => depositMap.GetValueOrDefault(deposit);

    /// <summary>The area effect's icon, or null; a combination of several flags has none.</summary>
    public string? FieldFlagToIcon(EnumFieldFlag flag) => fieldFlagMap.GetValueOrDefault(flag);

    /// <summary>The terrain's icon, or null.</summary>
    public string? TileTypeToIcon(EnumTileType type) => tileTypeMap.GetValueOrDefault(type);

    /// <summary>An interface icon ("Settings", "Close", ...), or null.</summary>
    public string? UiIcon(string name) => Catalog.Reference("ui", name);

    private List<SpriteMapping<TKey>> Mappings<TKey>(string group)
        where TKey : struct, Enum
    {
        var list = new List<SpriteMapping<TKey>>();
        if (Catalog.Groups.TryGetValue(group, out var names))
        {
            foreach (var name in names.Keys)
            {
                // The catalog has already checked every name against the enumeration.
                list.Add(new SpriteMapping<TKey>(Enum.Parse<TKey>(name), group + "/" + name));
            }
        }

        return list;
    }

    private static Dictionary<TKey, string> ToMap<TKey>(IReadOnlyList<SpriteMapping<TKey>> list)
        where TKey : struct, Enum
    {
        var map = new Dictionary<TKey, string>(list.Count);
        foreach (var mapping in list)
        {
            map[mapping.Key] = mapping.Sprite;
        }

        return map;
    }
}
