using Archipel.Military;
using Archipel.Presentation;

namespace Archipel.Economy;

/// <summary>The fixed classes and display lists of the resource kinds.</summary>
public static class ResourceMethods
{
    /// <summary>Every island resource, in the storage screen's order.</summary>
    public static readonly IReadOnlyList<EnumResource> AllResources = Array.AsReadOnly(
    [
        EnumResource.Wood, EnumResource.Fish, EnumResource.Plank, EnumResource.Schnapps, EnumResource.Stone,
        EnumResource.Linseed, EnumResource.Linen, EnumResource.Bow, EnumResource.Ropes, EnumResource.CopperOre,
        EnumResource.CopperIngot, EnumResource.CopperSword, EnumResource.Wool, EnumResource.WoolCloth, EnumResource.Wheat,
        EnumResource.Flour, EnumResource.Bread, EnumResource.Tobacco, EnumResource.Cigar, EnumResource.Sail,
        EnumResource.Horse, EnumResource.Longbow, EnumResource.Clay, EnumResource.Brick, EnumResource.Clothes,
        EnumResource.Malt, EnumResource.Hops, EnumResource.Beer, EnumResource.Cattle, EnumResource.Halite,
        EnumResource.Salt, EnumResource.Meat, EnumResource.Coal, EnumResource.GoldOre, EnumResource.GoldIngot,
        EnumResource.GoldJewelry, EnumResource.LinseedOil, EnumResource.IronOre, EnumResource.IronIngot, EnumResource.IronSword,
        EnumResource.Tool, EnumResource.Crossbow, EnumResource.Marble, EnumResource.Silk, EnumResource.SilkCloth,
        EnumResource.Dye, EnumResource.Garment, EnumResource.Gemstone, EnumResource.Goblet, EnumResource.Honey,
        EnumResource.Candle, EnumResource.CandleHolder, EnumResource.Liqueur, EnumResource.Lobster, EnumResource.Feast,
        EnumResource.Grapes, EnumResource.Barrel, EnumResource.Wine, EnumResource.Paper, EnumResource.Book,
        EnumResource.Coke, EnumResource.SteelIngot, EnumResource.ArmoredHorse, EnumResource.Salpetre, EnumResource.Gunpowder,
        EnumResource.Cannon, EnumResource.MetalCuttings, EnumResource.Fireworks,
    ]);

    /// <summary>The goods populations consume.</summary>
    public static readonly IReadOnlyList<EnumResource> NeedResources = Array.AsReadOnly(
    [
        EnumResource.Fish, EnumResource.Schnapps, EnumResource.Linen, EnumResource.WoolCloth, EnumResource.Bread,
        EnumResource.Cigar, EnumResource.Clothes, EnumResource.Beer, EnumResource.Meat, EnumResource.GoldJewelry,
        EnumResource.LinseedOil, EnumResource.Garment, EnumResource.Goblet, EnumResource.CandleHolder, EnumResource.Feast,
        EnumResource.Wine, EnumResource.Horse, EnumResource.Book,
    ]);

    /// <summary>Building materials and weapons.</summary>
    public static readonly IReadOnlyList<EnumResource> MaterialResources = Array.AsReadOnly(
    [
        EnumResource.Wood, EnumResource.Plank, EnumResource.Stone, EnumResource.Brick, EnumResource.Tool,
        EnumResource.Marble, EnumResource.Ropes, EnumResource.Sail, EnumResource.SteelIngot, EnumResource.Bow,
        EnumResource.CopperSword, EnumResource.Horse, EnumResource.Longbow, EnumResource.IronSword, EnumResource.Crossbow,
        EnumResource.ArmoredHorse, EnumResource.Cannon,
    ]);

    /// <summary>Goods that feed further production.</summary>
    public static readonly IReadOnlyList<EnumResource> IntermediateResources = Array.AsReadOnly(
    [
        EnumResource.Wood, EnumResource.Fish, EnumResource.Plank, EnumResource.Linseed, EnumResource.Ropes,
        EnumResource.CopperOre, EnumResource.CopperIngot, EnumResource.Wool, EnumResource.Wheat, EnumResource.Flour,
        EnumResource.Tobacco, EnumResource.Horse, EnumResource.Clay, EnumResource.Malt, EnumResource.Hops,
        EnumResource.Cattle, EnumResource.Halite, EnumResource.Salt, EnumResource.Coal, EnumResource.GoldOre,
        EnumResource.GoldIngot, EnumResource.IronOre, EnumResource.IronIngot, EnumResource.Silk, EnumResource.SilkCloth,
        EnumResource.Dye, EnumResource.Gemstone, EnumResource.Honey, EnumResource.Candle, EnumResource.Liqueur,
        EnumResource.Lobster, EnumResource.Grapes, EnumResource.Barrel, EnumResource.Paper, EnumResource.Coke,
        EnumResource.SteelIngot, EnumResource.Salpetre, EnumResource.Gunpowder, EnumResource.MetalCuttings, EnumResource.Fireworks,
    ]);

    // Enum.ToString allocates each time; the storage screen asks for names every frame.
    private static readonly Dictionary<EnumResource, string> Names =
        Enum.GetValues<EnumResource>().ToDictionary(r => r, r => r.ToString());

    // Built once, like the names: panels ask for icons every frame.
    private static readonly Dictionary<EnumResource, string> Icons =
        Names.ToDictionary(pair => pair.Key, pair => "resources/" + pair.Value);

    /// <summary>The fixed list of the category in display order; any other category gives an empty list.</summary>
    public static IReadOnlyList<EnumResource> ResourcesOfCategory(EnumResourceCategory category) => category switch
    {
        EnumResourceCategory.All => AllResources,
        EnumResourceCategory.Need => NeedResources,
        EnumResourceCategory.Material => MaterialResources,
        EnumResourceCategory.Intermediate => IntermediateResources,
        _ => [],
    };

    /// <summary>The localised name of the resource.</summary>
    public static string DisplayName(EnumResource type) => Trans.Translate("Ressources", Name(type));

    /// <summary>The enumeration name, used as translation key, presentation node and sprite name.</summary>
    public static string Name(EnumResource type) => Names.TryGetValue(type, out var name) ? name : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The sprite reference of the resource's icon: its name in the icon set's "resources" group, which the interface resolves.</summary>
    public static string Icon(EnumResource type) => Icons.TryGetValue(type, out var icon) ? icon : "resources/" + Name(type);

    /// <summary>True when the two are equal or <paramref name="type"/> is the wildcard <see cref="EnumResource.None"/>.</summary>
    public static bool Matches(EnumResource type, EnumResource otherType) => type == EnumResource.None || type == otherType;

    /// <summary>True for the resources held only in the one global storage.</summary>
    public static bool IsGlobal(EnumResource type) =>
        type is EnumResource.Coin or EnumResource.Cartography or EnumResource.SolarchPoint;

    /// <summary>True for a resource that stands for a unit rather than goods.</summary>
    public static bool IsUnitProxy(EnumResource type) => ToUnit(type) != EnumUnit.None;

    /// <summary>True for a resource that stands for a unit, with that unit.</summary>
    public static bool IsUnitProxy(EnumResource type, out EnumUnit unit)
    {
        unit = ToUnit(type);
        return unit != EnumUnit.None;
    }

    /// <summary>The unit a proxy resource stands for; <see cref="EnumUnit.None"/> for goods.</summary>
    public static EnumUnit ToUnit(EnumResource type) => type == EnumResource.Militia ? EnumUnit.Militia : EnumUnit.None;
}
