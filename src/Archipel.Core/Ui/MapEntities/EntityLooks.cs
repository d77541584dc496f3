/*
 * Turns an entity or its definition into an EntityLook. The entity overload of Of delegates to the
 * definition overload and then only swaps Camp for BossCamp, since that choice needs the placed
 * entity and its island. The definition overload takes shape, tier and product from Classify, the
 * covered cells from Footprint, and lets Badge settle on an icon. No mutable state is held, so a
 * look can be worked out again at any time.
 */
using Archipel.Economy;
using Archipel.Foundation;
using Archipel.Military;
using Archipel.Population;
using Archipel.Production;
using Archipel.Time;
using Archipel.World;

namespace Archipel.Ui.MapEntities;

/// <summary>
/// Chooses how an entity looks on the map from what it does (its components), so a new building
/// in the content gets a fitting silhouette without art of its own.
/// </summary>
public static class EntityLooks
{
    /// <summary>
    /// Compared with the whole identifier, ignoring case, unlike the prefix below.
    /// </summary>
    public const string CAMP_IDENTIFIER = "SectorCamp";
    /// <summary>
    /// Harbour also searches for this prefix to find the field its berths are built around, so a
    /// change here affects both silhouettes and berths.
    /// </summary>
    public const string TRADING_POST_PREFIX = "Kontor";
    /// <summary>
    /// Badge returns this without looking it up in the catalogue.
    /// </summary>
    private const string FallbackBadge = "ui/Build";

    /// <summary>The look of a placed entity; camps guarding a boss are told apart here.</summary>
    public static EntityLook Of(GameEntity entity, Island? island, IReadOnlyList<GridCoordinate>? oversizeFields, SpriteMappingManager? sprites)
    {
        ArgumentNullException.ThrowIfNull(entity);
        var look = Of(entity.Prefab, oversizeFields, sprites);
        // The shape is tested first, so the boss check runs for camps only. The copy keeps badge
        // and footprint, while its BodyKey changes from "Camp" to "BossCamp".
        return look.Shape == EnumEntityShape.Camp && IsBossCamp(entity, island) ? look with { Shape = EnumEntityShape.BossCamp } : look;
    }

    /// <summary>The look of a definition, as the preview of a building being placed shows it.</summary>
    public static EntityLook Of(GameEntityData data, IReadOnlyList<GridCoordinate>? oversizeFields, SpriteMappingManager? sprites)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (shape, tier, product) = Classify(data);
        // Offsets passed for a definition that is not oversized are ignored; it covers its own
        // field only.
        var (x, y, width, height) = data.IsOversized ? Footprint(oversizeFields) : (0, 0, 1, 1);
        return new EntityLook(shape, tier, Badge(data, product, sprites), x, y, width, height);
    }

    /// <summary>A camp holds a boss when its units or its look component say so, or, without either, when it guards the boss sector.</summary>
    public static bool IsBossCamp(GameEntity entity, Island? island)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (entity.GameComponents.OfType<EnemyCamp>().FirstOrDefault() is { } enemyCamp)
        {
            // The component's answer is final even when false: a camp in the boss sector whose
            // EnemyCamp reports no boss stays ordinary.
            return enemyCamp.HasBoss;
        }

        if (entity.GameComponents.OfType<ICampLook>().FirstOrDefault() is { } camp)
        {
            return camp.HasBoss;
        }

        // A null island, a coordinate off the grid, a field without a sector or an unknown sector
        // each end in false instead of an exception.
        return island is not null
            && island.Grid.TryGetValue(entity.GridCoordinate, out var field)
            && field.SectorID is { } id
            && island.Sectors.TryGetValue(id, out var sector)
            && sector.SectorDistanceToBoss == 0;
    }

    /// <summary>The smallest rectangle around the footprint offsets; the origin field alone without any.</summary>
    public static (int X, int Y, int Width, int Height) Footprint(IReadOnlyList<GridCoordinate>? offsets)
    {
        if (offsets is null || offsets.Count == 0)
        {
            return (0, 0, 1, 1);
        }

        // Starting from zero keeps the origin inside the rectangle even when the offsets leave it
        // out. Offsets (1,0) and (2,1) give minimum (0,0) and maximum (2,1), hence (0, 0, 3, 2);
        // the extra one counts both end cells.
        int minX = 0, minY = 0, maxX = 0, maxY = 0;
        foreach (var offset in offsets)
        {
            minX = Math.Min(minX, offset.x);
            minY = Math.Min(minY, offset.y);
            maxX = Math.Max(maxX, offset.x);
            maxY = Math.Max(maxY, offset.y);
        }

        return (minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    // What the entity does decides its silhouette; the first role that matches wins.
    private static (EnumEntityShape Shape, EnumPopulationTier? Tier, string? Product) Classify(GameEntityData data)
    {
        var components = data.Components;
        // Identifiers are tested before components here, so a camp that also has a Barrack is
        // still drawn as a camp.
        if (data.Identifier.Equals(CAMP_IDENTIFIER, StringComparison.OrdinalIgnoreCase))
        {
            return (EnumEntityShape.Camp, null, null);
        }

        if (data.Identifier.StartsWith(TRADING_POST_PREFIX, StringComparison.OrdinalIgnoreCase))
        {
            return (EnumEntityShape.TradingPost, null, "ui/Storage");
        }

        // A building with a ResourceField component skips this branch and is judged by its later
        // roles, because this shape is drawn without a building.
        if (!data.IsBuilding && components.OfType<ResourceField>().FirstOrDefault() is { } resourceField)
        {
            return (EnumEntityShape.ResourceField, null, ResourceBadge(resourceField.ResourceType));
        }

        // Only this branch sets a tier, which EntityLook.BodyKey appends to the shape.
        if (components.OfType<House>().FirstOrDefault() is { } house)
        {
            return (EnumEntityShape.House, house.Data.Tier, "population/" + house.Data.Tier);
        }

        if (components.OfType<Barrack>().FirstOrDefault() is { } barrack)
        {
            return (EnumEntityShape.Military, null, "units/" + barrack.ProducedUnit);
        }

        if (components.OfType<GarrisonExtension>().Any())
        {
            return (EnumEntityShape.Military, null, "ui/Garrison");
        }

        // Matches the word anywhere in the identifier, and ahead of the harvester, factory and
        // storage tests, so a shipyard with a Factory component is still a Harbour.
        if (data.Identifier.Contains("Shipyard", StringComparison.OrdinalIgnoreCase)
            || data.Identifier.Contains("Harbour", StringComparison.OrdinalIgnoreCase))
        {
            return (EnumEntityShape.Harbour, null, "ui/Ships");
        }

        if (components.OfType<Harvester>().FirstOrDefault() is { } harvester)
        {
            return ClassifyHarvester(data, harvester);
        }

        if (components.OfType<Factory>().FirstOrDefault() is { } factory)
        {
            // Only the first product is badged; a factory without products yields null, leaving
            // Badge to use the definition's icon or the fallback.
            return (EnumEntityShape.Workshop, null, factory.Produces.Count > 0 ? ResourceBadge(factory.Produces[0].Resource) : null);
        }

        if (components.OfType<EffectEmitter>().FirstOrDefault() is { } emitter)
        {
            return (EnumEntityShape.Service, null, FlagBadge(emitter.EmittedFlags));
        }

        if (components.OfType<EffectEmitterWithCost>().FirstOrDefault() is { } paidEmitter)
        {
            return (EnumEntityShape.Service, null, FlagBadge(paidEmitter.EmittedFlags));
        }

        // Tested after the producing roles, so a factory that also gives storage access remains a
        // Workshop.
        if (components.Any(component => component is Transporter or IslandStorageAccess or StorageExtension))
        {
            return (EnumEntityShape.Storage, null, "ui/Storage");
        }

        return (EnumEntityShape.Workshop, null, null);
    }

    /// <summary>
    /// Gathering outranks harvesting, planting and seeding, and a deposit outranks the tile type: a
    /// gatherer on Water tiles with a deposit type set becomes a Mine, not a Fisher.
    /// </summary>
    private static (EnumEntityShape, EnumPopulationTier?, string?) ClassifyHarvester(GameEntityData data, Harvester harvester)
    {
        if (harvester.IsGatherer)
        {
            var product = ResourceBadge(harvester.GatheredResource);
            if (harvester.GatherDepositType != EnumDeposit.None || data.IsBuiltOnDeposit)
            {
                return (EnumEntityShape.Mine, null, product);
            }

            return harvester.GatherTileType == EnumTileType.Water
                ? (EnumEntityShape.Fisher, null, product)
                : (EnumEntityShape.Farm, null, product);
        }

        if (data.IsBuiltOnDeposit)
        {
            return (EnumEntityShape.Mine, null, ResourceBadge(harvester.HarvestedResource));
        }

        // The first active role supplies the resource, so one that both harvests and plants is
        // judged by what it harvests. Wood gives a Lumberjack even when it is only planted.
        var crop = harvester.IsHarvester ? harvester.HarvestedResource
            : harvester.IsPlanter ? harvester.PlantedResource
            : harvester.SeededResource;
        return (crop == EnumResource.Wood ? EnumEntityShape.Lumberjack : EnumEntityShape.Farm, null, ResourceBadge(crop));
    }

    /// <summary>
    /// None becomes null so that Badge passes over it instead of trying "resources/None".
    /// </summary>
    private static string? ResourceBadge(EnumResource resource) => resource == EnumResource.None ? null : "resources/" + resource;

    private static string? FlagBadge(IReadOnlyList<EnumFieldFlag> flags) => flags.Count > 0 ? "fieldflags/" + flags[0] : null;

    // The definition's own icon first, then what it makes; only references the icon set can draw.
    private static string Badge(GameEntityData data, string? product, SpriteMappingManager? sprites)
    {
        // With no sprite manager, the first non-empty candidate is accepted unchecked. Otherwise
        // an icon without a file path gives way to the product, and then to the fallback.
        foreach (var candidate in new[] { data.Icon, product })
        {
            if (!string.IsNullOrEmpty(candidate) && (sprites is null || sprites.Catalog.FilePath(candidate) is not null))
            {
                return candidate;
            }
        }

        return FallbackBadge;
    }
}
